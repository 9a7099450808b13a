/*
 * Exercises a vertical scroll list by drag, wheel, glide and direct positioning. The nested List
 * builds the scene, and its Y, the content's anchored height, is what the tests measure: 0 at the
 * top and 2000 - 800 = 1200 at the bottom, growing as the content moves up. Input goes through
 * UiScene, which steps the host once per pointer change, so results are read after the frame that
 * used the input. Inertia is off unless a test asks for it, which keeps drag distances exact.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 600 × 800 list centred on the screen (y 560..1360) over a 2000 high column of twenty 100 high buttons.</summary>
    private sealed class List
    {
        public readonly UiScene Ui = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly Button[] Items = new Button[20];
        public readonly int[] Clicks = new int[20];

        public List(ScrollMovementType movement = ScrollMovementType.Elastic, bool inertia = false)
        {
            var view = Ui.Add<Image>("list", Ui.Canvas, new(540, 960), new(600, 800));
            Scroll = view.gameObject.AddComponent<ScrollRect>();
            Scroll.movementType = movement;
            Scroll.inertia = inertia;
            Content = RectTransform.Require(Ui.World.CreateObject("content", view.transform));
            // Anchored and pivoted at its top edge, the content has anchored position 0 when its
            // top meets the viewport's top. Other anchors would shift the figures in all the tests
            // that read Y.
            Content.anchorMin = new(0, 1);
            Content.anchorMax = new(1, 1);
            Content.pivot = new(0.5f, 1);
            Content.sizeDelta = new(0, 2000);
            Scroll.content = Content;
            for (int i = 0; i < Items.Length; i++)
            {
                // Centres count from the content's bottom edge, so item 0 sits at 1950 and item 19
                // at 50. On screen, unscrolled, item 0 is centred at y 1310 and covers 1260..1360.
                var item = Ui.Add<Image>($"item {i}", Content, new(300, 2000 - 50 - 100 * i), new(600, 100));
                Items[i] = item.gameObject.AddComponent<Button>();
                // The lambda needs its own copy: a for loop shares one variable between its
                // closures, and after the loop it would be 20, past the end of Clicks.
                int index = i;
                Items[i].onClick.Add(() => Clicks[index]++);
            }
            Ui.Host.Step();
        }

        public float Y => Content.anchoredPosition.Y;
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_on_the_vertical_axis_only_and_takes_the_press_from_the_item()
    {
        var list = new List();
        // The pointer also drifts 60 sideways, which must not show in X. With inertia off the
        // content stays at exactly 300 after the release.
        list.Ui.Drag(new(540, 1300), new(600, 1600), steps: 6);
        Assert.Equal(300f, list.Y, 3);
        Assert.Equal(0f, list.Content.anchoredPosition.X);
        Assert.All(list.Clicks, c => Assert.Equal(0, c));

        // The item now under the pointer's press point is the one three rows further down.
        list.Ui.Tap(new(540, 1300));
        Assert.Equal(1, list.Clicks[3]);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_under_the_pointer_a_row_a_notch_and_stops_at_the_ends()
    {
        var list = new List(ScrollMovementType.Elastic);
        var input = list.Ui.World.Input;
        void Wheel(Vector2 at, float notches)
        {
            // An unpressed button with a position just moves the pointer there, so the wheel has a
            // place to act on and no drag begins.
            input.SetMouseButton(0, false, at);
            input.AddMouseScroll(new Vector2(0, notches));
            list.Ui.Host.Step();
        }
        Wheel(new(540, 960), -2);
        Assert.Equal(2 * list.Scroll.scrollSensitivity, list.Y, 3);
        Wheel(new(540, 960), 1);
        Assert.Equal(list.Scroll.scrollSensitivity, list.Y, 3);
        // Turned away from the player at the top, the list stays at its end; no elastic stretch from a wheel.
        Wheel(new(540, 960), 5);
        Assert.Equal(0f, list.Y);
        Wheel(new(540, 960), -50);
        Assert.Equal(1200f, list.Y, 3);
        // Off the list the wheel does nothing.
        Wheel(new(100, 960), 3);
        Assert.Equal(1200f, list.Y, 3);
    }

    [Fact]
    public void The_hand_shows_over_an_interactable_button_only()
    {
        var list = new List();
        var input = list.Ui.World.Input;
        input.SetMouseButton(0, false, new(540, 1310));
        list.Ui.Host.Step();
        Assert.True(list.Ui.Events.IsPointerOverClickable());
        list.Items[0].interactable = false;
        // Asked again with no frame in between, so the answer must come from the button's present
        // state and not from the last step.
        Assert.False(list.Ui.Events.IsPointerOverClickable());
        input.SetMouseButton(0, false, new(100, 100));
        list.Ui.Host.Step();
        Assert.False(list.Ui.Events.IsPointerOverClickable());
    }

    [Fact]
    public void The_viewport_masks_hits_and_drawing_outside_it()
    {
        var list = new List();
        // Item 10 lies below the viewport (y 310..410 on screen): not hit, so the press reaches nothing.
        Assert.Null(list.Ui.Events.Raycast(new(540, 360)));
        Assert.Same(list.Items[0].gameObject, list.Ui.Events.Raycast(new(540, 1310))?.gameObject);

        list.Ui.Host.Step();
        var draws = list.Ui.Host.LastDrawList.Commands.ToArray();
        int clips = draws.Count(c => c.Kind == DrawKind.PushClip);
        // The viewport is 800 high and a row 100, so eight rows are in view and each needs at
        // least one clip.
        Assert.True(clips >= 8, $"every item in view is drawn inside the viewport's clip ({clips} clips)");
        var clip = Array.Find(draws, c => c.Kind == DrawKind.PushClip);
        // A clip command stores its rectangle as two consecutive points, lower-left then
        // upper-right: 540 ± 300 across and 960 ± 400 up.
        var box = list.Ui.Host.LastDrawList.Points.Slice(clip.First, 2).ToArray();
        Assert.Equal(new Vector2(240, 560), box[0]);
        Assert.Equal(new Vector2(840, 1360), box[1]);
    }

    [Fact]
    public void Pulled_past_an_end_an_elastic_list_stretches_less_than_the_pointer_and_springs_back()
    {
        var list = new List();
        // The pointer stays down so the stretch can be read before the spring acts. A rigid follow
        // would give -200; the range demands less than that but a visible pull.
        list.Ui.Drag(new(540, 1000), new(540, 800), steps: 4, release: false);
        Assert.InRange(list.Y, -199f, -20f);
        list.Ui.Up(new(540, 800));
        list.Ui.Host.RunFrames(60);
        Assert.Equal(0f, list.Y, 1);
    }

    [Fact]
    public void A_clamped_list_stops_at_both_ends()
    {
        var list = new List(ScrollMovementType.Clamped);
        list.Ui.Drag(new(540, 1000), new(540, 800));
        Assert.Equal(0f, list.Y);
        // Each drag asks for 750, so two ask for 1500 and the clamp has to hold at 1200.
        list.Ui.Drag(new(540, 600), new(540, 1350), steps: 3);
        list.Ui.Drag(new(540, 600), new(540, 1350), steps: 3);
        Assert.Equal(1200f, list.Y, 3);
        Assert.Equal(0f, list.Scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Let_go_with_speed_the_content_glides_on_slowing_down_and_stops_inside_the_ends()
    {
        var list = new List(ScrollMovementType.Elastic, inertia: true);
        list.Ui.Drag(new(540, 700), new(540, 1000), steps: 5);
        float released = list.Y;
        list.Ui.Host.Step();
        // Y is read again after each single frame; b has a taken off so that it is the second
        // frame's glide alone.
        float a = list.Y - released;
        list.Ui.Host.Step();
        float b = list.Y - released - a;
        Assert.True(a > 0 && b > 0 && b < a, $"glide steps {a}, {b}");
        list.Ui.Host.RunFrames(600);
        Assert.Equal(Vector2.Zero, list.Scroll.velocity);
        Assert.InRange(list.Y, released + 1, 1200.01f);

        // A touch catches the gliding list at once.
        list.Scroll.verticalNormalizedPosition = 1f;
        list.Ui.Drag(new(540, 700), new(540, 800), steps: 5);
        list.Ui.Host.Step();
        list.Ui.Down(new(540, 900));
        float caught = list.Y;
        list.Ui.Host.RunFrames(5);
        Assert.Equal(caught, list.Y);
    }

    [Fact]
    public void Scrolling_to_an_item_centres_it_within_the_ends_and_the_normalized_position_follows()
    {
        var list = new List();
        Assert.Equal(1f, list.Scroll.verticalNormalizedPosition, 3);

        // Item 10's centre is 1050 below the content's top; less half the viewport, 400, that is
        // 650. Item 19 would need 1550 and item 0 -350, so both are held at the ends.
        list.Scroll.ScrollTo(list.Items[10].GetComponent<RectTransform>()!);
        Assert.Same(list.Items[10].gameObject, list.Ui.Events.Raycast(new(540, 960))?.gameObject);
        Assert.Equal(650f, list.Y, 3);

        list.Scroll.ScrollTo(list.Items[19].GetComponent<RectTransform>()!);
        Assert.Equal(1200f, list.Y, 3);
        list.Scroll.ScrollTo(list.Items[0].GetComponent<RectTransform>()!);
        Assert.Equal(0f, list.Y, 3);

        list.Scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(600f, list.Y, 3);

        // Over time: half way there after part of the glide, exactly there at the end.
        list.Scroll.ScrollTo(new Vector2(0, 0), 0.5f);
        list.Ui.Host.RunFrames(10);
        Assert.InRange(list.Y, 601f, 1199f);
        list.Ui.Host.RunFrames(30);
        Assert.Equal(1200f, list.Y, 3);
    }
}
