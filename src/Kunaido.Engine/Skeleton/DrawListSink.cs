/*
 * Forwards a skeleton's shapes to the draw list with the space, layer and order given at
 * construction, so they all sort alike.
 */
namespace Kunaido.Engine.Skeleton;

/// <summary>Writes a skeleton's outlines straight into a draw list, in one space and sorting.</summary>
internal readonly struct DrawListSink(DrawList list, DrawSpace space, int sortingLayer, int order) : ISkeletonSink
{
    public void Polygon(ReadOnlySpan<Vector2> convexOutline, Color color) =>
        list.Polygon(space, convexOutline, color, sortingLayer, order);

    /// <summary>
    /// The per-vertex colours stay empty because one colour covers the whole shape.
    /// </summary>
    public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangleIndices, Color color) =>
        list.Triangles(space, vertices, ReadOnlySpan<Color>.Empty, triangleIndices, color, sortingLayer, order);

    public void Outline(ReadOnlySpan<Vector2> closedOutline, float width, Color color)
    {
        // The list takes widths as a span, so the single width goes into a one-element stack
        // buffer.
        Span<float> widths = stackalloc float[1];
        widths[0] = width;
        list.Line(space, closedOutline, widths, color, null, sortingLayer, order);
    }
}
