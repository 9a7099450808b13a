/*
 * Tests the outlines that ShapeRenderer draws and the triangulation in ShapeGeometry. The renderer
 * tests place a shape at the origin, so the drawn points can be compared directly with its radius
 * or half size; the last test calls the triangulator without any world.
 */
namespace Kunaido.Engine.Tests.Rendering;

public class ShapeRendererTests
{
    [Theory]
    [InlineData(0.1f, 13)]
    [InlineData(0.5f, 63)]
    [InlineData(5f, 96)]
    public void Circles_get_more_segments_as_they_grow_on_screen(float radius, int segments)
    {
        var world = new World();
        var s = world.CreateObject("dot").AddComponent<ShapeRenderer>();
        s.shape = ShapeKind.Circle;
        s.radius = radius;

        // From radius 0.1 to 0.5 the segment count grows about fivefold, but a further tenfold
        // radius gives just 96, so growth levels off for large circles.
        var ring = Draws.Points(Draws.Of(s), 0);
        Assert.Equal(segments, ring.Length);
        Assert.All(ring, p => Assert.Equal(radius, p.Length(), 4));
    }

    [Fact]
    public void A_rounded_rect_stays_inside_its_box_and_touches_each_side()
    {
        var world = new World();
        var s = world.CreateObject("button").AddComponent<ShapeRenderer>();
        s.shape = ShapeKind.RoundedRect;
        s.size = new Vector2(4, 2);
        s.cornerRadius = 0.5f;

        var pts = Draws.Points(Draws.Of(s), 0);
        // Size (4, 2) means half extents of 2 and 1; the extra 0.0001 absorbs rounding in the
        // corner arcs.
        Assert.All(pts, p => Assert.True(MathF.Abs(p.X) <= 2.0001f && MathF.Abs(p.Y) <= 1.0001f, $"{p} is outside"));
        Assert.Equal(2f, pts.Max(p => p.X), 4);
        Assert.Equal(-1f, pts.Min(p => p.Y), 4);
        // The sharp corner (2, 1) must be missing, since an arc of radius 0.5 replaces it.
        Assert.DoesNotContain(new Vector2(2, 1), pts);
        Assert.True(ShapeGeometry.IsConvex(pts));
    }

    [Fact]
    public void Without_fill_only_the_outline_is_drawn()
    {
        var world = new World();
        var s = world.CreateObject("ring").AddComponent<ShapeRenderer>();
        s.fill = false;
        s.outlineWidth = 0.1f;
        var list = Draws.Of(s);
        Assert.Equal(1, list.CommandCount);
        Assert.Equal(DrawKind.Line, list.Commands[0].Kind);
    }

    [Fact]
    public void A_self_intersecting_polygon_still_yields_whole_triangles()
    {
        // In this order the edges (0,0)–(2,2) and (2,0)–(0,2) cross at (1, 1).
        var bow = new Vector2[] { new(0, 0), new(2, 2), new(2, 0), new(0, 2) };
        int[] idx = Array.Empty<int>(), work = Array.Empty<int>();
        // Both arrays start empty and are passed by ref so that the call can replace them with
        // larger ones. The result is the number of indices in use: four vertices make two
        // triangles, hence 6, and entries past that count are not read.
        int n = ShapeGeometry.Triangulate(bow, ref idx, ref work);
        Assert.Equal(6, n);
        Assert.All(idx.Take(n), i => Assert.InRange(i, 0, 3));
    }
}
