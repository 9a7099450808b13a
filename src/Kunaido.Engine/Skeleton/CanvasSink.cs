using Kunaido.Engine.UI;

namespace Kunaido.Engine.Skeleton;

/// <summary>Hands a skeleton's outlines (in canvas units) to a graphic's draw context, which maps, tints and sorts them.</summary>
internal readonly ref struct CanvasSink(in UiDrawContext context) : ISkeletonSink
{
    private readonly UiDrawContext context = context;

    public void Polygon(ReadOnlySpan<Vector2> convexOutline, Color color) => context.Polygon(convexOutline, color);

    public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangleIndices, Color color) =>
        context.Triangles(vertices, triangleIndices, color);

    // The context closes outlines itself.
    public void Outline(ReadOnlySpan<Vector2> closedOutline, float width, Color color) =>
        context.Outline(closedOutline[..^1], width, color);
}
