using System.Numerics;

namespace Kunaido.Desktop;

/// <summary>
/// What a vibration pulse looks like on a desktop: for the pulse's length the picture jitters by a few
/// pixels and its edges flash. The game reports pulses with <see cref="Pulse"/> (wire the game's
/// vibrator to it at boot), or hands over a strength to follow with <see cref="StrengthSource"/>
/// (for a vibrator that keeps its own pulses, such as the local one with its Strength property).
/// Longer pulses rumble harder, as on a phone.
/// </summary>
public sealed class ScreenRumble
{
    /// <summary>Largest jitter of the picture, in render pixels.</summary>
    public const float MaxShake = 7f;

    /// <summary>Thickest edge flash, in render pixels.</summary>
    public const float MaxEdge = 26f;

    private readonly Func<double> clock;
    private double endsAt = double.NegativeInfinity;
    private float pulseStrength;

    /// <param name="clock">Real seconds (a pulse is not slowed by the game's time scale).</param>
    public ScreenRumble(Func<double> clock) => this.clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>Read every frame when set: 0 for still, up to 1 for the strongest pulse.</summary>
    public Func<float>? StrengthSource { get; set; }

    /// <summary>Rumbles for <paramref name="milliseconds"/>; a new pulse replaces the one running.</summary>
    public void Pulse(long milliseconds)
    {
        if (milliseconds <= 0) return;
        endsAt = clock() + milliseconds / 1000.0;
        pulseStrength = StrengthFor(milliseconds);
    }

    public void Cancel() => endsAt = double.NegativeInfinity;

    public static float StrengthFor(long milliseconds) => (float)Math.Clamp(milliseconds / 100.0, 0.3, 1.0);

    /// <summary>0..1 now.</summary>
    public float Strength
    {
        get
        {
            float own = clock() < endsAt ? pulseStrength : 0f;
            float other = StrengthSource?.Invoke() ?? 0f;
            return Math.Clamp(MathF.Max(own, float.IsNaN(other) ? 0f : other), 0f, 1f);
        }
    }

    /// <summary>The picture's jitter for a frame: a fixed, non-repeating-looking walk so it reads as a buzz, not a drift.</summary>
    public static Vector2 Shake(float strength, int frame)
    {
        if (strength <= 0f) return Vector2.Zero;
        float a = frame * 2.399963f; // the golden angle keeps successive offsets far apart
        float r = MaxShake * strength * (0.6f + 0.4f * ((frame & 1) == 0 ? 1f : -0.5f));
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }
}
