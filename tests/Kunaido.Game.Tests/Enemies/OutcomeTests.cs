/*
 * Sets up guards and friends around a ninja at x = 0, lets the ninja come to rest, and waits for
 * the level to be decided. Rest is the moment that matters: it is when guards may catch the ninja
 * and when it strikes, laughs or uses a ranged weapon. Guards face right unless told otherwise, so
 * one on the left looks at the ninja and one on the right has its back to it. A decision comes in
 * two steps, finished first and the outcome later, which is why the tests poll with Until instead
 * of checking at once.
 */
using Kunaido.Game.Enemies;
using Kunaido.Game.Ninja;

namespace Kunaido.Game.Tests.Enemies;

// The encounters a player argues about, played out with the real ninja under the level controller.
public class OutcomeTests
{
    [Fact]
    public void The_first_rest_of_a_level_is_not_judged()
    {
        using var e = new Encounter();
        e.Guard("Guard", -3);
        e.Start(0);
        // The guard stands where it catches the ninja in the next test. Here the idle state is
        // entered directly after the start instead of through Rest.
        e.Ninja.stateMachine.ChangeState(e.Ninja.idleState);
        e.Seconds(1);
        Assert.False(e.Play.finished);
        Assert.Equal(GamePlay.OutcomeNone, e.Play.outcome);
    }

    [Fact]
    public void A_guard_whose_cone_sees_the_resting_ninja_catches_it_and_the_level_is_lost()
    {
        using var e = new Encounter();
        var guard = e.Guard("Guard", -3);
        e.Start(0, faceRight: true);
        e.Rest();
        // One frame is enough for the catch to finish play and lock the ninja; the outcome is
        // given up to three more seconds.
        e.Frames(1);
        Assert.True(e.Play.finished);
        Assert.True(e.Ninja.isDied);
        Assert.True(e.Ninja.locked);

        Assert.True(e.Until(() => e.Play.outcome != GamePlay.OutcomeNone, 3));
        Assert.Equal(GamePlay.OutcomeLoss, e.Play.outcome);
        Assert.Same(guard.startAtkSpr, guard.spriteRenderer!.sprite);
        Assert.False(guard.viewFields[0].gameObject.activeSelf);
        Assert.IsType<PlayerGetHitState>(e.State);
        Assert.False(e.Ninja.lookRight, "the ninja turned to the guard on its left");
        // The close-up frames the catch: one unit toward the guard's side, ten back.
        Assert.True(e.CloseUp.enabled);
        var at = e.Ninja.transform.position;
        Assert.Equal(new Vector3(at.X - 1, at.Y, at.Z - 10), e.CloseUp.transform.position);
    }

    [Fact]
    public void When_two_guards_see_the_ninja_only_the_first_catches_it()
    {
        using var e = new Encounter();
        var first = e.Guard("First", -3);
        // Turned left, so both guards face the ninja from three units away. The attack sprite and
        // the hidden cone then tell which one made the catch.
        var second = e.Guard("Second", 3, faceRight: false);
        e.Start(0);
        e.Rest();
        Assert.True(e.Until(() => e.Play.outcome == GamePlay.OutcomeLoss, 3));
        Assert.Same(first.startAtkSpr, first.spriteRenderer!.sprite);
        Assert.Same(second.idleSpr, second.spriteRenderer!.sprite);
        Assert.True(second.viewFields[0].gameObject.activeSelf);
    }

    [Fact]
    public void Striking_the_last_guard_wins_after_its_death_with_the_ninja_laughing_and_friends_cheering()
    {
        using var e = new Encounter();
        var guard = e.Guard("Guard", 1.5f);
        var friend = e.Place("Characters/Villager", "Friend", new Vector2(-4, 0)).GetComponent<Enemy>()!;
        e.Start(0);
        e.Rest();
        // Three frames are 0.05 s, too early for the strike. The 0.1 s that follow bring the total
        // to 0.15 s, by which time the guard must be dead.
        e.Frames(3);
        Assert.False(e.Play.finished, "nobody sees the ninja");
        e.Seconds(0.1f);
        Assert.True(guard.died);
        // Standing left of the guard, the ninja turns and strikes after one step.
        Assert.True(e.Until(() => e.State is PlayerAttackState, 0.25f));
        Assert.True(e.Until(() => e.Play.outcome == GamePlay.OutcomeVictory, 2));
        Assert.IsType<PlayerLaughState>(e.State);
        Assert.Same(friend.winSpr, friend.spriteRenderer!.sprite);
        var at = e.Ninja.transform.position;
        Assert.Equal(new Vector3(at.X + 1, at.Y, at.Z - 10), e.CloseUp.transform.position);
        Assert.False(e.Ninja.isDied);
    }

