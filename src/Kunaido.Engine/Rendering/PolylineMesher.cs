namespace Kunaido.Engine.Rendering;

/// <summary>
/// Turns a polyline with a width per point into triangles: a strip with mitred joins where the line bends
/// gently (no overlap, so translucent lines blend evenly), round joins on the outside of sharp bends, and
/// round caps. Backends feed it the line in their pixel space; its buffers only grow.
/// </summary>
public sealed class PolylineMesher
{
    /// <summary>Bends sharper than this (between segment directions) get a round join instead of a mitre.</summary>
    private const float MitreLimitCos = 0.7071f;

    /// <summary>Longest arc step of caps and joins, in the caller's units (pixels for a backend).</summary>
    public float ArcStep = 3f;

    private Vector2[] vertices = new Vector2[256];
    private int[] indices = new int[768];
    private int vertexCount, indexCount;

    public ReadOnlySpan<Vector2> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>Meshes the line; <paramref name="widths"/> holds one width per point, or a single width for all.</summary>
    public void Build(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths)
    {
        vertexCount = indexCount = 0;
        if (points.Length == 0) return;

        int first = 0;
        // Find the first and last points that actually move, so repeated points do not invent directions.
        int next = NextDistinct(points, first);
        if (next < 0)
        {
            Fan(points[0], Half(widths, 0), 0f, MathF.Tau);
            return;
        }

        var d0 = Vector2.Normalize(points[next] - points[first]);
        var n0 = Perp(d0);
        float h = Half(widths, first);
        Fan(points[first], h, Angle(n0), MathF.PI);
        int left = AddVertex(points[first] + n0 * h), right = AddVertex(points[first] - n0 * h);

        int i = next;
        var dIn = d0;
        while (true)
        {
            int after = NextDistinct(points, i);
            var p = points[i];
            h = Half(widths, i);
            var nIn = Perp(dIn);
            if (after < 0)
            {
                int l = AddVertex(p + nIn * h), r = AddVertex(p - nIn * h);
                Quad(left, right, r, l);
                Fan(p, h, Angle(-nIn), MathF.PI);
                break;
            }
            var dOut = Vector2.Normalize(points[after] - p);
            var nOut = Perp(dOut);
            if (Vector2.Dot(dIn, dOut) >= MitreLimitCos)
            {
                var mitre = Vector2.Normalize(nIn + nOut);
                float len = h / MathF.Max(Vector2.Dot(mitre, nIn), 0.5f);
                int l = AddVertex(p + mitre * len), r = AddVertex(p - mitre * len);
                Quad(left, right, r, l);
                left = l;
                right = r;
            }
            else
            {
                int l = AddVertex(p + nIn * h), r = AddVertex(p - nIn * h);
                Quad(left, right, r, l);
                // The outer side of the bend is the right for a left turn, the left for a right turn.
                float cross = dIn.X * dOut.Y - dIn.Y * dOut.X;
                var from = cross > 0 ? -nIn : nIn;
                var to = cross > 0 ? -nOut : nOut;
                float sweep = SignedAngle(from, to);
                Fan(p, h, Angle(from), sweep);
                left = AddVertex(p + nOut * h);
                right = AddVertex(p - nOut * h);
            }
            dIn = dOut;
            i = after;
        }
    }

    private static float Half(ReadOnlySpan<float> widths, int i) =>
        0.5f * MathF.Abs(widths.IsEmpty ? 1f : widths[Math.Min(i, widths.Length - 1)]);

    private static int NextDistinct(ReadOnlySpan<Vector2> points, int from)
    {
        for (int k = from + 1; k < points.Length; k++)
            if (Vector2.DistanceSquared(points[k], points[from]) > 1e-10f) return k;
        return -1;
    }

    private static Vector2 Perp(Vector2 d) => new(-d.Y, d.X);
    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X);

    private static float SignedAngle(Vector2 a, Vector2 b) => MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));

    /// <summary>A fan of triangles round <paramref name="center"/> from angle <paramref name="start"/> through <paramref name="sweep"/>.</summary>
    private void Fan(Vector2 center, float radius, float start, float sweep)
    {
        if (radius <= 0f) return;
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) * radius / MathF.Max(ArcStep, 0.1f)), 1, 64);
        // An even count puts a vertex on the fan's bisector: caps reach a full half-width past the end
        // and a join's outermost point is really drawn.
        steps += steps & 1;
        int c = AddVertex(center);
        int prev = AddVertex(center + new Vector2(MathF.Cos(start), MathF.Sin(start)) * radius);
        for (int s = 1; s <= steps; s++)
        {
            float a = start + sweep * s / steps;
            int v = AddVertex(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            Triangle(c, prev, v);
            prev = v;
        }
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Triangle(int a, int b, int c)
    {
        ShapeGeometry.Ensure(ref indices, indexCount + 3);
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    private int AddVertex(Vector2 v)
    {
        ShapeGeometry.Ensure(ref vertices, vertexCount + 1);
        vertices[vertexCount] = v;
        return vertexCount++;
    }
}
