namespace Kunaido.Engine.Storage;

/// <summary>
/// Runs durable writes on one thread of its own, so a flushed write (several milliseconds on a real disk)
/// never stops a frame. Writes run one at a time in the order they were queued; a write queued for a file
/// that still has one waiting replaces it (the last write wins) and takes its place at the end, so what
/// reaches the disk is always a subsequence of what was asked, and the writes of one file are never
/// reordered. Appends (<see cref="Append"/>) are never replaced: each runs, in its turn.
/// <see cref="Flush"/> waits until everything queued so far is on the disk.
/// </summary>
public sealed class BackgroundWriter : IDisposable
{
    private static readonly TimeSpan IdleTimeout = TimeSpan.FromSeconds(2);

    private readonly object gate = new();
    private readonly Queue<(string key, long ticket, Action? append)> order = new();
    private readonly Dictionary<string, int> appends = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (long ticket, Action write)> waiting = new(StringComparer.Ordinal);
    private readonly Action<string, Exception>? failed;
    private Thread? thread;
    private long tickets;
    private string? running;
    private bool stopped;

    /// <param name="failed">Told of a write that threw; the write itself reports the disk's ordinary refusals.</param>
    public BackgroundWriter(Action<string, Exception>? failed = null) => this.failed = failed;

    /// <summary>How many writes have run since the start; for tests and tools.</summary>
    public long Completed { get; private set; }

    /// <summary>
    /// Queues <paramref name="write"/> for the file <paramref name="key"/> (its full path). Once the writer is
    /// disposed, the write runs at once on the caller's thread instead.
    /// </summary>
    public void Enqueue(string key, Action write)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(write);
        lock (gate)
        {
            if (!stopped)
            {
                long ticket = ++tickets;
                waiting[key] = (ticket, write);
                order.Enqueue((key, ticket, null));
                Wake();
                return;
            }
        }
        Run(key, write);
    }

    /// <summary>
    /// Queues an addition to the file <paramref name="key"/> (a journal's line, say), which no later write
    /// replaces. Once the writer is disposed, it runs at once on the caller's thread instead.
    /// </summary>
    public void Append(string key, Action write)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(write);
        lock (gate)
        {
            if (!stopped)
            {
                order.Enqueue((key, ++tickets, write));
                appends[key] = appends.GetValueOrDefault(key) + 1;
                Wake();
                return;
            }
        }
        Run(key, write);
    }

    private void Wake()
    {
        if (thread == null)
        {
            thread = new Thread(Work) { IsBackground = true, Name = "Kunaido writer" };
            thread.Start();
        }
        Monitor.PulseAll(gate);
    }

    /// <summary>True while a write of the file <paramref name="key"/> is queued or running.</summary>
    public bool IsPending(string key)
    {
        lock (gate) return waiting.ContainsKey(key) || appends.ContainsKey(key) || running == key;
    }

    /// <summary>True while anything is queued or running.</summary>
    public bool Busy
    {
        get { lock (gate) return waiting.Count > 0 || appends.Count > 0 || running != null; }
    }

    /// <summary>Waits until every write queued before this call has run.</summary>
    public void Flush()
    {
        lock (gate)
        {
            // A write that waits for the writer would wait for itself.
            if (thread == Thread.CurrentThread) return;
            while (waiting.Count > 0 || appends.Count > 0 || running != null) Monitor.Wait(gate);
        }
    }

    /// <summary>Runs what is queued, then stops the thread; later writes run on the caller's thread.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            stopped = true;
            t = thread;
            Monitor.PulseAll(gate);
        }
        if (t != null && t != Thread.CurrentThread) t.Join();
    }

    private void Work()
    {
        while (true)
        {
            string key;
            Action write;
            lock (gate)
            {
                while (true)
                {
                    if (order.Count == 0)
                    {
                        // An idle writer gives its thread back; the next write starts another.
                        if (stopped || !Monitor.Wait(gate, IdleTimeout) && order.Count == 0)
                        {
                            thread = null;
                            return;
                        }
                        continue;
                    }
                    var (k, ticket, append) = order.Dequeue();
                    if (append != null)
                    {
                        if (--appends[k] == 0) appends.Remove(k);
                        write = append;
                    }
                    else
                    {
                        // A later write of the same file took this one's place.
                        if (!waiting.TryGetValue(k, out var w) || w.ticket != ticket) continue;
                        waiting.Remove(k);
                        write = w.write;
                    }
                    key = k;
                    running = k;
                    break;
                }
            }
            try { Run(key, write); }
            finally
            {
                lock (gate)
                {
                    running = null;
                    Completed++;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    private void Run(string key, Action write)
    {
        try { write(); }
        catch (Exception e)
        {
            // The thread must live on for the writes of other files.
            if (failed != null) failed(key, e);
        }
    }
}
