using BenchmarkDotNet.Attributes;

namespace Kunaido.Bench;

/// <summary>
/// One frame of the shipped first level with nobody touching the screen: the world step and the draw
/// list, as the window runs them. In steady state it must show 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    /// <summary>Past the opening tweens and the drag hint that appears after ten idle seconds.</summary>
    private const int SettleFrames = 15 * 60;

    private LevelSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        session = new LevelSession(template: 0);
        session.Host.RunFrames(SettleFrames);
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark]
    public void Idle_level_frame() => session.Host.Step();
}
