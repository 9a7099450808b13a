namespace Kunaido.Engine.Physics;

/// <summary>
/// A collider's shape in world space: a circle, or a polygon (boxes are four-sided polygons) with
/// outward edge normals. Rebuilt only when the transform or the collider's own fields change.
/// </summary>
internal sealed class WorldShape
{
    private Vector2[] vertices = Array.Empty<Vector2>();
    private Vector2[] normals = Array.Empty<Vector2>();

    public bool IsCircle { get; private set; }

    /// <summary>Circle centre, or the polygon's area centroid.</summary>
    public Vector2 Center { get; private set; }
    public float Radius { get; private set; }
    public int Count { get; private set; }
    public Vector2 Min { get; private set; }
    public Vector2 Max { get; private set; }

    /// <summary>False for a polygon with fewer than three points or non-finite numbers: such a shape is never hit.</summary>
    public bool IsValid { get; private set; }

    public ReadOnlySpan<Vector2> Vertices => vertices.AsSpan(0, Count);
    public ReadOnlySpan<Vector2> Normals => normals.AsSpan(0, Count);

    public void SetCircle(Vector2 center, float radius)
    {
        IsCircle = true;
        Count = 0;
        Center = center;
        Radius = radius;
        var r = new Vector2(radius);
        Min = center - r;
        Max = center + r;
        IsValid = float.IsFinite(center.X) && float.IsFinite(center.Y) && float.IsFinite(radius) && radius >= 0;
    }

    /// <summary>Starts a polygon of <paramref name="count"/> vertices; fill <see cref="WritableVertices"/> then call <see cref="FinishPolygon"/>.</summary>
    public Span<Vector2> BeginPolygon(int count)
    {
        IsCircle = false;
        Radius = 0;
        if (vertices.Length < count)
        {
            vertices = new Vector2[count];
            normals = new Vector2[count];
        }
        Count = count;
        return vertices.AsSpan(0, count);
    }

    public void FinishPolygon()
    {
        Geometry2D.PreparePolygon(vertices.AsSpan(0, Count), normals.AsSpan(0, Count), out var centroid, out var min, out var max, out bool valid);
        Center = centroid;
        Min = min;
        Max = max;
        IsValid = valid;
    }
}
