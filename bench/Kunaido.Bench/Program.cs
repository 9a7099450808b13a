using BenchmarkDotNet.Running;

namespace Kunaido.Bench;

public static class Program
{
    /// <summary>
    /// Pick benchmarks with --filter, e.g. <c>--filter *PhysicsQuery*</c>; <c>render [TEMPLATE] [FRAMES]</c>
    /// runs the window renderer's timed loop instead (under a display); <c>journey [--window]</c> plays the game through the hub
    /// and reports its slowest frames (<see cref="HubJourney"/>).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return RenderSubmitLoop.Run(args[1..]);
        if (args.Length > 0 && args[0] == "journey") return HubJourney.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
