/*
 * Checks how canvas boxes turn anchors, offsets, scale and rotation into screen pixels, and
 * whether hit tests agree with the result. Tests build a UiScene, place boxes under its canvas and
 * compare screenBounds or RectTransformUtility answers with figures worked out by hand. No test
 * steps the host after changing a box, so layout has to be computed from current values when it is
 * read.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The expected scales follow from a 1080 × 1920 reference. At 2160 × 960 the width ratio is 2
    /// and the height ratio 0.5; the halfway blend gives 1, their geometric mean, where a plain
    /// average would give 1.25. A zero width must still give 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(2160, 960, 0.5f, 1f)]
    [InlineData(0, 1920, 0f, 1f)]
    public void The_scaler_follows_the_width_the_height_or_a_blend_in_between(int width, int height, float match, float expected)
    {
        var ui = new UiScene(width, height);
        var scaler = ui.Canvas.GetComponent<CanvasScaler>()!;
        scaler.matchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.scaleFactor, 4);
    }

    [Fact]
    public void Anchored_boxes_keep_to_their_corners_and_stretch_with_a_taller_screen()
    {
        var ui = new UiScene(1080, 2400);
        ui.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 0;
        // A 200 × 100 button held 40 units in from the top-right corner.
        var corner = RectTransform.Require(ui.World.CreateObject("corner", ui.Canvas.transform));
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        corner.sizeDelta = new(200, 100);
        corner.anchoredPosition = new(-40, -40);
        // A bar across the bottom, 150 high, inset 20 at the sides.
        var bar = RectTransform.Require(ui.World.CreateObject("bar", ui.Canvas.transform));
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new(1, 0);
        bar.pivot = new(0.5f, 0);
        bar.offsetMin = new(20, 0);
        bar.offsetMax = new(-20, 150);

        // The right edge is 1080 - 40 = 1040 and the top 2400 - 40 = 2360; taking off 200 and 100
        // gives the corner (840, 2260).
        Assert.Equal(new Rect(840, 2260, 200, 100), corner.screenBounds);
        Assert.Equal(new Rect(20, 0, 1040, 150), bar.screenBounds);

        // The same layout on a half-size screen is the same picture at half scale.
        ui.World.Screen.width = 540;
        ui.World.Screen.height = 1200;
        Assert.Equal(new Rect(420, 1130, 100, 50), corner.screenBounds);
        Assert.Equal(new Rect(10, 0, 520, 75), bar.screenBounds);
    }

    [Fact]
    public void Scaled_and_turned_boxes_are_hit_where_they_are_drawn()
    {
        var ui = new UiScene();
        var box = ui.Box("box", ui.Canvas, new(540, 960), new(400, 100));
        // Unturned, the box covers x 340..740 and y 910..1010. After the quarter turn it covers x
        // 490..590 and y 760..1160, so the two probe points swap answers.
        Assert.True(RectTransformUtility.Contains(box, new(735, 960)));
        Assert.False(RectTransformUtility.Contains(box, new(540, 1100)));

        box.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.False(RectTransformUtility.Contains(box, new(735, 960)));
        Assert.True(RectTransformUtility.Contains(box, new(540, 1150)));

        box.transform.localRotation = Quaternion.Identity;
        box.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Assert.False(RectTransformUtility.Contains(box, new(650, 960)));
        // At half scale (640, 985) is the top-right corner, yet the local point comes back in the
        // box's own unscaled units.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new(640, 985), out var local));
        Assert.Equal(new Vector2(200, 50), local);

        // Squashed flat, a box holds no point at all.
        box.transform.localScale = new Vector3(0, 1, 1);
        Assert.False(RectTransformUtility.Contains(box, new(540, 960)));
    }

    [Fact]
    public void Children_follow_a_moved_parent_and_set_sizes_respect_the_anchors()
    {
        var ui = new UiScene();
        var panel = ui.Box("panel", ui.Canvas, new(540, 960), new(600, 400));
        var child = RectTransform.Require(ui.World.CreateObject("child", panel.transform));
        child.anchorMin = new(0, 0.5f);
        child.anchorMax = new(1, 0.5f);
        child.sizeDelta = new(-100, 50);
        // The panel spans x 240..840. Anchored to both sides, the child is 600 - 100 = 500 wide
        // and starts at 290.
        Assert.Equal(new Rect(290, 935, 500, 50), child.screenBounds);

        panel.anchoredPosition += new Vector2(100, -60);
        Assert.Equal(new Rect(390, 875, 500, 50), child.screenBounds);

        child.SetSize(new(300, 80));
        Assert.Equal(new Vector2(300, 80), child.rect.size);
        // Across stretched anchors sizeDelta is the difference from the parent, 300 - 600 = -300;
        // where the anchors meet it is the size itself, 80.
        Assert.Equal(new Vector2(-300, 80), child.sizeDelta);

        child.position = new Vector2(100, 100);
        Assert.Equal(new Vector2(100, 100), child.position);
    }
}
