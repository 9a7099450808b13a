/*
 * Throws short-lived pieces from the centre of its box and draws them as plain shapes. Play only
 * adds to the shared list, Update ages, moves and removes what is in it, and OnPopulate reads it
 * to draw, so an empty list means nothing is playing. Positions are offsets from the box's centre,
 * which is looked up on each draw, so a moved box carries its burst along. Y points up, hence the
 * negative gravity.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>
/// A burst of confetti or sparkles drawn on the canvas (over the dimmer, unlike world particles): each
/// <see cref="Play"/> throws <see cref="count"/> pieces from the box's centre that fall, spin and fade.
/// Runs in real time, so a paused level still celebrates.
/// </summary>
public sealed class UiKitBurst : Graphic
{
    /// <summary>
    /// A value type: a piece read from the list is a copy, and changes count only once it is
    /// written back.
    /// </summary>
    private struct Piece
    {
        public Vector2 position, velocity;
        public float angle, spin, age, life, size;
        public Color colour;
    }

    public int count = 40;
    public float speed = 900f;
    public float gravity = -1400f;
    public float lifetime = 1.6f;
    public float pieceSize = 22f;

    /// <summary>Sparkles are four-pointed stars in gold; confetti are paper strips in the palette.</summary>
    public bool sparkles;

    /// <summary>
    /// Play does not clear this, so a second call during a burst adds its pieces to those still in
    /// flight.
    /// </summary>
    private readonly List<Piece> pieces = new();

    public bool isPlaying => pieces.Count > 0;

    protected override void Awake()
    {
        base.Awake();
        raycastTarget = false;
    }

    public void Play()
    {
        var rnd = World.Random;
        Color[] palette = sparkles
            ? new[] { UiKit.Gold, Color.white, new Color(1f, 0.93f, 0.6f) }
            : new[] { UiKit.Gold, UiKit.Ribbon, UiKit.Primary, UiKit.Secondary, Color.white, UiKit.AdvertColour };
        for (int i = 0; i < count; i++)
        {
            // Sparkles leave in any direction; confetti only upwards, between 0.15 and 0.85 of a
            // half turn, that is 27 to 153 degrees.
            float a = sparkles ? rnd.NextSingle() * MathF.Tau : MathF.PI * (0.15f + 0.7f * rnd.NextSingle());
            float v = speed * (0.45f + 0.55f * rnd.NextSingle());
            pieces.Add(new Piece
            {
                position = Vector2.Zero,
                velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * v,
                angle = rnd.NextSingle() * 360f,
                spin = (rnd.NextSingle() - 0.5f) * 720f,
                life = lifetime * (0.7f + 0.3f * rnd.NextSingle()),
                size = pieceSize * (0.7f + 0.6f * rnd.NextSingle()),
                colour = palette[rnd.Next(palette.Length)],
            });
        }
    }

    public void Stop() => pieces.Clear();

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0 || pieces.Count == 0) return;
        // Runs backwards so that RemoveAt shifts only pieces already handled.
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var p = pieces[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                pieces.RemoveAt(i);
                continue;
            }
            p.velocity.Y += (sparkles ? gravity * 0.25f : gravity) * dt;
            // Drag as a power of dt, so the loss does not depend on the frame rate: over one
            // second confetti keeps 55% of its speed, sparkles 20%.
            p.velocity *= MathF.Pow(sparkles ? 0.2f : 0.55f, dt);
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
            pieces[i] = p;
        }
    }

    protected override void OnPopulate(in UiDrawContext ctx, Rect box)
    {
        var c = box.center;
        Span<Vector2> q = stackalloc Vector2[9];
        foreach (var p in pieces)
        {
            // Opaque for the first 60% of life, then linear to zero: with a life of 1.5 s the fade
            // starts at 0.9 s and is half done at 1.2 s.
            float fade = 1f - MathF.Max(0f, (p.age - p.life * 0.6f) / (p.life * 0.4f));
            var col = p.colour with { a = p.colour.a * fade * color.a };
            float rad = p.angle * MathF.PI / 180f;
            var u = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            var w = new Vector2(-u.Y, u.X);
            var at = c + p.position;
            if (sparkles)
            {
                // Eight rim points 45 degrees apart, long and short in turn, make four tips; the
                // ninth repeats the first to close the fan.
                for (int k = 0; k < 8; k++)
                {
                    float r = k % 2 == 0 ? p.size : p.size * 0.3f;
                    float ang = rad + MathF.PI * k / 4f;
                    q[k] = at + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
                }
                q[8] = q[0];
                ctx.Fan(at, q, col);
            }
            else
            {
                // A strip of paper seen edge-on now and then: its width follows the spin.
                float flutter = 0.35f + 0.65f * MathF.Abs(MathF.Sin(rad * 2f));
                var hu = u * p.size * 0.5f;
                var hw = w * p.size * 0.3f * flutter;
                q[0] = at - hu - hw; q[1] = at + hu - hw; q[2] = at + hu + hw; q[3] = at - hu + hw;
                ctx.Polygon(q[..4], col);
            }
        }
    }
}
