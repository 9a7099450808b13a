/*
 * Tests AnimationState against a small arm skeleton from Fixtures, whose "wave" lasts one second
 * and turns the upper bone from 0 to 90 degrees, while "lift" raises the root by 2 units per
 * second. State and skeleton are built from the same data; a step advances time, applies the pose
 * and then updates world transforms. The tests cover key interpolation, events, queueing,
 * cross-fades and changes made from inside handlers. Entries report progress through events, and
 * the state raises the same events for its tracks.
 */
namespace Kunaido.Engine.Tests.Skeleton;

using Kunaido.Engine.Skeleton;
using Skeleton = Kunaido.Engine.Skeleton.Skeleton;

public class AnimationStateTests
{
    private static (Skeleton skeleton, AnimationState state) Make()
    {
        var data = Fixtures.ArmData();
        return (new Skeleton(data), new AnimationState(data));
    }

    /// <summary>
    /// The order matters: Update moves the track time and Apply writes the pose for that time, so
    /// applying first would show the pose of the previous step. World transforms come last because
    /// they depend on the applied local values.
    /// </summary>
    private static void Step(Skeleton skeleton, AnimationState state, float seconds)
    {
        state.Update(seconds);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    [Theory]
    [InlineData(0.0f, 0f, 0f, "open")]
    [InlineData(0.25f, 22.5f, 0f, "open")] // rotation linear; translation stepped holds the first key
    [InlineData(0.5f, 45f, 1f, "fist")]
    [InlineData(0.75f, 67.5f, 1f, "fist")]
    public void Pose_at_times_interpolates_linear_keys_and_holds_stepped_ones(float time, float upperRotation, float handX, string attachment)
    {
        var (skeleton, state) = Make();
        state.SetAnimation(0, "wave", false);
        Step(skeleton, state, time);

        Assert.Equal(upperRotation, skeleton.FindBone("upper")!.Rotation, 3);
        // The hand rests at x = 2 in the skeleton's setup, and the animated offset is added to
        // that.
        Assert.Equal(2f + handX, skeleton.FindBone("hand")!.X, 3);
        Assert.Equal(attachment, skeleton.FindSlot("hand")!.Attachment!.Name);
    }

    [Fact]
    public void A_once_animation_holds_its_end_and_completes_once_while_a_loop_completes_every_cycle()
    {
        var (skeleton, state) = Make();
        var once = state.SetAnimation(0, "wave", false)!;
        int onceCompletes = 0;
        once.Complete += _ => onceCompletes++;
        // 150 frames are 2.5 s, well past the one-second end. Completion must still be reported
        // once, and the last key's 90 degrees must hold.
        for (int i = 0; i < 150; i++) Step(skeleton, state, 1f / 60f);
        Assert.Equal(1, onceCompletes);
        Assert.True(once.IsComplete);
        Assert.Equal(90f, skeleton.FindBone("upper")!.Rotation, 3);

        var looped = state.SetAnimation(0, "wave", true)!;
        int loopCompletes = 0;
        looped.Complete += _ => loopCompletes++;
        // One step of 2.5 s crosses two cycle ends, so Complete fires twice within a single
        // Update. The remaining 0.5 s puts the rotation at 45 degrees.
        Step(skeleton, state, 2.5f);
        Assert.Equal(2, loopCompletes);
        Assert.False(looped.IsComplete);
        Assert.Equal(45f, skeleton.FindBone("upper")!.Rotation, 3);
    }

    [Theory]
    [InlineData(1f / 60f, 181)] // three seconds in frames (plus one: summed frame times fall just short of 3)
    [InlineData(0.25f, 12)] // steps landing exactly on the event time
    [InlineData(3f, 1)] // one long step over three cycles
    public void Looped_events_fire_once_per_cycle_whatever_the_step(float step, int steps)
    {
        // The event sits at 0.25 s in the cycle. Three seconds therefore contain three events and
        // three cycle ends, whether they are crossed in small steps, hit exactly or passed in one
        // jump.
        var (skeleton, state) = Make();
        var entry = state.SetAnimation(0, "wave", true)!;
        var heard = new List<(string name, int value)>();
        entry.Event += (_, e) => heard.Add((e.Name, e.Int));
        int completes = 0;
        state.Complete += _ => completes++;
        for (int i = 0; i < steps; i++) Step(skeleton, state, step);

        Assert.Equal(3, heard.Count);
        Assert.All(heard, h => Assert.Equal(("tick", 3), h));
        Assert.Equal(3, completes);
    }

    [Fact]
    public void A_paused_state_fires_nothing_and_holds_the_pose()
    {
        var (skeleton, state) = Make();
        var entry = state.SetAnimation(0, "wave", false)!;
        int events = 0;
        entry.Event += (_, _) => events++;
        Step(skeleton, state, 0.1f);
        state.TimeScale = 0f;
        for (int i = 0; i < 10; i++) Step(skeleton, state, 0.1f);
        // The time reached before the pause stays, and the event at 0.25 s has not been crossed
        // yet.
        Assert.Equal(0.1f, entry.TrackTime, 4);
        Assert.Equal(0, events);
        state.TimeScale = 2f;
        entry.TimeScale = 0.5f;
        // State and entry time scales multiply: 0.2 × 2 × 0.5 adds 0.2, taking the track from 0.1
        // to 0.3 and past the event.
        Step(skeleton, state, 0.2f);
        Assert.Equal(0.3f, entry.TrackTime, 4);
        Assert.Equal(1, events);
    }

    [Fact]
    public void A_queued_animation_follows_a_once_animation_at_its_end_carrying_the_overshoot()
    {
        var (skeleton, state) = Make();
        var log = new List<string>();
        // The handlers are attached before the first animation is set, otherwise "start wave"
        // would be missing from the log.
        state.Start += e => log.Add("start " + e.Animation.Name);
        state.Complete += e => log.Add("complete " + e.Animation.Name);
        state.End += e => log.Add("end " + e.Animation.Name);
        state.SetAnimation(0, "wave", false);
        var lift = state.AddAnimation(0, "lift", true)!;
        // Without a given delay or a mix, the queued entry waits for the full length of the wave.
        Assert.Equal(1f, lift.Delay);

        Step(skeleton, state, 0.9f);
        Assert.Equal("wave", state.GetCurrent(0)!.Animation.Name);
        // The total is 1.1 s, so the wave ends with 0.1 s left over. The follower begins with that
        // time already spent, and the root stands at 0.1 × 2 = 0.2 within the same step.
        Step(skeleton, state, 0.2f);

        Assert.Same(lift, state.GetCurrent(0));
        Assert.Equal(0.1f, lift.TrackTime, 4);
        Assert.Equal(0.2f, skeleton.FindBone("root")!.Y, 3);
        Assert.Equal(["start wave", "complete wave", "end wave", "start lift"], log);
    }

    [Fact]
    public void Setting_an_animation_drops_the_queue_and_an_unknown_name_changes_nothing()
    {
        var lines = new List<string>();
        var log = new Log();
        log.AddSink((_, l) => lines.Add(l));
        var data = Fixtures.ArmData();
        var state = new AnimationState(data, log);
        var wave = state.SetAnimation(0, "wave", true)!;
        var queued = state.AddAnimation(0, "lift", false, 0.5f)!;
        int queuedEnds = 0;
        queued.End += _ => queuedEnds++;

        // An unknown name returns null and is logged, while the running animation and the queue
        // stay as they were.
        Assert.Null(state.SetAnimation(0, "dance", false));
        Assert.Same(wave, state.GetCurrent(0));
        Assert.Contains("Animation not found: dance (skeleton arm)", lines);

        var lift = state.SetAnimation(0, "lift", false);
        Assert.True(wave.IsEnded);
        // The queued entry never started, yet it still raises End when it is dropped, so cleanup
        // attached to End runs for it too.
        Assert.Equal(1, queuedEnds);
        // Five seconds go far beyond the dropped entry's delay of 0.5 s; had it stayed queued, it
        // would be current by now.
        state.Update(5f);
        Assert.Same(lift, state.GetCurrent(0));
    }

    [Fact]
    public void A_mix_cross_fades_from_the_old_pose_over_its_duration()
    {
        var data = Fixtures.ArmData();
        // The mix is set on the data, by the pair of names and in the order from, to. It applies
        // to entries that are set afterwards.
        data.SetMix("wave", "lift", 0.5f);
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "wave", false);
        Step(skeleton, state, 1f); // upper at 90°
        var lift = state.SetAnimation(0, "lift", false);
        Assert.Equal(0.5f, lift!.MixDuration);

        Step(skeleton, state, 0.25f);
        // Halfway through the fade: the old rotation (only the old animation keys it) is half undone,
        // and the lift (0.5 up at 0.25 s) is applied at half weight.
        Assert.Equal(45f, skeleton.FindBone("upper")!.Rotation, 2);
        Assert.Equal(0.25f, skeleton.FindBone("root")!.Y, 3);
        Step(skeleton, state, 0.25f);
        Assert.Null(lift.MixingFrom);
        // With the fade over, the lift alone poses the skeleton. It has no key for the upper bone,
        // so that bone is back at its setup rotation of 0.
        Step(skeleton, state, 0.01f);
        Assert.Equal(0f, skeleton.FindBone("upper")!.Rotation, 3);
    }

