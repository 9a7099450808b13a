/*
 * Lets rendering tests draw one object into a fresh DrawList and read its commands back as plain
 * arrays or an area. A command holds only ranges into the list's shared buffers, so each reader
 * slices them by First and Count.
 */
namespace Kunaido.Engine.Tests.Rendering;

/// <summary>Reads back what a drawable put into a draw list.</summary>
internal static class Draws
{
    public static DrawList Of(IDrawable drawable)
    {
        var list = new DrawList();
        drawable.Draw(list);
        return list;
    }

    public static Vector2[] Points(DrawList list, int command)
    {
        var c = list.Commands[command];
        // The copy gives the test an array of its own, apart from the list's buffer.
        return list.Points.Slice(c.First, c.Count).ToArray();
    }

    public static float[] Widths(DrawList list, int command)
    {
        var c = list.Commands[command];
        return list.Widths.Slice(c.First, c.Count).ToArray();
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Area covered by a triangle command (sum of its triangles' areas).</summary>
    public static float TriangleArea(DrawList list, int command)
    {
        var c = list.Commands[command];
        var pts = list.Points.Slice(c.First, c.Count);
        // Indices count from the command's first point, which is why they are used on the slice
        // and not on the whole buffer.
        var idx = list.Indices.Slice(c.IndexFirst, c.IndexCount);
        float area = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector2 a = pts[idx[i]], b = pts[idx[i + 1]], d = pts[idx[i + 2]];
            // Half the cross product of two edges; Abs makes winding irrelevant. (0,0), (2,0),
            // (0,1) gives 1. Overlapping triangles are counted twice.
            area += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X)) * 0.5f;
        }
        return area;
    }
}
