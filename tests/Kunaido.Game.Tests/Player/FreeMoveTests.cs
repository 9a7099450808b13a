/*
 * Covers the ninja's free flight and the ways it ends: idle on a floor, hanging on a wall or
 * clinging under a ceiling. Tests place the ninja in a room with a floor and a right-hand wall,
 * then start the flight either with CheckGravity, for a fall from rest, or with Launch, for a
 * given velocity. They run frames until the expected state appears and compare the resting
 * position with the surface, offset by half the ninja's box.
 */
using Kunaido.Game.App;
using Kunaido.Game.Ninja;
using NinjaPlayer = Kunaido.Game.Ninja.Player;

namespace Kunaido.Game.Tests.Player;

public class FreeMoveTests
{
    private const float FloorTop = -4f;
    private const float WallLeft = 3f;

    private static NinjaStage Room()
    {
        var stage = new NinjaStage();
        stage.Platform("Floor", new Vector2(0, FloorTop - 0.5f), new Vector2(10.8f, 1));
        // The wall is 1 wide, so a centre at 3.5 puts its left face at WallLeft. It reaches from y
        // -4 to 4, meeting the floor's top.
        stage.Platform("Wall", new Vector2(WallLeft + 0.5f, 0), new Vector2(1, 8));
        return stage;
    }

    /// <summary>
    /// The velocity is set before the state changes, so the flight has its speed from the moment
    /// the state is entered. Speeds above the cap of 16 would be cut; the launches here stay below
    /// it.
    /// </summary>
    private static void Launch(NinjaStage stage, Vector2 velocity)
    {
        stage.Ninja.freemoveState.SetVelocity(velocity);
        stage.Ninja.stateMachine.ChangeState(stage.Ninja.freemoveState);
    }

    [Fact]
    public void A_fall_from_rest_lands_on_the_floor_and_stands_idle_with_the_kunai_tilted_up()
    {
        using var stage = Room();
        stage.PlaceNinja(new Vector2(-1, 1), faceRight: false);
        stage.Ninja.CheckGravity();
        // A fall begun by CheckGravity counts as the first move, although nothing was thrown.
        Assert.True(stage.Play.FirstMove);
        Assert.IsType<PlayerFreemoveState>(stage.Current);

        Assert.True(stage.RunUntilState<PlayerIdleState>(120));
        NinjaStage.Near(NinjaStage.Standing(-1, FloorTop), stage.NinjaPosition);
        Assert.Equal(Vector2.Zero, stage.Ninja.freemoveState.Velocity);
        // The resting kunai points to the side the ninja faces, hence -1 for x, with a slight
        // upward tilt.
        Assert.Equal(new Vector2(-1, 0.15f), stage.Rope.startDirection);
        Assert.Equal(NinjaPlayer.idleAnim, stage.Ninja.skeletonAnimation!.AnimationState.GetCurrent(0)!.Animation.Name);
        // It stays there.
        stage.Host.RunFrames(30);
        NinjaStage.Near(NinjaStage.Standing(-1, FloorTop), stage.NinjaPosition);
    }

    [Fact]
    public void Flying_into_a_wall_hangs_on_it_with_the_back_to_the_wall()
    {
        using var stage = Room();
        stage.PlaceNinja(new Vector2(0, 0));
        Launch(stage, new Vector2(9, 4));
        Assert.True(stage.RunUntilState<PlayerLedgeHangState>(60));
        // The box touches the wall with its edge, so the centre rests half a box width to the left
        // of x = 3.
        Assert.Equal(WallLeft - NinjaStage.BoxWidth * 0.5f, stage.NinjaPosition.X, 3);
        Assert.False(stage.Ninja.lookRight);
        Assert.Equal(-1, stage.Ninja.Picture.localScale.X);
        Assert.Equal(NinjaPlayer.ledgeHangAnim, stage.Ninja.skeletonAnimation!.AnimationState.GetCurrent(0)!.Animation.Name);
        // Clinging: no gravity while it rests there.
        float y = stage.NinjaPosition.Y;
        stage.Host.RunFrames(30);
        // Compared without a tolerance: even a tiny sag over the 30 frames would fail.
        Assert.Equal(y, stage.NinjaPosition.Y);
    }

    [Fact]
    public void A_straight_fall_along_a_wall_never_starts_a_wall_hang()
    {
        using var stage = Room();
        // Touching the wall, but with no sideways speed the sideways rays are never cast.
        stage.PlaceNinja(new Vector2(WallLeft - NinjaStage.BoxWidth * 0.5f, 0));
        stage.Ninja.CheckGravity();
        Assert.True(stage.RunUntilState<PlayerIdleState>(120));
        Assert.Equal(FloorTop + NinjaStage.BoxHeight * 0.5f, stage.NinjaPosition.Y, 3);
    }

    [Fact]
    public void Inside_a_holding_piece_on_the_enemy_layers_the_ninja_cannot_move_sideways()
    {
        using var stage = Room();
        // A post beside the ninja, within the overlap circle but under none of its rays.
        stage.Platform("Post", new Vector2(0.7f, 0), new Vector2(0.2f, 0.4f), holds: true, layer: GameLayers.Enemy);
        stage.PlaceNinja(new Vector2(0, 0));
        Launch(stage, new Vector2(6, 0));
        stage.Host.RunFrames(10);
        // At speed 6, ten frames would carry the ninja about one unit at 60 frames a second. Only
        // the sideways part is stopped; y still drops under gravity.
        Assert.Equal(0, stage.NinjaPosition.X, 4);
        Assert.True(stage.NinjaPosition.Y < 0);
    }

    [Fact]
    public void A_launch_is_capped_at_twice_the_kunai_speed()
    {
        using var stage = Room();
        stage.PlaceNinja(new Vector2(0, 0));
        stage.Ninja.freemoveState.SetVelocity(new Vector2(30, 40));
        // The velocity (30, 40) has length 50 and is scaled to 16, a factor of 0.32, which keeps
        // its direction. The velocity (3, 4) has length 5 and passes unchanged.
        NinjaStage.Near(new Vector2(9.6f, 12.8f), stage.Ninja.freemoveState.Velocity);
        stage.Ninja.freemoveState.SetVelocity(new Vector2(3, 4));
        Assert.Equal(new Vector2(3, 4), stage.Ninja.freemoveState.Velocity);
    }

    [Fact]
    public void A_rising_ninja_clings_to_a_ceiling_even_through_a_non_holding_one()
    {
        using var stage = Room();
        // The underside is at 2.5 - 0.5 = 2, and the ninja's upper edge must stop there. Passing
        // holds: false shows that clinging from below does not depend on that flag.
        stage.Platform("Stone", new Vector2(0, 2.5f), new Vector2(4, 1), holds: false);
        stage.PlaceNinja(new Vector2(0, 0));
        Launch(stage, new Vector2(0, 12));
        Assert.True(stage.RunUntilState<PlayerHangTopState>(60));
        Assert.Equal(2f - NinjaStage.BoxHeight * 0.5f, stage.NinjaPosition.Y, 3);
    }
}
