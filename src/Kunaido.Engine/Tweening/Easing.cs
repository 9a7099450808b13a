/*
 * Turns linear progress into eased progress through pure functions that share no state. Evaluate
 * picks the formula and fills in missing parameters, leaving the longer curves to private helpers.
 * In-out forms join two half-size curves at t = 0.5, where both give 0.5: the In curve run at 2t,
 * then the Out curve. Results can leave 0..1 for Back and Elastic, so callers must accept values
 * beyond both ends.
 */
namespace Kunaido.Engine.Tweening;

/// <summary>
/// The easing formulas over t in 0..1. Every ease maps 0 to 0 and 1 to 1; Back, Elastic and the
/// Flash forms take a parameter (overshoot, amplitude, flash count) and Elastic a period.
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1.70158f;
    public const float DefaultPeriod = 0.3f;
    public const float DefaultInOutPeriod = 0.45f;
    public const int DefaultFlashes = 1;

    private const float HalfPi = MathF.PI / 2f;
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Evaluates <paramref name="ease"/> at <paramref name="t"/>. NaN parameters select the defaults:
    /// overshoot/amplitude 1.70158, period 0.3 (0.45 for in-out elastic), one flash.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float parameter = float.NaN, float period = float.NaN)
    {
        // Progress is not clamped here. Several forms hold their end values outside 0..1, but
        // others, such as Linear and the powers, carry on past them.
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            // The factor 4 is 2³ / 2, the In curve at double speed and half height; quart and
            // quint get 8 and 16 the same way. At t = 0.25 this gives 0.0625, and at 0.75 the
            // mirrored 0.9375.
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: return 1f - Sq(Sq(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(-2f * t + 2f)) / 2f;
            case Ease.InQuint: return Sq(t * t) * t;
            case Ease.OutQuint: return 1f - Sq(Sq(1f - t)) * (1f - t);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Sq(t * t) * t : 1f - Sq(Sq(-2f * t + 2f)) * (-2f * t + 2f) / 2f;
            // The power alone would start at 2^-10, about 0.001, so 0 is returned explicitly;
            // OutExpo has the same gap at its end.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // Max keeps the root's argument from going negative, which would give NaN, when t lies
            // outside 0..1.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - Sq(t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - Sq(2f * t)))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Sq(-2f * t + 2f))) + 1f) / 2f;
            case Ease.InBack: return InBack(t, Or(parameter, DefaultOvershoot));
            case Ease.OutBack: return OutBack(t, Or(parameter, DefaultOvershoot));
            case Ease.InOutBack:
            {
                float s = Or(parameter, DefaultOvershoot) * 1.525f;
                return t < 0.5f ? InBack(2f * t, s) / 2f : (OutBack(2f * t - 1f, s) + 1f) / 2f;
            }
            case Ease.InElastic: return InElastic(t, Or(parameter, DefaultAmplitude), Or(period, DefaultPeriod));
            case Ease.OutElastic: return OutElastic(t, Or(parameter, DefaultAmplitude), Or(period, DefaultPeriod));
            case Ease.InOutElastic:
            {
                // Each half runs at double speed, so the default period of 0.45 spans 0.225 of t.
                float a = Or(parameter, DefaultAmplitude), p = Or(period, DefaultInOutPeriod);
                return t < 0.5f ? InElastic(2f * t, a, p) / 2f : (OutElastic(2f * t - 1f, a, p) + 1f) / 2f;
            }
            // Turning the Out curve round in both time and value gives the In curve.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                // Round takes halves to the even number, so 2.5 means two flashes.
                return FlashForm(ease, t, float.IsNaN(parameter) ? DefaultFlashes : (int)MathF.Round(parameter));
            default: return t;
        }
    }

    /// <summary>
    /// Negative while t is below s / (s + 1). With the default overshoot it dips to about -0.1 near
    /// t = 0.42 before rising to 1.
    /// </summary>
    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    /// <summary>
    /// InBack mirrored, 1 - InBack(1 - t), so it passes 1 by the same amount and then returns.
    /// </summary>
    private static float OutBack(float t, float s)
    {
        float u = t - 1f;
        return u * u * ((s + 1f) * u + s) + 1f;
    }

    /// <summary>Elastic phase shift: an amplitude below 1 would not reach the end value, so it is raised to 1.</summary>
    private static float Shift(ref float amplitude, float period)
    {
        if (amplitude < 1f)
        {
            amplitude = 1f;
            return period / 4f;
        }
        // Chosen so that amplitude times the sine of the shift is exactly 1, which makes
        // OutElastic start at 0 and InElastic end at 1. Defaults give about 0.03. At amplitude 1
        // the formula equals period / 4, the value returned above.
        return period / Tau * MathF.Asin(1f / amplitude);
    }

    private static float InElastic(float t, float a, float p)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = Shift(ref a, p);
        return -(a * MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - s) * Tau / p));
    }

    private static float OutElastic(float t, float a, float p)
    {
        if (t <= 0f) return 0f;
        // The decaying swing still has a factor of 2^-10 here, so the end value is set outright.
        if (t >= 1f) return 1f;
        float s = Shift(ref a, p);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * Tau / p) + 1f;
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches exactly 1 at t = 1 / d. Each later arc is the
        // same parabola moved to its own low point (0.75, 0.9375, 0.984375) and meets 1 at both
        // edges; a changed number would make the curve jump.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Goes to the end value and back <paramref name="flashes"/> times before settling on it: 2n + 1
    /// equal strokes, each shaped by the form (straight, accelerating, decelerating, both).
    /// </summary>
    private static float FlashForm(Ease form, float t, int flashes)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // A negative count is treated as 0, which leaves one plain stroke.
        int strokes = 2 * Math.Max(0, flashes) + 1;
        float x = t * strokes;
        // Caps the index in case t just below 1 rounds x up to the stroke count.
        int k = Math.Min((int)x, strokes - 1);
        float u = x - k;
        float shaped = form switch
        {
            Ease.InFlash => u * u,
            Ease.OutFlash => u * (2f - u),
            Ease.InOutFlash => u < 0.5f ? 2f * u * u : 1f - Sq(-2f * u + 2f) / 2f,
            _ => u,
        };
        // Even strokes rise and odd ones fall, and the last index is even, so the curve ends at 1.
        // With one flash and the straight form, t = 0.4 gives x = 1.2, stroke 1, u = 0.2 and a
        // result of 0.8.
        return (k & 1) == 0 ? shaped : 1f - shaped;
    }

    /// <summary>
    /// NaN means "not given", which leaves 0 usable as a real value: an overshoot of 0 turns InBack
    /// into t³.
    /// </summary>
    private static float Or(float value, float fallback) => float.IsNaN(value) ? fallback : value;
    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
}
