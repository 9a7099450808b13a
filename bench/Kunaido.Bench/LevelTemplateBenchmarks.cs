using BenchmarkDotNet.Attributes;
using Kunaido.Engine.Templates;
using Kunaido.Game.App;

namespace Kunaido.Bench;

/// <summary>The shipped first level: reading its template (and the ones it places) cold, and opening a copy in the running game.</summary>
[MemoryDiagnoser]
public class LevelTemplateBenchmarks
{
    private const string LevelPath = "Levels/Level 0";

    private ContentStore store = null!;
    private LevelSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The store as the game makes it: the game's components and layer names.
        store = new ContentStore(LevelSession.ContentDir);
        store.Loader.Components.AddAssembly(typeof(GameBoot).Assembly);
        store.Loader.LayerFromName = Kunaido.Engine.Physics.LayerMask.NameToLayer;
        session = new LevelSession(template: 0);
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark]
    public JsonTemplate Load_level_0()
    {
        store.ClearCache();
        return store.LoadTemplate(LevelPath);
    }

    /// <summary>
    /// The replay button: three frames. In the first the old copy goes; in the next a new one is made
    /// from the cached template (creation and activation steps); in the last it starts and runs.
    /// </summary>
    [Benchmark]
    public void Replay_level_0()
    {
        session.StepWithReplay();
        session.Host.RunFrames(2);
    }
}
