/*
 * Drives the ninja's idle state and its rope through simulated presses, drags, holds and releases.
 * A press makes the idle state reach, a long enough drag throws the kunai, and a release winds the
 * rope back in, during which new presses are ignored. The tests follow that cycle through the
 * reaching and returning flags and the rope's list of points. The simulated finger stays down
 * until it is released, so a test must release before it can make a fresh press.
 */
using Kunaido.Game.Ninja;

namespace Kunaido.Game.Tests.Player;

public class AimingTests
{
    private const float FloorTop = -4f;

    private static NinjaStage OpenRoom()
    {
        var stage = new NinjaStage();
        stage.Platform("Floor", new Vector2(0, FloorTop - 0.5f), new Vector2(10.8f, 1));
        stage.PlaceNinja(NinjaStage.Standing(0, FloorTop));
        return stage;
    }

    [Fact]
    public void Ten_seconds_at_rest_show_the_drag_hint_and_a_press_hides_it_and_restarts_the_count()
    {
        using var stage = OpenRoom();
        var hint = stage.Play.tutorialAnim!;
        // At 60 frames a second, 580 frames are about 9.7 seconds and 610 about 10.2, so the two
        // checks bracket the ten-second mark without relying on an exact frame.
        stage.Host.RunFrames(580);
        Assert.False(hint.activeSelf);
        stage.Host.RunFrames(30);
        Assert.True(hint.activeSelf);

        var press = stage.NinjaPosition;
        stage.Press(press);
        Assert.False(hint.activeSelf);
        Assert.Equal(0f, stage.Ninja.idleState.time);
        stage.Release(press);
        // Had the press only hidden the hint without restarting the count, the hint would be back
        // well before these 580 frames are over.
        stage.Host.RunFrames(580);
        Assert.False(hint.activeSelf);
        stage.Host.RunFrames(30);
        Assert.True(hint.activeSelf);
    }

    [Fact]
    public void While_the_level_is_paused_presses_and_releases_are_not_seen()
    {
        using var stage = OpenRoom();
        stage.Play.canControlUI = true;
        stage.Play._Pause(true);
        var press = stage.NinjaPosition;
        stage.Press(press);
        // Two units is far more than the 0.6 that throws the kunai in the last test, so an idle
        // rope here can only mean that the input was not seen.
        stage.Drag(press, press + new Vector2(0, 2), 4);
        Assert.False(stage.Ninja.idleState.reaching);
        Assert.False(stage.Rope.activeControll);

        // A press seen, then paused: the release during the pause is lost and the aim goes on after it.
        stage.Play._Pause(false);
        // The finger is still down from the press made during the pause; lifting it first makes
        // the next press a new one.
        stage.Release(press);
        stage.Press(press);
        Assert.True(stage.Ninja.idleState.reaching);
        stage.Play._Pause(true);
        stage.Release(press);
        stage.Play._Pause(false);
        stage.Host.RunFrames(3);
        Assert.True(stage.Ninja.idleState.reaching);
        Assert.False(stage.Ninja.idleState.returning);
    }

    [Fact]
    public void A_press_while_the_rope_winds_in_is_ignored_and_the_next_one_after_it_throws()
    {
        using var stage = OpenRoom();
        var press = stage.NinjaPosition;
        stage.Press(press);
        stage.Drag(press, press + new Vector2(0.2f, 1), 4);
        stage.Hold(press + new Vector2(0.2f, 1), 30);
        int flown = stage.Rope.positions.Count;
        // At three points a frame, more than 30 points take over ten frames to wind in, so the
        // press below surely falls within the return.
        Assert.True(flown > 30);

        stage.Release(press);
        Assert.True(stage.Ninja.idleState.returning);
        Assert.False(stage.Rope.activeControll);
        stage.Press(press);
        Assert.False(stage.Ninja.idleState.reaching);
        // Three points a frame come back, the kunai pointing away from the ninja.
        Assert.Equal(flown - 6, stage.Rope.positions.Count);
        Assert.True(stage.Host.RunUntil(() => !stage.Ninja.idleState.returning, 20));
        Assert.False(stage.Rope.lineRenderer!.enabled);
        Assert.False(stage.Rope.headPoint!.gameObject.activeSelf);

        // The ignored press left the finger down, and it does not turn into an aim by itself when
        // the rope is in. Only a release and a new press start one.
        stage.Release(press);
        stage.Press(press);
        stage.Drag(press, press + new Vector2(-1, 1), 3);
        Assert.True(stage.Rope.activeControll);
        Assert.False(stage.Ninja.lookRight);
    }

    [Fact]
    public void The_flying_kunai_turns_a_sixth_of_the_way_toward_the_latest_half_unit_of_drag_each_frame()
    {
        using var stage = OpenRoom();
        var press = stage.NinjaPosition;
        stage.Press(press);
        stage.Drag(press, press + new Vector2(0, 0.6f), 3);
        // Thrown with the drag itself; the reference point now trails the finger by half a unit.
        var thrown = stage.Rope.direction;
        // The direction at the throw is the raw drag, with length 0.6; it becomes a unit vector
        // only with the first turn.
        NinjaStage.Near(new Vector2(0, 0.6f), thrown);
        stage.Hold(press + new Vector2(2, 0.6f));
        // The reference point was left at 0.6 - 0.5 = 0.1 above the press, so the finger at (2,
        // 0.6) gives a drag of (2, 0.5), or about (0.970, 0.243) as a unit vector. A sixth of the
        // way from (0, 0.6) is (0.162, 0.540), which normalizes to about (0.287, 0.958).
        var drag = Vector2.Normalize(new Vector2(2, 0.5f));
        var expected = Vector2.Normalize(thrown + (drag - thrown) / 6f);
        NinjaStage.Near(expected, stage.Rope.direction, 1e-3f);
        NinjaStage.Near(press + new Vector2(2, 0.6f) - drag * 0.5f, stage.Rope.oldMousePos, 1e-3f);
    }
}
