namespace Kunaido.Engine.Physics;

/// <summary>
/// Exact 2D geometry of circles and simple polygons (convex or not). Shapes are closed sets:
/// touching counts as overlapping, and a ray that grazes a corner or a circle hits it.
/// Ray and cast routines assume the start is outside the shape; callers test that first.
/// </summary>
internal static class Geometry2D
{
    /// <summary>Points this close to a boundary count as on it; far below anything visible on screen.</summary>
    public const float BoundaryEpsilon = 1e-5f;

    private const float BoundaryEpsilonSq = BoundaryEpsilon * BoundaryEpsilon;

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Outward normals whatever the winding, the area centroid and the bounds.</summary>
    public static void PreparePolygon(Span<Vector2> v, Span<Vector2> n, out Vector2 centroid, out Vector2 min, out Vector2 max, out bool valid)
    {
        int count = v.Length;
        valid = count >= 3;
        if (count == 0)
        {
            centroid = min = max = Vector2.Zero;
            valid = false;
            return;
        }
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        // Relative to the first vertex, so that polygons far from the origin keep their precision.
        var origin = v[0];
        double area2 = 0, cx = 0, cy = 0, sx = 0, sy = 0;
        for (int i = 0; i < count; i++)
        {
            var p = v[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) valid = false;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            var a = p - origin;
            var b = v[i + 1 == count ? 0 : i + 1] - origin;
            double cross = (double)a.X * b.Y - (double)b.X * a.Y;
            area2 += cross;
            cx += (a.X + b.X) * cross;
            cy += (a.Y + b.Y) * cross;
            sx += a.X;
            sy += a.Y;
        }
        centroid = Math.Abs(area2) > 1e-12
            ? origin + new Vector2((float)(cx / (3 * area2)), (float)(cy / (3 * area2)))
            : origin + new Vector2((float)(sx / count), (float)(sy / count));
        bool counterClockwise = area2 >= 0;
        for (int i = 0; i < count; i++)
        {
            var e = v[i + 1 == count ? 0 : i + 1] - v[i];
            float len = e.Length();
            if (len <= 0 || !float.IsFinite(len)) { n[i] = Vector2.Zero; continue; }
            n[i] = counterClockwise ? new Vector2(e.Y / len, -e.X / len) : new Vector2(-e.Y / len, e.X / len);
        }
    }

