using BenchmarkDotNet.Running;

namespace Kunaido.Bench;

public static class Program
{
    /// <summary>Pick benchmarks with --filter, e.g. <c>--filter *PhysicsQuery*</c>.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
