namespace Kunaido.Game.Platform;

/// <summary>The device vibrator: pulses of a number of milliseconds, and cancel.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);
    void Cancel();
}
