namespace Kunaido.Engine.Skeleton;

/// <summary>Where a skeleton's outlines go; the points are already in the sink's space.</summary>
internal interface ISkeletonSink
{
    void Polygon(ReadOnlySpan<Vector2> convexOutline, Color color);
    void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangleIndices, Color color);

    /// <summary>An outline closed by repeating its first point last; <paramref name="width"/> is in the sink's units.</summary>
    void Outline(ReadOnlySpan<Vector2> closedOutline, float width, Color color);
}
