/*
 * Follows a rope throw from the finger's drag to the ninja hanging from a ceiling, and the ways it
 * can end early. In a full throw the rope records one point per flight step, a strike picks a safe
 * point on that trail, the pull walks the hand along the points up to it, and a free move carries
 * the body on to the platform. The first tests feed input through NinjaStage frame by frame. The
 * later ones set the rope's fields by hand to reach one step with exact numbers. Recorded points
 * are positions of the hand, so the body's centre lies 0.3 to the left of and below them.
 */
using Kunaido.Game.Ninja;
using NinjaPlayer = Kunaido.Game.Ninja.Player;

namespace Kunaido.Game.Tests.Player;

public class ThrowAndPullTests
{
    private const float FloorTop = -4f;
    private const float CeilingBottom = 2f;
    /// <summary>
    /// Length of one flight step: eight units a second at 60 frames a second, about 0.133 units.
    /// </summary>
    private const float Step = 8f / 60f;

    /// <summary>
    /// By default the room is 6 units high. Each platform is 1 unit thick, so its centre lies half
    /// a unit beyond the face that the ninja meets.
    /// </summary>
    private static NinjaStage Room(float ceilingBottom = CeilingBottom)
    {
        var stage = new NinjaStage();
        stage.Platform("Floor", new Vector2(0, FloorTop - 0.5f), new Vector2(10.8f, 1));
        stage.Platform("Ceiling", new Vector2(0, ceilingBottom + 0.5f), new Vector2(10.8f, 1));
        stage.PlaceNinja(NinjaStage.Standing(0, FloorTop));
        return stage;
    }

