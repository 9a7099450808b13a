/*
 * Measures each frame as the stopwatch time since the previous call, so an extra call would
 * shorten the next frame.
 */
using System.Diagnostics;

namespace Kunaido.Engine.Timing;

/// <summary>Wall-clock frame times for the interactive window.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last;
    private bool first = true;

    public double NextFrameSeconds()
    {
        double now = watch.Elapsed.TotalSeconds;
        // The first call has no earlier reading to subtract.
        double delta = first ? 1.0 / 60.0 : now - last;
        first = false;
        last = now;
        return delta;
    }
}
