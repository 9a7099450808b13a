/*
 * Builds a shape's outline in local units through ShapeGeometry, transforms it to world space,
 * then queues a fill and a closed outline stroke on the draw list. Both commands carry the same
 * layer and order. The arrays are overwritten by each call, so one instance can serve only one
 * call at a time.
 */
namespace Kunaido.Engine.Rendering;

/// <summary>Turns local shape outlines into world-space fill and outline commands, reusing its buffers.</summary>
internal sealed class ShapeDrawer
{
    private Vector2[] local = new Vector2[64];
    private Vector2[] world = new Vector2[64];
    private int[] indices = new int[64];
    private int[] work = new int[64];

    public void Draw(DrawList list, in Matrix4x4 matrix, ShapeKind kind, Vector2 center, Vector2 size, float radius, float cornerRadius,
        float rotation, ReadOnlySpan<Vector2> points, int segments, bool fill, Color fillColor, Color outlineColor, float outlineWidth,
        int sortingLayer, int order)
    {
        var scale = ShapeGeometry.AxisScale(matrix);
        int n = ShapeGeometry.Outline(kind, center, size, radius, cornerRadius, rotation, points, segments, MathF.Max(scale.X, scale.Y), ref local);
        if (n < 3) return;
        // The extra slot holds the repeated first point that closes the stroke.
        ShapeGeometry.Ensure(ref world, n + 1);
        for (int i = 0; i < n; i++) world[i] = Vector2.Transform(local[i], matrix);
        var outline = world.AsSpan(0, n);

        if (fill && fillColor.a > 0f)
        {
            if (kind != ShapeKind.Polygon || ShapeGeometry.IsConvex(outline)) list.Polygon(DrawSpace.World, outline, fillColor, sortingLayer, order);
            else
            {
                // A mirroring matrix reverses the winding of the points; Triangulate accepts
                // either.
                int count = ShapeGeometry.Triangulate(outline, ref indices, ref work);
                list.Triangles(DrawSpace.World, outline, ReadOnlySpan<Color>.Empty, indices.AsSpan(0, count), fillColor, sortingLayer, order);
            }
        }
        if (outlineWidth > 0f && outlineColor.a > 0f)
        {
            world[n] = world[0];
            Span<float> width = stackalloc float[1];
            // The width goes out as given, while the points have already been scaled by the
            // matrix.
            width[0] = outlineWidth;
            list.Line(DrawSpace.World, world.AsSpan(0, n + 1), width, outlineColor, null, sortingLayer, order);
        }
    }
}
