/*
 * Checks the hit test that decides whether a screen point lies in a UI box. Each test builds a 200
 * by 100 box in the middle of a 1080 by 1920 screen and varies the pivot, the point or the
 * pointer.
 */
using Kunaido.Engine.UI;
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.App;

public class ExtensionRectTests
{
    private static RectTransform Box(World world, Vector2 pivot)
    {
        // With this resolution the centre anchors fall on (540, 960), the point from which the
        // numbers in the tests are worked out.
        world.Screen.SetResolution(1080, 1920, false);
        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        RectTransform.Require(canvas);
        var box = world.CreateObject("box", canvas.transform);
        var rt = RectTransform.Require(box);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = pivot;
        rt.sizeDelta = new Vector2(200, 100);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    [Theory]
    [InlineData(540f, 960f, true)]
    [InlineData(640f, 1010f, true)]   // on the corner
    [InlineData(641f, 960f, false)]
    [InlineData(540f, 1011f, false)]
    public void A_centred_box_holds_the_points_within_half_its_size(float x, float y, bool inside)
    {
        // Half the size is 100 by 50, so x runs from 440 to 640 and y from 910 to 1010, edges
        // included.
        var rt = Box(new World(), new Vector2(0.5f, 0.5f));
        Assert.Equal(inside, Extension.Contains(rt, new Vector2(x, y)));
    }

    [Fact]
    public void The_test_is_centred_on_the_pivot_and_follows_the_pointer()
    {
        var world = new World();
        var rt = Box(world, new Vector2(0f, 0f));
        // The box is drawn from (540, 960) to (740, 1060), but the test runs half its size around the pivot.
        Assert.True(Extension.Contains(rt, new Vector2(450, 920)));
        Assert.False(Extension.Contains(rt, new Vector2(700, 1040)));
        // A static that holds the offset from the pivot left by the call just above, even though
        // it missed: 700 - 540 and 1040 - 960. Another Contains call in between would overwrite
        // it.
        Assert.Equal(new Vector2(160, 80), Extension.localpoint);

        world.Input.SetMousePosition(new Vector2(540, 960));
        Assert.True(Extension.isMouseInside(rt));
    }
}
