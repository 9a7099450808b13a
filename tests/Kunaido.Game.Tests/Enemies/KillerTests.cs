/*
 * Plays the ninja against saws, spikes, traps, archers, a shinobi and guards, and checks when and
 * how the level ends. Each test builds an Encounter, places the opponents and calls Start, which
 * hands the ninja and the enemies to the level controller. Rest then makes the ninja drop and has
 * its spot judged; tests without it move the ninja by its transform or let the opponent act. Until
 * waits up to a limit, while Frames and Seconds run a fixed time at 60 frames a second.
 */
using Kunaido.Game.Enemies;
using Kunaido.Game.Ninja;

namespace Kunaido.Game.Tests.Enemies;

// Opponents and hazards that decide the level on their own, with the real ninja.
public class KillerTests
{
    [Fact]
    public void A_saw_cuts_the_ninja_before_a_guard_that_touches_it_too()
    {
        using var e = new Encounter();
        var guard = e.Guard("Guard", 1, faceRight: false);
        e.Start(0);
        // Halfway between the ninja at 0 and the guard at 1, so that it touches both at once. The
        // ninja must be dealt with first, and its end spares the guard.
        var saw = e.Place("Hazards/Saw", "Saw", new Vector2(0.5f, 1.2f)).GetComponent<CuaSat>()!;
        e.Frames(2);
        Assert.True(e.Play.finished);
        Assert.True(e.Ninja.isDied);
        Assert.IsType<PlayerGetHitState>(e.State);
        Assert.False(guard.died);
        Assert.True(guard.viewFields[0].gameObject.activeSelf, "the guard was not cut");
        // The two waits bracket the half second between blow and loss: finished is set at once,
        // the outcome only later.
        e.Seconds(0.45f);
        Assert.Equal(GamePlay.OutcomeNone, e.Play.outcome);
        e.Seconds(0.1f);
        Assert.Equal(GamePlay.OutcomeLoss, e.Play.outcome);
        // The saw goes on turning after the level is lost.
        float angle = saw.cua!.eulerAngles.Z;
        e.Frames(3);
        Assert.NotEqual(angle, saw.cua.eulerAngles.Z);
    }

    [Fact]
    public void Spikes_strike_the_ninja_down_and_lose_the_level_half_a_second_later()
    {
        using var e = new Encounter();
        e.Place("Hazards/Spikes", "Spikes", new Vector2(0, 0));
        e.Start(0, y: 2);
        e.Rest();
        Assert.True(e.Until(() => e.State is PlayerGetHitState, 2));
        // The close-up camera is centred on the struck ninja, 10 units in front of it.
        Assert.Equal(new Vector3(e.Ninja.transform.position.X, e.Ninja.transform.position.Y, -10), e.CloseUp.transform.position);
        Assert.Equal(GamePlay.OutcomeNone, e.Play.outcome);
        Assert.True(e.Until(() => e.Play.outcome == GamePlay.OutcomeLoss, 0.55f));
    }

    [Fact]
    public void A_step_trap_fires_once_springing_its_jaw_before_the_blow()
    {
        using var e = new Encounter();
        var trap = e.Place("Hazards/StepTrap", "Trap", new Vector2(0, 0)).GetComponent<Trap>()!;
        // One target for the one jaw moved here, from -0.2 up to 0.3.
        trap.positionTarget = new[] { new Vector3(0, 0.3f, 0) };
        trap.characterDie = new Vector3(1, 0, 0);
        var jaw = trap.objMove[0];
        e.Start(0, y: 1.5f);
        e.Rest();
        Assert.True(e.Until(() => trap.activation, 2));
        // The jaw is still down when the trap goes off and already up when the hit shows, which
        // fixes the order of the two.
        Assert.Equal(-0.2f, jaw.position.Y, 3);
        Assert.True(e.Until(() => e.State is PlayerGetHitState, 0.3f));
        Assert.Equal(0.3f, jaw.position.Y, 3);
        // Here the loss is already recorded when the hit state is seen, without the half second
        // that spikes take.
        Assert.Equal(GamePlay.OutcomeLoss, e.Play.outcome);

        // Stepping out and in again does nothing more.
        e.Ninja.transform.position = new Vector3(5, 0.8f, 0);
        e.Frames(3);
        e.Ninja.transform.position = new Vector3(0, 0.8f, 0);
        e.Frames(3);
        // One failure is stored for level 0 although the ninja entered the trap twice.
        Assert.Equal(1, e.Prefs.GetInt(PrefKeys.FailLevel(0), 0));
    }

