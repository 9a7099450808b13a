using Kunaido.Engine.Core;

namespace Kunaido.Engine.Physics;

/// <summary>
/// A simple polygon through <see cref="points"/> (local space, shifted by <see cref="Collider2D.offset"/>,
/// either winding). Convex and concave outlines both work; a self-crossing outline is not a simple
/// polygon and its inside follows the even-odd rule. Fewer than three points make no shape: it is never hit.
/// Editing the array in place is seen by the next query.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] pointsValue =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    public Vector2[] points
    {
        get => pointsValue;
        set
        {
            pointsValue = value;
            FieldChanged();
        }
    }

    private Vector2[] builtPoints = Array.Empty<Vector2>();
    private Vector2[]? builtFrom;

    internal override bool ShapeFieldsChanged()
    {
        var p = pointsValue;
        if (!ReferenceEquals(p, builtFrom)) return true;
        return p != null && !p.AsSpan().SequenceEqual(builtPoints);
    }

    internal override void BuildShape(WorldShape target, Transform t)
    {
        var p = pointsValue ?? Array.Empty<Vector2>();
        builtFrom = pointsValue;
        if (builtPoints.Length != p.Length) builtPoints = new Vector2[p.Length];
        p.AsSpan().CopyTo(builtPoints);

        var m = t.localToWorldMatrix;
        var v = target.BeginPolygon(p.Length);
        for (int i = 0; i < p.Length; i++) v[i] = TransformPoint(m, p[i] + offset);
        target.FinishPolygon();
    }
}
