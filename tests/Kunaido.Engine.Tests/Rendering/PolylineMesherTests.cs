/*
 * Tests the triangle mesh that PolylineMesher.Build makes from 2D points and widths, looking at
 * end widths, caps, joins and degenerate input. A mesher is reused across builds, and each Build
 * replaces the earlier output, so Vertices and Indices must be read before the next call.
 */
namespace Kunaido.Engine.Tests.Rendering;

public class PolylineMesherTests
{
    [Fact]
    public void A_straight_segment_is_as_wide_as_each_end_asks_with_round_caps()
    {
        var m = new PolylineMesher();
        m.Build(new[] { new Vector2(0, 0), new Vector2(100, 0) }, new[] { 10f, 20f });
        var v = m.Vertices.ToArray();
        Assert.Contains(new Vector2(0, 5), v);
        Assert.Contains(new Vector2(0, -5), v);
        Assert.Contains(v, p => Vector2.Distance(p, new Vector2(100, 10)) < 1e-3f);
        Assert.Contains(v, p => Vector2.Distance(p, new Vector2(100, -10)) < 1e-3f);
        // Caps reach half a width beyond each end.
        Assert.Equal(-5f, v.Min(p => p.X), 3);
        Assert.Equal(110f, v.Max(p => p.X), 3);
        Assert.Equal(0, m.Indices.Length % 3);
    }

    [Fact]
    public void A_gentle_bend_is_mitred_and_a_sharp_one_gets_a_round_join_on_its_outside()
    {
        var m = new PolylineMesher();
        // A single width serves the whole line. Vertices 20 or more from the bend count as
        // MinValue, otherwise the far end, which rises to about y = 15, would win the maximum.
        m.Build(new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(200, 10) }, new[] { 10f });
        float gentleReach = m.Vertices.ToArray().Max(p => Vector2.Distance(p, new Vector2(100, 0)) < 20 ? p.Y : float.MinValue);
        Assert.InRange(gentleReach, 5f, 5.2f);

        m.Build(new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100) }, new[] { 10f });
        // A left turn: the outside is the lower right, rounded at radius 5 about the corner.
        var corner = m.Vertices.ToArray().Where(p => Vector2.Distance(p, new Vector2(100, 0)) < 6).ToArray();
        // A round join has a vertex near (103.5, −3.5), 5 from the corner. A mitre tip would sit
        // at (105, −5), about 7.07 away, and fail both this test and the filter above.
        Assert.Contains(corner, p => p.X > 103 && p.Y < -3 && MathF.Abs(Vector2.Distance(p, new Vector2(100, 0)) - 5) < 1e-3f);
    }

    [Fact]
    public void Repeated_points_do_not_break_the_line_and_a_single_point_is_a_dot()
    {
        var m = new PolylineMesher();
        m.Build(new[] { new Vector2(0, 0), new Vector2(0, 0), new Vector2(50, 0), new Vector2(50, 0) }, new[] { 4f });
        // A repeated point makes a segment of zero length, which has no direction; normalising it
        // would yield NaN.
        Assert.All(m.Vertices.ToArray(), p => Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y)));
        Assert.Equal(52f, m.Vertices.ToArray().Max(p => p.X), 3);

        m.Build(new[] { new Vector2(3, 3) }, new[] { 6f });
        // Nine indices are three triangles, the least accepted for a dot of radius 3.
        Assert.True(m.Indices.Length >= 9);
        Assert.All(m.Vertices.ToArray(), p => Assert.True(Vector2.Distance(p, new Vector2(3, 3)) <= 3.0001f));
    }
}