    [Fact]
    public void An_archer_spares_a_fly_past_and_releases_the_level()
    {
        using var e = new Encounter();
        var archer = e.Place("Characters/Archer", "Archer", new Vector2(-4, 0)).GetComponent<CungThu>()!;
        e.Start(6);
        e.Frames(2);
        // Puts the ninja in the archer's sight for three frames, a twentieth of a second, which is
        // enough for aiming but not for a shot.
        e.Ninja.transform.position = new Vector3(-1, 0.8f, 0);
        e.Frames(3);
        Assert.True(e.Play.finished, "provisionally finished while it takes aim");
        e.Ninja.transform.position = new Vector3(6, 0.8f, 0);
        e.Seconds(0.2f);
        // Losing sight of the ninja takes the provisional finish back; otherwise the level could
        // not go on.
        Assert.False(e.Play.finished);
        Assert.False(e.Ninja.isDied);
        Assert.False(archer.rangeWeapon!.activeSelf);
        Assert.Equal(GamePlay.OutcomeNone, e.Play.outcome);
    }

    [Fact]
    public void After_a_spared_fly_past_the_ninja_can_still_win_the_level()
    {
        using var e = new Encounter();
        var archer = e.Place("Characters/Archer", "Archer", new Vector2(-4, 0)).GetComponent<CungThu>()!;
        var guard = e.Guard("Guard", 7.5f);
        // One strike on the guard also fells the archer, so the ninja at 6 can clear the level
        // without going near him.
        guard.dieAlongs = new[] { (Enemy)archer };
        e.Start(6);
        e.Frames(2);
        e.Ninja.transform.position = new Vector3(-1, 0.8f, 0);
        e.Frames(3);
        e.Ninja.transform.position = new Vector3(6, 0.8f, 0);
        e.Seconds(0.2f);
        Assert.False(e.Play.finished);

        // Had the finish not been taken back, this spot would not lead to a win.
        e.Rest();
        Assert.True(e.Until(() => e.Play.outcome != GamePlay.OutcomeNone, 3));
        Assert.Equal(GamePlay.OutcomeVictory, e.Play.outcome);
        Assert.True(archer.died);
    }

    [Fact]
    public void An_archer_shoots_a_ninja_that_stays_in_sight_and_the_level_is_lost()
    {
        using var e = new Encounter();
        var archer = e.Place("Characters/Archer", "Archer", new Vector2(-4, 0)).GetComponent<CungThu>()!;
        e.Start(-1);
        // Sight, aim and release fit in 0.3 s, and the ninja is in its hit state as soon as the
        // arrow appears.
        Assert.True(e.Until(() => archer.rangeWeapon!.activeSelf, 0.3f));
        Assert.IsType<PlayerGetHitState>(e.State);
        e.Frames(1);
        var arrow = archer.rangeWeapon!.transform.position;
        // One frame after release the arrow is already close to the ninja at -1, not to the archer
        // at -4.
        Assert.InRange(arrow.X, -1.7f, -1.2f);
        Assert.True(e.Until(() => e.Play.outcome == GamePlay.OutcomeLoss, 1));
        Assert.Same(archer.winSpr, archer.spriteRenderer!.sprite);
    }

    [Fact]
    public void A_shinobi_teleports_between_its_places_turning_and_stops_once_it_sees_the_ninja()
    {
        using var e = new Encounter();
        // The set-up runs inside Place, before any frame, so the places and the interval are there
        // when the shinobi first acts.
        var shinobi = e.Place("Characters/Shinobi", "Shinobi", new Vector2(-4, 0), go =>
        {
            var s = go.GetComponent<Shinobi>()!;
            s.teleportPos = new[] { new Vector3(-4, 0, 0), new Vector3(4, 0, 0) };
            s.changeDir = true;
            s.timeDuration = 1;
        }).GetComponent<Shinobi>()!;
        // High enough to stay out of the shinobi's sight while it teleports.
        e.Start(0, y: 6);
        e.Seconds(1.05f);
        Assert.Equal(4, shinobi.transform.position.X);
        // With changeDir on, each teleport turns both the cone and the picture, so the next one
        // brings them back to 0 and facing right.
        Assert.Equal(180, shinobi.field!.aimAngle);
        Assert.Equal(-1, shinobi.spriteRenderer!.transform.localScale.X);
        e.Seconds(1);
        Assert.Equal(-4, shinobi.transform.position.X);
        Assert.Equal(0, shinobi.field.aimAngle);

        e.Ninja.transform.position = new Vector3(-2, 0.8f, 0);
        Assert.True(e.Until(() => e.Play.outcome == GamePlay.OutcomeLoss, 2));
        // Longer than the 1 s interval, so a shinobi still teleporting would have left -4.
        e.Seconds(1.5f);
        Assert.Equal(-4, shinobi.transform.position.X);
    }

