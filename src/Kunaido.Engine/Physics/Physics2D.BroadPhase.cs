using Kunaido.Engine.Core;

namespace Kunaido.Engine.Physics;

// The broad phase: every existing collider with a valid shape has a leaf in the bounds tree, and a
// query tests exactly only the colliders whose leaf it reaches. The leaves are brought up to date
// before each query: a collider whose transform (or an ancestor's) changed, or whose fields were
// set, is queued as it changes; a polygon's points can be edited in place, so polygons are compared
// with the points their shape was built from at every query. Once that is done every collider in the
// tree has its shape current, so the exact tests read the built shapes without checking them again. Which colliders a query reports and
// in what order does not depend on the tree: the first-hit forms keep the least (distance,
// hierarchy order) and the all-hits forms sort, exactly as a scan of every collider would.
public sealed partial class Physics2D
{
    private readonly BoundsTree tree = new();

    /// <summary>The tree's own consistency check, after bringing it up to date.</summary>
    internal string? CheckBroadPhase()
    {
        Sync();
        int expected = 0;
        foreach (var c in colliders)
            if (c.Shape.IsValid) expected++;
        return expected != tree.LeafCount ? $"{tree.LeafCount} leaves for {expected} colliders with a shape" : tree.Check();
    }
    private readonly List<Collider2D> dirty = new();
    private readonly List<PolygonCollider2D> polled = new();

    /// <summary>Queues the collider's leaf for an update before the next query.</summary>
    internal void ShapeChanged(Collider2D c)
    {
        if (!c.registered || c.queued) return;
        c.queued = true;
        dirty.Add(c);
    }

    /// <summary>The object's transform (or an ancestor's) changed.</summary>
    internal void Moved(GameObject go)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D c) ShapeChanged(c);
    }

    private void AddLeaf(Collider2D c)
    {
        c.transform.colliderCount++;
        if (c is PolygonCollider2D p) polled.Add(p);
        ShapeChanged(c);
    }

    private void RemoveLeaf(Collider2D c)
    {
        c.transform.colliderCount--;
        if (c is PolygonCollider2D p) polled.Remove(p);
        if (c.leaf >= 0)
        {
            tree.Remove(c.leaf);
            c.leaf = -1;
        }
    }

    /// <summary>Hierarchy order and leaves as they are now.</summary>
    private void Sync()
    {
        EnsureOrder();
        for (int i = 0; i < polled.Count; i++)
            if (polled[i].ShapeFieldsChanged()) ShapeChanged(polled[i]);
        if (dirty.Count == 0) return;
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            // Still queued while it refreshes, so that rebuilding its shape does not queue it again.
            if (c.registered) Refresh(c);
            c.queued = false;
        }
        dirty.Clear();
    }

    private void Refresh(Collider2D c)
    {
        var s = c.Shape;
        if (!s.IsValid)
        {
            // A shape that is never hit stays out of the tree, where its bounds could be anything.
            if (c.leaf >= 0) tree.Remove(c.leaf);
            c.leaf = -1;
        }
        else if (c.leaf < 0) c.leaf = tree.Insert(c, s.Min, s.Max);
        else tree.Update(c.leaf, s.Min, s.Max);
    }

    private static Vector2 Grow(float radius) => new(radius + Geometry2D.BoundaryEpsilon);

    /// <summary>A moving cast walks the tree along its segment; one with no direction only looks at its start.</summary>
    private void Walk<T>(ref T visit, in Cast cast) where T : struct, IRayLeaf, IBoxLeaf
    {
        if (cast.Moving) tree.Ray(ref visit, cast.Origin, cast.Direction, cast.Distance, cast.Radius + Geometry2D.BoundaryEpsilon);
        else tree.Query(ref visit, cast.Origin - Grow(cast.Radius), cast.Origin + Grow(cast.Radius));
    }

    private readonly struct Cast(Vector2 origin, float radius, Vector2 direction, float distance, bool moving, int layerMask)
    {
        public readonly Vector2 Origin = origin;
        public readonly float Radius = radius;
        public readonly Vector2 Direction = direction;
        public readonly float Distance = distance;
        public readonly bool Moving = moving;
        public readonly int LayerMask = layerMask;

        public bool Test(Collider2D c, out float t, out Vector2 point, out Vector2 normal)
        {
            if (!Visible(c, LayerMask))
            {
                t = 0;
                point = normal = default;
                return false;
            }
            return CircleAgainst(c.BuiltShape, Origin, Radius, Direction, Moving, Distance, out t, out point, out normal);
        }
    }

    /// <summary>Keeps the least (distance, hierarchy order) and shortens the walk to it.</summary>
    private struct FirstCast(Cast cast) : IRayLeaf, IBoxLeaf
    {
        public readonly Cast Cast = cast;
        public Collider2D? Best;
        public float BestT;
        public Vector2 Point, Normal;

        public float Leaf(Collider2D c, float length)
        {
            if (!Cast.Test(c, out float t, out var point, out var normal)) return length;
            if (Best != null && (t > BestT || (t == BestT && !Before(c, Best)))) return length;
            Best = c;
            BestT = t;
            Point = point;
            Normal = normal;
            // Boxes entered exactly at the best distance are still visited: a tie goes by hierarchy order.
            return t;
        }

        public void Leaf(Collider2D c) => Leaf(c, Cast.Distance);
    }

    private readonly struct AllCasts(Cast cast, List<RaycastHit2D> results) : IRayLeaf, IBoxLeaf
    {
        public readonly Cast Cast = cast;

        public float Leaf(Collider2D c, float length)
        {
            if (Cast.Test(c, out float t, out var point, out var normal))
                results.Add(MakeHit(c, Cast.Origin, Cast.Direction, Cast.Radius, Cast.Distance, t, point, normal));
            return length;
        }

        public void Leaf(Collider2D c) => Leaf(c, Cast.Distance);
    }

    private ref struct NearestOverlapVisit(in OverlapQuery query, int layerMask, ReadOnlySpan<Vector2> box) : IBoxLeaf
    {
        private readonly OverlapQuery query = query;
        private readonly ReadOnlySpan<Vector2> box = box;
        public Collider2D? Best;
        private float bestDistSq;

        public void Leaf(Collider2D c)
        {
            if (!Visible(c, layerMask)) return;
            var s = c.BuiltShape;
            if (!query.Overlaps(s, box)) return;
            float d = Vector2.DistanceSquared(s.Center, query.Center);
            if (Best != null && (d > bestDistSq || (d == bestDistSq && !Before(c, Best)))) return;
            Best = c;
            bestDistSq = d;
        }
    }

    private readonly ref struct AllOverlapsVisit(in OverlapQuery query, int layerMask, ReadOnlySpan<Vector2> box, List<Collider2D> results) : IBoxLeaf
    {
        private readonly OverlapQuery query = query;
        private readonly ReadOnlySpan<Vector2> box = box;

        public void Leaf(Collider2D c)
        {
            if (Visible(c, layerMask) && query.Overlaps(c.BuiltShape, box)) results.Add(c);
        }
    }
}
