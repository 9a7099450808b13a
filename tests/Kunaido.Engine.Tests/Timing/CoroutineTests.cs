/*
 * Checks when coroutines, delayed calls and frame timing take effect as a world is stepped by
 * hand. Most tests get a world and a Host component from Make, start a sequence, call World.Step a
 * known number of times and compare logs or counters. The expected counts rest on the default
 * world advancing 1/60 of a second per step, so 0.1 s is 6 steps. The last test supplies its own
 * clock to produce one very long frame.
 */
using System.Collections;

namespace Kunaido.Engine.Tests.Timing;

public class CoroutineTests
{
    /// <summary>
    /// Ping is called by name through Invoke, and the counter shows how many times it ran.
    /// </summary>
    private sealed class Host : Component
    {
        public int calls;
        public void Ping() => calls++;
    }

    /// <summary>
    /// One step is taken before the host is handed over, so the frame count has already moved.
    /// Tests therefore compare against a frame number they read themselves.
    /// </summary>
    private static (World world, Host host) Make()
    {
        var world = new World();
        var host = world.CreateObject("host").AddComponent<Host>();
        world.Step();
        return (world, host);
    }

    [Fact]
    public void A_started_sequence_runs_at_once_up_to_its_first_wait()
    {
        var (world, host) = Make();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("a");
            yield return null;
            log.Add($"b@{world.Time.frameCount}");
        }
        int frame = world.Time.frameCount;
        // The body runs inside StartCoroutine up to its first yield, so "a" is logged before any
        // step. The rest follows on the next frame.
        host.StartCoroutine(Body());
        Assert.Equal(new[] { "a" }, log);
        world.Step();
        Assert.Equal(new[] { "a", $"b@{frame + 1}" }, log);
    }

    /// <summary>
    /// At 60 steps a second, 0.5 s is 30 frames and 6 s is 360. Zero and negative waits still cost
    /// one frame, because the yield itself gives up the current one.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(6f, 360)]
    public void A_scaled_wait_resumes_on_the_first_frame_at_least_that_late_and_never_the_same_frame(float seconds, int frames)
    {
        var (world, host) = Make();
        // A value of -1 means not resumed yet. The limit of 400 steps lies above the longest case,
        // 360, so a wait that never ends fails the assertion instead of hanging the run.
        int resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = world.Time.frameCount;
        }
        int start = world.Time.frameCount;
        host.StartCoroutine(Body());
        for (int i = 0; i < 400 && resumedAt < 0; i++) world.Step();
        Assert.Equal(frames, resumedAt - start);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale_while_scaled_waits_and_delayed_calls_stop()
    {
        var (world, host) = Make();
        bool real = false, scaled = false;
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); real = true; }
        IEnumerator Scaled() { yield return new WaitForSeconds(0.1f); scaled = true; }
        // The scale is set to 0 before anything starts, so scaled time makes no progress at all.
        // Sixty steps are one real second, just enough for the real-time wait.
        world.Time.timeScale = 0;
        host.StartCoroutine(Real());
        host.StartCoroutine(Scaled());
        host.Invoke(nameof(Host.Ping), 0.1f);
        for (int i = 0; i < 60; i++) world.Step();
        Assert.True(real);
        Assert.False(scaled);
        Assert.Equal(0, host.calls);
        Assert.Equal(0f, world.Time.deltaTime);
        world.Time.timeScale = 1;
        // Six steps at normal scale make up the full 0.1 s that the scaled wait and the delayed
        // call still had to go.
        for (int i = 0; i < 6; i++) world.Step();
        Assert.True(scaled);
        Assert.Equal(1, host.calls);
    }

    [Fact]
    public void Deactivation_stops_every_sequence_and_they_do_not_come_back_but_disabling_the_component_does_not()
    {
        var (world, host) = Make();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        host.StartCoroutine(Forever());
        host.enabled = false;
        world.Step();
        // One tick comes from the start and one from the step taken while the component was
        // disabled.
        Assert.Equal(2, ticks);
        host.enabled = true;
        host.gameObject.SetActive(false);
        host.gameObject.SetActive(true);
        world.Step();
        world.Step();
        Assert.Equal(2, ticks);
        // A count of zero shows that the sequence was dropped by the scheduler, not merely paused
        // while the object was inactive.
        Assert.Equal(0, world.Coroutines.Count);
    }

    [Fact]
    public void Stop_all_stops_only_that_components_sequences_and_stop_one_only_that_one()
    {
        var (world, host) = Make();
        // The second host sits on the same object, so the test can tell stopping by component from
        // stopping by object.
        var other = host.gameObject.AddComponent<Host>();
        int a = 0, b = 0, c = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        var first = host.StartCoroutine(Count(() => a++));
        host.StartCoroutine(Count(() => b++));
        other.StartCoroutine(Count(() => c++));
        host.StopCoroutine(first);
        world.Step();
        // Each body ticked once on starting. The step then reaches only b and c, since the first
        // was stopped before it.
        Assert.Equal((1, 2, 2), (a, b, c));
        host.StopAllCoroutines();
        world.Step();
        Assert.Equal((1, 2, 3), (a, b, c));
    }

    [Fact]
    public void Wait_until_nested_sequences_and_waiting_on_another_sequence()
    {
        var (world, host) = Make();
        bool gate = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        IEnumerator Child() { yield return new WaitUntil(() => gate); log.Add("child"); }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it at once, which is why "inner" appears before any
            // step. When it finishes, the outer body goes on within the same step.
            yield return Inner();
            log.Add("after-inner");
            yield return host.StartCoroutine(Child());
            log.Add("after-child");
        }
        host.StartCoroutine(Outer());
        Assert.Equal(new[] { "inner" }, log);
        world.Step();
        Assert.Equal(new[] { "inner", "inner-done", "after-inner" }, log);
        // This step runs with the gate closed and must add nothing. Two steps follow the opening,
        // so the test does not fix whether the outer sequence resumes in the same frame as the
        // child ends or in the next.
        world.Step();
        gate = true;
        world.Step();
        world.Step();
        Assert.Equal(new[] { "inner", "inner-done", "after-inner", "child", "after-child" }, log);
    }

    [Fact]
    public void Delayed_calls_run_the_named_method_once_and_can_be_cancelled()
    {
        var (world, host) = Make();
        host.Invoke(nameof(Host.Ping), 0.2f);
        Assert.True(host.IsInvoking(nameof(Host.Ping)));
        // A delay of 0.2 s is 12 frames: nothing may happen through the 11th, and the call comes
        // on the 12th.
        for (int i = 0; i < 11; i++) world.Step();
        Assert.Equal(0, host.calls);
        world.Step();
        Assert.Equal(1, host.calls);
        host.Invoke(nameof(Host.Ping), 0.1f);
        host.CancelInvoke(nameof(Host.Ping));
        // Twenty steps go well past the 6 frames after which the cancelled call would have run.
        for (int i = 0; i < 20; i++) world.Step();
        Assert.Equal(1, host.calls);
    }

    [Fact]
    public void A_frame_counted_wait_of_zero_continues_in_the_same_frame()
    {
        // The game's own countdowns: "while t > 0, subtract the frame time, wait a frame".
        var (world, host) = Make();
        var log = new List<int>();
        IEnumerator Countdown(float t)
        {
            while (t > 0) { t -= world.Time.deltaTime; yield return null; }
            log.Add(world.Time.frameCount);
        }
        int frame = world.Time.frameCount;
        // With t at 0 the loop never reaches its yield, so the log is written before
        // StartCoroutine returns and no step is needed.
        host.StartCoroutine(Countdown(0f));
        Assert.Equal(new[] { frame }, log);
    }

    [Fact]
    public void Frame_time_is_clamped_scaled_and_reads_the_physics_step_inside_one()
    {
        // Every frame claims to last one second. Scaled time is capped at 1/3 s while unscaled
        // time keeps the full second. The capped third holds 16 whole physics steps of 0.02 s,
        // since 0.3333 / 0.02 is about 16.7.
        var clock = new SteppedClock(1.0);
        var world = new World(clock);
        var probe = world.CreateObject("p").AddComponent<FixedProbe>();
        world.Step();
        Assert.Equal(1f / 3f, world.Time.deltaTime, 5);
        Assert.Equal(1f, world.Time.unscaledDeltaTime, 5);
        Assert.Equal(0.02f, probe.seen, 5);
        Assert.Equal(16, probe.steps);
    }

    private sealed class SteppedClock(double seconds) : IClock
    {
        public double NextFrameSeconds() => seconds;
    }

    private sealed class FixedProbe : Component
    {
        public float seen;
        public int steps;
        /// <summary>
        /// Reads Time.deltaTime inside the physics step, where it must give the step length of 0.02
        /// and not the frame's 1/3.
        /// </summary>
        protected internal override void FixedUpdate() { seen = Time.deltaTime; steps++; }
    }
}
