/*
 * Draws an outfit as a sprite, or as a figure made of polygons when the sprite is missing or has
 * nothing in it. LateUpdate keeps kind, id and sprite current, asking the hub for the sprite and,
 * with followEquipped set, tracking what the user wears. OnPopulate then picks DrawSprite or one
 * of Ninja, Kunai and Rope, which build their shapes from Disc and Quad. All of them multiply
 * their colours by the graphic's own colour, so tinting or fading the component affects the whole
 * picture.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>
/// An outfit's picture in the interface: the catalogue's drawn sprite when it has one, fitted into the box,
/// else a figure drawn for the outfit's kind (a ninja's head, a kunai, a coil of rope) in a colour of its own.
/// </summary>
public sealed class OutfitPicture : Graphic
{
    /// <summary>An outfit's picture in a square box; a sprite given its own proportions still fits the box.</summary>
    public static OutfitPicture Add(Transform parent, string name, Vector2 position, float size)
    {
        var picture = UiKit.Box(parent, name, position, new Vector2(size, size)).gameObject.AddComponent<OutfitPicture>();
        // Ties later SetNativeSize calls to this box, in place of the default 260 by 260.
        picture.maxSize = new Vector2(size, size);
        picture.raycastTarget = false;
        return picture;
    }

    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    /// <summary>
    /// Points in a circle's outline. DrawSprite's buffer holds twice this many and RoundedOutline
    /// writes up to 28, so the value must not go below 14.
    /// </summary>
    private const int Round = 32;

    public Sprite? sprite;
    public EOutfit kind = EOutfit.skin;
    public int id;

    /// <summary>The largest box <see cref="SetNativeSize"/> may give, so a large picture still fits its place.</summary>
    public Vector2 maxSize = new(260, 260);

    /// <summary>Shows whatever outfit of its kind the user wears, following every change.</summary>
    public bool followEquipped;

    /// <summary>
    /// Set once the hub has been asked for the present outfit, even if it had no sprite, so that
    /// the first lookup in LateUpdate is not repeated each frame.
    /// </summary>
    private bool askedHub;

    protected override void LateUpdate()
    {
        // Pictures built before the hub was reachable take the catalogue's picture once it is.
        if (sprite == null && !askedHub && Shared.Hub is { } hub)
        {
            askedHub = true;
            sprite = hub.GetOutfitUISpr(kind, id);
        }
        if (!followEquipped || Shared.User?.userData is not { } user) return;
        int current = kind switch { EOutfit.kunai => user.currentKunai, EOutfit.rope => user.currentRope, _ => user.currentSkin };
        // Besides a change of outfit, a missing sprite also leads here, so a followed picture
        // keeps asking until the hub has one to give.
        if (current != id || sprite == null) Show(kind, current, Shared.Hub?.GetOutfitUISpr(kind, current));
    }

    public void Show(EOutfit outfitKind, int outfitId, Sprite? picture)
    {
        kind = outfitKind;
        id = outfitId;
        sprite = picture;
        // A null picture clears the flag, which lets LateUpdate ask the hub about the new outfit.
        askedHub = picture != null;
    }

    /// <summary>
    /// Gives the box the sprite's own proportions at the size of its place (<see cref="maxSize"/>): the
    /// catalogue draws its pictures at one unit, which would be a speck on a prize panel.
    /// </summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var size = sprite.pixelSize;
        // Written as a negation so that NaN is turned away along with zero and negative sizes.
        if (!(size.X > 0 && size.Y > 0)) return;
        // The smaller ratio keeps the whole sprite inside: 520 by 260 pixels in a 260 by 260 place
        // gives 0.5, hence 260 by 130. Small sprites are enlarged in the same way.
        float fit = MathF.Min(maxSize.X / size.X, maxSize.Y / size.Y);
        rectTransform.SetSize(size * fit);
    }

    /// <summary>A colour of its own for each outfit number, spread round the colour wheel.</summary>
    public static Color Hue(int n)
    {
        // Stepping by the golden ratio's fraction puts neighbouring numbers far apart: 0, 1, 2 and
        // 3 give hues of 0, 0.618, 0.236 and 0.854. The number should not be negative, because %
        // keeps the sign.
        float h = (n * 0.618034f) % 1f;
        return FromHsv(h, 0.62f, 0.92f);
    }

    protected override void OnPopulate(in UiDrawContext ctx, Rect box)
    {
        if (sprite is { } s && (s.parts.Count > 0 || s.texture != null))
        {
            DrawSprite(ctx, box, s);
            return;
        }
        var c = box.center;
        // Figures measure everything in fractions of r, half the shorter side, so they keep their
        // shape in an oblong box.
        float r = MathF.Min(box.width, box.height) * 0.5f;
        var tint = Hue(id);
        switch (kind)
        {
            case EOutfit.skin: Ninja(ctx, c, r, tint); break;
            case EOutfit.kunai: Kunai(ctx, c, r, tint); break;
            default: Rope(ctx, c, r, tint); break;
        }
    }

    private void DrawSprite(in UiDrawContext ctx, Rect box, Sprite s)
    {
        var size = s.size;
        if (!(size.X > 0 && size.Y > 0)) return;
        float scale = MathF.Min(box.width / size.X, box.height / size.Y);
        var origin = box.center + (new Vector2(0.5f, 0.5f) - s.pivot) * size * scale;
        if (s.texture != null)
        {
            var half = size * scale * 0.5f;
            ctx.Texture(s.texture, new Rect(box.center.X - half.X, box.center.Y - half.Y, half.X * 2, half.Y * 2), s.textureRect, color);
            return;
        }
        // Both buffers are taken once, outside the loop, because stackalloc memory is only given
        // back when the method returns.
        Span<Vector2> pts = stackalloc Vector2[Round * 2];
        Span<Vector2> rim = stackalloc Vector2[UiDrawContext.MaxPoints - 1];
        foreach (var part in s.parts)
        {
            var tint = part.color * color;
            int n = 0;
            switch (part.kind)
            {
                case ShapeKind.Circle:
                    for (int i = 0; i < Round; i++)
                    {
                        float a = MathF.Tau * i / Round;
                        pts[n++] = origin + (part.center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * part.radius) * scale;
                    }
                    ctx.Polygon(pts[..n], tint);
                    break;
                case ShapeKind.Polygon:
                    // Fewer than three points enclose no area; the break leaves the switch, and
                    // the loop goes on to the next part.
                    if (part.points.Length < 3) break;
                    var centroid = Vector2.Zero;
                    foreach (var p in part.points) centroid += p;
                    centroid /= part.points.Length;
                    // One extra entry repeats the first point to close the fan: five points give
                    // six entries, the last with index 5 % 5 = 0. The rim's length caps the count.
                    int count = Math.Min(part.points.Length + 1, rim.Length);
                    for (int i = 0; i < count; i++)
                        rim[i] = origin + (part.center + part.points[i % part.points.Length]) * scale;
                    // The fan spreads from the average of the points, so a concave outline fills
                    // properly only if all its edges can be seen from there.
                    ctx.Fan(origin + (part.center + centroid) * scale, rim[..count], tint);
                    break;
                default:
                    // The radius is held to half the shorter side, so a 4 by 2 part asking for 3
                    // gets 1. Kinds other than RoundedRect get sharp corners.
                    float cr = part.kind == ShapeKind.RoundedRect ? MathF.Min(part.cornerRadius, MathF.Min(part.size.X, part.size.Y) * 0.5f) : 0f;
                    n = RoundedOutline(pts, part.size, cr);
                    float rad = part.rotation * MathF.PI / 180f;
                    float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
                    for (int i = 0; i < n; i++)
                    {
                        var p = pts[i];
                        // Turns the point about the part's own centre before moving it into place;
                        // p is a copy, so both coordinates use the unturned values.
                        pts[i] = origin + (part.center + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos)) * scale;
                    }
                    ctx.Polygon(pts[..n], tint);
                    break;
            }
        }
    }

    /// <summary>
    /// Writes an outline centred on zero into pts and returns the number of points used: 4 with
    /// sharp corners, 28 with rounded ones.
    /// </summary>
    private static int RoundedOutline(Span<Vector2> pts, Vector2 size, float r)
    {
        var half = size * 0.5f;
        if (r <= 0f)
        {
            pts[0] = -half; pts[1] = new Vector2(half.X, -half.Y); pts[2] = half; pts[3] = new Vector2(-half.X, half.Y);
            return 4;
        }
        const int corner = 6;
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            // Corners run from bottom right to top right, top left and bottom left, matching the
            // way the angle grows, so the outline never crosses itself.
            var centre = new Vector2(k is 0 or 1 ? half.X - r : -half.X + r, k is 1 or 2 ? half.Y - r : -half.Y + r);
            for (int i = 0; i <= corner; i++)
            {
                // Seven points at 15 degree steps include both ends of the quarter turn, so the
                // straight sides form between one corner's last point and the next one's first.
                float a = -MathF.PI / 2f + k * MathF.PI / 2f + MathF.PI / 2f * i / corner;
                pts[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
        }
        return n;
    }

    private void Disc(in UiDrawContext ctx, Vector2 c, Vector2 radii, Color tint)
    {
        Span<Vector2> pts = stackalloc Vector2[Round];
        for (int i = 0; i < Round; i++)
        {
            float a = MathF.Tau * i / Round;
            pts[i] = c + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        ctx.Polygon(pts, tint * color);
    }

    /// <summary>
    /// The corners must be given in order round the shape, or the outline would cross itself.
    /// </summary>
    private void Quad(in UiDrawContext ctx, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color tint)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        q[0] = a; q[1] = b; q[2] = c; q[3] = d;
        ctx.Polygon(q, tint * color);
    }

    /// <summary>
    /// Painted back to front: the head hides the roots of the tails, and the headband goes on last,
    /// over the top of the eye slit.
    /// </summary>
    private void Ninja(in UiDrawContext ctx, Vector2 c, float r, Color tint)
    {
        var dark = Color.Lerp(tint, UiKit.Ink, 0.55f);
        // Headband tails fly out behind the head.
        Quad(ctx, c + new Vector2(r * 0.5f, r * 0.25f), c + new Vector2(r * 0.98f, r * 0.5f), c + new Vector2(r * 0.95f, r * 0.3f), c + new Vector2(r * 0.5f, r * 0.05f), dark);
        Quad(ctx, c + new Vector2(r * 0.5f, r * 0.15f), c + new Vector2(r * 0.9f, -r * 0.05f), c + new Vector2(r * 0.82f, -r * 0.2f), c + new Vector2(r * 0.45f, -r * 0.02f), dark);
        Disc(ctx, c + new Vector2(0, -r * 0.05f), new Vector2(r * 0.66f, r * 0.7f), UiKit.Ink);
        // Smaller than the ink disc by 0.06 r all round, which leaves that much showing as an
        // outline.
        Disc(ctx, c + new Vector2(0, -r * 0.05f), new Vector2(r * 0.6f, r * 0.64f), tint);
        // The eye slit and the eyes.
        Quad(ctx, c + new Vector2(-r * 0.56f, r * 0.02f), c + new Vector2(r * 0.56f, r * 0.02f), c + new Vector2(r * 0.52f, r * 0.26f), c + new Vector2(-r * 0.52f, r * 0.26f), new Color(0.98f, 0.86f, 0.72f));
        Disc(ctx, c + new Vector2(-r * 0.2f, r * 0.14f), new Vector2(r * 0.09f, r * 0.08f), UiKit.Ink);
        Disc(ctx, c + new Vector2(r * 0.2f, r * 0.14f), new Vector2(r * 0.09f, r * 0.08f), UiKit.Ink);
        Quad(ctx, c + new Vector2(-r * 0.62f, r * 0.3f), c + new Vector2(r * 0.62f, r * 0.3f), c + new Vector2(r * 0.6f, r * 0.42f), c + new Vector2(-r * 0.6f, r * 0.42f), dark);
    }

    private void Kunai(in UiDrawContext ctx, Vector2 c, float r, Color tint)
    {
        // The figure lies along the rising diagonal, with dir pointing to the tip and side a
        // quarter turn from it. Distances along dir run from 0.95 r at the tip to -0.92 r at the
        // ring's far edge.
        var dir = Vector2.Normalize(new Vector2(1, 1));
        var side = new Vector2(-dir.Y, dir.X);
        var tip = c + dir * r * 0.95f;
        var bladeBase = c + dir * r * 0.05f;
        var steel = new Color(0.82f, 0.86f, 0.92f);
        Quad(ctx, tip, bladeBase + side * r * 0.26f, bladeBase - dir * r * 0.08f, bladeBase - side * r * 0.26f, Color.Lerp(tint, steel, 0.55f));
        // Laid over part of the blade with 75% of the tint against 45% below it, so one side looks
        // like a separate facet.
        Quad(ctx, tip, bladeBase + side * r * 0.02f, bladeBase - dir * r * 0.08f, bladeBase - side * r * 0.2f, Color.Lerp(tint, steel, 0.25f));
        var gripA = bladeBase - dir * r * 0.1f;
        var gripB = c - dir * r * 0.58f;
        Quad(ctx, gripA + side * r * 0.08f, gripB + side * r * 0.08f, gripB - side * r * 0.08f, gripA - side * r * 0.08f, UiKit.Ink);
        for (int i = 0; i < 3; i++)
        {
            // Three bands at 0.2, 0.5 and 0.8 of the grip, each slightly wider than the grip so
            // its ends stick out.
            var p = Vector2.Lerp(gripA, gripB, 0.2f + i * 0.3f);
            Quad(ctx, p + side * r * 0.1f - dir * r * 0.03f, p + side * r * 0.1f + dir * r * 0.03f, p - side * r * 0.1f + dir * r * 0.03f, p - side * r * 0.1f - dir * r * 0.03f, tint);
        }
        var ring = c - dir * r * 0.75f;
        Disc(ctx, ring, new Vector2(r * 0.17f, r * 0.17f), tint);
        // The hole is painted in the paper colour, not cut out, so whatever lies behind the
        // picture does not show through it.
        Disc(ctx, ring, new Vector2(r * 0.09f, r * 0.09f), UiKit.Paper);
    }

    private void Rope(in UiDrawContext ctx, Vector2 c, float r, Color tint)
    {
        const int steps = 28;
        var dark = Color.Lerp(tint, UiKit.Ink, 0.45f);
        float width = r * 0.16f;
        // Gives point i of 0 to 28 on a wave of one and a quarter periods, from -0.85 r to 0.85 r
        // across.
        Vector2 Point(int i)
        {
            float t = (float)i / steps;
            float x = -r * 0.85f + t * r * 1.7f;
            return c + new Vector2(x, MathF.Sin(t * MathF.Tau * 1.25f) * r * 0.45f);
        }
        // The wider dark line is finished before the tinted one starts; drawn segment by segment,
        // each dark edge would cover the end of the tinted piece before it.
        for (int pass = 0; pass < 2; pass++)
        {
            float w = pass == 0 ? width * 1.35f : width;
            var col = pass == 0 ? dark : tint;
            for (int i = 0; i < steps; i++)
            {
                var a = Point(i);
                var b = Point(i + 1);
                // Half the line's width, at right angles to the segment. Points advance in x at
                // each step, so the length is not zero while r is above zero.
                var n = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X)) * w * 0.5f;
                Quad(ctx, a + n, a - n, b - n, b + n, col);
                // Rounds the joint, where two slanted quads would leave a notch.
                Disc(ctx, b, new Vector2(w * 0.5f, w * 0.5f), col);
            }
        }
        // The twist of the strands.
        for (int i = 1; i < steps; i += 2)
        {
            var a = Point(i);
            var b = Point(i + 1);
            var n = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X)) * width * 0.5f;
            // Slants from one edge of the rope to the other on every second segment, and lets some
            // of the tint through.
            Quad(ctx, a + n, a + n * 0.2f, b - n * 0.2f, b - n, dark with { a = 0.6f });
        }
    }

    private static Color FromHsv(float h, float s, float v)
    {
        // Splits the wheel into six sectors, i being the sector and f the way through it. Outfit 1
        // has h = 0.618, so h * 6 = 3.708, i = 3 and f = 0.708, which gives about (0.35, 0.52,
        // 0.92), a blue.
        float i = MathF.Floor(h * 6f), f = h * 6f - i;
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        // The remainder sends a hue of exactly 1 back to sector 0, the same red as 0.
        return ((int)i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
