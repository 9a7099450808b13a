namespace Kunaido.Engine.Rendering;

/// <summary>Smooth curves through given points (centripetal Catmull–Rom, which never loops or cusps between close points).</summary>
public static class CatmullRom
{
    /// <summary>
    /// Writes a curve through every point of <paramref name="points"/> into <paramref name="output"/> (grown as
    /// needed). Each span gets enough steps that no step is longer than <paramref name="maxStep"/>, at most
    /// <paramref name="maxSubdivisions"/>; the original points are kept exactly. Returns the point count.
    /// </summary>
    public static int Subdivide(ReadOnlySpan<Vector2> points, float maxStep, int maxSubdivisions, ref Vector2[] output)
    {
        int n = points.Length;
        if (n < 3)
        {
            ShapeGeometry.Ensure(ref output, n);
            points.CopyTo(output);
            return n;
        }
        maxSubdivisions = Math.Max(1, maxSubdivisions);
        int count = 0;
        for (int i = 0; i < n - 1; i++)
        {
            Vector2 p1 = points[i], p2 = points[i + 1];
            Vector2 p0 = i > 0 ? points[i - 1] : p1 + (p1 - p2);
            Vector2 p3 = i + 2 < n ? points[i + 2] : p2 + (p2 - p1);
            float span = Vector2.Distance(p1, p2);
            int steps = maxStep > 0 ? Math.Clamp((int)MathF.Ceiling(span / maxStep), 1, maxSubdivisions) : maxSubdivisions;
            ShapeGeometry.Ensure(ref output, count + steps + 1);
            output[count++] = p1;
            for (int s = 1; s < steps; s++) output[count++] = Point(p0, p1, p2, p3, (float)s / steps);
        }
        output[count++] = points[n - 1];
        return count;
    }

    /// <summary>The centripetal curve between <paramref name="p1"/> and <paramref name="p2"/> at t in 0..1.</summary>
    public static Vector2 Point(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        if (t2 - t1 < 1e-6f) return Vector2.Lerp(p1, p2, t);
        float u = t1 + (t2 - t1) * t;
        Vector2 a1 = Blend(p0, p1, t0, t1, u), a2 = Blend(p1, p2, t1, t2, u), a3 = Blend(p2, p3, t2, t3, u);
        Vector2 b1 = Blend(a1, a2, t0, t2, u), b2 = Blend(a2, a3, t1, t3, u);
        return Blend(b1, b2, t1, t2, u);
    }

    private static float Knot(Vector2 a, Vector2 b) => MathF.Max(MathF.Sqrt(Vector2.Distance(a, b)), 1e-4f);

    private static Vector2 Blend(Vector2 a, Vector2 b, float ta, float tb, float u) =>
        tb - ta < 1e-9f ? a : a * ((tb - u) / (tb - ta)) + b * ((u - ta) / (tb - ta));
}
