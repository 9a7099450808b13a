namespace Kunaido.Engine.UI;

/// <summary>
/// A coloured shape or a texture in its box. As <see cref="ImageType.Filled"/> it shows only the part
/// given by <see cref="fillAmount"/>, growing horizontally, vertically or as a sweep about the centre.
/// </summary>
public sealed class Image : Graphic
{
    private const int CircleSegments = 64;
    private const int CornerSegments = 8;

    private float fillAmountValue = 1f;
    private int fillOriginValue;

    /// <summary>Texture name; none draws <see cref="shape"/> in the colour.</summary>
    public string? sprite;

    /// <summary>Part of the texture in texels (x, y, width, height); empty for all of it.</summary>
    public Vector4 spriteSource;

    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Canvas units; at most half the shorter side.</summary>
    public float cornerRadius = 16f;

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public bool fillClockwise = true;

    /// <summary>Keeps the texture's proportions inside the box (needs the texture's size from <see cref="ITextureInfo"/>).</summary>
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

    /// <summary>Gives the box the texture's own size, when it is known.</summary>
    public void SetNativeSize()
    {
        if (TextureSize() is { } size) rectTransform.SetSize(size);
    }

    protected override void OnPopulate(in UiDrawContext ctx, Rect box)
    {
        if (preserveAspect && TextureSize() is { X: > 0, Y: > 0 } natural) box = Fit(box, natural);
        bool partial = type == ImageType.Filled && fillAmountValue < 1f;
        if (partial && fillAmountValue <= 0f) return;

        if (sprite != null && !(partial && fillMethod == FillMethod.Radial360))
        {
            if (!partial)
            {
                ctx.Texture(sprite, box, spriteSource, color);
                return;
            }
            // A texture quad cannot be cut, so a linear fill clips it to the filled part (screen-aligned).
            ctx.PushClip(ctx.ScreenBounds(LinearPart(box)));
            ctx.Texture(sprite, box, spriteSource, color);
            ctx.PopClip();
            return;
        }

        // A radial fill of a texture is drawn as the filled sector in the colour: the draw list has no
        // textured fan. Untextured shapes are cut exactly.
        Span<Vector2> outline = stackalloc Vector2[UiDrawContext.MaxPoints / 2];
        if (!partial)
        {
            ctx.Polygon(outline[..Outline(box, outline)], color);
            return;
        }
        if (fillMethod == FillMethod.Radial360)
        {
            Span<Vector2> rim = stackalloc Vector2[UiDrawContext.MaxPoints / 2];
            int n = shape == ImageShape.Circle ? EllipseSector(box, rim) : BoxSector(box, rim);
            ctx.Fan(box.center, rim[..n], color);
            return;
        }
        int count = Outline(box, outline);
        Span<Vector2> cut = stackalloc Vector2[count * 2];
        ctx.Polygon(cut[..ClipToLinearFill(box, outline[..count], cut)], color);
    }

    private Vector2? TextureSize() =>
        sprite != null && World.GetService<ITextureInfo>() is { } info && info.TryGetSize(sprite, out var size) ? size : null;

    private static Rect Fit(Rect box, Vector2 natural)
    {
        float scale = MathF.Min(box.width / natural.X, box.height / natural.Y);
        var size = natural * scale;
        var c = box.center;
        return new Rect(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);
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

    /// <summary>Cuts a convex outline to the filled side of a horizontal or vertical fill.</summary>
    private int ClipToLinearFill(Rect box, ReadOnlySpan<Vector2> outline, Span<Vector2> result)
    {
        int axis = fillMethod == FillMethod.Horizontal ? 0 : 1;
        bool fromMax = (fillOriginValue & 1) == 1;
        float lo = axis == 0 ? box.x : box.y;
        float extent = axis == 0 ? box.width : box.height;
        float limit = fromMax ? lo + extent * (1f - fillAmountValue) : lo + extent * fillAmountValue;
        float Side(Vector2 p) => fromMax ? (axis == 0 ? p.X : p.Y) - limit : limit - (axis == 0 ? p.X : p.Y);

        int n = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            float sa = Side(a), sb = Side(b);
            if (sa >= 0) result[n++] = a;
            if ((sa >= 0) != (sb >= 0)) result[n++] = Vector2.Lerp(a, b, sa / (sa - sb));
        }
        return n;
    }

    private float StartDegrees => fillOriginValue switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };

    /// <summary>The rim of the filled sweep over the box, corners included (angles are those of the unit square).</summary>
    private int BoxSector(Rect box, Span<Vector2> rim)
    {
        float start = StartDegrees, sweep = fillAmountValue * 360f, dir = fillClockwise ? -1f : 1f;
        var c = box.center;
        var half = box.size * 0.5f;
        int n = 0;
        rim[n++] = c + SquarePoint(start) * half;
        float first = dir > 0 ? Mod(45f - start, 90f) : Mod(start - 45f, 90f);
        if (first < 1e-3f) first += 90f;
        for (float off = first; off < sweep - 1e-3f; off += 90f)
            rim[n++] = c + SquarePoint(start + dir * off) * half;
        rim[n++] = c + SquarePoint(start + dir * sweep) * half;
        return n;
    }

    private int EllipseSector(Rect box, Span<Vector2> rim)
    {
        float start = StartDegrees * MathF.PI / 180f, sweep = fillAmountValue * MathF.Tau, dir = fillClockwise ? -1f : 1f;
        int steps = Math.Max(1, (int)MathF.Ceiling(CircleSegments * fillAmountValue));
        var c = box.center;
        var half = box.size * 0.5f;
        for (int i = 0; i <= steps; i++)
        {
            float a = start + dir * sweep * i / steps;
            rim[i] = c + new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y);
        }
        return steps + 1;
    }

    /// <summary>Where the ray at the angle leaves the square [-1, 1]².</summary>
    private static Vector2 SquarePoint(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    private static float Mod(float x, float m) => ((x % m) + m) % m;
}
