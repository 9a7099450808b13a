/*
 * Checks the easing curves by calling Easing.Evaluate directly, a function from a progress value
 * between 0 and 1 to an eased value. Some tests hold for whole families of curves, such as the end
 * points and the mirror symmetry, while others compare single points or peaks with values worked
 * out from the formulas. The optional third and fourth arguments shape the curve: overshoot for
 * the back eases, amplitude and period for the elastic ones.
 */
using Kunaido.Engine.Tweening;

namespace Kunaido.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the members from the enum, so a newly added ease is tested for its end points without
    /// editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_forms_pass_the_middle_at_one_half_and_mirror_around_it(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        // Mirroring means that the value at 0.9 is one minus the value at 0.1. The samples stay
        // below one half because their partners cover the other side.
        foreach (var t in new[] { 0.1f, 0.23f, 0.4f })
            Assert.Equal(1f - Easing.Evaluate(ease, t), Easing.Evaluate(ease, 1f - t), 4);
    }

    /// <summary>
    /// The expected values can be worked by hand: OutCubic at 0.5 is 1 - 0.5³ = 0.875, and InExpo
    /// is 2^(-5) = 0.03125. OutBounce first touches 1 at 1/2.75, and InBounce is its mirror, 1 -
    /// 0.765625. Flash runs up, down and up again in thirds.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.Flash, 1f / 3f, 1f)]
    [InlineData(Ease.Flash, 2f / 3f, 0f)]
    [InlineData(Ease.Flash, 0.5f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Unset_is_the_default_out_quad()
    {
        // The comparison is exact, with no tolerance, so Unset has to give the very same floats as
        // OutQuad.
        for (float t = 0; t <= 1f; t += 0.05f) Assert.Equal(Easing.Evaluate(Ease.OutQuad, t), Easing.Evaluate(Ease.Unset, t));
    }

    [Fact]
    public void Out_back_overshoots_by_its_true_peak()
    {
        // d/du of u²((s+1)u + s) vanishes at u = −2s / (3(s+1)); the peak is 1 + 4s³ / (27(s+1)²).
        const double s = 1.70158;
        double peakT = 1 - 2 * s / (3 * (s + 1));
        double peak = 1 + 4 * s * s * s / (27 * (s + 1) * (s + 1));
        float bestT = 0, best = float.MinValue;
        // Finds the peak by brute force, without using the formula, so that the two can confirm
        // each other.
        for (int i = 0; i <= 100_000; i++)
        {
            float t = i / 100_000f;
            float v = Easing.Evaluate(Ease.OutBack, t);
            if (v > best) { best = v; bestT = t; }
        }
        Assert.Equal(0.5801, peakT, 3);
        Assert.Equal(1.1000, peak, 3);
        Assert.Equal(peak, best, 4);
        // The position gets a looser tolerance than the height because the curve is almost flat at
        // its top, where tiny rounding differences can shift the best sample sideways.
        Assert.Equal(peakT, bestT, 2);
        // In-back undershoots by the same amount, mirrored.
        Assert.Equal(-(peak - 1), Easing.Evaluate(Ease.InBack, 1f - (float)peakT), 4);
    }

    [Fact]
    public void In_out_back_overshoots_more_by_its_1_525_factor_and_a_custom_overshoot_changes_the_peak()
    {
        float minInOut = float.MaxValue;
        for (float t = 0; t <= 0.5f; t += 0.0005f) minInOut = MathF.Min(minInOut, Easing.Evaluate(Ease.InOutBack, t));
        // s' = 1.70158 × 1.525: the in half is InBack(2t, s') / 2, whose minimum is −4s'³ / (27(s'+1)²) / 2.
        double s2 = 1.70158 * 1.525;
        // With s' at about 2.595 the full dip is about 0.2003, and halving it leaves a minimum
        // near -0.100.
        Assert.Equal(-4 * s2 * s2 * s2 / (27 * (s2 + 1) * (s2 + 1)) / 2, minInOut, 3);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f, 3f) > Easing.Evaluate(Ease.OutBack, 0.6f));
        // With an overshoot of 0 the back formula 1 + u²((s+1)u + s) shrinks to 1 + u³, which is
        // OutCubic.
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.37f), Easing.Evaluate(Ease.OutBack, 0.37f, 0f), 5);
    }

    [Fact]
    public void Elastic_uses_amplitude_and_period_and_keeps_oscillating_around_the_end()
    {
        // Out-elastic with period 0.3: one full swing every 0.3 of t, decaying by 2^(-10t).
        float a = Easing.Evaluate(Ease.OutElastic, 0.2f);
        float b = Easing.Evaluate(Ease.OutElastic, 0.5f);
        // The two samples lie one period apart, so they share the same phase and differ only by
        // the decay of 2^(-3), a factor of 8.
        Assert.Equal(a - 1f, (b - 1f) * MathF.Pow(2f, 3f), 3);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
        Assert.NotEqual(Easing.Evaluate(Ease.OutElastic, 0.3f), Easing.Evaluate(Ease.OutElastic, 0.3f, 1.70158f, 0.5f), 3);
        // The in form grows towards the end instead of decaying, so here the later sample is the
        // one that is 8 times larger.
        Assert.Equal(Easing.Evaluate(Ease.InElastic, 0.8f), Easing.Evaluate(Ease.InElastic, 0.5f) * MathF.Pow(2f, 3f), 3);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutElastic, 0.5f), 4);
    }
}
