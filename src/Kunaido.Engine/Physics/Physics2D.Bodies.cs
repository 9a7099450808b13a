using Kunaido.Engine.Core;

namespace Kunaido.Engine.Physics;

public sealed partial class Physics2D
{
    /// <summary>
    /// Sweeps a body's solid collider (or, without one, the point at <paramref name="root"/>) along unit
    /// <paramref name="direction"/>. Bodies rest only on solid colliders: triggers and the colliders of the
    /// body's own object tree are ignored. <c>centroid</c> is the shape's centre at contact.
    /// </summary>
    internal RaycastHit2D CastBody(Transform root, Collider2D? own, Vector2 direction, float distance, int layerMask)
    {
        EnsureOrder();
        var shape = own?.Shape;
        var p = root.position;
        var origin = shape?.Center ?? new Vector2(p.X, p.Y);
        Collider2D? best = null;
        float bestT = 0;
        Vector2 bestPoint = default, bestNormal = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger || c == own || !Visible(c, layerMask) || c.transform.IsChildOf(root)) continue;
            float t;
            Vector2 point, normal;
            bool hit = shape == null
                ? RayAgainst(c.Shape, origin, direction, true, distance, out t, out point, out normal)
                : SweepAgainst(shape, direction, distance, c.Shape, out t, out point, out normal);
            if (!hit || (best != null && (t > bestT || (t == bestT && !Before(c, best))))) continue;
            best = c;
            bestT = t;
            bestPoint = point;
            bestNormal = normal;
        }
        if (best == null) return default;
        float fraction = distance > 0 && float.IsFinite(distance) ? bestT / distance : 0;
        return new RaycastHit2D(best, bestPoint, bestNormal, origin + direction * bestT, bestT, fraction);
    }
}
