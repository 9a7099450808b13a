namespace Kunaido.Engine.Physics;

/// <summary>
/// The result of a ray or circle cast. A miss is the default value: no collider, and its other
/// fields mean nothing. Converts to <c>true</c> when something was hit.
/// </summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, Vector2 centroid, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.centroid = centroid;
        this.distance = distance;
        this.fraction = fraction;
    }

    public Collider2D? collider { get; }

    /// <summary>Where the cast touched the collider's surface (a ray: also the ray's end).</summary>
    public Vector2 point { get; }

    /// <summary>The collider's outward surface normal at <see cref="point"/>; for a cast that started inside, the reverse of its direction.</summary>
    public Vector2 normal { get; }

    /// <summary>Where the cast shape's centre was at contact (for a ray, the point).</summary>
    public Vector2 centroid { get; }

    /// <summary>From the cast's origin to <see cref="centroid"/>.</summary>
    public float distance { get; }

    /// <summary><see cref="distance"/> over the cast's length; 0 for an unbounded cast.</summary>
    public float fraction { get; }

    public Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;

    public override string ToString() =>
        collider is null ? "no hit" : $"{collider} at {point} normal {normal} distance {distance}";
}
