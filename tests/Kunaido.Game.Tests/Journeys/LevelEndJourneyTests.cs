/*
 * Drives the running game through one Journey per test and checks which screen, open level and
 * saved record follow a win, a loss or a skip. The usual path plays a recorded input line with
 * PlayLine, which returns the outcome, waits for a screen with Expect, presses its buttons and
 * calls BackToPlay before the level is read again. Progress shows in two places: Play.opendLevelId
 * is the position open now, Saved().currentLevelId is what the record holds. A journey with no
 * earlier record meets the daily bonus and the tutorial first.
 */
namespace Kunaido.Game.Tests.Journeys;

/// <summary>What the player does when a level ends: retry a loss, skip it with an advert, or not play under a panel at all.</summary>
[Collection(Journey.Collection)]
public class LevelEndJourneyTests
{
    [Fact]
    public void A_lost_level_retried_from_the_loss_screen_can_then_be_won()
    {
        using var j = new Journey(level: 0, before: Journey.Returning());
        Assert.Equal("loss", j.PlayLine("Level 0.lose-cone.input"));
        j.Expect("loss", 5);
        j.Press("Replay Button");
        j.Expect("none", 5);
        j.BackToPlay();
        // The retry opens position 0 again; the win after it is what moves the saved progress from
        // 0 to 1.
        Assert.Equal(0, j.Play.opendLevelId);
        Assert.Equal("victory", j.PlayLine("Level 0.input"));
        j.Expect("victory", 5);
        Assert.Equal(1, j.Saved().currentLevelId);
    }

    [Fact]
    public void The_victory_screen_reads_the_next_level_before_NEXT_so_the_swap_parses_nothing()
    {
        using var j = new Journey(level: 0, before: Journey.Returning());
        var content = j.World.GetService<Kunaido.Engine.Templates.ContentStore>()!;
        // Content paths are built from template numbers, so position 1 goes through the level
        // table first.
        string next = GamePlay.LevelPathPrefix + j.TemplateAt(1);
        Assert.Equal("victory", j.PlayLine("Level 0.input"));
        Assert.False(content.IsParsed(next), "the next level was read before the level was won");
        j.Expect("victory", 5);
        Assert.True(j.Until(() => content.IsParsed(next), 2), "the victory screen did not read the next level");
        // Loading a parsed template hands back the stored object. Keeping this reference lets the
        // Same check below show that NEXT did not cause a second parse, which would build another
        // object.
        var parsed = content.LoadTemplate(next);

        j.BackToPlay();
        Assert.Equal(1, j.Play.opendLevelId);
        // The copy in play was made from the template read under the victory screen.
        Assert.Same(parsed, content.LoadTemplate(next));
        Assert.Equal("victory", j.PlayLine($"Level {j.TemplateAt(1)}.input"));
    }

    [Fact]
    public void A_fresh_player_who_skips_a_lost_level_watches_one_advert_and_plays_the_next_level()
    {
        using var j = new Journey(level: 0);
        j.PastWelcome();
        // Read after the welcome, so that coins paid there do not count against the skip.
        int coins = j.User.coin;

        Assert.Equal("loss", j.PlayLine("Level 0.lose-cone.input"));
        j.Expect("loss", 5);
        j.Press("Skip Button");
        j.WatchAdvert();
        j.Expect("none", 10);
        j.BackToPlay();

        Assert.Equal(1, j.Play.opendLevelId);
        Assert.Equal(1, j.Saved().currentLevelId);
        Assert.Equal(1, j.AdvertsSeen);
        Assert.Equal(coins, j.Saved().coin);
        Assert.Contains("reward_skip_lose", j.Events());
        // The skip button of the level it led to is on offer again.
        Assert.True(j.Hud("Skip").gameObject.activeInHierarchy);
    }

