namespace Kunaido.Game.Platform;

/// <summary>One pulse the local vibrator played: when it started (real seconds) and for how long.</summary>
public readonly record struct VibrationPulse(double StartedAt, long Milliseconds, bool Cancelled);
