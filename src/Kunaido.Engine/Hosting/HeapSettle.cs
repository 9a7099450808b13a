using Kunaido.Engine.Core;
using Kunaido.Engine.Scenes;

namespace Kunaido.Engine.Hosting;

/// <summary>
/// A full collection in the frame a scene has loaded (or, loading in the background, has been made), for a host that plays: a load leaves the old
/// scene as garbage and everything it made young. Left to itself, the runtime meets those objects in
/// its first collections after the load, several hundred frames later and in the middle of a throw,
/// and copies them all then; early in a run its small starting budgets even make one of them a full,
/// blocking collection (10–15 ms on level 0's first victory). Collected while the load frame is slow
/// anyway, they are old before play starts, and the collections of play meet only play's few objects.
/// </summary>
public sealed class HeapSettle
{
    private bool due;
    private Scene? settledAhead;

    public HeapSettle(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.sceneLoaded += scene =>
        {
            if (scene != settledAhead) due = true;
            settledAhead = null;
        };
        // A scene made in the background is settled once made, in a frame of the loading screen: the frame it
        // then replaces the old one in has its creation steps to run, and the collection is not cheap.
        world.Scenes.scenePrepared += scene =>
        {
            due = true;
            settledAhead = scene;
        };
    }

    /// <summary>Collections made so far.</summary>
    public int Count { get; private set; }

    /// <summary>Call after the frame's logic; collects when a scene loaded in it, or a background load made its scene.</summary>
    public void AfterLogic()
    {
        if (!due) return;
        due = false;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Count++;
    }
}
