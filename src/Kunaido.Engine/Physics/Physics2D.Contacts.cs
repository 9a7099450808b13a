/*
 * Decides whether and where a query shape first meets one collider, giving a distance, a contact
 * point and a normal. The tree walks end here: casts go through CircleAgainst, and body sweeps
 * through SweepAgainst or, for a body with no shape, RayAgainst. Each of these tests the start
 * position before it hands over to the Geometry2D ray and cast routines, which assume a start
 * outside. Nothing is kept between calls, and the shapes must already be current, as Sync leaves
 * them.
 */
namespace Kunaido.Engine.Physics;

// How one query shape meets one collider. Every routine applies the start-inside rule first:
// a start inside (or overlapping) is a hit at distance 0 whose normal is the reverse of the direction.
public sealed partial class Physics2D
{
    /// <summary>
    /// The out values mean something only when this returns true: a miss can leave the start
    /// values, a distance beyond maxT or infinity.
    /// </summary>
    private static bool RayAgainst(WorldShape s, Vector2 o, Vector2 d, bool moving, float maxT,
        out float t, out Vector2 point, out Vector2 normal)
    {
        // These describe a hit at the start, so the early true returns below have nothing more to
        // set.
        t = 0;
        point = o;
        normal = -d;
        if (!s.IsValid) return false;
        if (s.IsCircle)
        {
            if (Geometry2D.CircleContains(o, s.Center, s.Radius)) return true;
            if (!moving || !Geometry2D.RayCircle(o, d, maxT, s.Center, s.Radius, out t)) return false;
            point = o + d * t;
            normal = UnitOr(point - s.Center, -d);
            return true;
        }
        // The box check spares points well outside the walk over every edge.
        if (InBounds(o, s, 0) && Geometry2D.PolygonContains(o, s.Vertices)) return true;
        if (!moving || !Geometry2D.RayMeetsBounds(o, d, maxT, s.Min, s.Max, 0)) return false;
        if (!Geometry2D.RayPolygon(o, d, maxT, s.Vertices, s.Normals, out t, out int edge)) return false;
        point = o + d * t;
        normal = s.Normals[edge];
        return true;
    }

    /// <summary>A circle of radius <paramref name="r"/> moving from <paramref name="o"/>; <paramref name="point"/> is on the collider.</summary>
    internal static bool CircleAgainst(WorldShape s, Vector2 o, float r, Vector2 d, bool moving, float maxT,
        out float t, out Vector2 point, out Vector2 normal)
    {
        if (r <= 0) return RayAgainst(s, o, d, moving, maxT, out t, out point, out normal);
        t = 0;
        point = o;
        normal = -d;
        if (!s.IsValid) return false;
        if (s.IsCircle)
        {
            var away = o - s.Center;
            float dist = away.Length();
            // With radii 2 and 1 and centres 2.5 apart, away is scaled by 0.8, which puts the
            // point on the collider's rim.
            if (dist <= s.Radius + r + Geometry2D.BoundaryEpsilon)
            {
                // The collider's point nearest the centre: the centre itself when it lies inside.
                if (dist > s.Radius) point = s.Center + away * (s.Radius / dist);
                return true;
            }
            // A circle meeting a circle is a point meeting one of the summed radius: with radii 2
            // and 1, a start 10 away heading straight at the centre gives t = 7, and the point
            // then lies 2 from the centre, not 3.
            if (!moving || !Geometry2D.RayCircle(o, d, maxT, s.Center, s.Radius + r, out t)) return false;
            normal = UnitOr(o + d * t - s.Center, -d);
            point = s.Center + normal * s.Radius;
            return true;
        }
        if (InBounds(o, s, r))
        {
            // A centre inside keeps the point at the centre, even when an edge is also within
            // reach.
            if (Geometry2D.PointInPolygon(o, s.Vertices)) return true;
            float reach = r + Geometry2D.BoundaryEpsilon;
            if (Geometry2D.DistanceSqToBoundary(o, s.Vertices, out var closest) <= reach * reach)
            {
                point = closest;
                return true;
            }
        }
        if (!moving || !Geometry2D.RayMeetsBounds(o, d, maxT, s.Min, s.Max, r)) return false;
        return Geometry2D.CircleCastPolygon(o, d, maxT, r, s.Vertices, s.Normals, out t, out point, out normal);
    }