    [Fact]
    public void Skipping_an_older_level_lost_again_leads_to_the_one_after_it_and_changes_no_progress()
    {
        // The record stands at 3 while position 1 is open, so this level is already behind the
        // player. The skip button in play is hidden, yet the loss screen still offers one: it
        // opens position 2 and leaves the record at 3.
        using var j = new Journey(level: 1, before: Journey.Returning(currentLevelId: 3));
        j.BackToPlay();
        Assert.False(j.Hud("Skip").gameObject.activeInHierarchy);
        Assert.Equal("loss", j.PlayLine($"Level {j.TemplateAt(1)}.lose-cone.input"));
        j.Expect("loss", 5);
        j.Press("Skip Button");
        j.WatchAdvert();
        j.Expect("none", 10);
        j.BackToPlay();
        Assert.Equal(2, j.Play.opendLevelId);
        Assert.Equal(3, j.Saved().currentLevelId);
        Assert.Equal(1, j.AdvertsSeen);
    }

    [Fact]
    public void A_drag_over_the_daily_bonus_or_the_tutorial_does_not_play_the_level_under_it()
    {
        using var j = new Journey(level: 0);
        j.Expect("daily");
        // No outcome may come here, so the script goes straight to the host and a fixed time is
        // run instead of waiting for a result.
        j.Host.Play(InputScript.Load(Path.Combine(Play.GameRun.ContentDir, "Levels", "solutions", "Level 0.input")));
        j.Seconds(6);
        Assert.Equal(GamePlay.OutcomeNone, j.Play.outcome);
        Assert.Equal("daily", j.Screen);
        // An undecided outcome would also fit a throw still under way, so the ninja's state is
        // checked as well.
        Assert.IsType<Kunaido.Game.Ninja.PlayerIdleState>(j.Play.player!.stateMachine.currentState);

        j.Press("Claim Button");
        j.Expect("tutorial");
        j.Host.Play(InputScript.Load(Path.Combine(Play.GameRun.ContentDir, "Levels", "solutions", "Level 0.input")));
        j.Seconds(4);
        Assert.Equal(GamePlay.OutcomeNone, j.Play.outcome);

        // Closed, the same line wins.
        j.Press("OK", 10);
        j.Expect("none");
        Assert.Equal("victory", j.PlayLine("Level 0.input"));
    }

    [Fact]
    public void A_new_player_who_closed_the_tutorial_and_lost_retries_straight_into_play()
    {
        using var j = new Journey(level: 0);
        j.PastWelcome();
        Assert.Equal("loss", j.PlayLine("Level 0.lose-cone.input"));
        j.Expect("loss", 5);
        j.Press("Replay Button");
        j.Expect("none", 5);
        // The tutorial would be back within a second of the level opening.
        Assert.False(j.Until(() => j.Screen != "none", 3), $"the retry shows the {j.Screen} screen");
        Assert.Equal("victory", j.PlayLine("Level 0.input"));
    }

    [Fact]
    public void What_the_player_did_on_the_daily_bonus_and_the_tutorial_stays_out_of_the_replay_of_the_attempt()
    {
        using var j = new Journey(level: 0);
        j.Expect("daily");
        // Escape closes the bonus; in the replay, with no bonus up, it would pause the level.
        j.World.Input.TapKey(Key.Escape);
        j.Expect("tutorial");
        j.Press("OK", 10);
        j.Expect("none");
        Assert.Equal("victory", j.PlayLine("Level 0.input"));
        j.Expect("victory", 5);

        var attempt = Kunaido.Game.LevelPlay.ReplayWatch.LastAttempt(j.World)!;
        var line = InputScript.Load(Path.Combine(Play.GameRun.ContentDir, "Levels", "solutions", "Level 0.input"));
        // The recording holds neither the Escape nor the press on OK. Its pointer actions match
        // the solution line in kind and order; positions and frames are not compared.
        Assert.Empty(attempt.Script.Keys);
        Assert.Equal(line.Events.Select(e => e.Action), attempt.Script.Events.Select(e => e.Action));

        j.Press("Watch Button");
        Assert.False(j.Until(() => j.Screen is not ("none" or "victory" or "replay"), 20), $"the replay shows the {j.Screen} screen");
    }

    [Fact]
    public void The_tutorial_is_put_away_when_its_level_is_left()
    {
        using var j = new Journey(level: 0);
        j.Expect("daily");
        j.Press("Claim Button");
        j.Expect("tutorial");
        // The tutorial is still open here, so it has to be closed by the level change and not by
        // its own button.
        j.Play.LoadLevel(1);
        j.Expect("none", 2);
        Assert.Equal(1, j.Play.opendLevelId);
    }
}
