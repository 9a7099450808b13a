using System.Runtime.InteropServices;

namespace Kunaido.Engine.Rendering;

/// <summary>
/// A thick polyline through its positions (world space by default). The width along the line comes
/// from <see cref="widthCurve"/>, or from <see cref="startWidth"/> to <see cref="endWidth"/>, read at
/// each point's share of the line's length. <see cref="smooth"/> draws a curve through the points.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public bool useWorldSpace = true;

    /// <summary>Joins the last position back to the first.</summary>
    public bool loop;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;

    /// <summary>Width over the line's length (0 at the first position, 1 at the last); overrides start and end widths.</summary>
    public Curve? widthCurve;
    public float widthMultiplier = 1f;
    public Material? material;

    /// <summary>Draws a Catmull–Rom curve through the positions instead of straight segments.</summary>
    public bool smooth;

    /// <summary>Most curve steps per span, and the longest step, when smoothing.</summary>
    public int smoothSubdivisions = 8;
    public float smoothStep = 0.08f;

    private Vector3[] positions = new Vector3[16];
    private int count;
    private Vector2[] path = new Vector2[32];
    private Vector2[] curve = new Vector2[64];
    private float[] distances = new float[64];
    private float[] widths = new float[64];
    private Vector2[] bandPoints = new Vector2[32];
    private float[] bandWidths = new float[32];

    public int positionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a line cannot have fewer than 0 positions");
            ShapeGeometry.Ensure(ref positions, value);
            if (value > count) Array.Clear(positions, count, value - count);
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {count} positions");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {count} positions");
        return positions[index];
    }

    /// <summary>Replaces every position (and the count) with the given ones.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> values)
    {
        positionCount = values.Length;
        values.CopyTo(positions);
    }

    public void SetPositions(List<Vector3> values) => SetPositions(CollectionsMarshal.AsSpan(values));

    /// <summary>Copies the positions into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(count, destination.Length);
        positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Width at a share (0..1) of the line's length, multiplier included.</summary>
    public float WidthAt(float t) =>
        (widthCurve != null ? widthCurve.Evaluate(t) : startWidth + (endWidth - startWidth) * Math.Clamp(t, 0f, 1f)) * widthMultiplier;

    public override void Draw(DrawList list)
    {
        if (count < 2) return;
        int n = count + (loop ? 1 : 0);
        ShapeGeometry.Ensure(ref path, n);
        var m = useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;
        for (int i = 0; i < count; i++)
        {
            var p = positions[i];
            path[i] = useWorldSpace ? new Vector2(p.X, p.Y) : Vector2.Transform(new Vector2(p.X, p.Y), m);
        }
        if (loop) path[count] = path[0];

        Vector2[] pts = path;
        if (smooth)
        {
            n = CatmullRom.Subdivide(path.AsSpan(0, n), smoothStep, smoothSubdivisions, ref curve);
            pts = curve;
        }

        ShapeGeometry.Ensure(ref distances, n);
        ShapeGeometry.Ensure(ref widths, n);
        distances[0] = 0f;
        for (int i = 1; i < n; i++) distances[i] = distances[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        float total = distances[n - 1];
        for (int i = 0; i < n; i++) widths[i] = WidthAt(total > 0 ? distances[i] / total : 0f);

        var tint = material != null ? color * material.color : color;
        var pattern = material?.pattern ?? LinePattern.Solid;
        if (pattern == LinePattern.Solid || total <= 0f)
        {
            list.Line(DrawSpace.World, pts.AsSpan(0, n), widths.AsSpan(0, n), tint, material?.texture, sortingLayer, sortingOrder);
            return;
        }
        DrawBands(list, pts, n, total, tint, pattern);
    }

    /// <summary>Cuts the line into bands of the pattern length: dashes skip every second band, stripes alternate colours.</summary>
    private void DrawBands(DrawList list, Vector2[] pts, int n, float total, Color tint, LinePattern pattern)
    {
        float band = MathF.Max(material!.patternLength, 0.01f);
        var second = pattern == LinePattern.Striped ? color * material.secondaryColor : Color.clear;
        int j = 0;
        int bands = (int)MathF.Ceiling(total / band);
        for (int b = 0; b < bands; b++)
        {
            float s0 = b * band, s1 = MathF.Min(total, s0 + band);
            var bandColor = (b & 1) == 0 ? tint : second;
            while (j < n - 2 && distances[j + 1] <= s0) j++;
            if (bandColor.a <= 0f) continue;
            int k = 0;
            ShapeGeometry.Ensure(ref bandPoints, 2);
            ShapeGeometry.Ensure(ref bandWidths, 2);
            (bandPoints[k], bandWidths[k]) = Sample(pts, n, j, s0);
            k++;
            int i = j + 1;
            while (i < n && distances[i] < s1)
            {
                ShapeGeometry.Ensure(ref bandPoints, k + 2);
                ShapeGeometry.Ensure(ref bandWidths, k + 2);
                bandPoints[k] = pts[i];
                bandWidths[k] = widths[i];
                k++;
                i++;
            }
            (bandPoints[k], bandWidths[k]) = Sample(pts, n, Math.Max(j, i - 1), s1);
            k++;
            list.Line(DrawSpace.World, bandPoints.AsSpan(0, k), bandWidths.AsSpan(0, k), bandColor, material.texture, sortingLayer, sortingOrder);
        }
    }

    /// <summary>Point and width at arc length <paramref name="s"/>, searching forward from point <paramref name="from"/>.</summary>
    private (Vector2, float) Sample(Vector2[] pts, int n, int from, float s)
    {
        int i = from;
        while (i + 2 < n && distances[i + 1] < s) i++;
        int next = Math.Min(i + 1, n - 1);
        float seg = distances[next] - distances[i];
        float t = seg > 0 ? Math.Clamp((s - distances[i]) / seg, 0f, 1f) : 0f;
        return (Vector2.Lerp(pts[i], pts[next], t), widths[i] + (widths[next] - widths[i]) * t);
    }
}
