namespace Kunaido.Engine.UI;

/// <summary>
/// What a graphic draws with: shapes given in canvas units go to the draw list in screen pixels, in its
/// canvas's sorting, tinted by the graphic's state and its groups' opacity.
/// </summary>
public readonly ref struct UiDrawContext
{
    /// <summary>The most points one shape may have.</summary>
    public const int MaxPoints = 256;

    private readonly DrawList list;
    private readonly Matrix3x2 matrix;
    private readonly Color tint;
    private readonly bool masked;
    private readonly Rect mask;

    internal UiDrawContext(DrawList list, Matrix3x2 matrix, Color tint, int sortingLayer, int order, bool masked, Rect mask)
    {
        this.list = list;
        this.matrix = matrix;
        this.tint = tint;
        this.masked = masked;
        this.mask = mask;
        SortingLayer = sortingLayer;
        Order = order;
    }

    public int SortingLayer { get; }
    public int Order { get; }

    /// <summary>Pixels per canvas unit along the box's x axis (font sizes scale by it).</summary>
    public float PixelScale => new Vector2(matrix.M11, matrix.M12).Length();

    public Vector2 ToScreen(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, matrix);

    public Color Tinted(Color color) => color * tint;

    /// <summary>A convex outline.</summary>
    public void Polygon(ReadOnlySpan<Vector2> outline, Color color)
    {
        if (outline.Length < 3) return;
        Span<Vector2> screen = stackalloc Vector2[Math.Min(outline.Length, MaxPoints)];
        for (int i = 0; i < screen.Length; i++) screen[i] = ToScreen(outline[i]);
        if (SignedArea(screen) < 0) screen.Reverse();
        list.Polygon(DrawSpace.Screen, screen, Tinted(color), SortingLayer, Order);
    }

    public void Quad(Rect box, Color color)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        Corners(box, q);
        Polygon(q, color);
    }

    /// <summary>Triangles fanned from <paramref name="center"/> over consecutive rim points (any star-shaped area).</summary>
    public void Fan(Vector2 center, ReadOnlySpan<Vector2> rim, Color color)
    {
        if (rim.Length < 2) return;
        int n = Math.Min(rim.Length, MaxPoints - 1);
        Span<Vector2> vertices = stackalloc Vector2[n + 1];
        Span<int> indices = stackalloc int[(n - 1) * 3];
        vertices[0] = ToScreen(center);
        for (int i = 0; i < n; i++) vertices[i + 1] = ToScreen(rim[i]);
        // Counter-clockwise on screen whichever way the rim runs or the box is mirrored.
        bool flip = SignedArea(vertices) < 0;
        for (int i = 0; i < n - 1; i++)
        {
            indices[i * 3] = 0;
            indices[i * 3 + 1] = flip ? i + 2 : i + 1;
            indices[i * 3 + 2] = flip ? i + 1 : i + 2;
        }
        list.Triangles(DrawSpace.Screen, vertices, ReadOnlySpan<Color>.Empty, indices, Tinted(color), SortingLayer, Order);
    }

    /// <summary>Triangles over the vertices (any simple polygon once triangulated), each turned counter-clockwise on screen.</summary>
    public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangleIndices, Color color)
    {
        if (vertices.Length < 3 || triangleIndices.Length < 3) return;
        Span<Vector2> screen = vertices.Length <= MaxPoints ? stackalloc Vector2[vertices.Length] : new Vector2[vertices.Length];
        for (int i = 0; i < screen.Length; i++) screen[i] = ToScreen(vertices[i]);
        Span<int> indices = triangleIndices.Length <= 3 * MaxPoints ? stackalloc int[triangleIndices.Length] : new int[triangleIndices.Length];
        triangleIndices.CopyTo(indices);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = screen[indices[t]];
            var b = screen[indices[t + 1]];
            var c = screen[indices[t + 2]];
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }
        list.Triangles(DrawSpace.Screen, screen, ReadOnlySpan<Color>.Empty, indices, Tinted(color), SortingLayer, Order);
    }

    /// <summary>A closed outline of the given width in canvas units.</summary>
    public void Outline(ReadOnlySpan<Vector2> outline, float width, Color color)
    {
        if (outline.Length < 2 || !(width > 0)) return;
        int n = Math.Min(outline.Length, MaxPoints - 1);
        Span<Vector2> screen = stackalloc Vector2[n + 1];
        for (int i = 0; i < n; i++) screen[i] = ToScreen(outline[i]);
        screen[n] = screen[0];
        Span<float> widths = stackalloc float[1];
        widths[0] = width * PixelScale;
        list.Line(DrawSpace.Screen, screen, widths, Tinted(color), null, SortingLayer, Order);
    }

    /// <summary>A texture stretched over the box; <paramref name="source"/> in texels, empty for the whole texture.</summary>
    public void Texture(string texture, Rect box, Vector4 source, Color color)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        Corners(box, q);
        for (int i = 0; i < 4; i++) q[i] = ToScreen(q[i]);
        list.Texture(DrawSpace.Screen, texture, q, source, Tinted(color), SortingLayer, Order);
    }

    /// <summary>Text with its baseline anchor at a canvas point; the size is in canvas units.</summary>
    public void Text(string text, Vector2 baseline, float size, Color color, TextAlign align, string? font)
    {
        float pixels = size * PixelScale;
        if (!(pixels > 0) || text.Length == 0) return;
        // Text turns with its box (a wobbling button keeps its label on it).
        float degrees = MathF.Atan2(matrix.M12, matrix.M11) * (180f / MathF.PI);
        if (MathF.Abs(degrees) < 1e-3f) degrees = 0f;
        list.Text(DrawSpace.Screen, text, ToScreen(baseline), pixels, Tinted(color), align, font, SortingLayer, Order, degrees);
    }

    /// <summary>
    /// Clips what follows to a screen box (within the masks above the graphic) until <see cref="PopClip"/>.
    /// Clips are never nested in the draw list: the mask's clip is closed and reopened around this one.
    /// </summary>
    public void PushClip(Rect screenBox)
    {
        if (masked)
        {
            list.PopClip(DrawSpace.Screen, SortingLayer, Order);
            screenBox = screenBox.Intersect(mask);
        }
        list.PushClip(DrawSpace.Screen, screenBox.min, screenBox.max, SortingLayer, Order);
    }

    public void PopClip()
    {
        list.PopClip(DrawSpace.Screen, SortingLayer, Order);
        if (masked) list.PushClip(DrawSpace.Screen, mask.min, mask.max, SortingLayer, Order);
    }

    /// <summary>The screen-aligned box around a canvas box once it is mapped to the screen.</summary>
    public Rect ScreenBounds(Rect box)
    {
        var a = ToScreen(box.min);
        var b = ToScreen(new Vector2(box.xMax, box.y));
        var c = ToScreen(box.max);
        var d = ToScreen(new Vector2(box.x, box.yMax));
        return Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a;
    }

    private static void Corners(Rect box, Span<Vector2> q)
    {
        q[0] = box.min;
        q[1] = new Vector2(box.xMax, box.y);
        q[2] = box.max;
        q[3] = new Vector2(box.x, box.yMax);
    }
}
