/*
 * Draws the chosen glyph as flat shapes, centred in the box and sized by its shorter side, so an
 * oblong box does not stretch it. OnPopulate picks a case, and each case places its parts as
 * fractions of the half side r, with y up and angles counter-clockwise from the right. Parts are
 * painted in call order, so a later one covers an earlier one and the order within a case matters.
 * The helpers below work out outline points on the stack and hand them to the context as polygons
 * or fans; Ring is built on Arc, and Stroke adds a Disc at each end.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>
/// An icon drawn from shapes into its box (no texture): the coin, star, lock, check, advert and the
/// navigation marks. <see cref="Graphic.color"/> is the main colour; <see cref="accent"/> the detail.
/// </summary>
public sealed class UiKitIcon : Graphic
{
    /// <summary>
    /// Points on a full circle, 9 degrees apart; Arc takes its share of this number for the part of
    /// the turn it covers.
    /// </summary>
    private const int Round = 40;

    public UiKitGlyph glyph = UiKitGlyph.Star;
    public Color accent = UiKit.Ink;

    protected override void OnPopulate(in UiDrawContext ctx, Rect box)
    {
        float s = MathF.Min(box.width, box.height);
        // Written as a negated test so that a NaN size is turned away along with zero and negative
        // ones.
        if (!(s > 0)) return;
        var c = box.center;
        float r = s * 0.5f;
        // There is no default case, so None draws nothing.
        switch (glyph)
        {
            case UiKitGlyph.Coin:
                // The full disc in the accent stays visible only as a rim 0.16 r wide once the
                // smaller disc covers it.
                Disc(ctx, c, r, accent);
                Disc(ctx, c, r * 0.84f, color);
                Ring(ctx, c, r * 0.6f, r * 0.08f, accent with { a = accent.a * 0.55f });
                ctx.Quad(new Rect(c.X - r * 0.09f, c.Y - r * 0.34f, r * 0.18f, r * 0.68f), accent);
                Disc(ctx, c + new Vector2(-r * 0.42f, r * 0.42f), r * 0.11f, Color.white with { a = 0.7f });
                break;
            case UiKitGlyph.Star:
                // The same star twice: the smaller one on top leaves the accent showing as an
                // outline.
                Star(ctx, c, r, accent);
                Star(ctx, c, r * 0.78f, color);
                break;
            case UiKitGlyph.Lock:
                // The shackle is a half circle, and its two legs are centred on the arc's radius
                // of 0.42 r to continue its ends. The legs reach down to -0.05 r while the body's
                // top is at 0.05 r, so the body, drawn afterwards, hides their feet.
                Arc(ctx, c + new Vector2(0, r * 0.12f), r * 0.42f, r * 0.14f, 0f, MathF.PI, accent);
                ctx.Quad(new Rect(c.X - r * 0.42f - r * 0.07f, c.Y - r * 0.05f, r * 0.14f, r * 0.2f), accent);
                ctx.Quad(new Rect(c.X + r * 0.42f - r * 0.07f, c.Y - r * 0.05f, r * 0.14f, r * 0.2f), accent);
                RoundBox(ctx, new Rect(c.X - r * 0.72f, c.Y - r * 0.95f, r * 1.44f, r * 1.0f), r * 0.18f, color);
                Disc(ctx, c + new Vector2(0, -r * 0.38f), r * 0.14f, accent);
                ctx.Quad(new Rect(c.X - r * 0.06f, c.Y - r * 0.7f, r * 0.12f, r * 0.3f), accent);
                break;
            case UiKitGlyph.Check:
                Disc(ctx, c, r, color);
                // Both strokes share the point at the bottom of the tick, where their round ends
                // fill the joint.
                Stroke(ctx, c + new Vector2(-r * 0.45f, 0), c + new Vector2(-r * 0.12f, -r * 0.35f), r * 0.2f, accent);
                Stroke(ctx, c + new Vector2(-r * 0.12f, -r * 0.35f), c + new Vector2(r * 0.5f, r * 0.38f), r * 0.2f, accent);
                break;
            case UiKitGlyph.Advert:
                RoundBox(ctx, new Rect(c.X - r, c.Y - r * 0.7f, 2 * r, r * 1.4f), r * 0.28f, color);
                Triangle(ctx, c + new Vector2(-r * 0.28f, r * 0.38f), c + new Vector2(-r * 0.28f, -r * 0.38f), c + new Vector2(r * 0.42f, 0), accent);
                break;
            case UiKitGlyph.Play:
                Triangle(ctx, c + new Vector2(-r * 0.55f, r * 0.8f), c + new Vector2(-r * 0.55f, -r * 0.8f), c + new Vector2(r * 0.8f, 0), color);
                break;
            case UiKitGlyph.Skip:
                Triangle(ctx, c + new Vector2(-r * 0.85f, r * 0.7f), c + new Vector2(-r * 0.85f, -r * 0.7f), c + new Vector2(r * 0.2f, 0), color);
                ctx.Quad(new Rect(c.X + r * 0.35f, c.Y - r * 0.7f, r * 0.3f, r * 1.4f), color);
                break;
            case UiKitGlyph.Replay:
                // The arc runs from 63 to 360 degrees and leaves the upper right open; the
                // arrowhead sits on the 63 degree end and points clockwise into the gap.
                Arc(ctx, c, r * 0.7f, r * 0.22f, MathF.PI * 0.35f, MathF.PI * 2f, color);
                Triangle(ctx, c + new Vector2(r * 0.3f, r * 0.98f), c + new Vector2(r * 0.55f, r * 0.2f), c + new Vector2(r * 0.95f, r * 0.8f), color);
                break;
            case UiKitGlyph.List:
                // Three rows at 0.55 r, 0 and -0.55 r from the centre, top first, each a bullet
                // with a bar.
                for (int i = 0; i < 3; i++)
                {
                    float y = c.Y + r * 0.55f - i * r * 0.55f;
                    Disc(ctx, new Vector2(c.X - r * 0.7f, y), r * 0.14f, color);
                    RoundBox(ctx, new Rect(c.X - r * 0.42f, y - r * 0.12f, r * 1.3f, r * 0.24f), r * 0.12f, color);
                }
                break;
            case UiKitGlyph.Close:
                Stroke(ctx, c + new Vector2(-r * 0.6f, -r * 0.6f), c + new Vector2(r * 0.6f, r * 0.6f), r * 0.26f, color);
                Stroke(ctx, c + new Vector2(-r * 0.6f, r * 0.6f), c + new Vector2(r * 0.6f, -r * 0.6f), r * 0.26f, color);
                break;
            case UiKitGlyph.Back:
                Stroke(ctx, c + new Vector2(r * 0.35f, r * 0.7f), c + new Vector2(-r * 0.35f, 0), r * 0.26f, color);
                Stroke(ctx, c + new Vector2(-r * 0.35f, 0), c + new Vector2(r * 0.35f, -r * 0.7f), r * 0.26f, color);
                break;
            case UiKitGlyph.Gift:
                RoundBox(ctx, new Rect(c.X - r * 0.8f, c.Y - r * 0.9f, r * 1.6f, r * 1.2f), r * 0.12f, color);
                // The lid is wider than the box and overlaps its top by 0.1 r so no seam shows;
                // the ribbon follows because it has to cross both.
                RoundBox(ctx, new Rect(c.X - r * 0.92f, c.Y + r * 0.2f, r * 1.84f, r * 0.4f), r * 0.1f, color);
                ctx.Quad(new Rect(c.X - r * 0.13f, c.Y - r * 0.9f, r * 0.26f, r * 1.5f), accent);
                Disc(ctx, c + new Vector2(-r * 0.3f, r * 0.78f), r * 0.22f, accent);
                Disc(ctx, c + new Vector2(r * 0.3f, r * 0.78f), r * 0.22f, accent);
                break;
            case UiKitGlyph.Pause:
                RoundBox(ctx, new Rect(c.X - r * 0.6f, c.Y - r * 0.75f, r * 0.42f, r * 1.5f), r * 0.1f, color);
                RoundBox(ctx, new Rect(c.X + r * 0.18f, c.Y - r * 0.75f, r * 0.42f, r * 1.5f), r * 0.1f, color);
                break;
            case UiKitGlyph.Speaker:
                ctx.Quad(new Rect(c.X - r * 0.85f, c.Y - r * 0.28f, r * 0.4f, r * 0.56f), color);
                // The cone has four corners and is split into two triangles along a shared
                // diagonal. Its narrow end starts 0.05 r inside the quad behind it, so the two
                // join without a gap.
                Triangle(ctx, c + new Vector2(-r * 0.5f, r * 0.28f), c + new Vector2(-r * 0.5f, -r * 0.28f), c + new Vector2(r * 0.05f, -r * 0.75f), color);
                Triangle(ctx, c + new Vector2(-r * 0.5f, r * 0.28f), c + new Vector2(r * 0.05f, -r * 0.75f), c + new Vector2(r * 0.05f, r * 0.75f), color);
                Arc(ctx, c + new Vector2(r * 0.1f, 0), r * 0.38f, r * 0.12f, -MathF.PI * 0.3f, MathF.PI * 0.3f, color);
                Arc(ctx, c + new Vector2(r * 0.1f, 0), r * 0.7f, r * 0.12f, -MathF.PI * 0.3f, MathF.PI * 0.3f, color);
                break;
            case UiKitGlyph.Note:
                Disc(ctx, c + new Vector2(-r * 0.42f, -r * 0.55f), r * 0.3f, color);
                Disc(ctx, c + new Vector2(r * 0.5f, -r * 0.4f), r * 0.3f, color);
                // Each stem is centred on the right edge of its note head, and both end at 0.8 r
                // above the centre, where the slanted beam covers their tops.
                ctx.Quad(new Rect(c.X - r * 0.2f, c.Y - r * 0.55f, r * 0.16f, r * 1.35f), color);
                ctx.Quad(new Rect(c.X + r * 0.72f, c.Y - r * 0.4f, r * 0.16f, r * 1.2f), color);
                Stroke(ctx, c + new Vector2(-r * 0.12f, r * 0.72f), c + new Vector2(r * 0.8f, r * 0.85f), r * 0.26f, color);
                break;
            case UiKitGlyph.Buzz:
                RoundBox(ctx, new Rect(c.X - r * 0.32f, c.Y - r * 0.8f, r * 0.64f, r * 1.6f), r * 0.14f, color);
                ctx.Quad(new Rect(c.X - r * 0.2f, c.Y - r * 0.55f, r * 0.4f, r * 1.15f), accent);
                // The zigzag is drawn once for each side, with side mirroring x: -1 is left, 1 is
                // right.
                for (int side = -1; side <= 1; side += 2)
                {
                    Stroke(ctx, c + new Vector2(side * r * 0.55f, r * 0.4f), c + new Vector2(side * r * 0.7f, r * 0.15f), r * 0.1f, color);
                    Stroke(ctx, c + new Vector2(side * r * 0.7f, r * 0.15f), c + new Vector2(side * r * 0.55f, -r * 0.1f), r * 0.1f, color);
                    Stroke(ctx, c + new Vector2(side * r * 0.55f, -r * 0.1f), c + new Vector2(side * r * 0.7f, -r * 0.35f), r * 0.1f, color);
                }
                break;
            case UiKitGlyph.Gear:
                // Eight teeth, 45 degrees apart, start at 0.5 r, inside the 0.62 r disc that is
                // drawn next and merges their roots. Their round ends reach 0.93 r, so the gear
                // stays within the box.
                for (int i = 0; i < 8; i++)
                {
                    float a = MathF.Tau * i / 8f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Stroke(ctx, c + d * r * 0.5f, c + d * r * 0.8f, r * 0.26f, color);
                }
                Disc(ctx, c, r * 0.62f, color);
                Disc(ctx, c, r * 0.26f, accent);
                break;
            case UiKitGlyph.Power:
                // Goes from about 122 degrees the long way round to 418, which is 58 again,
                // leaving a gap of about 65 degrees centred on the top for the upright stroke. The
                // end angle passes a full turn on purpose, since Arc sweeps from the first angle
                // to the second.
                Arc(ctx, c, r * 0.62f, r * 0.2f, MathF.PI * 0.68f, MathF.PI * 2.32f, color);
                Stroke(ctx, c + new Vector2(0, r * 0.05f), c + new Vector2(0, r * 0.8f), r * 0.2f, color);
                break;
            case UiKitGlyph.Eye:
            {
                // Two lids meeting at the corners, open between: drawn in one colour it still reads as an eye,
                // where filled discs in a button's single ink made a dot.
                const float corner = 0.95f, open = 0.6f;
                // Each lid is part of a circle through both corners and the lid's highest point.
                // Setting the distances from a centre at height k equal, corner² + k² = (open -
                // k)², gives k = (0.36 - 0.9025) / 1.2, about -0.45, and a radius of about 1.05 r.
                float k = (open * open - corner * corner) / (2f * open);
                float lid = (open - k) * r;
                // The angle at which the right corner is seen from the upper lid's centre, about
                // 25 degrees; the arc ends at its mirror image, about 155. The lower lid is the
                // same arc turned by half a turn.
                float from = MathF.Atan2(-k, corner);
                Arc(ctx, c + new Vector2(0, k * r), lid, r * 0.14f, from, MathF.PI - from, color);
                Arc(ctx, c - new Vector2(0, k * r), lid, r * 0.14f, MathF.PI + from, MathF.Tau - from, color);
                Disc(ctx, c, r * 0.38f, color);
                // In a single ink the pupil would not show against the disc under it, so it is
                // left out.
                if (accent != color) Disc(ctx, c, r * 0.16f, accent);
                break;
            }
            case UiKitGlyph.Keys:
                RoundBox(ctx, new Rect(c.X - r, c.Y - r * 0.6f, 2 * r, r * 1.2f), r * 0.2f, color);
                // Columns step by 0.42 r with keys 0.3 r wide, so four of them span -0.78 r to
                // 0.78 r, evenly about the centre.
                for (int row = 0; row < 2; row++)
                    for (int col = 0; col < 4; col++)
                        ctx.Quad(new Rect(c.X - r * 0.78f + col * r * 0.42f, c.Y + r * 0.05f - row * r * 0.4f, r * 0.3f, r * 0.26f), accent);
                break;
        }
    }

    private static void Disc(in UiDrawContext ctx, Vector2 c, float r, Color color)
    {
        // The first point is not repeated at the end, unlike the rims given to Fan, which have to
        // close themselves.
        Span<Vector2> pts = stackalloc Vector2[Round];
        for (int i = 0; i < Round; i++)
        {
            float a = MathF.Tau * i / Round;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        ctx.Polygon(pts, color);
    }

    private static void Ring(in UiDrawContext ctx, Vector2 c, float r, float width, Color color) =>
        Arc(ctx, c, r, width, 0, MathF.Tau, color);

    /// <summary>A thick arc from angle a0 to a1 (radians, counter-clockwise), as quads.</summary>
    private static void Arc(in UiDrawContext ctx, Vector2 c, float r, float width, float a0, float a1, Color color)
    {
        // In proportion to the sweep, so a half circle gets about 20 quads, but at least 4 to keep
        // short arcs curved. The sweep is expected to be positive.
        int steps = Math.Max(4, (int)(Round * (a1 - a0) / MathF.Tau));
        Span<Vector2> q = stackalloc Vector2[4];
        float inner = r - width * 0.5f, outer = r + width * 0.5f;
        for (int i = 0; i < steps; i++)
        {
            // One quad's end angle is worked out just as the next one's start angle, so neighbours
            // share an edge.
            float t0 = a0 + (a1 - a0) * i / steps, t1 = a0 + (a1 - a0) * (i + 1) / steps;
            var d0 = new Vector2(MathF.Cos(t0), MathF.Sin(t0));
            var d1 = new Vector2(MathF.Cos(t1), MathF.Sin(t1));
            q[0] = c + d0 * inner; q[1] = c + d0 * outer; q[2] = c + d1 * outer; q[3] = c + d1 * inner;
            ctx.Polygon(q, color);
        }
    }

    private static void Star(in UiDrawContext ctx, Vector2 c, float r, Color color)
    {
        // Ten corners and the first one again to close the fan. They begin at the top and
        // alternate every 36 degrees between r and 0.45 r: point 0 is the upper tip, point 1 the
        // notch at 126 degrees. The outline is concave, so it is fanned from the centre, from
        // which each edge can be seen.
        Span<Vector2> rim = stackalloc Vector2[11];
        for (int i = 0; i <= 10; i++)
        {
            float a = MathF.PI / 2f + MathF.PI * i / 5f;
            float radius = i % 2 == 0 ? r : r * 0.45f;
            rim[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        ctx.Fan(c, rim, color);
    }

    private static void Triangle(in UiDrawContext ctx, Vector2 a, Vector2 b, Vector2 d, Color color)
    {
        Span<Vector2> t = stackalloc Vector2[3];
        t[0] = a; t[1] = b; t[2] = d;
        ctx.Polygon(t, color);
    }

    /// <summary>A line of the given width with round ends.</summary>
    private static void Stroke(in UiDrawContext ctx, Vector2 a, Vector2 b, float width, Color color)
    {
        var along = b - a;
        // A line without length has no direction, and normalizing it would give NaN corners;
        // nothing is drawn then, not even the round ends.
        if (along.LengthSquared() <= 0) return;
        // Half the width at right angles to the line, so the quad lies evenly on both sides of it.
        var n = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (width * 0.5f);
        Span<Vector2> q = stackalloc Vector2[4];
        q[0] = a + n; q[1] = a - n; q[2] = b - n; q[3] = b + n;
        ctx.Polygon(q, color);
        Disc(ctx, a, width * 0.5f, color);
        Disc(ctx, b, width * 0.5f, color);
    }

    private static void RoundBox(in UiDrawContext ctx, Rect box, float radius, Color color)
    {
        const int corner = 6;
        Span<Vector2> pts = stackalloc Vector2[(corner + 1) * 4];
        // Held to half the shorter side, as otherwise the corner centres would pass each other and
        // the outline would cross itself. At exactly half, as with the list's bars, the ends
        // become half circles.
        float rr = MathF.Min(radius, MathF.Min(box.width, box.height) * 0.5f);
        Span<Vector2> centres = stackalloc Vector2[4];
        // Bottom right, top right, top left, bottom left: the order must match the quarter turns
        // below, which start pointing down and go counter-clockwise.
        centres[0] = new Vector2(box.xMax - rr, box.y + rr);
        centres[1] = new Vector2(box.xMax - rr, box.yMax - rr);
        centres[2] = new Vector2(box.x + rr, box.yMax - rr);
        centres[3] = new Vector2(box.x + rr, box.y + rr);
        int n = 0;
        for (int k = 0; k < 4; k++)
            for (int i = 0; i <= corner; i++)
            {
                // Each corner takes seven points in steps of 15 degrees, the first from -90 to 0.
                // The straight sides need no points of their own: they are the lines from one
                // corner's last point to the next one's first.
                float a = -MathF.PI / 2f + k * MathF.PI / 2f + MathF.PI / 2f * i / corner;
                pts[n++] = centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
            }
        ctx.Polygon(pts, color);
    }
}
