namespace Kunaido.Game.Platform;

/// <summary>
/// A desktop has no vibrator: every pulse is recorded, and while one runs the window shows it as a
/// rumble of the screen edge (<see cref="Strength"/>).
/// </summary>
public sealed class LocalVibrator(Func<double> realTime) : IVibrator
{
    private readonly List<VibrationPulse> pulses = new();

    public IReadOnlyList<VibrationPulse> Pulses => pulses;

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        pulses.Add(new VibrationPulse(realTime(), milliseconds, false));
    }

    public void Cancel()
    {
        if (pulses.Count == 0) return;
        var last = pulses[^1];
        if (!last.Cancelled && realTime() < last.StartedAt + last.Milliseconds / 1000.0)
            pulses[^1] = last with { Cancelled = true };
    }

    /// <summary>0..1 while a pulse runs (longer pulses rumble harder), else 0.</summary>
    public float Strength
    {
        get
        {
            if (pulses.Count == 0) return 0;
            var last = pulses[^1];
            double now = realTime();
            double end = last.StartedAt + last.Milliseconds / 1000.0;
            if (last.Cancelled || now >= end) return 0;
            return (float)Math.Clamp(last.Milliseconds / 100.0, 0.3, 1.0);
        }
    }
}
