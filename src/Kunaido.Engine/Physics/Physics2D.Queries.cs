using System.Runtime.InteropServices;

namespace Kunaido.Engine.Physics;

// Casts and overlaps. The first-hit forms never allocate; the list forms reuse the caller's list.
//
// Every cast normalises its direction. A zero direction casts nothing: only colliders that already
// contain the start (or overlap the circle) are hit, at distance 0 with a zero normal. Distances are
// 0 or more, +infinity by default; radii are 0 or more (0 casts a ray). Anything else is refused
// with an argument exception, as are non-finite origins and directions.
public sealed partial class Physics2D
{
    private readonly List<RaycastHit2D> hitScratch = new();
    private readonly List<Collider2D> colliderScratch = new();

    /// <summary>The nearest collider on the ray (ties: hierarchy order); a miss is the default value.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers) =>
        CircleCast(origin, 0, direction, distance, layerMask);

    /// <summary>Every collider on the ray, nearest first (ties: hierarchy order), one hit each.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers)
    {
        CircleCastAll(origin, 0, direction, distance, layerMask, hitScratch);
        return DrainHits();
    }

    /// <summary>Clears <paramref name="results"/> and fills it as <see cref="RaycastAll(Vector2, Vector2, float, int)"/> would; returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results) =>
        CircleCastAll(origin, 0, direction, distance, layerMask, results);

    /// <summary>
    /// The first collider a moving circle touches (ties: hierarchy order). <c>centroid</c> is the circle's
    /// centre at contact, <c>distance</c> runs from the origin to it, <c>point</c> is the contact on the
    /// collider and <c>normal</c> the collider's outward normal there (from a corner toward the centre).
    /// </summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers)
    {
        bool moving = PrepareCast(origin, radius, ref direction, distance);
        Sync();
        var cast = new FirstCast(new Cast(origin, radius, direction, distance, moving, layerMask));
        Walk(ref cast, cast.Cast);
        return cast.Best == null ? default : MakeHit(cast.Best, origin, direction, radius, distance, cast.BestT, cast.Point, cast.Normal);
    }