    [Fact]
    public void A_guard_with_forced_win_ends_the_level_on_the_strike_and_one_with_forced_loss_loses_it()
    {
        using var win = new Encounter();
        var a = win.Guard("A", 1.5f);
        a.forceWin = true;
        // B is alive and out of reach, so only A's flag can explain the win.
        win.Guard("B", 6);
        win.Start(0);
        win.Rest();
        Assert.True(win.Until(() => win.Play.outcome != GamePlay.OutcomeNone, 3));
        Assert.Equal(GamePlay.OutcomeVictory, win.Play.outcome);

        using var lose = new Encounter();
        var c = lose.Guard("C", 1.5f);
        // Striking down the only guard would otherwise win the level.
        c.forceLose = true;
        lose.Start(0);
        lose.Rest();
        Assert.True(lose.Until(() => lose.Play.outcome != GamePlay.OutcomeNone, 3));
        Assert.Equal(GamePlay.OutcomeLoss, lose.Play.outcome);
        Assert.IsType<PlayerCryState>(lose.State);
    }

    [Fact]
    public void A_picture_ending_shows_its_pictures_in_turn_and_comes_before_a_forced_loss()
    {
        using var e = new Encounter();
        var level = e.LevelRoot.gameObject;
        var guard = e.Guard("Guard", 1.5f);
        // Would lose the level by itself; the victory below shows that the picture ending is taken
        // first.
        guard.forceLose = true;
        var start = e.World.CreateObject("Start", level.transform);
        var pictures = Enumerable.Range(0, 3).Select(i =>
        {
            var p = e.World.CreateObject("Win " + i, level.transform);
            p.SetActive(false);
            return p;
        }).ToArray();
        var ending = level.AddComponent<Level>();
        ending.winChuyenCanh = true;
        ending.startScene = start;
        ending.winScenes = pictures;
        e.Start(0);
        // Must come before Rest, so that the ending is in place when the spot is judged.
        e.UseEnding(ending);
        e.Rest();
        Assert.True(e.Until(() => pictures[0].activeSelf, 1));
        Assert.False(start.activeSelf);
        Assert.True(e.Until(() => pictures[1].activeSelf, 1));
        Assert.False(pictures[0].activeSelf);
        Assert.True(e.Until(() => e.Play.outcome != GamePlay.OutcomeNone, 3));
        Assert.Equal(GamePlay.OutcomeVictory, e.Play.outcome);
        // Each picture replaces the one before, and the last stays on once the outcome is set.
        Assert.True(pictures[2].activeSelf);
    }

    [Theory]
    [InlineData("sexy")]
    [InlineData("scarePlayer")]
    public void A_catch_by_a_charming_or_frightening_guard_changes_the_ninja_first(string flag)
    {
        using var e = new Encounter();
        // The guard looks right, at the back of a ninja that faces away from him.
        var guard = e.Guard("Guard", -3);
        if (flag == "sexy") guard.sexy = true;
        else guard.scarePlayer = true;
        e.Start(0);
        e.Rest();
        // Accepts either state, so a mix-up of the two fails on the type below and not as a
        // timeout.
        Assert.True(e.Until(() => e.State is PlayerMeGaiState or PlayerScaredState, 1));
        Assert.IsType(flag == "sexy" ? typeof(PlayerMeGaiState) : typeof(PlayerScaredState), e.State);
        Assert.True(e.Until(() => e.Play.outcome == GamePlay.OutcomeLoss, 3));
    }

    [Fact]
    public void A_teleporting_killer_reappears_behind_the_ninja_before_the_blow()
    {
        using var e = new Encounter();
        var guard = e.Guard("Guard", -3);
        guard.teleportKill = true;
        e.Start(0);
        e.Rest();
        Assert.True(e.Until(() => guard.transform.position.X != -3, 1));
        // The ninja at 0 faces right, so -1.5 is one and a half units behind its back.
        Assert.Equal(-1.5f, guard.transform.position.X, 3);
        Assert.True(e.Until(() => e.Play.outcome == GamePlay.OutcomeLoss, 3));
    }
}
