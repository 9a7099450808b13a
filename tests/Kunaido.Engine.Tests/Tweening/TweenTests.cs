/*
 * Checks the tween engine by stepping a world frame by frame and reading the tweened values at
 * known frames. The arithmetic rests on a step of 1/60 s: 0.5 s is 30 frames, and a linear tween
 * of 1 s stands halfway after 30. xUnit builds a new instance of the class per test, so the world,
 * its runner and the error list start fresh. Tweens come from methods called on a transform or
 * from runner.To with the accessors Box makes. Tests that compare exact values between the ends
 * set a linear ease or a curve, so changing the ease changes the expected numbers.
 */
using System.Collections;
using Kunaido.Engine.Tests.Core;
using Kunaido.Engine.Tweening;

namespace Kunaido.Engine.Tests.Tweening;

public class TweenTests
{
    private readonly World world = new();
    /// <summary>
    /// Taken from the world instead of being built here, so stepping the world also advances the
    /// tweens made through this field.
    /// </summary>
    private readonly TweenRunner runner;
    /// <summary>
    /// Filled by the sink set in the constructor, with lines at Error level only, so a test can
    /// assert silence or count failures.
    /// </summary>
    private readonly List<string> errors = new();

    public TweenTests()
    {
        runner = TweenRunner.Of(world);
        world.Log.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Step();
    }

    /// <summary>
    /// The three delegates close over one local, so a test can read the value without going through
    /// the tween, or write it behind the tween's back with set.
    /// </summary>
    private (Func<float> get, Action<float> set, Func<float> value) Box(float start = 0f)
    {
        float v = start;
        return (() => v, x => v = x, () => v);
    }

    [Fact]
    public void A_tween_runs_its_duration_in_frames_and_completes_once_at_the_end_value()
    {
        var t = world.CreateObject("t").transform;
        int completed = 0;
        var h = t.ScaleTo(2f, 0.25f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Frames(6);
        // Scale goes from 1 to 2, so 40 % of the way is 1.4. The 8 frames that follow reach frame
        // 14, one short of the end, where completion must not have fired yet.
        Assert.Equal(1f + 0.1f * 4, t.localScale.X, 4); // 6 of 15 frames: 40 %
        Frames(8);
        Assert.Equal(0, completed);
        Assert.True(h.IsActive);
        Frames(1);
        Assert.Equal(new Vector3(2f), t.localScale);
        Assert.Equal(1, completed);
        Assert.False(h.IsActive);
        // Running on past the end shows that the callback does not fire again and that the runner
        // has let go of the tween.
        Frames(5);
        Assert.Equal(1, completed);
        Assert.Equal(0, runner.ActiveCount);
    }

    /// <summary>
    /// The tween and the wait both start inside the update of frame 3 and last 30 frames, so both
    /// end at 33: the frame that creates them does not count towards their length. The journal
    /// order also pins that the tween completes before the coroutine resumes within that frame.
    /// </summary>
    [Fact]
    public void A_tween_made_during_a_frame_ends_in_the_frame_a_wait_of_the_same_length_resumes()
    {
        var go = world.CreateObject("driver");
        var rec = go.AddComponent<Recorder>();
        var journal = new List<string>();
        rec.onUpdate = r =>
        {
            if (world.Time.frameCount != 3) return;
            r.transform.LocalMoveTo(new Vector3(1, 0, 0), 0.5f).OnComplete(() => journal.Add($"tween@{world.Time.frameCount}"));
            r.StartCoroutine(r.Run(Wait()));
        };
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            journal.Add($"wait@{world.Time.frameCount}");
        }
        Frames(40);
        Assert.Equal(new[] { "tween@33", "wait@33" }, journal);
    }