    [Fact]
    public void A_throw_up_into_a_holding_ceiling_pulls_the_ninja_two_points_a_frame_up_to_hang_there()
    {
        using var stage = Room();
        Assert.IsType<PlayerIdleState>(stage.Current);
        var press = stage.NinjaPosition;
        stage.Press(press);
        // The drag grows by about 0.2 units a frame, so it passes the half unit needed for a throw
        // on its third frame.
        stage.Drag(press, press + new Vector2(0.1f, 1), 5);
        Assert.True(stage.Rope.activeControll);
        Assert.True(stage.Rope.lineRenderer!.enabled);
        Assert.True(stage.Rope.headPoint!.gameObject.activeSelf);

        Assert.True(stage.RunUntilState<PlayerFollowRopeState>(120));
        // Copied because the pull removes points from the live list as it goes. Index 0 is the
        // point nearest the hand, the last one is the kunai.
        var trail = stage.Rope.positions.ToArray();
        int safe = stage.Rope.safePoint;
        // At least 1, or there would be nothing to pull along; at most the second to last, since
        // the body cannot follow the kunai right up to the ceiling.
        Assert.InRange(safe, 1, trail.Length - 2);
        // The line runs from the kunai back to the hand.
        Assert.Equal(trail[^1], stage.Rope.lineRenderer.GetPosition(0));
        Assert.Equal(trail[0], stage.Rope.lineRenderer.GetPosition(trail.Length - 1));

        stage.Host.Step();
        var hand = stage.Rope.transform.localPosition;
        // One frame uses up points 0 and 1, so the hand is on point 1 and two points are gone.
        // Subtracting the hand's offset gives the body's centre.
        NinjaStage.Near(trail[1] - hand, stage.Ninja.transform.position);
        Assert.Equal(trail.Length - 2, stage.Rope.positions.Count);

        Assert.True(stage.RunUntilState<PlayerFreemoveState>(60));
        // The pull walked the hand onto points 0 .. safePoint − 1 and left at the speed of its last step.
        NinjaStage.Near(trail[safe - 1] - hand, stage.Ninja.transform.position);
        // Two steps of 8/60 units in one frame make 16 units a second.
        Assert.Equal(2 * Step * 60f, stage.Ninja.freemoveState.Velocity.Length(), 2);
        Assert.False(stage.Rope.lineRenderer.enabled);
        Assert.Empty(stage.Rope.positions);

        Assert.True(stage.RunUntilState<PlayerHangTopState>(120));
        stage.Release(press);
        // The free move ends with the top of the box against the ceiling's underside.
        Assert.Equal(CeilingBottom, stage.NinjaPosition.Y + NinjaStage.BoxHeight * 0.5f, 3);
        Assert.False(stage.Rope.headPoint.gameObject.activeSelf);
        // At rest under a ceiling the kunai points forward, tilted down.
        Assert.Equal(new Vector2(1, -0.15f), stage.Rope.startDirection);
        Assert.Equal(NinjaPlayer.topHangAnim, stage.Ninja.skeletonAnimation!.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.True(stage.Play.FirstMove);
        Assert.True(stage.Play.canControlUI);
    }

    [Fact]
    public void The_flying_rope_is_drawn_as_a_smooth_curve_from_the_kunai_to_the_hand_and_the_kunai_points_along_its_flight()
    {
        using var stage = Room();
        var press = stage.NinjaPosition;
        stage.Press(press);
        stage.Drag(press, press + new Vector2(0.5f, 0.5f), 3);
        // Moving the finger turns the drag from 45 degrees to about 18 while the kunai is in
        // flight, which gives the curve something to bend.
        stage.Hold(press + new Vector2(1.5f, 0.5f), 8);
        var rope = stage.Rope;
        // The rope is picked out of the last frame's draw list as the only white line; a second
        // white line in the scene would make Single fail.
        var lines = stage.Host.LastDrawList.Commands.ToArray()
            .Where(c => c.Kind == DrawKind.Line && c.Color == Color.white).ToArray();
        var drawn = Assert.Single(lines);
        Assert.True(drawn.Count > rope.positions.Count, "smoothing adds points between the recorded ones");
        var points = stage.Host.LastDrawList.Points.Slice(drawn.First, drawn.Count);
        // The line is drawn from the kunai to the hand, the reverse of the order in which the
        // positions were recorded.
        NinjaStage.Near(new Vector2(rope.positions[^1].X, rope.positions[^1].Y), points[0]);
        NinjaStage.Near(new Vector2(rope.positions[0].X, rope.positions[0].Y), points[^1]);
        // Euler angles run from 0 to 360 while Atan2 gives -180 to 180, so 350 has to be read as
        // -10 before the two are compared.
        var heading = rope.headPoint!.transform.eulerAngles.Z;
        Assert.Equal(MathF.Atan2(rope.velocity.Y, rope.velocity.X) * 180f / MathF.PI, heading > 180 ? heading - 360 : heading, 2);
    }

    [Fact]
    public void A_drag_shorter_than_half_a_unit_throws_nothing_and_its_release_finishes_at_once()
    {
        using var stage = Room();
        var press = stage.NinjaPosition;
        stage.Press(press);
        stage.Drag(press, press + new Vector2(0.3f, 0.3f), 4); // 0.42 units
        Assert.False(stage.Rope.activeControll);
        // The press alone starts the reaching phase, even though no kunai has left the hand. With
        // no rope out, the release ends it without a winding-in phase.
        Assert.True(stage.Ninja.idleState.reaching);

        stage.Release(press + new Vector2(0.3f, 0.3f));
        Assert.False(stage.Ninja.idleState.reaching);
        Assert.False(stage.Ninja.idleState.returning);
        Assert.Empty(stage.Rope.positions);
        Assert.False(stage.Rope.lineRenderer!.enabled);
        Assert.False(stage.Rope.headPoint!.gameObject.activeSelf);
        Assert.IsType<PlayerIdleState>(stage.Current);
        Assert.Equal(NinjaStage.Standing(0, FloorTop), stage.NinjaPosition);
    }

    [Fact]
    public void The_first_flight_step_is_as_long_as_the_drag_and_later_steps_are_unit_steps()
    {
        using var stage = Room();
        var press = stage.NinjaPosition;
        stage.Press(press);
        stage.Hold(press + new Vector2(3, 0)); // a fast flick of three units in one frame
        var hand = stage.Ninja.transform.position + NinjaStage.HandOffset;
        // The first step is the drag's length times Step: 3 × 0.133 = 0.4, so the point lies at x
        // = 0.7. The next step adds only 0.133.
        NinjaStage.Near(hand + new Vector3(3 * Step, 0, 0), stage.Rope.positions[0]);
        stage.Hold(press + new Vector2(3, 0));
        Assert.Equal(Step, stage.Rope.positions[1].X - stage.Rope.positions[0].X, 4);
        Assert.True(stage.Ninja.lookRight);
    }

    [Fact]
    public void A_strike_where_the_body_cannot_fit_winds_the_rope_back_in()
    {
        // The ceiling is a hand's breadth above the ninja: every recorded point puts its body into a platform.
        using var stage = Room(ceilingBottom: FloorTop + NinjaStage.BoxHeight + 0.15f);
        var press = stage.NinjaPosition;
        stage.Press(press);
        stage.Drag(press, press + new Vector2(0, 0.6f), 2);
        Assert.True(stage.Host.RunUntil(() => stage.Ninja.idleState.returning, 30));
        // A safe point of 0 leaves no stretch of trail to pull along, so the rope winds in and the
        // ninja stays where it is.
        Assert.Equal(0, stage.Rope.safePoint);
        Assert.False(stage.Rope.activeControll);
        Assert.True(stage.Ninja.idleState.returning);
        Assert.False(stage.Ninja.idleState.reaching);

        // Still holding: the rope winds in by itself, and a new press waits for it.
        Assert.True(stage.Host.RunUntil(() => !stage.Ninja.idleState.returning, 30));
        Assert.False(stage.Rope.lineRenderer!.enabled);
        Assert.IsType<PlayerIdleState>(stage.Current);
        Assert.Equal(NinjaStage.Standing(0, FloorTop), stage.NinjaPosition);
    }

    [Theory]
    // Wall face x, then the trail after the strike: a set-back behind the last head drops that point.
    [InlineData(0.8133f, new[] { 0.4133f })]
    [InlineData(0.8833f, new[] { 0.4333f, 0.4833f })]
    public void A_set_back_that_lands_behind_the_previous_head_removes_that_point(float wallX, float[] trailX)
    {
        using var stage = new NinjaStage();
        // The wall is 1 unit wide, so its left face is exactly at wallX.
        stage.Platform("Wall", new Vector2(wallX + 0.5f, 0), new Vector2(1, 6));
        stage.PlaceNinja(new Vector2(0, -0.3f));
        var rope = stage.Rope;
        // The throw is started without a finger. The unit vector makes the first step exactly Step
        // long, from the hand at x = 0.3 to 0.4333. Direction and flag are set before startReach,
        // and each frame is followed by one Spread.
        rope.mouseVector = Vector2.UnitX;
        rope.activeControll = true;
        rope.startReach();
        for (int frame = 0; frame < 2; frame++)
        {
            stage.Host.Step();
            rope.Spread(stage.Ninja.idleState);
        }
        Assert.Equal(1, rope.strikes);
        // The strike puts the last point 0.4 before the wall, half the body's width. For a face at
        // 0.8133 that is 0.4133, behind the first head at 0.4333, which is dropped. For 0.8833 it
        // is 0.4833, ahead of it, so both stay.
        Assert.Equal(trailX, rope.positions.Select(p => MathF.Round(p.X, 4)).ToArray());
        Assert.True(stage.Ninja.idleState.returning);
    }

    [Theory]
    // Heights of the trail's points (hand 0.3 above the body's centre; the body touches the ceiling from 1.5).
    [InlineData(new[] { 0f, 1.0f, 1.4f, 1.6f, 1.8f }, 1)]
    [InlineData(new[] { 0f, 0.5f, 1.0f, 1.2f, 1.6f }, 2)]
    [InlineData(new[] { 0f, 1.4f, 1.6f, 1.8f }, 0)]
    [InlineData(new[] { 1.5f, 1.6f, 1.8f }, 0)]
    [InlineData(new[] { 0f }, 0)]
    public void The_safe_point_is_one_before_the_newest_point_where_the_body_touches_no_platform(float[] heights, int expected)
    {
        using var stage = Room();
        var rope = stage.Rope;
        rope.positions.Clear();
        foreach (var y in heights) rope.positions.Add(new Vector3(NinjaStage.HandOffset.X, y, 0));
        // In the first row the point at 1.4 puts the top of the box at 1.9, just clear of the
        // ceiling at 2, while 1.6 would put it at 2.1. The newest fitting index is therefore 2 and
        // the result 1. The result stops at 0 when only the first point fits or none does.
        Assert.Equal(expected, rope.getSafePoint());
    }

    [Fact]
    public void A_pull_that_ends_on_its_first_point_leaves_at_the_capped_speed()
    {
        using var stage = Room();
        var rope = stage.Rope;
        rope.positions.Clear();
        rope.positions.Add(new Vector3(0.3f, 0, 0));
        rope.positions.Add(new Vector3(0.3f, 0.5f, 0));
        // No strike has worked out the safe point here, so it is set by hand before the pull
        // starts. With 1, point 0 is the only one to walk onto, and the pull ends in its first
        // frame.
        rope.safePoint = 1;
        stage.Ninja.stateMachine.ChangeState(stage.Ninja.followRopeState);
        stage.Host.Step();
        // The first step's speed comes from the point of the previous pull (none yet: the origin).
        Assert.IsType<PlayerFreemoveState>(stage.Current);
        // From the origin to the point at x = 0.3 in one frame would be 0.3 × 60 = 18 units a
        // second, which is cut to 16, the speed of a regular pull.
        Assert.Equal(16f, stage.Ninja.freemoveState.Velocity.Length(), 3);
        NinjaStage.Near(new Vector3(0, -0.3f, 0), stage.Ninja.transform.position);
        // One change only: the state left is the pull, not a first free move.
        stage.Ninja.stateMachine.BackToPrevState();
        Assert.IsType<PlayerFollowRopeState>(stage.Current);
    }
}