    /// <summary>Strictly inside by the crossing rule (boundary points may go either way; see <see cref="PolygonContains"/>).</summary>
    public static bool PointInPolygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var a = v[i];
            var b = v[j];
            if ((a.Y > p.Y) != (b.Y > p.Y))
            {
                float x = (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X;
                if (p.X < x) inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>Inside or on the boundary.</summary>
    public static bool PolygonContains(Vector2 p, ReadOnlySpan<Vector2> v) =>
        PointInPolygon(p, v) || DistanceSqToBoundary(p, v, out _) <= BoundaryEpsilonSq;

    public static float DistanceSqToBoundary(Vector2 p, ReadOnlySpan<Vector2> v, out Vector2 closest)
    {
        float best = float.PositiveInfinity;
        closest = v.Length > 0 ? v[0] : p;
        for (int i = 0; i < v.Length; i++)
        {
            var q = ClosestOnSegment(p, v[i], v[i + 1 == v.Length ? 0 : i + 1]);
            float d = Vector2.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                closest = q;
            }
        }
        return best;
    }

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        float ee = Vector2.Dot(e, e);
        if (ee <= 0) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, e) / ee, 0f, 1f);
        return a + e * t;
    }

    public static bool CircleContains(Vector2 p, Vector2 center, float radius)
    {
        float r = radius + BoundaryEpsilon;
        return Vector2.DistanceSquared(p, center) <= r * r;
    }

    public static bool CirclePolygonOverlap(Vector2 center, float radius, ReadOnlySpan<Vector2> v)
    {
        if (PointInPolygon(center, v)) return true;
        float r = radius + BoundaryEpsilon;
        return DistanceSqToBoundary(center, v, out _) <= r * r;
    }

    public static bool PolygonsOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            var a1 = a[i];
            var a2 = a[i + 1 == a.Length ? 0 : i + 1];
            for (int j = 0; j < b.Length; j++)
                if (SegmentsTouch(a1, a2, b[j], b[j + 1 == b.Length ? 0 : j + 1])) return true;
        }
        // No boundary contact: they overlap only if one lies wholly inside the other.
        return PointInPolygon(a[0], b) || PointInPolygon(b[0], a);
    }

    private static bool SegmentsTouch(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2)
    {
        float d1 = Cross(b2 - b1, a1 - b1);
        float d2 = Cross(b2 - b1, a2 - b1);
        float d3 = Cross(a2 - a1, b1 - a1);
        float d4 = Cross(a2 - a1, b2 - a1);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        // Touching and collinear overlaps: an end lies on the other segment.
        return Vector2.DistanceSquared(a1, ClosestOnSegment(a1, b1, b2)) <= BoundaryEpsilonSq
               || Vector2.DistanceSquared(a2, ClosestOnSegment(a2, b1, b2)) <= BoundaryEpsilonSq
               || Vector2.DistanceSquared(b1, ClosestOnSegment(b1, a1, a2)) <= BoundaryEpsilonSq
               || Vector2.DistanceSquared(b2, ClosestOnSegment(b2, a1, a2)) <= BoundaryEpsilonSq;
    }

    /// <summary>Whether the segment from <paramref name="o"/> along unit <paramref name="d"/> for up to <paramref name="maxT"/> meets the box grown by <paramref name="grow"/>.</summary>
    public static bool RayMeetsBounds(Vector2 o, Vector2 d, float maxT, Vector2 min, Vector2 max, float grow)
    {
        grow += BoundaryEpsilon;
        float tmin = 0, tmax = maxT;
        return Slab(o.X, d.X, min.X - grow, max.X + grow, ref tmin, ref tmax)
               && Slab(o.Y, d.Y, min.Y - grow, max.Y + grow, ref tmin, ref tmax);
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float tmin, ref float tmax)
    {
        if (d == 0) return o >= lo && o <= hi;
        float inv = 1f / d;
        float t1 = (lo - o) * inv;
        float t2 = (hi - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    /// <summary>First entry of a ray into a circle it starts outside of.</summary>
    public static bool RayCircle(Vector2 o, Vector2 d, float maxT, Vector2 center, float radius, out float t)
    {
        t = 0;
        var m = o - center;
        float b = Vector2.Dot(m, d);
        float c = Vector2.Dot(m, m) - radius * radius;
        if (b > 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        t = Math.Max(0f, -b - MathF.Sqrt(disc));
        return t <= maxT;
    }

    /// <summary>First entry of a ray into a polygon it starts outside of, through a front-facing edge.</summary>
    public static bool RayPolygon(Vector2 o, Vector2 d, float maxT, ReadOnlySpan<Vector2> v, ReadOnlySpan<Vector2> n, out float t, out int edge)
    {
        t = float.PositiveInfinity;
        edge = -1;
        for (int i = 0; i < v.Length; i++)
        {
            float denom = Vector2.Dot(n[i], d);
            if (denom >= 0) continue;
            var a = v[i];
            var b = v[i + 1 == v.Length ? 0 : i + 1];
            float ti = Vector2.Dot(n[i], a - o) / denom;
            if (ti < 0 || ti > maxT || ti >= t) continue;
            float ca = Cross(d, a - o);
            float cb = Cross(d, b - o);
            if ((ca > 0 && cb > 0) || (ca < 0 && cb < 0)) continue;
            t = ti;
            edge = i;
        }
        return edge >= 0;
    }

    /// <summary>
    /// First contact of a circle moving along unit <paramref name="d"/> with a polygon it starts clear of:
    /// against an edge the normal is the edge's; against a corner it points from the corner to the centre.
    /// </summary>
    public static bool CircleCastPolygon(Vector2 o, Vector2 d, float maxT, float r, ReadOnlySpan<Vector2> v, ReadOnlySpan<Vector2> n,
        out float t, out Vector2 point, out Vector2 normal)
    {
        t = float.PositiveInfinity;
        point = normal = Vector2.Zero;
        bool found = false;
        for (int i = 0; i < v.Length; i++)
        {
            var ni = n[i];
            float denom = Vector2.Dot(ni, d);
            if (denom >= 0) continue;
            var a = v[i];
            float ti = (Vector2.Dot(ni, o - a) - r) / -denom;
            if (ti < 0 || ti > maxT || ti >= t) continue;
            var c = o + d * ti;
            var e = v[i + 1 == v.Length ? 0 : i + 1] - a;
            float along = Vector2.Dot(c - a, e);
            if (along < 0 || along > Vector2.Dot(e, e)) continue;
            t = ti;
            point = c - ni * r;
            normal = ni;
            found = true;
        }
        for (int i = 0; i < v.Length; i++)
        {
            if (!RayCircle(o, d, maxT, v[i], r, out float ti) || ti >= t) continue;
            t = ti;
            point = v[i];
            var toCentre = o + d * ti - v[i];
            float len = toCentre.Length();
            normal = len > 0 ? toCentre / len : -d;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// First contact of polygon <paramref name="a"/> moving along unit <paramref name="d"/> with polygon
    /// <paramref name="b"/>: one's corner meets the other's edge. The normal is <paramref name="b"/>'s outward one.
    /// </summary>
    public static bool SweepPolygons(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> an, Vector2 d, float maxT,
        ReadOnlySpan<Vector2> b, ReadOnlySpan<Vector2> bn, out float t, out Vector2 point, out Vector2 normal)
    {
        t = float.PositiveInfinity;
        point = normal = Vector2.Zero;
        bool found = false;
        for (int i = 0; i < a.Length; i++)
        {
            if (!RayPolygon(a[i], d, maxT, b, bn, out float ti, out int edge) || ti >= t) continue;
            t = ti;
            point = a[i] + d * ti;
            normal = bn[edge];
            found = true;
        }
        for (int i = 0; i < b.Length; i++)
        {
            if (!RayPolygon(b[i], -d, maxT, a, an, out float ti, out int edge) || ti >= t) continue;
            t = ti;
            point = b[i];
            normal = -an[edge];
            found = true;
        }
        return found;
    }
}
