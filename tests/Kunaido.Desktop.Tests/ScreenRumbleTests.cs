/*
 * Drives ScreenRumble with a clock and a strength source held in local variables, so time and
 * input change without waiting. Strength is worked out anew at each read, from the running pulse
 * or the followed source.
 */
using Kunaido.Desktop;

namespace Kunaido.Desktop.Tests;

public class ScreenRumbleTests
{
    [Fact]
    public void A_pulse_rumbles_for_its_length_and_longer_pulses_rumble_harder()
    {
        double now = 10;
        var r = new ScreenRumble(() => now);
        Assert.Equal(0f, r.Strength);
        r.Pulse(40);
        float weak = r.Strength;
        Assert.True(weak > 0);
        // Pulses are in milliseconds and the clock in seconds: 40 from 10.000 still runs at 10.039
        // and is over at 10.041.
        now += 0.039;
        Assert.True(r.Strength > 0);
        now += 0.002;
        Assert.Equal(0f, r.Strength);

        r.Pulse(200);
        Assert.True(r.Strength > weak);
        r.Cancel();
        Assert.Equal(0f, r.Strength);
        r.Pulse(0);
        Assert.Equal(0f, r.Strength);
    }

    [Fact]
    public void A_followed_strength_shows_and_the_shake_stays_within_its_bound()
    {
        float source = 0.6f;
        var r = new ScreenRumble(() => 0) { StrengthSource = () => source };
        Assert.Equal(0.6f, r.Strength, 3);
        // NaN counts as no rumble, and 7 is cut to 1.
        source = float.NaN;
        Assert.Equal(0f, r.Strength);
        source = 7f;
        Assert.Equal(1f, r.Strength);

        Assert.Equal(Vector2.Zero, ScreenRumble.Shake(0f, 5));
        var seen = new HashSet<Vector2>();
        for (int f = 0; f < 30; f++)
        {
            var s = ScreenRumble.Shake(1f, f);
            // The small allowance is for float rounding.
            Assert.True(s.Length() <= ScreenRumble.MaxShake + 1e-3f);
            seen.Add(s);
        }
        Assert.True(seen.Count > 20, "the shake should not sit still");
    }
}
