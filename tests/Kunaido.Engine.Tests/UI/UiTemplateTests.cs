/*
 * Loads a small HUD from template JSON, instantiates it on a headless host and checks it end to
 * end. One frame lays it out and draws it; the test then reads component values and the draw list,
 * and finally presses and releases over the button in separate frames to get one click.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Engine.Tests.UI;

public class UiTemplateTests
{
    /// <summary>
    /// The label fills its parent and sits above the button's image, so its raycastTarget is false
    /// to let presses through to the button. The button's targetGraphic names the object it sits
    /// on, and must resolve to the Image there.
    /// </summary>
    private const string Panel = """
        {
          "name": "Hud",
          "components": [
            { "type": "Canvas", "sortingOrder": 2 },
            { "type": "CanvasScaler", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 1 }
          ],
          "children": [
            { "name": "EventSystem", "components": [ { "type": "EventSystem", "pixelDragThreshold": 12 } ] },
            {
              "name": "Coins", "position": [-40, -40],
              "components": [
                { "type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "sizeDelta": [240, 90] },
                { "type": "CanvasGroup", "alpha": 0.5 },
                { "type": "Image", "color": "#20202080", "shape": "RoundedRectangle", "cornerRadius": 45 },
                { "type": "Button", "targetGraphic": { "ref": "Coins" } }
              ],
              "children": [
                {
                  "name": "Label",
                  "components": [
                    { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    { "type": "Text", "text": "<color=#FFD040>120</color>", "fontSize": 48, "alignment": "MiddleRight", "raycastTarget": false }
                  ]
                }
              ]
            },
            {
              "name": "Progress",
              "components": [
                { "type": "Slider", "maxValue": 100, "value": 40, "wholeNumbers": true }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void A_hud_authored_as_a_template_lays_out_draws_and_answers_the_pointer()
    {
        var host = new HeadlessHost();
        var hud = host.World.Instantiate(new TemplateLoader().Parse(Panel, "Hud"));
        var coins = hud.transform.Find("Coins")!.gameObject;
        var button = coins.GetComponent<Button>()!;
        int clicks = 0;
        button.onClick.Add(() => clicks++);
        host.Step();

        // On a 1080 × 1920 screen the right edge is 1080 - 40 = 1040 and the top 1920 - 40 = 1880;
        // less 240 and 90, that is (800, 1790).
        Assert.Equal(new Rect(800, 1790, 240, 90), coins.GetComponent<RectTransform>()!.screenBounds);
        Assert.Equal(12, EventSystem.current!.pixelDragThreshold);
        Assert.Same(coins.GetComponent<Image>(), button.targetGraphic);
        Assert.Equal(40f, hud.transform.Find("Progress")!.gameObject.GetComponent<Slider>()!.value);

        var label = host.LastDrawList.Commands.ToArray().Single(c => c.Kind == DrawKind.Text);
        Assert.Equal("120", label.Text);
        // The label's own alpha is 1; the half comes from the CanvasGroup on its parent. The order
        // below is the canvas's sortingOrder.
        Assert.Equal(0.5f, label.Color.a, 4);
        Assert.Equal(2, label.Order);

        // The point lies inside the button's 800..1040 by 1790..1880, and the release repeats it
        // so the press counts as a click.
        host.World.Input.SetPointer(true, new Vector2(900, 1830));
        host.Step();
        host.World.Input.SetPointer(false, new Vector2(900, 1830));
        host.Step();
        Assert.Equal(1, clicks);
    }
}
