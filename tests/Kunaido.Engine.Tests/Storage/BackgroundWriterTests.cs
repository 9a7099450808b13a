/*
 * Checks the order, merging, failure handling and shutdown of BackgroundWriter. Because writes run
 * on a thread of the writer's own, several tests first park that thread inside a write through
 * Held, queue more work while nothing can drain, and then set the release event and call Flush or
 * Dispose before they look at the result. Queued actions add names to a list under a lock, and the
 * order of that list is the evidence. Calls that must block run on a second thread, so a test can
 * see that they have not returned yet.
 */
namespace Kunaido.Engine.Tests.Storage;

public sealed class BackgroundWriterTests
{
    /// <summary>
    /// Bounds the event waits and joins that are expected to succeed, so a stuck writer fails an
    /// assertion instead of hanging there.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>A writer whose thread is held inside a first write until <paramref name="release"/> is set.</summary>
    private static BackgroundWriter Held(ManualResetEventSlim release, List<string> ran, Action<string, Exception>? failed = null)
    {
        var writer = new BackgroundWriter(failed);
        using var started = new ManualResetEventSlim();
        writer.Enqueue("hold", () =>
        {
            started.Set();
            Assert.True(release.Wait(Patience));
            lock (ran) ran.Add("hold");
        });
        // Once started is set the writer has taken the hold entry, so whatever the caller queues
        // next stays waiting until release is set.
        Assert.True(started.Wait(Patience));
        return writer;
    }

    private static Thread Begin(Action action)
    {
        // A background thread does not keep the process alive if the action stays blocked.
        var t = new Thread(() => action()) { IsBackground = true };
        t.Start();
        return t;
    }

    private static Action Note(List<string> ran, string what) => () => { lock (ran) ran.Add(what); };

    [Fact]
    public void Writes_run_in_order_the_last_of_a_waiting_file_wins_and_flush_waits_for_all()
    {
        var ran = new List<string>();
        using var release = new ManualResetEventSlim();
        var writer = Held(release, ran);
        writer.Enqueue("a", Note(ran, "a1"));
        writer.Enqueue("b", Note(ran, "b1"));
        writer.Append("j", Note(ran, "j1"));
        writer.Enqueue("a", Note(ran, "a2"));
        writer.Enqueue("c", Note(ran, "c1"));
        writer.Append("j", Note(ran, "j2"));
        writer.Enqueue("a", Note(ran, "a3"));
        Assert.True(writer.IsPending("a"));
        Assert.True(writer.IsPending("j"));
        // The write that is running counts as pending too, not just those still waiting.
        Assert.True(writer.IsPending("hold"));
        Assert.False(writer.IsPending("d"));

        var flushed = Begin(writer.Flush);
        Assert.False(flushed.Join(TimeSpan.FromMilliseconds(100)));
        release.Set();
        Assert.True(flushed.Join(Patience));
        // a1 and a2 gave way to a3, which ran after everything queued before it; appends all run, in turn.
        Assert.Equal(new[] { "hold", "b1", "j1", "c1", "j2", "a3" }, ran);
        Assert.False(writer.Busy);
        Assert.False(writer.IsPending("a"));
        Assert.False(writer.IsPending("j"));
        writer.Dispose();
    }

    [Fact]
    public void A_write_that_throws_is_reported_and_the_writes_after_it_still_run()
    {
        var ran = new List<string>();
        var failures = new List<string>();
        using var release = new ManualResetEventSlim();
        var writer = Held(release, ran, (key, e) => { lock (failures) failures.Add($"{key}: {e.Message}"); });
        writer.Enqueue("bad", () => throw new IOException("disk gone"));
        writer.Enqueue("good", Note(ran, "good"));
        release.Set();
        writer.Flush();
        Assert.Equal(new[] { "bad: disk gone" }, failures);
        Assert.Equal(new[] { "hold", "good" }, ran);
        writer.Dispose();
    }

    [Fact]
    public void Dispose_runs_what_is_queued_and_later_writes_run_on_the_caller()
    {
        var ran = new List<string>();
        using var release = new ManualResetEventSlim();
        var writer = Held(release, ran);
        writer.Enqueue("a", Note(ran, "a"));
        var disposed = Begin(writer.Dispose);
        Assert.False(disposed.Join(TimeSpan.FromMilliseconds(100)));
        release.Set();
        Assert.True(disposed.Join(Patience));
        Assert.Equal(new[] { "hold", "a" }, ran);

        // The id starts at -1, so the comparison also fails if the late write never ran.
        int caller = Environment.CurrentManagedThreadId, on = -1;
        writer.Enqueue("late", () => on = Environment.CurrentManagedThreadId);
        Assert.Equal(caller, on);
    }

    [Fact]
    public void A_write_may_flush_its_own_writer_without_waiting_for_itself()
    {
        var writer = new BackgroundWriter();
        bool done = false;
        writer.Enqueue("self", () =>
        {
            // This Flush runs on the writer thread, inside the write it would have to wait for; if
            // it did wait, done would never be set.
            writer.Flush();
            done = true;
        });
        writer.Flush();
        Assert.True(done);
        writer.Dispose();
    }
}
