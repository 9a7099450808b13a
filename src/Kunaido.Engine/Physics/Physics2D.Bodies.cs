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
        Sync();
        var shape = own?.Shape;
        var p = root.position;
        var origin = shape?.Center ?? new Vector2(p.X, p.Y);
        var visit = new BodySweep(root, own, shape, origin, direction, distance, layerMask);
        // Everything the shape can meet lies in the box it sweeps through.
        var min = shape is { IsValid: true } ? shape.Min : origin;
        var max = shape is { IsValid: true } ? shape.Max : origin;
        if (float.IsFinite(distance))
        {
            var step = direction * distance;
            min = Vector2.Min(min, min + step);
            max = Vector2.Max(max, max + step);
        }
        else
        {
            min = new Vector2(float.NegativeInfinity);
            max = new Vector2(float.PositiveInfinity);
        }
        tree.Query(ref visit, min - Grow(0), max + Grow(0));
        if (visit.Best == null) return default;
        float fraction = distance > 0 && float.IsFinite(distance) ? visit.BestT / distance : 0;
        return new RaycastHit2D(visit.Best, visit.Point, visit.Normal, origin + direction * visit.BestT, visit.BestT, fraction);
    }

    private struct BodySweep(Transform root, Collider2D? own, WorldShape? shape, Vector2 origin, Vector2 direction, float distance, int layerMask) : IBoxLeaf
    {
        public Collider2D? Best;
        public float BestT;
        public Vector2 Point, Normal;

        public void Leaf(Collider2D c)
        {
            if (c.isTrigger || c == own || !Visible(c, layerMask) || c.transform.IsChildOf(root)) return;
            float t;
            Vector2 point, normal;
            bool hit = shape == null
                ? RayAgainst(c.BuiltShape, origin, direction, true, distance, out t, out point, out normal)
                : SweepAgainst(shape, direction, distance, c.BuiltShape, out t, out point, out normal);
            if (!hit || (Best != null && (t > BestT || (t == BestT && !Before(c, Best))))) return;
            Best = c;
            BestT = t;
            Point = point;
            Normal = normal;
        }
    }
}
