using System.Collections.Concurrent;

namespace Kunaido.Game.Platform;

/// <summary>
/// Work that service threads hand to the main thread. Anything may post; only the main thread drains,
/// once per frame, through <see cref="MainThreadDispatcher"/>.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();
    private readonly int mainThreadId;

    /// <summary>The thread that creates the queue is the main thread.</summary>
    public MainThreadQueue() => mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public int PendingCount => pending.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Enqueue(action);
    }

    /// <summary>Runs what was posted before the call; work posted meanwhile waits for the next drain.</summary>
    public int Drain(Log? log = null)
    {
        if (!IsMainThread) throw new InvalidOperationException("the main-thread queue is drained on the main thread only");
        int count = pending.Count;
        int ran = 0;
        while (ran < count && pending.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e) when (log != null) { log.Error($"Main-thread work failed: {e}"); }
        }
        return ran;
    }

    /// <summary>The world's queue, created on first use on the main thread.</summary>
    public static MainThreadQueue Of(World world)
    {
        var queue = world.GetService<MainThreadQueue>();
        if (queue != null) return queue;
        queue = new MainThreadQueue();
        world.SetService(queue);
        return queue;
    }
}
