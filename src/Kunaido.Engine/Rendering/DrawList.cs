namespace Kunaido.Engine.Rendering;

/// <summary>
/// What a frame draws, handed to a backend. Commands are drawn world space first, then screen space;
/// within a space by sorting layer, then order, then submission.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private DrawCommand[] sortedCommands = new DrawCommand[256];
    private UInt128[] sortKeys = new UInt128[256];
    private Vector2[] points = new Vector2[4096];
    private float[] widths = new float[4096];
    private Color[] colors = new Color[4096];
    private int[] indices = new int[4096];
    private int commandCount, pointCount, indexCount;
    private bool sorted;

    public int CommandCount => commandCount;
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, commandCount);
    public ReadOnlySpan<Vector2> Points => points.AsSpan(0, pointCount);
    public ReadOnlySpan<float> Widths => widths.AsSpan(0, pointCount);
    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, pointCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>World units across the view and the camera centre the world commands were made for.</summary>
    public Vector2 CameraPosition { get; set; }
    public float CameraHalfHeight { get; set; } = 5f;
    public Color Background { get; set; } = Color.black;

    public void Clear()
    {
        commandCount = pointCount = indexCount = 0;
        sorted = false;
    }

    /// <summary>Sorts once, stably, into drawing order.</summary>
    /// <remarks>
    /// Sorts packed keys rather than the commands: comparing and swapping the large command structs
    /// cost more than the rest of building the frame. The key's low bits are the command's index,
    /// which keeps the sort stable (a list sorted before keeps its order, and later commands come
    /// after it) and says where each command moves.
    /// </remarks>
    public void Sort()
    {
        if (sorted) return;
        sorted = true;
        int n = commandCount;
        if (n < 2) return;
        if (sortKeys.Length < n)
        {
            sortKeys = new UInt128[commands.Length];
            sortedCommands = new DrawCommand[commands.Length];
        }
        var keys = sortKeys.AsSpan(0, n);
        bool inOrder = true;
        for (int i = 0; i < n; i++)
        {
            keys[i] = SortKey(commands[i], i);
            if (i > 0 && keys[i] < keys[i - 1]) inOrder = false;
        }
        if (inOrder) return;
        keys.Sort();
        for (int i = 0; i < n; i++) sortedCommands[i] = commands[(int)(uint)keys[i]];
        (commands, sortedCommands) = (sortedCommands, commands);
    }

    /// <summary>Space, sorting layer, order (signed values offset to sort as unsigned), then index.</summary>
    private static UInt128 SortKey(in DrawCommand c, int index) =>
        ((UInt128)(uint)c.Space << 96)
        | ((UInt128)((uint)c.SortingLayer ^ 0x8000_0000u) << 64)
        | ((UInt128)((uint)c.Order ^ 0x8000_0000u) << 32)
        | (uint)index;

    public void Polygon(DrawSpace space, ReadOnlySpan<Vector2> outline, Color color, int sortingLayer = 0, int order = 0)
    {
        ref var c = ref Add(DrawKind.Polygon, space, sortingLayer, order, color);
        c.First = AddPoints(outline, 0f, color);
        c.Count = outline.Length;
    }

    public void Rect(DrawSpace space, Vector2 center, Vector2 size, float rotationDegrees, Color color, int sortingLayer = 0, int order = 0)
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        Quad(center, size, rotationDegrees, quad);
        Polygon(space, quad, color, sortingLayer, order);
    }

    public void Circle(DrawSpace space, Vector2 center, float radius, Color color, int segments = 32, int sortingLayer = 0, int order = 0)
    {
        segments = Math.Clamp(segments, 3, 128);
        Span<Vector2> ring = stackalloc Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            ring[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        Polygon(space, ring, color, sortingLayer, order);
    }

    /// <summary>Triangles over the given vertices; <paramref name="vertexColors"/> may be empty for one colour.</summary>
    public void Triangles(DrawSpace space, ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> vertexColors, ReadOnlySpan<int> triangleIndices,
        Color tint, int sortingLayer = 0, int order = 0)
    {
        ref var c = ref Add(DrawKind.Triangles, space, sortingLayer, order, tint);
        c.First = AddPoints(vertices, 0f, tint);
        c.Count = vertices.Length;
        if (!vertexColors.IsEmpty)
            for (int i = 0; i < vertices.Length && i < vertexColors.Length; i++) colors[c.First + i] = vertexColors[i] * tint;
        EnsureIndices(triangleIndices.Length);
        triangleIndices.CopyTo(indices.AsSpan(indexCount));
        c.IndexFirst = indexCount;
        c.IndexCount = triangleIndices.Length;
        indexCount += triangleIndices.Length;
    }

    /// <summary>A polyline; <paramref name="pointWidths"/> gives a width per point (or one width for all).</summary>
    public void Line(DrawSpace space, ReadOnlySpan<Vector2> linePoints, ReadOnlySpan<float> pointWidths, Color color,
        string? texture = null, int sortingLayer = 0, int order = 0)
    {
        ref var c = ref Add(DrawKind.Line, space, sortingLayer, order, color);
        c.First = AddPoints(linePoints, pointWidths.IsEmpty ? 0.1f : pointWidths[0], color);
        c.Count = linePoints.Length;
        c.Text = texture;
        if (pointWidths.Length > 1)
            for (int i = 0; i < linePoints.Length; i++) widths[c.First + i] = pointWidths[Math.Min(i, pointWidths.Length - 1)];
    }

    /// <summary>Text anchored at <paramref name="position"/> (baseline centre/left/right, per alignment); <paramref name="size"/> is the line height.</summary>
    public void Text(DrawSpace space, string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center,
        string? font = null, int sortingLayer = 0, int order = 0, float rotationDegrees = 0f)
    {
        ref var c = ref Add(DrawKind.Text, space, sortingLayer, order, color);
        c.Rotation = rotationDegrees;
        Span<Vector2> at = stackalloc Vector2[1];
        at[0] = position;
        c.First = AddPoints(at, 0f, color);
        c.Count = 1;
        c.Text = text;
        c.Font = font;
        c.FontSize = size;
        c.Align = align;
    }

    /// <summary>A texture into a quad given by its four corners (bottom-left, bottom-right, top-right, top-left).</summary>
    public void Texture(DrawSpace space, string texture, ReadOnlySpan<Vector2> corners, Vector4 source, Color tint, int sortingLayer = 0, int order = 0)
    {
        if (corners.Length != 4) throw new ArgumentException("a texture quad has four corners", nameof(corners));
        ref var c = ref Add(DrawKind.Texture, space, sortingLayer, order, tint);
        c.First = AddPoints(corners, 0f, tint);
        c.Count = 4;
        c.Text = texture;
        c.Source = source;
    }

    public void PushClip(DrawSpace space, Vector2 min, Vector2 max, int sortingLayer, int order)
    {
        ref var c = ref Add(DrawKind.PushClip, space, sortingLayer, order, Color.white);
        Span<Vector2> box = stackalloc Vector2[2];
        box[0] = min;
        box[1] = max;
        c.First = AddPoints(box, 0f, Color.white);
        c.Count = 2;
    }

    public void PopClip(DrawSpace space, int sortingLayer, int order) => Add(DrawKind.PopClip, space, sortingLayer, order, Color.white);

    /// <summary>The four corners of a rotated rectangle, counter-clockwise from the bottom left.</summary>
    public static void Quad(Vector2 center, Vector2 size, float rotationDegrees, Span<Vector2> corners)
    {
        var h = size * 0.5f;
        float rad = rotationDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 R(float x, float y) => center + new Vector2(x * cos - y * sin, x * sin + y * cos);
        corners[0] = R(-h.X, -h.Y);
        corners[1] = R(h.X, -h.Y);
        corners[2] = R(h.X, h.Y);
        corners[3] = R(-h.X, h.Y);
    }

    private ref DrawCommand Add(DrawKind kind, DrawSpace space, int sortingLayer, int order, Color color)
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        sorted = false;
        ref var c = ref commands[commandCount];
        c = new DrawCommand
        {
            Kind = kind, Space = space, SortingLayer = sortingLayer, Order = order, Color = color, Sequence = commandCount,
        };
        commandCount++;
        return ref c;
    }

    private int AddPoints(ReadOnlySpan<Vector2> source, float width, Color color)
    {
        int need = pointCount + source.Length;
        if (need > points.Length)
        {
            int size = Math.Max(need, points.Length * 2);
            Array.Resize(ref points, size);
            Array.Resize(ref widths, size);
            Array.Resize(ref colors, size);
        }
        int first = pointCount;
        source.CopyTo(points.AsSpan(first));
        widths.AsSpan(first, source.Length).Fill(width);
        colors.AsSpan(first, source.Length).Fill(color);
        pointCount = need;
        return first;
    }

    private void EnsureIndices(int extra)
    {
        if (indexCount + extra > indices.Length) Array.Resize(ref indices, Math.Max(indexCount + extra, indices.Length * 2));
    }
}