    [Fact]
    public void A_follower_that_fades_in_before_the_end_still_lets_the_first_complete_once()
    {
        var data = Fixtures.ArmData();
        data.SetMix("wave", "lift", 0.3f);
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        var wave = state.SetAnimation(0, "wave", false)!;
        var lift = state.AddAnimation(0, "lift", true)!;
        // The default delay is the length less the mix, 1 − 0.3, so the fade ends just as the wave
        // does.
        Assert.Equal(0.7f, lift.Delay, 4);
        int completes = 0;
        wave.Complete += _ => completes++;
        // 1.5 s of frames cover the fade from 0.7 s to 1.0 s. The wave reaches its end while it is
        // fading out and no longer current, and must still complete once.
        for (int i = 0; i < 90; i++) Step(skeleton, state, 1f / 60f);
        Assert.Same(lift, state.GetCurrent(0));
        Assert.Equal(1, completes);
        Assert.True(wave.IsEnded);
    }

    [Fact]
    public void A_complete_handler_may_start_the_next_animation()
    {
        var (skeleton, state) = Make();
        var wave = state.SetAnimation(0, "wave", false)!;
        // The handler replaces the current entry while Update is still processing it, so Update
        // has to cope with the track changing during its own event.
        wave.Complete += _ => state.SetAnimation(0, "lift", true);
        Step(skeleton, state, 1.5f);
        Assert.Equal("lift", state.GetCurrent(0)!.Animation.Name);
        Assert.True(wave.IsEnded);
    }
}