    private static bool ShapesOverlap(WorldShape a, WorldShape b)
    {
        // Boxes are compared first because two polygons are otherwise tested edge pair by edge
        // pair.
        if (!a.IsValid || !b.IsValid || !BoundsTouch(a.Min, a.Max, b.Min, b.Max)) return false;
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius + Geometry2D.BoundaryEpsilon;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle) return Geometry2D.CirclePolygonOverlap(a.Center, a.Radius, b.Vertices);
        if (b.IsCircle) return Geometry2D.CirclePolygonOverlap(b.Center, b.Radius, a.Vertices);
        return Geometry2D.PolygonsOverlap(a.Vertices, b.Vertices);
    }

    /// <summary>Shape <paramref name="a"/> moving along <paramref name="d"/> until it meets <paramref name="b"/>; the normal is <paramref name="b"/>'s.</summary>
    private static bool SweepAgainst(WorldShape a, Vector2 d, float maxT, WorldShape b, out float t, out Vector2 point, out Vector2 normal)
    {
        t = 0;
        point = a.Center;
        normal = -d;
        if (!a.IsValid || !b.IsValid) return false;
        // Min and Max make the box cover both ends whichever sign d has: x from 0 to 1 moved by -5
        // gives -5 to 1.
        var sweptMin = Vector2.Min(a.Min, a.Min + d * maxT);
        var sweptMax = Vector2.Max(a.Max, a.Max + d * maxT);
        if (!BoundsTouch(sweptMin, sweptMax, b.Min, b.Max)) return false;
        if (ShapesOverlap(a, b))
        {
            if (b.IsCircle) point = b.Center;
            return true;
        }
        if (a.IsCircle) return CircleAgainst(b, a.Center, a.Radius, d, true, maxT, out t, out point, out normal);
        if (b.IsCircle)
        {
            // Equivalent to the circle moving back against the polygon; its normal is then the polygon's.
            if (!Geometry2D.CircleCastPolygon(b.Center, -d, maxT, b.Radius, a.Vertices, a.Normals, out t, out point, out var polygonNormal)) return false;
            // The cast's normal points out of a towards b, so it is reversed to be b's: a moving
            // right into a circle head-on gives (-1, 0).
            normal = -polygonNormal;
            return true;
        }
        return Geometry2D.SweepPolygons(a.Vertices, a.Normals, d, maxT, b.Vertices, b.Normals, out t, out point, out normal);
    }

    private static bool InBounds(Vector2 p, WorldShape s, float grow)
    {
        // The slack matches the exact tests' tolerance; without it a start just off an edge could
        // be rejected before they count it as touching.
        grow += Geometry2D.BoundaryEpsilon;
        return p.X >= s.Min.X - grow && p.X <= s.Max.X + grow && p.Y >= s.Min.Y - grow && p.Y <= s.Max.Y + grow;
    }

    private static bool BoundsTouch(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax)
    {
        const float e = Geometry2D.BoundaryEpsilon;
        return aMin.X <= bMax.X + e && bMin.X <= aMax.X + e && aMin.Y <= bMax.Y + e && bMin.Y <= aMax.Y + e;
    }

    /// <summary>
    /// A zero vector has no direction and dividing by its length would give NaN, so the fallback is
    /// used instead.
    /// </summary>
    private static Vector2 UnitOr(Vector2 v, Vector2 fallback)
    {
        float len = v.Length();
        return len > 0 ? v / len : fallback;
    }
}
