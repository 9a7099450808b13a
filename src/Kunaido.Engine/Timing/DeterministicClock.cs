namespace Kunaido.Engine.Timing;

/// <summary>Every frame is exactly 1/60 s of real time, so replays and tests repeat exactly.</summary>
public sealed class DeterministicClock : IClock
{
    public const double FrameSeconds = 1.0 / 60.0;
    public double NextFrameSeconds() => FrameSeconds;
}
