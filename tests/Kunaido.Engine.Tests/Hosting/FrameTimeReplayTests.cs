/*
 * Plays a short steered run on an uneven clock, records its input and frame lengths, and replays
 * the script on the deterministic clock. Run is used for both: without a script it presses and
 * releases at fixed frames, with one it leaves input to the script. Glider turns frame lengths
 * into position and physics steps, so a lost or altered length shows in the result. The remaining
 * tests cover the script's time lines themselves.
 */
namespace Kunaido.Engine.Tests.Hosting;

/// <summary>A game played on a wall clock replays exactly because each frame's length is written down.</summary>
public class FrameTimeReplayTests
{
    /// <summary>Uneven frames, as a window's clock gives them.</summary>
    private sealed class JitteryClock : IClock
    {
        private int n;
        /// <summary>
        /// Repeats every 13 calls and stays within 0.0042 seconds of 1/60. The first frames are
        /// offset by -6, -4 and -2 times 0.0007.
        /// </summary>
        public double NextFrameSeconds() => 1.0 / 60.0 + ((n++ * 7919) % 13 - 6) * 0.0007;
    }

    /// <summary>Moves under the pointer's steer by frame time and physics steps, so both depend on each frame's length.</summary>
    private sealed class Glider : Component
    {
        public Vector2 velocity;
        public int steps;

        protected internal override void Update()
        {
            // The velocity is kept after release, so the glider goes on moving and later frame
            // lengths still matter.
            if (World.Input.touchCount > 0) velocity = World.Input.GetTouch(0).position / 100f;
            transform.position += new Vector3(velocity * Time.deltaTime, 0);
        }

        protected internal override void FixedUpdate() => steps++;
    }

    private static (Vector3 at, int steps, double time) Run(IClock clock, InputScript? script, InputRecorder? recorder)
    {
        var host = new HeadlessHost(new World(clock));
        var glider = host.World.CreateObject("Glider").AddComponent<Glider>();
        // Frames in a script count from 0, so the world's frame count is lowered by one.
        if (recorder != null) host.World.InputRead += () => recorder.Capture(host.World, host.World.Time.frameCount - 1);
        if (script != null) host.Play(script, 1);
        for (int f = 0; f < 90; f++)
        {
            // Presses at (15, 95), (60, 80) and (120, 60) in turn, each giving a new velocity.
            if (script == null && f is 5 or 20 or 40) host.Press(new Vector2(f * 3, 100 - f), CoordinateSpace.Pixels);
            if (script == null && f == 60) host.Release(new Vector2(0, 0), CoordinateSpace.Pixels);
            host.Step();
        }
        return (glider.transform.position, glider.steps, host.World.Time.Time64);
    }

    [Fact]
    public void Frames_recorded_on_a_wall_clock_replay_to_the_same_state_on_the_deterministic_one()
    {
        var recorder = new InputRecorder();
        var live = Run(new JitteryClock(), null, recorder);
        // Going through text means that the written frame lengths must survive formatting and
        // parsing too.
        var text = recorder.ToScript().ToText();
        Assert.Contains("time", text);

        var replayed = Run(new DeterministicClock(), InputScript.Parse(text), null);
        // Position, physics steps and time must match exactly, with no tolerance.
        Assert.Equal(live, replayed);
        // Without the frame lengths the same input ends elsewhere.
        var withoutTimes = new InputScript(recorder.Events, recorder.Keys);
        Assert.NotEqual(live.at, Run(new DeterministicClock(), withoutTimes, null).at);
    }

    [Theory]
    [InlineData("5 time", "should read")]
    [InlineData("5 time -0.1", "seconds")]
    [InlineData("5 time NaN", "seconds")]
    public void A_malformed_time_line_names_its_line(string line, string message) =>
        Assert.Contains(message, Assert.Throws<FormatException>(() => InputScript.Parse("1 down w 0 0\n" + line, "rec")).Message);

    [Fact]
    public void A_frame_without_a_time_line_lasts_what_the_clock_says()
    {
        var world = new World(new DeterministicClock());
        var script = InputScript.Parse("2 time 0.05\n");
        // A time line counts towards the script's last frame even without any input.
        Assert.Equal(2, script.LastFrame);
        for (int f = 0; f < 4; f++)
        {
            script.Apply(world, f);
            world.Step();
            // Frame 2 takes its 0.05 seconds from the script; frame 3 is back to the clock's
            // length, so the override does not linger.
            Assert.Equal(f == 2 ? 0.05 : DeterministicClock.FrameSeconds, world.Time.FrameSeconds64, 12);
        }
    }
}
