/*
 * Drives the ninja's state machine directly, without input, and checks what each change leaves
 * behind: the current state, the animation on track 0 and the puff of particles. Every test starts
 * from Stage, a ninja that has run one frame and stands idle on a floor. Puff has to be called
 * after that set-up and before the change under test, because it stops the effect that earlier
 * changes started. Most checks follow the change with no frame in between, so they see its
 * immediate effect.
 */
using Kunaido.Game.Ninja;
using NinjaPlayer = Kunaido.Game.Ninja.Player;

namespace Kunaido.Game.Tests.Player;

public class StateMachineTests
{
    /// <summary>
    /// The floor's top is at -4.5 + 0.5 = -4. It is laid before the ninja, because PlaceNinja
    /// already runs a frame and the ninja needs ground in it.
    /// </summary>
    private static NinjaStage Stage()
    {
        var stage = new NinjaStage();
        stage.Platform("Floor", new Vector2(0, -4.5f), new Vector2(10.8f, 1));
        stage.PlaceNinja(NinjaStage.Standing(0, -4));
        return stage;
    }

    /// <summary>The puff shown on every change of state, stopped so a test sees the next one.</summary>
    private static ParticleSystem Puff(NinjaStage stage)
    {
        var puff = stage.Ninja.transform.Find("Effects/ChangePose")!.gameObject.GetComponent<ParticleSystem>()!;
        puff.Stop(clear: true);
        return puff;
    }

    private static string Playing(NinjaStage stage) =>
        stage.Ninja.skeletonAnimation!.AnimationState.GetCurrent(0)!.Animation.Name;

    /// <summary>
    /// State property names paired with animation names. Strings are used because the state objects
    /// exist only once a stage has built its ninja. Two states share one animation, so the test
    /// must compare the state object as well. The idle row changes from idle to idle.
    /// </summary>
    public static TheoryData<string, string> Poses => new()
    {
        { nameof(NinjaPlayer.getHitState), "die" },
        { nameof(NinjaPlayer.attackState), "chem" },
        { nameof(NinjaPlayer.laughState), "thang" },
        { nameof(NinjaPlayer.scaredState), "ngacnhien" },
        { nameof(NinjaPlayer.meGaiState), "hapdan" },
        { nameof(NinjaPlayer.cryState), "thua" },
        { nameof(NinjaPlayer.getCaughtState), "ngacnhien" },
        { nameof(NinjaPlayer.followRopeState), "dichuyen" },
        { nameof(NinjaPlayer.hangTopState), "bamtuong2" },
        { nameof(NinjaPlayer.hangLedgeState), "bamtuong1" },
        { nameof(NinjaPlayer.idleState), "idle" },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Each_state_plays_its_looped_animation_and_the_change_puff(string state, string animation)
    {
        using var stage = Stage();
        // GetProperty without flags finds public properties only, so a state listed in Poses must
        // stay public.
        var target = (PlayerState)typeof(NinjaPlayer).GetProperty(state)!.GetValue(stage.Ninja)!;
        var puff = Puff(stage);
        stage.Ninja.stateMachine.ChangeState(target);
        Assert.Same(target, stage.Current);
        Assert.Equal(animation, Playing(stage));
        Assert.True(stage.Ninja.skeletonAnimation!.AnimationState.GetCurrent(0)!.Loop);
        Assert.True(puff.isPlaying);
    }

    [Fact]
    public void Changing_to_the_current_state_leaves_and_enters_it_again()
    {
        using var stage = Stage();
        // Twenty frames at 60 a second move the track to about 0.33 seconds, so the zero checked
        // below can only come from a restart.
        stage.Host.RunFrames(20);
        var track = stage.Ninja.skeletonAnimation!.AnimationState.GetCurrent(0)!;
        Assert.True(track.TrackTime > 0.3f);
        var puff = Puff(stage);
        stage.Ninja.stateMachine.ChangeState(stage.Ninja.idleState);
        Assert.Same(stage.Ninja.idleState, stage.Current);
        Assert.Equal(0f, stage.Ninja.skeletonAnimation.AnimationState.GetCurrent(0)!.TrackTime);
        Assert.True(puff.isPlaying);
    }

    [Fact]
    public void Going_back_twice_alternates_between_the_last_two_states()
    {
        using var stage = Stage();
        var machine = stage.Ninja.stateMachine;
        // From idle to laugh, the previous state is idle. Each step back goes through the same
        // swap: returning to idle makes laugh the previous one, so the next step back leads there
        // again, and no longer history is kept.
        machine.ChangeState(stage.Ninja.laughState);
        machine.BackToPrevState();
        Assert.Same(stage.Ninja.idleState, stage.Current);
        machine.BackToPrevState();
        Assert.Same(stage.Ninja.laughState, stage.Current);
        machine.BackToPrevState();
        Assert.Same(stage.Ninja.idleState, stage.Current);
    }

    [Fact]
    public void A_skin_refresh_re_enters_the_current_state_without_a_change()
    {
        using var stage = Stage();
        stage.Ninja.stateMachine.ChangeState(stage.Ninja.cryState);
        stage.Host.RunFrames(10);
        var puff = Puff(stage);
        // The track starting again at 0 shows that the state was entered anew, while the silent
        // puff shows that this did not go through an ordinary change of state.
        stage.Ninja.LoadSkin();
        Assert.Same(stage.Ninja.cryState, stage.Current);
        Assert.Equal(0f, stage.Ninja.skeletonAnimation!.AnimationState.GetCurrent(0)!.TrackTime);
        Assert.False(puff.isPlaying);
    }

    [Fact]
    public void The_scared_fall_freezes_where_it_lands_instead_of_standing_idle()
    {
        using var stage = Stage();
        // With its centre at 0 the ninja's feet are at -0.8, a fall of 3.2 units to the floor. The
        // 120 frames leave time to land and then to show that the state stays.
        stage.Ninja.SetPosition(new Vector3(0, 0, 0));
        stage.Ninja.stateMachine.ChangeState(stage.Ninja.getCaughtState);
        stage.Host.RunFrames(120);
        Assert.Same(stage.Ninja.getCaughtState, stage.Current);
        Assert.True(stage.Ninja.getCaughtState.idle);
        Assert.Equal(-4f + NinjaStage.BoxHeight * 0.5f, stage.NinjaPosition.Y, 3);
        Assert.Equal("ngacnhien", Playing(stage));
    }
}
