/*
 * Turns shape parameters into outline points and outlines into triangle indices. Outline writes
 * the points, IsConvex tells whether a polygon can be filled directly, and Triangulate cuts up one
 * that cannot. The class keeps no state: callers own the buffers, which are passed by reference
 * because growing replaces the array. A buffer can be longer than its content, so only the
 * returned count says how much of it is valid.
 */
namespace Kunaido.Engine.Rendering;

/// <summary>Outlines of the basic shapes and the triangulation of simple polygons, into reused buffers.</summary>
public static class ShapeGeometry
{
    /// <summary>World length of one circle segment; keeps curves smooth at 100 pixels per unit.</summary>
    private const float SegmentLength = 0.05f;

    /// <summary>A circle's segment count for its drawn radius in world units.</summary>
    public static int CircleSegments(float worldRadius) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Tau * MathF.Abs(worldRadius) / SegmentLength), 12, 96);

    /// <summary>
    /// Writes the shape's outline, counter-clockwise around <paramref name="center"/>, into
    /// <paramref name="buffer"/> (grown as needed) and returns the point count.
    /// </summary>
    public static int Outline(ShapeKind kind, Vector2 center, Vector2 size, float radius, float cornerRadius, float rotationDegrees,
        ReadOnlySpan<Vector2> points, int segments, float scaleHint, ref Vector2[] buffer)
    {
        // Each case writes points around the origin; rotation comes next and the centre last, so
        // the shape turns about its own centre.
        int n;
        switch (kind)
        {
            case ShapeKind.Rect:
                Ensure(ref buffer, 4);
                var h = size * 0.5f;
                buffer[0] = new Vector2(-h.X, -h.Y);
                buffer[1] = new Vector2(h.X, -h.Y);
                buffer[2] = new Vector2(h.X, h.Y);
                buffer[3] = new Vector2(-h.X, h.Y);
                n = 4;
                break;
            case ShapeKind.Circle:
                // With no explicit count, a drawn radius of 0.5 gives 3.14 / 0.05, rounded up to
                // 63 segments.
                n = segments > 0 ? Math.Clamp(segments, 3, 256) : CircleSegments(radius * scaleHint);
                Ensure(ref buffer, n);
                for (int i = 0; i < n; i++)
                {
                    float a = MathF.Tau * i / n;
                    buffer[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                }
                break;
            case ShapeKind.RoundedRect:
                n = RoundedRect(size, cornerRadius, segments, scaleHint, ref buffer);
                break;
            default:
                // A polygon keeps the winding of its input points, and an empty array yields 0.
                n = points.Length;
                Ensure(ref buffer, n);
                points.CopyTo(buffer);
                break;
        }
        if (rotationDegrees != 0f)
        {
            float rad = rotationDegrees * (MathF.PI / 180f);
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            for (int i = 0; i < n; i++)
            {
                var p = buffer[i];
                buffer[i] = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
            }
        }
        for (int i = 0; i < n; i++) buffer[i] += center;
        return n;
    }

    private static int RoundedRect(Vector2 size, float cornerRadius, int segments, float scaleHint, ref Vector2[] buffer)
    {
        var h = size * 0.5f;
        // Limiting the radius to half the shorter side keeps neighbouring arcs from overlapping:
        // size (2, 1) with radius 0.8 gets 0.5.
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(MathF.Abs(h.X), MathF.Abs(h.Y)));
        // This counts steps, not points: 8 segments give 2 steps and so 3 points per corner, 12 in
        // all. A zero radius leaves one point per corner, a plain rectangle.
        int perCorner = segments > 0 ? Math.Max(1, segments / 4) : Math.Max(2, CircleSegments(r * scaleHint) / 4);
        if (r <= 0f) perCorner = 0;
        int n = 4 * (perCorner + 1);
        Ensure(ref buffer, n);
        Span<Vector2> centres = stackalloc Vector2[4];
        // The order must match the start angles below: bottom right, top right, top left, bottom
        // left.
        centres[0] = new Vector2(h.X - r, -h.Y + r);
        centres[1] = new Vector2(h.X - r, h.Y - r);
        centres[2] = new Vector2(-h.X + r, h.Y - r);
        centres[3] = new Vector2(-h.X + r, -h.Y + r);
        int k = 0;
        for (int c = 0; c < 4; c++)
        {
            // Corner c sweeps the quarter from -90° + 90°·c, starting at the bottom right.
            float start = -MathF.PI / 2 + c * MathF.PI / 2;
            // Both ends of the arc are included; the straight sides arise between one corner's
            // last point and the next one's first.
            for (int i = 0; i <= perCorner; i++)
            {
                // Without the zero check, a square corner would compute 0 / 0 and write NaN
                // points.
                float a = start + (perCorner == 0 ? 0 : MathF.PI / 2 * i / perCorner);
                buffer[k++] = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
        }
        return n;
    }

    /// <summary>Twice the signed area: positive for counter-clockwise.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> polygon)
    {
        // Starting j at the last point includes the closing edge. A counter-clockwise unit square
        // sums to 2.
        float s = 0;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            s += polygon[j].X * polygon[i].Y - polygon[i].X * polygon[j].Y;
        return s;
    }

    public static bool IsConvex(ReadOnlySpan<Vector2> polygon)
    {
        int n = polygon.Length;
        if (n < 4) return true;
        // Holds the direction of the first real turn; a later turn the other way means the polygon
        // is concave.
        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            var c = polygon[(i + 2) % n];
            float cross = Cross(b - a, c - b);
            // Nearly straight corners and repeated points have no dependable turn direction, so
            // they do not vote.
            if (MathF.Abs(cross) < 1e-9f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>
    /// Ear-clips a simple polygon of either winding into triangle indices (written to
    /// <paramref name="indices"/>, grown as needed); returns the index count, 3 × (n − 2) for a valid polygon.
    /// </summary>
    public static int Triangulate(ReadOnlySpan<Vector2> polygon, ref int[] indices, ref int[] work)
    {
        int n = polygon.Length;
        if (n < 3) return 0;
        if (indices.Length < 3 * (n - 2)) indices = new int[Math.Max(3 * (n - 2), indices.Length * 2)];
        if (work.Length < n) work = new int[Math.Max(n, work.Length * 2)];
        bool ccw = SignedArea2(polygon) >= 0;
        // The ring is made counter-clockwise because IsEar accepts only left turns. Its entries
        // still index the caller's polygon: four clockwise points start as 3, 2, 1, 0.
        for (int i = 0; i < n; i++) work[i] = ccw ? i : n - 1 - i;
        // guard counts failed corners since the last cut. Each cut resets it, since removing a
        // vertex can turn its neighbours into ears.
        int remaining = n, count = 0, guard = 0, v = 0;
        // Stops at three vertices and leaves the last triangle to the fan below. A convex
        // counter-clockwise quad cuts 3, 0, 1 here and the fan adds 1, 2, 3. Each cut removes one
        // vertex, so cuts and fan together fill exactly the 3 × (n − 2) indices reserved above.
        while (remaining > 3 && guard < remaining * 2)
        {
            // v can run past the shrinking ring, hence the wrapping; adding remaining first keeps
            // the previous index from going negative.
            int i0 = work[(v + remaining - 1) % remaining], i1 = work[v % remaining], i2 = work[(v + 1) % remaining];
            if (IsEar(polygon, work, remaining, i0, i1, i2))
            {
                indices[count++] = i0;
                indices[count++] = i1;
                indices[count++] = i2;
                int at = v % remaining;
                for (int k = at; k < remaining - 1; k++) work[k] = work[k + 1];
                remaining--;
                guard = 0;
            }
            else
            {
                v++;
                guard++;
            }
        }
        // A self-intersecting outline leaves no ear; fan the rest so something sensible is still drawn.
        for (int k = 1; k < remaining - 1; k++)
        {
            indices[count++] = work[0];
            indices[count++] = work[k];
            indices[count++] = work[k + 1];
        }
        return count;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, int[] ring, int remaining, int i0, int i1, int i2)
    {
        Vector2 a = p[i0], b = p[i1], c = p[i2];
        // Rejects reflex and flat corners, which also guarantees the counter-clockwise triangle
        // that InTriangle needs.
        if (Cross(b - a, c - b) <= 1e-12f) return false;
        for (int k = 0; k < remaining; k++)
        {
            int j = ring[k];
            if (j == i0 || j == i1 || j == i2) continue;
            if (InTriangle(p[j], a, b, c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Points on an edge count as inside, so a vertex merely touching a candidate ear blocks it.
    /// </summary>
    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0;

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>World lengths of a matrix's x and y axes (sizes segment counts and text heights).</summary>
    public static Vector2 AxisScale(in Matrix4x4 m) =>
        new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    internal static void Ensure<T>(ref T[] buffer, int size)
    {
        if (buffer.Length < size) buffer = new T[Math.Max(size, buffer.Length * 2)];
    }
}
