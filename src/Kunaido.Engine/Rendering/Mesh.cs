namespace Kunaido.Engine.Rendering;

/// <summary>
/// Procedural triangles: vertices (x, y used; z kept for callers), triangle indices and optional colours
/// per vertex. Its buffers only grow, so a mesh rebuilt every frame allocates nothing once warm.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertexBuffer = new Vector3[16];
    private int[] triangleBuffer = new int[48];
    private Color[] colorBuffer = Array.Empty<Color>();
    private int vertexCountValue, indexCount, colorCount;

    public string name = "";

    public int vertexCount => vertexCountValue;
    public int triangleIndexCount => indexCount;
    public ReadOnlySpan<Vector3> Vertices => vertexBuffer.AsSpan(0, vertexCountValue);
    public ReadOnlySpan<int> Triangles => triangleBuffer.AsSpan(0, indexCount);

    /// <summary>Per-vertex colours, or empty when the mesh has one colour (its renderer's).</summary>
    public ReadOnlySpan<Color> Colors => colorBuffer.AsSpan(0, colorCount);

    /// <summary>Bumped on every change, for caches that depend on the mesh.</summary>
    public int Version { get; private set; }

    public void Clear()
    {
        vertexCountValue = indexCount = colorCount = 0;
        Version++;
    }

    /// <summary>
    /// Replaces the vertices. Triangles that would point past the new vertex count are dropped, and
    /// colours of another count are dropped, so the mesh never holds an out-of-range index.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        ShapeGeometry.Ensure(ref vertexBuffer, vertices.Length);
        vertices.CopyTo(vertexBuffer);
        vertexCountValue = vertices.Length;
        if (colorCount != vertexCountValue) colorCount = 0;
        for (int i = 0; i < indexCount; i++)
            if (triangleBuffer[i] >= vertexCountValue) { indexCount = 0; break; }
        Version++;
    }

    /// <summary>Replaces the triangles: three indices each, every one below the vertex count.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException($"triangle indices come in threes, got {triangles.Length}", nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertexCountValue)
                throw new ArgumentOutOfRangeException(nameof(triangles), triangles[i], $"index {i} is outside the {vertexCountValue} vertices");
        ShapeGeometry.Ensure(ref triangleBuffer, triangles.Length);
        triangles.CopyTo(triangleBuffer);
        indexCount = triangles.Length;
        Version++;
    }

    /// <summary>One colour per vertex (an empty span returns the mesh to a single colour).</summary>
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != 0 && colors.Length != vertexCountValue)
            throw new ArgumentException($"{colors.Length} colours for {vertexCountValue} vertices", nameof(colors));
        ShapeGeometry.Ensure(ref colorBuffer, colors.Length);
        colors.CopyTo(colorBuffer);
        colorCount = colors.Length;
        Version++;
    }
}
