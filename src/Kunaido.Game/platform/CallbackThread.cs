namespace Kunaido.Game.Platform;

/// <summary>
/// The thread on which a local SDK delivers its notifications, in order of due time (then of posting), as a
/// real SDK delivers them on threads of its own.
/// </summary>
public sealed class CallbackThread : IDisposable
{
    private readonly object gate = new();
    private readonly PriorityQueue<Action, (long due, long seq)> queue = new();
    private readonly Thread thread;
    private readonly Action<Exception>? onError;
    private long sequence;
    private bool running;
    private bool disposed;

    public CallbackThread(string name, Action<Exception>? onError = null)
    {
        this.onError = onError;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public int ManagedThreadId => thread.ManagedThreadId;

    public void Post(Action action, TimeSpan delay = default)
    {
        ArgumentNullException.ThrowIfNull(action);
        long due = Environment.TickCount64 + (long)Math.Max(0, delay.TotalMilliseconds);
        lock (gate)
        {
            if (disposed) return;
            queue.Enqueue(action, (due, sequence++));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until everything posted, delayed work included, has been delivered; false on time-out.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (queue.Count > 0 || running)
            {
                long left = end - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>
    /// Waits until everything due by now has been delivered; work posted with a delay that has not yet
    /// elapsed does not count. False on time-out.
    /// </summary>
    public bool WaitUntilDueDelivered(TimeSpan timeout)
    {
        long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (running || (queue.TryPeek(out _, out var key) && key.due <= Environment.TickCount64))
            {
                long left = end - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, 50));
            }
            return true;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            queue.Clear();
            Monitor.PulseAll(gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                while (true)
                {
                    if (disposed) return;
                    if (queue.TryPeek(out _, out var key))
                    {
                        long wait = key.due - Environment.TickCount64;
                        if (wait <= 0) break;
                        Monitor.Wait(gate, (int)Math.Min(wait, int.MaxValue));
                    }
                    else Monitor.Wait(gate);
                }
                next = queue.Dequeue();
                running = true;
            }
            try { next(); }
            catch (Exception e) { onError?.Invoke(e); }
            finally
            {
                lock (gate)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}