    [Fact]
    public void A_strike_that_leaves_a_guard_standing_returns_to_rest_and_chains_to_the_next_one()
    {
        using var e = new Encounter();
        // Both guards look away from the ninja, so neither can end the level before the second
        // strike.
        var left = e.Guard("Left", -1.5f, faceRight: false);
        var right = e.Guard("Right", 1.5f);
        e.Start(0);
        e.Rest();
        Assert.True(e.Until(() => right.died, 1));
        Assert.False(left.died, "the +x side is looked at first");
        Assert.True(e.Until(() => e.State is PlayerAttackState, 1));
        Assert.True(e.Until(() => e.State is PlayerIdleState, 2));
        Assert.False(e.Ninja.locked);
        // The frame on which the ninja is back at rest, from which the delay to the next strike is
        // measured.
        int restFrame = e.Host.World.Time.frameCount;
        Assert.True(e.Until(() => left.died, 1));
        // At 60 frames a second this range admits a delay of 6 or 7 frames (0.1 or 0.117 s).
        Assert.InRange((e.Host.World.Time.frameCount - restFrame) / 60f, 0.09f, 0.13f);
        Assert.True(e.Until(() => e.Play.outcome == GamePlay.OutcomeVictory, 2));
    }

    [Fact]
    public void A_friend_killed_along_with_a_guard_loses_the_level_with_the_camera_on_the_friend()
    {
        using var e = new Encounter();
        var guard = e.Guard("Guard", 1.5f);
        var friend = e.Place("Characters/Villager", "Friend", new Vector2(4, 0)).GetComponent<Enemy>()!;
        // Ties the friend's death to the guard's: the strike on the guard at 1.5 also kills the
        // friend at 4.
        guard.dieAlongs = new[] { friend };
        e.Start(0);
        e.Rest();
        Assert.True(e.Until(() => e.Play.outcome != GamePlay.OutcomeNone, 3));
        Assert.Equal(GamePlay.OutcomeLoss, e.Play.outcome);
        Assert.True(friend.died);
        // The friend stands at x = 4, and the camera is one unit above it and ten back, with no
        // sideways shift as in a catch or a strike.
        Assert.Equal(new Vector3(4, 1, -10), e.CloseUp.transform.position);
    }

    [Fact]
    public void Meeting_a_friend_makes_the_ninja_laugh_and_the_friend_react_without_dying()
    {
        using var e = new Encounter();
        var friend = e.Place("Characters/Villager", "Friend", new Vector2(1.5f, 0)).GetComponent<Enemy>()!;
        // A living guard, far off and looking away, keeps the level from being won or lost while
        // the ninja meets the friend.
        e.Guard("Guard", -8, faceRight: false);
        e.Start(0);
        e.Rest();
        Assert.True(e.Until(() => e.State is PlayerLaughState, 1));
        Assert.False(friend.died);
        e.Seconds(1);
        Assert.True(friend.gameObject.activeSelf);
        Assert.Equal(GamePlay.OutcomeNone, e.Play.outcome);

        // Back at rest beside the same friend, the ninja is not made to laugh again: it is free to throw.
        Assert.True(e.Until(() => e.State is not PlayerLaughState, 3));
        e.Seconds(3);
        Assert.IsNotType<PlayerLaughState>(e.State);
        Assert.False(e.Ninja.locked);
    }

    [Fact]
    public void A_bomb_kills_every_hostile_fighter_far_ones_too_and_wins()
    {
        using var e = new Encounter();
        var near = e.Guard("Near", 4);
        var far = e.Guard("Far", -9, faceRight: false);
        var friend = e.Place("Characters/Villager", "Friend", new Vector2(-2, 0)).GetComponent<Enemy>()!;
        e.Start(0);
        // The weapon is handed over before the rest, since the ninja uses it once it comes to
        // rest.
        e.Ninja.GetRangeWeapon(null, null, eTypeItem.Bomb);
        e.Rest();
        Assert.True(e.Until(() => e.Play.finished, 1));
        Assert.True(e.Until(() => e.Play.outcome == GamePlay.OutcomeVictory, 2));
        Assert.True(near.died);
        // Beyond any strike: only the blast can have taken it.
        Assert.True(far.died);
        Assert.False(friend.died);
        // The camera goes to the middle of the two guards: (4 - 9) / 2 = -2.5.
        Assert.Equal(new Vector3(-2.5f, 0, -10), e.CloseUp.transform.position);
    }

    [Fact]
    public void A_shuriken_does_not_hurt_an_armoured_guard()
    {
        using var e = new Encounter();
        var armoured = e.Guard("Armoured", 5, template: "Characters/ArmoredGuard");
        e.Start(0);
        e.Ninja.GetRangeWeapon(null, null, eTypeItem.Shuriken);
        e.Rest();
        // Long enough for the throw to be over, so the checks below see a spent weapon and an
        // unlocked ninja.
        e.Seconds(2);
        Assert.False(armoured.died);
        Assert.True(armoured.gameObject.activeSelf);
        Assert.Equal(GamePlay.OutcomeNone, e.Play.outcome);
        Assert.False(e.Ninja.hasRangeWeapon, "the shuriken is spent");
        Assert.False(e.Ninja.locked);
    }

    [Fact]
    public void A_gun_kills_a_guard_in_clear_sight()
    {
        using var e = new Encounter();
        // The same armoured template at the same distance as in the shuriken test, so only the
        // weapon makes the difference.
        var guard = e.Guard("Guard", 5, template: "Characters/ArmoredGuard");
        e.Start(0);
        e.Ninja.GetRangeWeapon(null, null, eTypeItem.Gun);
        e.Rest();
        Assert.True(e.Until(() => e.Play.outcome == GamePlay.OutcomeVictory, 3));
        Assert.True(guard.died);
    }
}
