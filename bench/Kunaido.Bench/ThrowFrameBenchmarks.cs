using BenchmarkDotNet.Attributes;
using Kunaido.Engine.Hosting;
using Kunaido.Game.Ninja;

namespace Kunaido.Bench;

/// <summary>
/// Frames of the shipped first level while its winning line plays (touch 0 driven by the recorded
/// input): the kunai in flight, steered by the held finger, and the ninja pulled along the rope. Each
/// iteration replays the level and runs up to the phase unmeasured, then measures a fixed run of frames
/// inside it (reported per frame); the clean-up fails the run if the frames left the phase.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class ThrowFrameBenchmarks
{
    /// <summary>Shorter than the recorded line's flight (about 60 frames) and pull (about 30).</summary>
    private const int FlightFrames = 40;
    private const int PullFrames = 24;

    /// <summary>
    /// Whole lines played before measuring: an iteration runs each flight method only a few dozen
    /// times, too few for the runtime to have compiled it fully, and a short job would time that.
    /// </summary>
    private const int WarmUpLines = 30;

    private LevelSession session = null!;
    private InputScript script = null!;

    private Player Ninja => session.Play.player ?? throw new InvalidOperationException("the level has no ninja");

    [GlobalSetup]
    public void Setup()
    {
        session = new LevelSession(template: 0);
        script = LevelSession.LoadSolution(0);
        for (int i = 0; i < WarmUpLines; i++)
        {
            ReplayUntil(p => p.stateMachine.currentState == p.followRopeState, "the rope never pulled the ninja");
            session.Host.RunUntil(() => session.Play.player!.stateMachine.currentState != session.Play.player.followRopeState, 10 * 60);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [IterationSetup(Target = nameof(Kunai_flying_frame))]
    public void ToFlight() => ReplayUntil(p => p.ropeController.activeControll, "the kunai was never thrown");

    [IterationCleanup(Target = nameof(Kunai_flying_frame))]
    public void CheckFlight()
    {
        if (!Ninja.ropeController.activeControll || Ninja.stateMachine.currentState is not PlayerReadyState)
            throw new InvalidOperationException($"the kunai stopped flying within {FlightFrames} frames; the measured frames were not all flight");
    }

    [IterationSetup(Target = nameof(Ninja_pulled_frame))]
    public void ToPull() => ReplayUntil(p => p.stateMachine.currentState == p.followRopeState, "the rope never pulled the ninja");

    [IterationCleanup(Target = nameof(Ninja_pulled_frame))]
    public void CheckPull()
    {
        if (Ninja.stateMachine.currentState != Ninja.followRopeState)
            throw new InvalidOperationException($"the pull ended within {PullFrames} frames; the measured frames were not all pull");
    }

    [Benchmark(OperationsPerInvoke = FlightFrames)]
    public void Kunai_flying_frame() => session.Host.RunFrames(FlightFrames);

    [Benchmark(OperationsPerInvoke = PullFrames)]
    public void Ninja_pulled_frame() => session.Host.RunFrames(PullFrames);

    private void ReplayUntil(Func<Player, bool> phase, string failure)
    {
        session.Replay(script);
        if (!session.Host.RunUntil(() => session.Play.player is { IsAlive: true } p && phase(p), 10 * 60))
            throw new InvalidOperationException(failure);
    }
}
