namespace Kunaido.Engine.UI;

/// <summary>
/// A picture or a plain shape in its box. As <see cref="ImageType.Filled"/> it shows only the part given
/// by <see cref="fillAmount"/>, growing horizontally, vertically or as a sweep about the centre. Drawn
/// shapes (the image's own and a sprite's parts) are cut exactly; a sprite's texture and outlines are
/// clipped to the filled part by screen boxes.
/// </summary>
public sealed class Image : Graphic
{
    private const int CircleSegments = 64;
    private const int CornerSegments = 8;

    /// <summary>Screen height of the clip bands a radial fill cuts a texture with.</summary>
    private const float BandPixels = 2f;
    private const int MaxBandsPerPiece = 96;

    private float fillAmountValue = 1f;
    private int fillOriginValue;
    private Vector2[] partBuffer = new Vector2[64];
    private int[] triangleIndices = new int[64];
    private int[] triangleWork = new int[64];

    /// <summary>The picture; none draws <see cref="shape"/> in the colour.</summary>
    public Sprite? sprite;

    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Canvas units; at most half the shorter side.</summary>
    public float cornerRadius = 16f;

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public bool fillClockwise = true;

    /// <summary>Keeps the sprite's proportions, centred in the box.</summary>
    public bool preserveAspect;

    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin
    {
        get => fillOriginValue;
        set => fillOriginValue = ((value % 4) + 4) % 4;
    }

    /// <summary>Gives the box the sprite's own size (in pixels of the 1080-wide target, one per canvas unit at scale 1).</summary>
    public void SetNativeSize()
    {
        if (sprite is { } s && s.size.X > 0 && s.size.Y > 0) rectTransform.SetSize(s.pixelSize);
    }