    /// <summary>Every collider the moving circle touches, nearest first (ties: hierarchy order), one hit each.</summary>
    public RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers)
    {
        CircleCastAll(origin, radius, direction, distance, layerMask, hitScratch);
        return DrainHits();
    }

    /// <summary>Clears <paramref name="results"/> and fills it as the array form would; returns the count.</summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        bool moving = PrepareCast(origin, radius, ref direction, distance);
        Sync();
        results.Clear();
        var cast = new AllCasts(new Cast(origin, radius, direction, distance, moving, layerMask), results);
        Walk(ref cast, cast.Cast);
        CollectionsMarshal.AsSpan(results).Sort(NearestHitFirst);
        return results.Count;
    }

    /// <summary>The collider overlapping the circle whose centre is nearest <paramref name="point"/> (ties: hierarchy order).</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        CheckPoint(point);
        CheckRadius(radius);
        return NearestOverlap(new OverlapQuery(point, radius), layerMask, default);
    }

    /// <summary>Every collider overlapping the circle (touching counts), nearest centre first (ties: hierarchy order).</summary>
    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        OverlapCircleAll(point, radius, layerMask, colliderScratch);
        return DrainColliders();
    }

    /// <summary>Clears <paramref name="results"/> and fills it as the array form would; returns the count.</summary>
    public int OverlapCircleAll(Vector2 point, float radius, int layerMask, List<Collider2D> results)
    {
        CheckPoint(point);
        CheckRadius(radius);
        return AllOverlaps(new OverlapQuery(point, radius), layerMask, default, results);
    }

    /// <summary>The collider containing the point (edges included) whose centre is nearest it (ties: hierarchy order).</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        CheckPoint(point);
        return NearestOverlap(new OverlapQuery(point, 0), layerMask, default);
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        CheckPoint(point);
        AllOverlaps(new OverlapQuery(point, 0), layerMask, default, colliderScratch);
        return DrainColliders();
    }

    /// <summary>The collider overlapping the box (centre, size, rotation in degrees) whose centre is nearest the box's.</summary>
    public Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        Span<Vector2> box = stackalloc Vector2[4];
        var query = BoxQuery(point, size, angle, box);
        return NearestOverlap(query, layerMask, box);
    }

    public Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        OverlapBoxAll(point, size, angle, layerMask, colliderScratch);
        return DrainColliders();
    }

    /// <summary>Clears <paramref name="results"/> and fills it as the array form would; returns the count.</summary>
    public int OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask, List<Collider2D> results)
    {
        Span<Vector2> box = stackalloc Vector2[4];
        var query = BoxQuery(point, size, angle, box);
        return AllOverlaps(query, layerMask, box, results);
    }

    private Collider2D? NearestOverlap(in OverlapQuery query, int layerMask, ReadOnlySpan<Vector2> box)
    {
        Sync();
        var visit = new NearestOverlapVisit(query, layerMask, box);
        tree.Query(ref visit, query.Min - Grow(0), query.Max + Grow(0));
        return visit.Best;
    }

    private int AllOverlaps(in OverlapQuery query, int layerMask, ReadOnlySpan<Vector2> box, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Sync();
        results.Clear();
        var visit = new AllOverlapsVisit(query, layerMask, box, results);
        tree.Query(ref visit, query.Min - Grow(0), query.Max + Grow(0));
        overlapCentre = query.Center;
        CollectionsMarshal.AsSpan(results).Sort(nearestCentreFirst ??= NearestCentreFirst);
        return results.Count;
    }

    internal static OverlapQuery BoxQuery(Vector2 point, Vector2 size, float angle, Span<Vector2> box)
    {
        CheckPoint(point);
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || size.X < 0 || size.Y < 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "a box size must be finite and not negative");
        if (!float.IsFinite(angle)) throw new ArgumentOutOfRangeException(nameof(angle), angle, "the angle must be finite");
        float rad = angle * (MathF.PI / 180f);
        var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (size.X * 0.5f);
        var ay = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * (size.Y * 0.5f);
        box[0] = point - ax - ay;
        box[1] = point + ax - ay;
        box[2] = point + ax + ay;
        box[3] = point - ax + ay;
        var min = Vector2.Min(Vector2.Min(box[0], box[1]), Vector2.Min(box[2], box[3]));
        var max = Vector2.Max(Vector2.Max(box[0], box[1]), Vector2.Max(box[2], box[3]));
        return new OverlapQuery(point, min, max);
    }

    private static RaycastHit2D MakeHit(Collider2D c, Vector2 origin, Vector2 direction, float radius, float distance,
        float t, Vector2 point, Vector2 normal)
    {
        var centroid = radius > 0 ? origin + direction * t : point;
        float fraction = distance > 0 && float.IsFinite(distance) ? t / distance : 0;
        return new RaycastHit2D(c, point, normal, centroid, t, fraction);
    }

    /// <summary>Checks the arguments and makes the direction a unit vector; false when it has no length.</summary>
    private static bool PrepareCast(Vector2 origin, float radius, ref Vector2 direction, float distance)
    {
        CheckPoint(origin);
        CheckRadius(radius);
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y))
            throw new ArgumentException($"the direction must be finite, was {direction}", nameof(direction));
        if (float.IsNaN(distance) || distance < 0)
            throw new ArgumentOutOfRangeException(nameof(distance), distance, "a cast distance must be 0 or more");
        float len = direction.Length();
        if (len <= 1e-20f || !float.IsFinite(len))
        {
            direction = Vector2.Zero;
            return false;
        }
        direction /= len;
        return true;
    }

    private static void CheckPoint(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            throw new ArgumentException($"the point must be finite, was {p}", nameof(p));
    }

    private static void CheckRadius(float radius)
    {
        if (!float.IsFinite(radius) || radius < 0)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "a radius must be finite and not negative");
    }

    private RaycastHit2D[] DrainHits()
    {
        var array = hitScratch.ToArray();
        hitScratch.Clear();
        return array;
    }

    private Collider2D[] DrainColliders()
    {
        var array = colliderScratch.ToArray();
        colliderScratch.Clear();
        return array;
    }

    private static readonly Comparison<RaycastHit2D> NearestHitFirst = static (a, b) =>
    {
        int byDistance = a.distance.CompareTo(b.distance);
        if (byDistance != 0) return byDistance;
        return OrderCompare(a.collider!, b.collider!);
    };

    // The overlap sort's centre lives in a field so that one bound comparison serves every query.
    private Vector2 overlapCentre;
    private Comparison<Collider2D>? nearestCentreFirst;

    private int NearestCentreFirst(Collider2D a, Collider2D b)
    {
        int byDistance = Vector2.DistanceSquared(a.BuiltShape.Center, overlapCentre).CompareTo(Vector2.DistanceSquared(b.BuiltShape.Center, overlapCentre));
        return byDistance != 0 ? byDistance : OrderCompare(a, b);
    }

    private static int OrderCompare(Collider2D a, Collider2D b) => a == b ? 0 : Before(a, b) ? -1 : 1;

    /// <summary>A point (radius 0), a circle, or a box whose corners are passed alongside.</summary>
    internal readonly struct OverlapQuery
    {
        public readonly Vector2 Center;
        private readonly float radius;
        private readonly bool isBox;
        public readonly Vector2 Min;
        public readonly Vector2 Max;

        public OverlapQuery(Vector2 center, float radius)
        {
            Center = center;
            this.radius = radius;
            isBox = false;
            Min = center - new Vector2(radius);
            Max = center + new Vector2(radius);
        }

        public OverlapQuery(Vector2 center, Vector2 min, Vector2 max)
        {
            Center = center;
            radius = 0;
            isBox = true;
            Min = min;
            Max = max;
        }

        public bool Overlaps(WorldShape s, ReadOnlySpan<Vector2> box)
        {
            if (!s.IsValid || !BoundsTouch(Min, Max, s.Min, s.Max)) return false;
            if (isBox)
                return s.IsCircle ? Geometry2D.CirclePolygonOverlap(s.Center, s.Radius, box) : Geometry2D.PolygonsOverlap(box, s.Vertices);
            if (s.IsCircle)
            {
                float r = s.Radius + radius + Geometry2D.BoundaryEpsilon;
                return Vector2.DistanceSquared(Center, s.Center) <= r * r;
            }
            return radius > 0 ? Geometry2D.CirclePolygonOverlap(Center, radius, s.Vertices) : Geometry2D.PolygonContains(Center, s.Vertices);
        }
    }
}
