/*
 * Checks what images draw by running a frame and measuring the draw list rather than comparing
 * pixels. Covered adds up the area and bounds of the filled shapes; texture tests look at the draw
 * and clip commands instead. The usual box is 200 by 200 around (540, 960), so it spans x 440 to
 * 640 and y 860 to 1060 with an area of 40000. Y grows upwards, which makes a positive signed area
 * counter-clockwise.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Engine.Tests.UI;

public class ImageTests
{
    private static (UiScene ui, Image image) Scene(Vector2 size)
    {
        var ui = new UiScene();
        var image = ui.Add<Image>("image", ui.Canvas, new(540, 960), size);
        return (ui, image);
    }

    /// <summary>Area and bounds of every filled screen command of the frame.</summary>
    private static (float area, Rect bounds) Covered(UiScene ui)
    {
        ui.Host.Step();
        var list = ui.Host.LastDrawList;
        float area = 0;
        // Start at the opposite extremes so that the first point replaces both.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var c in list.Commands)
        {
            if (c.Space != DrawSpace.Screen || c.Kind is not (DrawKind.Polygon or DrawKind.Triangles)) continue;
            var pts = list.Points.Slice(c.First, c.Count);
            foreach (var p in pts)
            {
                lo = Vector2.Min(lo, p);
                hi = Vector2.Max(hi, p);
            }
            if (c.Kind == DrawKind.Polygon)
            {
                // SignedArea2 gives twice the area, hence the half. A negative result means the
                // points run clockwise, which fails the test instead of cancelling out other
                // shapes.
                float a = ShapeGeometry.SignedArea2(pts) * 0.5f;
                Assert.True(a >= 0, "polygons are counter-clockwise on screen");
                area += a;
            }
            else
            {
                var idx = list.Indices.Slice(c.IndexFirst, c.IndexCount);
                for (int i = 0; i < idx.Length; i += 3)
                {
                    // Indices count from the first point of this command, not of the whole list.
                    var tri = new[] { pts[idx[i]], pts[idx[i + 1]], pts[idx[i + 2]] };
                    float a = ShapeGeometry.SignedArea2(tri) * 0.5f;
                    Assert.True(a >= 0, "triangles are counter-clockwise on screen");
                    area += a;
                }
            }
        }
        // With nothing drawn lo and hi still hold their extremes, so an empty rectangle is
        // returned.
        return (area, area > 0 ? Rect.MinMax(lo, hi) : default);
    }

    /// <summary>
    /// Origin 0 is the left or bottom edge, 1 the right or top. For the radial fill 0 is the
    /// bottom, 1 the right and 2 the top, and it turns clockwise: a quarter from the bottom fills
    /// the lower left. An eighth from there has the same bounds as a quarter, so only the area,
    /// 5000 against 10000, tells them apart.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 440f, 860f, 490f, 1060f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 590f, 860f, 640f, 1060f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 440f, 860f, 640f, 960f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 440f, 960f, 640f, 1060f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 440f, 860f, 540f, 960f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, 540f, 860f, 640f, 1060f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f, 440f, 860f, 540f, 960f)]
    [InlineData(FillMethod.Radial360, 1, 0.75f, 440f, 860f, 640f, 1060f)]
    public void A_filled_image_covers_its_fill_amount_of_the_box_from_its_origin(FillMethod method, int origin, float amount,
        float x0, float y0, float x1, float y1)
    {
        var (ui, image) = Scene(new(200, 200));
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        var (area, bounds) = Covered(ui);
        Assert.Equal(40000f * amount, area, 1);
        Assert.Equal(new Rect(x0, y0, x1 - x0, y1 - y0), bounds);
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped when set, and NaN becomes 0. An empty fill has to leave no
    /// area at all.
    /// </summary>
    [Fact]
    public void Fill_amounts_stay_in_range_and_an_empty_fill_draws_nothing()
    {
        var (ui, image) = Scene(new(200, 200));
        image.type = ImageType.Filled;
        image.fillAmount = 1.5f;
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(40000f, Covered(ui).area, 1);
        image.fillAmount = -1f;
        Assert.Equal(0f, image.fillAmount);
        Assert.Equal(0f, Covered(ui).area);
        image.fillAmount = float.NaN;
        Assert.Equal(0f, image.fillAmount);
    }

    [Fact]
    public void A_radial_fill_cuts_round_shapes_exactly_both_ways_round()
    {
        var (ui, image) = Scene(new(200, 100));
        image.shape = ImageShape.Circle;
        float full = Covered(ui).area;
        // The ellipse has half axes of 100 and 50, about 15708. It is drawn with straight edges,
        // so half a percent is allowed; the halves below are compared with the measured area
        // instead, which removes that error.
        Assert.Equal(MathF.PI * 100 * 50, full, full * 0.005f);

        image.type = ImageType.Filled;
        image.fillOrigin = 2;
        image.fillAmount = 0.5f;
        image.fillClockwise = true;
        var (area, bounds) = Covered(ui);
        Assert.Equal(full / 2, area, 1);
        // Starting at the top, half a turn clockwise covers the right side, so the left limit is
        // the centre line. The other direction mirrors it.
        Assert.Equal(540f, bounds.xMin, 2);
        image.fillClockwise = false;
        (area, bounds) = Covered(ui);
        Assert.Equal(full / 2, area, 1);
        Assert.Equal(540f, bounds.xMax, 2);
    }

    [Fact]
    public void A_sprite_is_drawn_into_the_box_and_filled_part_by_part()
    {
        // A 2 × 1 picture: a full-size rectangle and a concave L in its left half.
        var sprite = new Sprite("panel",
            ShapePart.Rect(Vector2.Zero, new(2, 1), Color.white),
            ShapePart.Polygon(Color.red, new(-1, -0.5f), new(0, -0.5f), new(0, 0), new(-0.5f, 0), new(-0.5f, 0.5f), new(-1, 0.5f)))
        {
            size = new(2, 1),
        };
        var (ui, image) = Scene(new(50, 50));
        image.sprite = sprite;
        // The box starts at 50 by 50, so the size can only come from the sprite: 2 by 1 units
        // become 200 by 100, or 100 per unit.
        image.SetNativeSize();
        Assert.Equal(new Vector2(200, 100), image.rectTransform.rect.size);
        var (area, bounds) = Covered(ui);
        // The rectangle gives 20000. The L is a square of 100 by 100 without a notch of 50 by 50,
        // so 7500, and it is counted on top of the rectangle it covers.
        Assert.Equal(20000f + 7500f, area, 1);
        Assert.Equal(new Rect(440, 910, 200, 100), bounds);

        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = 0.25f;
        (area, bounds) = Covered(ui);
        // The left quarter: 50 × 100 of the rectangle and the L's part there (50 × 100 minus its notch 0).
        Assert.Equal(5000f + 5000f, area, 1);
        Assert.Equal(490f, bounds.xMax, 3);
    }

    /// <summary>
    /// A texture can't be cut like a polygon, so a partial fill keeps the whole quad and draws it
    /// between a push and a pop of a clip rectangle.
    /// </summary>
    [Fact]
    public void A_textured_sprite_is_one_quad_and_a_partial_fill_clips_it_to_the_filled_part()
    {
        var sprite = new Sprite { name = "coin", texture = "coin.png", size = new(1, 1) };
        var (ui, image) = Scene(new(200, 200));
        image.sprite = sprite;
        ui.Host.Step();
        var commands = ui.Host.LastDrawList.Commands.ToArray();
        var quad = Assert.Single(commands, c => c.Kind == DrawKind.Texture);
        Assert.Equal("coin.png", quad.Text);

        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Vertical;
        image.fillAmount = 0.5f;
        ui.Host.Step();
        var list = ui.Host.LastDrawList;
        commands = list.Commands.ToArray();
        Assert.Equal(new[] { DrawKind.PushClip, DrawKind.Texture, DrawKind.PopClip },
            commands.Where(c => c.Space == DrawSpace.Screen).Select(c => c.Kind));
        // A clip is stored as two points, the low and the high corner. Index 0 is the push because
        // the scene puts no other command ahead of it.
        var clip = list.Points.Slice(commands[0].First, 2).ToArray();
        Assert.Equal(new Vector2(440, 860), clip[0]);
        Assert.Equal(new Vector2(640, 960), clip[1]);

        // A sweep is cut in thin bands that together cover about the filled part.
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0.25f;
        ui.Host.Step();
        list = ui.Host.LastDrawList;
        float clipped = 0;
        foreach (var c in list.Commands)
        {
            if (c.Kind != DrawKind.PushClip) continue;
            var b = list.Points.Slice(c.First, 2);
            // The bands are axis-aligned and only approximate the slanted edge of a sweep, so
            // their sum may be off by 3 %.
            clipped += (b[1].X - b[0].X) * (b[1].Y - b[0].Y);
        }
        Assert.Equal(10000f, clipped, 10000f * 0.03f);
    }

    /// <summary>
    /// The image's own alpha is multiplied by that of both groups: 0.8 × 0.5 × 0.5 = 0.2. The drawn
    /// colour and effectiveAlpha must agree on it.
    /// </summary>
    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree_and_a_transparent_group_draws_nothing()
    {
        var ui = new UiScene();
        var outer = ui.Box("outer", ui.Canvas, new(540, 960), new(400, 400));
        var outerGroup = outer.gameObject.AddComponent<CanvasGroup>();
        var inner = ui.Box("inner", outer, new(200, 200), new(200, 200));
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        var image = ui.Add<Image>("image", inner, new(100, 100), new(100, 100));
        image.color = new Color(1, 0, 0, 0.8f);
        outerGroup.alpha = 0.5f;
        innerGroup.alpha = 0.5f;
        ui.Host.Step();
        var fill = Assert.Single(ui.Host.LastDrawList.Commands.ToArray(), c => c.Kind == DrawKind.Polygon);
        Assert.Equal(0.2f, fill.Color.a, 4);
        Assert.Equal(0.2f, image.effectiveAlpha, 4);

        // At zero the subtree is dropped from the draw list altogether instead of being drawn
        // invisibly.
        outerGroup.alpha = 0f;
        ui.Host.Step();
        Assert.DoesNotContain(ui.Host.LastDrawList.Commands.ToArray(), c => c.Space == DrawSpace.Screen);
    }
}