    protected override void OnPopulate(in UiDrawContext ctx, Rect box)
    {
        var s = sprite;
        if (s != null && !(s.size.X > 0 && s.size.Y > 0)) return;
        if (preserveAspect && s != null) box = Fit(box, s.size);
        bool partial = type == ImageType.Filled && fillAmountValue < 1f;
        if (partial && fillAmountValue <= 0f) return;

        var region = new FillRegion(stackalloc Vector2[FillRegion.MaxPieces * FillRegion.MaxPiecePoints], stackalloc int[FillRegion.MaxPieces + 1]);
        if (partial) BuildRegion(box, ref region);

        if (s == null)
        {
            Span<Vector2> outline = stackalloc Vector2[CircleSegments + 4 * (CornerSegments + 1)];
            FillConvex(ctx, outline[..Outline(box, outline)], color, partial, in region);
            return;
        }

        var lo = -s.pivot * s.size;
        var k = box.size / s.size;
        if (s.texture != null)
        {
            if (!partial) ctx.Texture(s.texture, box, s.textureRect, color);
            else DrawClipped(ctx, in region, s.texture, box, s.textureRect, null, 0f, color);
        }

        float pixelsPerUnit = MathF.Max(MathF.Abs(k.X), MathF.Abs(k.Y)) * ctx.PixelScale;
        var parts = s.parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            int n = ShapeGeometry.Outline(p.kind, p.center, p.size, p.radius, p.cornerRadius, p.rotation, p.points, p.segments,
                pixelsPerUnit / Sprite.PixelsPerUnit, ref partBuffer);
            if (n < 3) continue;
            for (int j = 0; j < n; j++) partBuffer[j] = box.min + (partBuffer[j] - lo) * k;
            var outline = partBuffer.AsSpan(0, n);
            if (p.color.a > 0f)
            {
                if (p.kind != ShapeKind.Polygon || ShapeGeometry.IsConvex(outline)) FillConvex(ctx, outline, p.color * color, partial, in region);
                else FillConcave(ctx, outline, p.color * color, partial, in region);
            }
            if (p.outlineWidth > 0f && p.outlineColor.a > 0f)
            {
                float width = p.outlineWidth * MathF.Max(MathF.Abs(k.X), MathF.Abs(k.Y));
                if (!partial) ctx.Outline(outline, width, p.outlineColor * color);
                else DrawClipped(ctx, in region, null, default, default, outline, width, p.outlineColor * color);
            }
        }
    }

    private static Rect Fit(Rect box, Vector2 natural)
    {
        float scale = MathF.Min(box.width / natural.X, box.height / natural.Y);
        var size = natural * scale;
        var c = box.center;
        return new Rect(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);
    }

    private void FillConvex(in UiDrawContext ctx, ReadOnlySpan<Vector2> outline, Color c, bool partial, scoped in FillRegion region)
    {
        if (!partial)
        {
            ctx.Polygon(outline, c);
            return;
        }
        Span<Vector2> a = stackalloc Vector2[outline.Length + FillRegion.MaxPiecePoints + 1];
        Span<Vector2> b = stackalloc Vector2[outline.Length + FillRegion.MaxPiecePoints + 1];
        for (int i = 0; i < region.Count; i++)
        {
            int n = ClipConvex(outline, region.Piece(i), a, b);
            if (n >= 3) ctx.Polygon(a[..n], c);
        }
    }

    private void FillConcave(in UiDrawContext ctx, ReadOnlySpan<Vector2> outline, Color c, bool partial, scoped in FillRegion region)
    {
        int count = ShapeGeometry.Triangulate(outline, ref triangleIndices, ref triangleWork);
        if (!partial)
        {
            ctx.Triangles(outline, triangleIndices.AsSpan(0, count), c);
            return;
        }
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int t = 0; t + 2 < count; t += 3)
        {
            tri[0] = outline[triangleIndices[t]];
            tri[1] = outline[triangleIndices[t + 1]];
            tri[2] = outline[triangleIndices[t + 2]];
            FillConvex(ctx, tri, c, true, in region);
        }
    }

    /// <summary>Draws a texture or an outline inside screen boxes covering the filled part.</summary>
    private static void DrawClipped(in UiDrawContext ctx, scoped in FillRegion region, string? texture, Rect box, Vector4 source,
        ReadOnlySpan<Vector2> outline, float outlineWidth, Color c)
    {
        Span<Vector2> screen = stackalloc Vector2[FillRegion.MaxPiecePoints];
        Span<Vector2> a = stackalloc Vector2[FillRegion.MaxPiecePoints + 4];
        Span<Vector2> b = stackalloc Vector2[FillRegion.MaxPiecePoints + 4];
        for (int i = 0; i < region.Count; i++)
        {
            var piece = region.Piece(i);
            for (int j = 0; j < piece.Length; j++) screen[j] = ctx.ToScreen(piece[j]);
            var poly = screen[..piece.Length];
            var bounds = Bounds(poly);
            if (bounds.width <= 0 || bounds.height <= 0) continue;
            // A box clips exactly where the piece is itself a screen-aligned box (linear fills); otherwise bands follow its edges.
            int bands = region.Linear ? 1 : Math.Clamp((int)MathF.Ceiling(bounds.height / BandPixels), 1, MaxBandsPerPiece);
            float step = bounds.height / bands;
            for (int s = 0; s < bands; s++)
            {
                float y0 = bounds.y + step * s, y1 = s == bands - 1 ? bounds.yMax : y0 + step;
                Rect clip;
                if (bands == 1) clip = bounds;
                else
                {
                    int n = ClipBand(poly, y0, y1, a, b);
                    if (n < 2) continue;
                    var band = Bounds(a[..n]);
                    clip = new Rect(band.x, y0, band.width, y1 - y0);
                }
                if (clip.width <= 0) continue;
                ctx.PushClip(clip);
                if (texture != null) ctx.Texture(texture, box, source, c);
                else ctx.Outline(outline, outlineWidth, c);
                ctx.PopClip();
            }
        }
    }

    private static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        var lo = points[0];
        var hi = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            lo = Vector2.Min(lo, points[i]);
            hi = Vector2.Max(hi, points[i]);
        }
        return Rect.MinMax(lo, hi);
    }

    /// <summary>The filled part as convex pieces, counter-clockwise.</summary>
    private void BuildRegion(Rect box, scoped ref FillRegion region)
    {
        if (fillMethod != FillMethod.Radial360)
        {
            var part = LinearPart(box);
            region.Linear = true;
            region.Begin();
            region.Add(part.min);
            region.Add(new Vector2(part.xMax, part.y));
            region.Add(part.max);
            region.Add(new Vector2(part.x, part.yMax));
            region.End();
            return;
        }
        float start = StartDegrees, sweep = fillAmountValue * 360f, dir = fillClockwise ? -1f : 1f;
        var c = box.center;
        var half = box.size * 0.5f;
        // Quarter turns at most, so that every piece (centre, rim, the one corner it may pass) is convex.
        for (float done = 0f; done < sweep - 1e-3f;)
        {
            float step = MathF.Min(90f, sweep - done);
            float a0 = start + dir * done, a1 = a0 + dir * step;
            region.Begin();
            region.Add(c);
            region.Add(c + SquarePoint(a0) * half);
            float corner = dir > 0 ? Mod(45f - a0, 90f) : Mod(a0 - 45f, 90f);
            if (corner > 1e-3f && corner < step - 1e-3f) region.Add(c + SquarePoint(a0 + dir * corner) * half);
            region.Add(c + SquarePoint(a1) * half);
            region.End();
            done += step;
        }
    }

    /// <summary>The filled part of the box for a horizontal or vertical fill.</summary>
    private Rect LinearPart(Rect box)
    {
        float f = fillAmountValue;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = box.width * f;
            return (fillOriginValue & 1) == 0 ? box with { width = w } : box with { x = box.xMax - w, width = w };
        }
        float h = box.height * f;
        return (fillOriginValue & 1) == 0 ? box with { height = h } : box with { y = box.yMax - h, height = h };
    }

    /// <summary>The shape's outline, counter-clockwise; returns the number of points.</summary>
    private int Outline(Rect box, Span<Vector2> points)
    {
        var c = box.center;
        var half = box.size * 0.5f;
        if (shape == ImageShape.Circle)
        {
            for (int i = 0; i < CircleSegments; i++)
            {
                float a = MathF.Tau * i / CircleSegments;
                points[i] = c + new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y);
            }
            return CircleSegments;
        }
        float r = shape == ImageShape.RoundedRectangle
            ? Math.Clamp(cornerRadius, 0f, MathF.Min(MathF.Abs(half.X), MathF.Abs(half.Y)))
            : 0f;
        if (r <= 0f)
        {
            points[0] = box.min;
            points[1] = new Vector2(box.xMax, box.y);
            points[2] = box.max;
            points[3] = new Vector2(box.x, box.yMax);
            return 4;
        }
        int n = 0;
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(box.xMax - r, box.y + r);
        centres[1] = new Vector2(box.xMax - r, box.yMax - r);
        centres[2] = new Vector2(box.x + r, box.yMax - r);
        centres[3] = new Vector2(box.x + r, box.y + r);
        for (int corner = 0; corner < 4; corner++)
        {
            float start = -MathF.PI / 2f + corner * MathF.PI / 2f;
            for (int i = 0; i <= CornerSegments; i++)
            {
                float a = start + MathF.PI / 2f * i / CornerSegments;
                points[n++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
        }
        return n;
    }

    /// <summary>Cuts a convex polygon by a convex counter-clockwise one; the result is left in <paramref name="a"/>.</summary>
    private static int ClipConvex(ReadOnlySpan<Vector2> subject, ReadOnlySpan<Vector2> clip, Span<Vector2> a, Span<Vector2> b)
    {
        subject.CopyTo(a);
        int n = subject.Length;
        for (int e = 0; e < clip.Length && n > 0; e++)
        {
            var p = clip[e];
            var edge = clip[(e + 1) % clip.Length] - p;
            if (edge.LengthSquared() < 1e-12f) continue;
            n = ClipHalfPlane(a[..n], b, new Vector2(-edge.Y, edge.X), edge.Y * p.X - edge.X * p.Y);
            b[..n].CopyTo(a);
        }
        return n;
    }

    /// <summary>Cuts a polygon to the band between two heights; the result is left in <paramref name="a"/>.</summary>
    private static int ClipBand(ReadOnlySpan<Vector2> subject, float y0, float y1, Span<Vector2> a, Span<Vector2> b)
    {
        int n = ClipHalfPlane(subject, b, Vector2.UnitY, -y0);
        b[..n].CopyTo(a);
        n = ClipHalfPlane(a[..n], b, -Vector2.UnitY, y1);
        b[..n].CopyTo(a);
        return n;
    }

    /// <summary>Keeps the part where n·q + c is not negative.</summary>
    private static int ClipHalfPlane(ReadOnlySpan<Vector2> src, Span<Vector2> dst, Vector2 n, float c)
    {
        float side(Vector2 q) => Vector2.Dot(n, q) + c;
        int count = 0;
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % src.Length];
            float sp = side(p), sq = side(q);
            if (sp >= 0) dst[count++] = p;
            if ((sp >= 0) != (sq >= 0)) dst[count++] = Vector2.Lerp(p, q, sp / (sp - sq));
        }
        return count;
    }

    private float StartDegrees => fillOriginValue switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };

    /// <summary>Where the ray at the angle leaves the square [-1, 1]².</summary>
    private static Vector2 SquarePoint(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    private static float Mod(float x, float m) => ((x % m) + m) % m;

    /// <summary>The filled part as up to four convex pieces of at most <see cref="MaxPiecePoints"/> points each.</summary>
    private ref struct FillRegion
    {
        public const int MaxPiecePoints = 4;
        public const int MaxPieces = 4;

        private readonly Span<Vector2> points;
        private readonly Span<int> starts;
        private int pointCount;

        public FillRegion(Span<Vector2> points, Span<int> starts)
        {
            this.points = points;
            this.starts = starts;
            pointCount = 0;
            Count = 0;
            Linear = false;
        }

        public int Count;
        public bool Linear;

        public void Begin() => starts[Count] = pointCount;

        public void Add(Vector2 p) => points[pointCount++] = p;

        /// <summary>Closes the piece, turning it counter-clockwise.</summary>
        public void End()
        {
            var piece = points[starts[Count]..pointCount];
            if (ShapeGeometry.SignedArea2(piece) < 0) piece.Reverse();
            starts[++Count] = pointCount;
        }

        public readonly ReadOnlySpan<Vector2> Piece(int i) => points[starts[i]..starts[i + 1]];
    }
}
