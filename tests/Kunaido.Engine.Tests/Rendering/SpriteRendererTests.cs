/*
 * Follows sprites from their parts and texture to draw commands. A helper creates the object and
 * assigns the sprite, the test sets transform or renderer properties, and Draws records the
 * commands without stepping the world. Command order matters in several checks: a texture comes
 * before the parts, and a part's fill comes before its outline.
 */
namespace Kunaido.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    private static SpriteRenderer Make(World world, Sprite sprite)
    {
        var go = world.CreateObject("sprite");
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        return r;
    }

    [Fact]
    public void A_part_is_drawn_through_the_objects_rotation_scale_and_position()
    {
        var world = new World();
        var r = Make(world, new Sprite("bar", ShapePart.Rect(new Vector2(0.5f, 0f), new Vector2(1f, 0.5f), Color.red)));
        r.transform.localPosition = new Vector3(1, 2, 0);
        r.transform.localEulerAngles = new Vector3(0, 0, 90);
        r.transform.localScale = new Vector3(2, 1, 1);
        r.color = new Color(1, 1, 1, 0.5f);

        var list = Draws.Of(r);
        Assert.Equal(1, list.CommandCount);
        Assert.Equal(DrawKind.Polygon, list.Commands[0].Kind);
        // Tint multiplies the part's own colour, so red keeps its hue and takes the renderer's
        // alpha of 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), list.Commands[0].Color);
        // Local corners (0,-0.25) (1,-0.25) (1,0.25) (0,0.25), scaled by 2 in x, turned a quarter, moved to (1,2).
        var p = Draws.Points(list, 0);
        Draws.Near(new Vector2(1.25f, 2f), p[0]);
        // Corner (1, −0.25) shows the order scale, rotate, move: it becomes (2, −0.25), then
        // (0.25, 2), then (1.25, 4). Rotating before scaling would stretch the other axis.
        Draws.Near(new Vector2(1.25f, 4f), p[1]);
        Draws.Near(new Vector2(0.75f, 4f), p[2]);
        Draws.Near(new Vector2(0.75f, 2f), p[3]);
    }

    [Fact]
    public void Flipping_mirrors_about_the_pivot_and_sorting_is_carried()
    {
        var world = new World();
        var r = Make(world, new Sprite("arm", ShapePart.Circle(new Vector2(0.6f, 0.2f), 0.1f, Color.white)));
        r.transform.localPosition = new Vector3(3, 0, 0);
        r.flipX = true;
        r.flipY = true;
        r.sortingLayer = 2;
        r.sortingOrder = 7;

        var list = Draws.Of(r);
        var ring = Draws.Points(list, 0);
        // The average of the ring's points gives the circle's centre. Both flips turn (0.6, 0.2)
        // into (−0.6, −0.2) before the object's x of 3 is added, giving (2.4, −0.2).
        var centre = ring.Aggregate(Vector2.Zero, (s, q) => s + q) / ring.Length;
        Draws.Near(new Vector2(2.4f, -0.2f), centre);
        // Mirroring must move the circle without changing its radius.
        Assert.All(ring, q => Assert.Equal(0.1f, Vector2.Distance(q, centre), 3));
        Assert.Equal((2, 7), (list.Commands[0].SortingLayer, list.Commands[0].Order));
    }

    [Fact]
    public void A_textured_sprite_spans_its_size_around_the_pivot_below_its_parts()
    {
        var world = new World();
        var sprite = new Sprite("kunai", ShapePart.Rect(Vector2.Zero, new Vector2(0.1f, 0.1f), Color.black))
        {
            texture = "kunai", textureRect = new Vector4(0, 0, 64, 32), size = new Vector2(2, 1), pivot = new Vector2(0, 0.5f),
        };
        var r = Make(world, sprite);
        r.transform.localPosition = new Vector3(0, 1, 0);

        var list = Draws.Of(r);
        // The texture is issued first, so the parts are painted over it.
        Assert.Equal(new[] { DrawKind.Texture, DrawKind.Polygon }, list.Commands.ToArray().Select(c => c.Kind));
        Assert.Equal("kunai", list.Commands[0].Text);
        Assert.Equal(new Vector4(0, 0, 64, 32), list.Commands[0].Source);
        // The pivot is a fraction of the size: (0, 0.5) puts the object's position at the middle
        // of the left edge. The quad spans x 0 to 2 and y −0.5 to 0.5, and moving it up by 1 gives
        // 0.5 to 1.5.
        Assert.Equal(new[] { new Vector2(0, 0.5f), new Vector2(2, 0.5f), new Vector2(2, 1.5f), new Vector2(0, 1.5f) }, Draws.Points(list, 0));
    }

    [Fact]
    public void A_concave_polygon_is_triangulated_to_cover_exactly_its_area()
    {
        var world = new World();
        // An L shape of area 3, given clockwise to show the winding does not matter.
        var l = ShapePart.Polygon(Color.green, new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0));
        var r = Make(world, new Sprite("L", l));

        var list = Draws.Of(r);
        Assert.Equal(DrawKind.Triangles, list.Commands[0].Kind);
        // Six corners make four triangles, so 12 indices.
        Assert.Equal(12, list.Commands[0].IndexCount);
        // The full 2 × 2 square less the 1 × 1 notch is 3. A triangulation that filled the notch
        // or overlapped itself would add up to more.
        Assert.Equal(3f, Draws.TriangleArea(list, 0), 4);
    }

    [Fact]
    public void An_outlined_part_adds_a_closed_line_of_the_outline_width()
    {
        var world = new World();
        var part = ShapePart.Rect(Vector2.Zero, new Vector2(2, 2), Color.white).WithOutline(Color.black, 0.05f);
        var list = Draws.Of(Make(world, new Sprite("box", part)));

        // Command 0 is the fill, so the outline is command 1.
        Assert.Equal(DrawKind.Line, list.Commands[1].Kind);
        var line = Draws.Points(list, 1);
        // Four corners plus a repeat of the first close the line.
        Assert.Equal(5, line.Length);
        Assert.Equal(line[0], line[^1]);
        Assert.All(Draws.Widths(list, 1), w => Assert.Equal(0.05f, w));
    }
}
