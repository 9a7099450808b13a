using BenchmarkDotNet.Running;

namespace Kunaido.Bench;

public static class Program
{
    /// <summary>
    /// Pick benchmarks with --filter, e.g. <c>--filter *PhysicsQuery*</c>; <c>render [TEMPLATE] [FRAMES]</c>
    /// runs the window renderer's timed loop instead (under a display).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return RenderSubmitLoop.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