    /// <summary>
    /// The delay takes frames 1 to 30 and the tween frames 31 to 90. The value is changed to 4 at
    /// frame 29, just before the delay is over, so at frame 60 the tween is halfway from 4 to 10,
    /// which is 7. A start read at creation would give 5.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_the_delay_ends()
    {
        var (get, set, value) = Box(0f);
        runner.To(get, set, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Frames(29);
        Assert.Equal(0f, value());
        set(4f); // what the value is once the delay is over is where the tween starts from
        Frames(31);
        Assert.Equal(7f, value(), 3);
        Frames(30);
        Assert.Equal(10f, value());
    }

    [Fact]
    public void At_time_scale_0_scaled_tweens_stand_still_and_real_time_tweens_run()
    {
        var (getS, setS, scaled) = Box();
        var (getR, setR, real) = Box();
        bool realDone = false;
        world.Time.timeScale = 0f;
        runner.To(getS, setS, 1f, 0.5f);
        runner.To(getR, setR, 1f, 0.5f).SetUpdate(realTime: true).OnComplete(() => realDone = true);
        Frames(30);
        Assert.Equal(0f, scaled());
        Assert.Equal(1f, real());
        Assert.True(realDone);
        // At double speed 15 frames make up the 0.5 s the scaled tween still has to run, since it
        // gained nothing while the scale was 0.
        world.Time.timeScale = 2f;
        Frames(15);
        Assert.Equal(1f, scaled());
    }

    /// <summary>
    /// Both tweens stand at 3 after 30 of 60 frames. Kill leaves the first there without a
    /// callback, while Complete moves the second to 6 and fires its callback.
    /// </summary>
    [Fact]
    public void Kill_stops_where_the_tween_stands_without_completing_and_complete_jumps_to_the_end()
    {
        var a = world.CreateObject("a").transform;
        var b = world.CreateObject("b").transform;
        var journal = new List<string>();
        var ha = a.LocalMoveTo(new Vector3(6, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => journal.Add("a"));
        var hb = b.LocalMoveTo(new Vector3(6, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => journal.Add("b"));
        Frames(30);
        ha.Kill();
        hb.Complete();
        Assert.Equal(3f, a.localPosition.X, 3);
        Assert.Equal(6f, b.localPosition.X);
        Assert.Equal(new[] { "b" }, journal);
        Frames(30);
        // Both handles are dead by now, so even a kill that asks for completion must neither move
        // the object to 6 nor add to the journal.
        ha.Kill(complete: true);
        hb.Complete();
        Assert.Equal(3f, a.localPosition.X, 3);
        Assert.Equal(new[] { "b" }, journal);
    }

    /// <summary>
    /// The relative end is start plus 2. The object is moved to 1 after the tween is made, so
    /// landing on 3 proves that Complete reads the start at that moment; a start read at creation
    /// would land on 2.
    /// </summary>
    [Fact]
    public void Complete_before_the_tween_started_still_reads_the_start_and_lands_on_the_end()
    {
        var t = world.CreateObject("t").transform;
        int done = 0;
        var h = t.LocalMoveTo(new Vector3(2, 0, 0), 1f).SetRelative().SetDelay(3f).OnComplete(() => done++);
        t.localPosition = new Vector3(1, 0, 0);
        h.Complete();
        Assert.Equal(3f, t.localPosition.X);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// A tween of 0.1 s is over after 6 frames, so its instance is free again when the second tween
    /// is made. The old handle then refers to an instance in use by someone else and has to
    /// recognise that it is out of date.
    /// </summary>
    [Fact]
    public void A_stale_handle_does_not_reach_the_tween_that_reuses_its_slot()
    {
        var (get, set, value) = Box();
        var old = runner.To(get, set, 1f, 0.1f);
        Frames(10);
        Assert.False(old.IsActive);
        var (get2, set2, value2) = Box();
        var fresh = runner.To(get2, set2, 1f, 1f).SetEase(Ease.Linear);
        // Without this reuse the rest of the test would pass without proving anything.
        Assert.Same(old.instance, fresh.instance); // the pool gave the same instance back
        old.Kill();
        // Had either call got through, the new tween would be dead or held back by 5 s instead of
        // standing at 0.5 after 30 frames.
        old.SetDelay(5f);
        Frames(30);
        Assert.True(fresh.IsActive);
        Assert.Equal(0.5f, value2(), 3);
        // A default handle belongs to no tween; it must answer as inactive and accept a kill
        // without throwing.
        Assert.False(default(Tweener).IsActive);
        default(Tweener).Kill();
    }

    /// <summary>
    /// A loop is 30 frames and the value is sampled every 15. At frame 30, the seam between the
    /// loops, Restart already shows the start of the next loop (0) while Yoyo is at its turning
    /// point (1). After frame 60 the value rests where the last loop ended: 1 for Restart, 0 for
    /// Yoyo, which finishes on the way back.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f, 0f })]
    public void Loops_restart_or_go_back_and_forth(LoopType type, float[] expected)
    {
        var (get, set, value) = Box();
        int done = 0;
        runner.To(get, set, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => done++);
        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            Frames(15);
            seen.Add(MathF.Round(value(), 3));
            // The first three samples reach frame 45, inside the second loop, so the end of the
            // first loop at frame 30 must not count as completion.
            if (i < 3) Assert.Equal(0, done);
        }
        Assert.Equal(expected, seen);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Endless_loops_keep_running_until_killed_and_complete_lands_on_the_end_of_a_loop()
    {
        var (get, set, value) = Box();
        int done = 0;
        var h = runner.To(get, set, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        Frames(600);
        Assert.True(h.IsActive);
        // 600 frames are 20 whole loops, so these 10 frames lie in a forward one, whose end is 1.
        // An endless tween has no last loop, so Complete settles on the end of the running one.
        Frames(10);
        h.Complete();
        Assert.Equal(1f, value());
        Assert.Equal(1, done);
    }

    [Fact]
    public void Killing_the_tweens_of_a_target_leaves_other_tweens_alone()
    {
        var a = world.CreateObject("a").transform;
        var b = world.CreateObject("b").transform;
        a.ScaleTo(2f, 1f);
        a.LocalMoveTo(Vector3.One, 1f);
        var hb = b.ScaleTo(2f, 1f);
        var (get, set, _) = Box();
        var byId = runner.To(get, set, 1f, 1f).SetId("bar");
        // The count covers both tweens of the object. No frame has run yet, so its scale must
        // still be exactly 1 later on.
        Assert.Equal(2, a.KillTweens());
        Assert.True(hb.IsActive);
        Assert.True(runner.IsTweening("bar"));
        Assert.Equal(1, runner.Kill("bar"));
        Assert.False(byId.IsActive);
        Frames(10);
        Assert.Equal(Vector3.One, a.localScale);
        Assert.True(b.localScale.X > 1f);
    }

    /// <summary>
    /// One tween is tied to the object through its transform, the other only by SetTarget. Both
    /// last 12 frames and lose the object after 2, so neither may complete, log an error or carry
    /// its value on to the end.
    /// </summary>
    [Fact]
    public void A_tween_of_a_destroyed_object_stops_silently()
    {
        var go = world.CreateObject("gone");
        int done = 0;
        var h = go.transform.ScaleTo(3f, 0.2f).OnComplete(() => done++);
        var (get, set, value) = Box();
        runner.To(get, set, 1f, 0.2f).SetTarget(go).OnComplete(() => done++);
        Frames(2);
        world.Destroy(go);
        Frames(20);
        Assert.False(h.IsActive);
        Assert.Equal(0, done);
        Assert.Empty(errors);
        Assert.True(value() < 1f);
    }

    /// <summary>
    /// From 270 to 0 the short way is up through 360, so halfway is 315; the long way down would
    /// show 135. A single-axis turn to 720 is taken literally as two full turns, and after 45 of 60
    /// frames it reads 540, not wrapped to 180.
    /// </summary>
    [Fact]
    public void Fast_rotation_takes_the_shortest_way_and_beyond_360_does_not()
    {
        var t = world.CreateObject("t").transform;
        t.localEulerAngles = new Vector3(0, 0, 270);
        t.LocalRotateTo(Vector3.Zero, 1f).SetEase(Ease.Linear);
        Frames(30);
        Assert.Equal(315f, t.localEulerAngles.Z, 2);
        Frames(30);
        // The turn may end at 360 instead of 0, so the angle is wrapped before comparing.
        Assert.Equal(0f, Euler.Wrap(t.localEulerAngles.Z), 2);

        var u = world.CreateObject("u").transform;
        u.LocalRotateZTo(720f, 1f).SetEase(Ease.Linear);
        Frames(45);
        Assert.Equal(540f, u.localEulerAngles.Z, 2);
    }

    [Fact]
    public void A_curve_eases_the_tween_and_colours_tween_per_channel()
    {
        var (get, set, value) = Box();
        // The curve reaches 1 at half time and stays there, so after 30 of 60 frames the value is
        // already the full 10.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1f), new Keyframe(1, 1f));
        runner.To(get, set, 10f, 1f).SetEase(curve);
        var c = Color.black;
        runner.To(() => c, x => c = x, new Color(1, 0.5f, 0, 0), 1f).SetEase(Ease.Linear);
        Frames(30);
        Assert.Equal(10f, value(), 3);
        Assert.Equal(0.5f, c.r, 3);
        Assert.Equal(0.25f, c.g, 3);
        // Black starts with alpha 1 and the target alpha is 0, so alpha falls to 0.5 while red
        // rises to it.
        Assert.Equal(0.5f, c.a, 3);
    }

    /// <summary>
    /// The tween would run 60 frames. One setter call and one error in 10 frames show that the
    /// exception ends the tween at its first write instead of being logged again per frame.
    /// </summary>
    [Fact]
    public void A_failing_setter_stops_its_tween_with_one_logged_error()
    {
        int calls = 0;
        var h = runner.To(() => 0f, _ => { calls++; throw new InvalidOperationException("boom"); }, 1f, 1f);
        Frames(10);
        Assert.False(h.IsActive);
        Assert.Equal(1, calls);
        Assert.Single(errors);
    }

    /// <summary>
    /// On the timeline the first move takes 0 to 0.5 s, the joined scale starts with it and ends at
    /// 0.25 s, the callback sits at 0.5 s, the interval runs to 1 s and the second move to 1.5 s.
    /// That puts the callback at frame 30 and the end at frame 90.
    /// </summary>
    [Fact]
    public void A_sequence_plays_its_parts_on_one_timeline()
    {
        var t = world.CreateObject("t").transform;
        var journal = new List<string>();
        var seq = runner.Sequence()
            .Append(t.LocalMoveTo(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Join(t.ScaleTo(2f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => journal.Add($"mid@{world.Time.frameCount}"))
            .AppendInterval(0.5f)
            .Append(t.LocalMoveTo(new Vector3(1, 1, 0), 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => journal.Add($"end@{world.Time.frameCount}"));
        Assert.Equal(1.5f, seq.Duration, 4);
        Frames(15);
        Assert.Equal(new Vector3(2f), t.localScale);
        Assert.Equal(0.5f, t.localPosition.X, 3);
        // Frame 60 is the end of the interval: the first move's result stands and Y has not begun
        // to rise.
        Frames(45);
        Assert.Equal(1f, t.localPosition.X, 4);
        Assert.Equal(0f, t.localPosition.Y, 4);
        Frames(15);
        Assert.Equal(0.5f, t.localPosition.Y, 3);
        Frames(20);
        Assert.Equal(new Vector3(1, 1, 0), t.localPosition);
        Assert.Equal(new[] { "mid@30", "end@90" }, journal);
        Assert.Equal(0, runner.ActiveCount);
    }

    /// <summary>
    /// One pass is 30 frames, so frame 40 is 10 frames into the second: the callback at the start
    /// has run twice and the rewound tween is at a third.
    /// </summary>
    [Fact]
    public void A_restarting_sequence_rewinds_its_parts_and_killing_it_stops_them()
    {
        var (get, set, value) = Box();
        int calls = 0;
        var seq = runner.Sequence()
            .AppendCallback(() => calls++)
            .Append(runner.To(get, set, 1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3);
        Frames(40);
        Assert.Equal(2, calls);
        Assert.Equal(1f / 3f, value(), 3);
        seq.Kill();
        float stood = value();
        // Left alive, the sequence would start its third pass within these frames and call back
        // again.
        Frames(30);
        Assert.Equal(stood, value());
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Steady_ticking_allocates_nothing()
    {
        var objects = new Transform[50];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = world.CreateObject("o" + i).transform;
            objects[i].ScaleTo(2f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutElastic);
            objects[i].LocalRotateTo(new Vector3(0, 0, 90), 0.7f).SetLoops(-1);
        }
        // A few whole frames first, so that one-time allocations from starting the tweens fall
        // outside the measurement.
        Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ticks the runner directly, which keeps the other work of a world step out of the byte
        // count.
        for (int i = 0; i < 200; i++) runner.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
