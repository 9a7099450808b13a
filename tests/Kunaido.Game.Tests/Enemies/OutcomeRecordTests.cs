/*
 * Calls Loss and victory directly on levels that hold only a floor, so nothing in the scene can
 * decide them first, and reads the effects back through the arena. Each test opens a position,
 * decides it, then opens the same position again, because the rules differ between a first result
 * and a repeated one. CountEndLevel is hooked up before the first Open, so its count runs across
 * both attempts.
 */
using Kunaido.Game.App;
using static Kunaido.Game.Tests.Enemies.Levels;

namespace Kunaido.Game.Tests.Enemies;

// What a decided level leaves behind: the stored counters, the analytics and attribution events, the
// record of progress and the screen, whoever decided it.
public class OutcomeRecordTests
{
    private static string Empty() => Of(Floor("Floor", 0, -0.25f, 20));

    [Fact]
    public void Each_loss_at_a_position_is_counted_and_reported_once()
    {
        // Four levels are needed for position 3 to exist, since positions count from 0.
        using var arena = new Arena(Empty(), Empty(), Empty(), Empty());
        var endLevel = arena.CountEndLevel();
        arena.Open(3);
        arena.Play.Loss();
        Assert.Equal(GamePlay.OutcomeLoss, arena.Play.outcome);
        Assert.True(arena.Play.finished);
        Assert.False(arena.Play.canControlUI);
        Assert.True(GameManager.instance!.lossUI!.gameObject.activeSelf);
        // A second killer in the same level changes nothing.
        arena.Play.Loss();
        arena.Play.victory();
        Assert.Equal(1, endLevel());
        Assert.Equal(1, arena.Prefs.GetInt(PrefKeys.FailLevel(3), 0));

        arena.Open(3);
        Assert.Equal(GamePlay.OutcomeNone, arena.Play.outcome);
        arena.Play.Loss();
        Assert.Equal(2, arena.Prefs.GetInt(PrefKeys.FailLevel(3), 0));
        var fails = arena.AnalyticsEvents("level_fail");
        Assert.Equal(2, fails.Count);
        // The event numbers levels from 1, so position 3 is reported as 4. The failcount is the
        // stored counter with this loss already added.
        Assert.Equal("4", fails[1]["level"]);
        Assert.Equal("2", fails[1]["failcount"]);
        Assert.Equal(2, endLevel());
    }

    [Fact]
    public void Winning_the_newest_position_advances_the_record_a_second_later_and_a_replay_does_not()
    {
        using var arena = new Arena(Empty(), Empty());
        var endLevel = arena.CountEndLevel();
        var user = UserConfig.instance!.userData;
        // Cleared first, so that the 1 read after the win can only have been written by the win.
        arena.Prefs.SetInt(PrefKeys.TutFirstPlay, 0);
        arena.Open(0);
        arena.Seconds(2);
        arena.Play.victory();
        Assert.Equal(1, endLevel());
        Assert.False(arena.Play.canControlUI);
        // The checks at 0.95 s and 1.05 s after the win bracket the one-second delay: nothing is
        // recorded at the first, everything at the second.
        arena.Seconds(0.95f);
        Assert.Equal(0, user.currentLevelId);
        Assert.Equal(0, arena.Prefs.GetInt(PrefKeys.TutFirstPlay, 0));
        arena.Seconds(0.1f);
        Assert.Equal(1, user.currentLevelId);
        Assert.Equal(1, arena.Prefs.GetInt(PrefKeys.TutFirstPlay, 0));
        var complete = Assert.Single(arena.AnalyticsEvents("level_complete"));
        Assert.Equal("1", complete["level"]);
        // Two seconds of play before the win and the one-second delay after it make about 3.
        Assert.InRange(double.Parse(complete["timeplayed"], System.Globalization.CultureInfo.InvariantCulture), 2.9, 3.2);
        Assert.Equal("1", Assert.Single(arena.AttributionEvents("af_level_achieved"))["af_level"]);

        // The older position replayed: no progress, no completion event.
        arena.Prefs.SetInt(PrefKeys.TutFirstPlay, 0);
        // The record stands at 1 by now, so position 0 is no longer the newest one.
        arena.Open(0);
        arena.Play.victory();
        arena.Seconds(1.1f);
        Assert.Equal(1, user.currentLevelId);
        Assert.Single(arena.AnalyticsEvents("level_complete"));
        Assert.Equal(0, arena.Prefs.GetInt(PrefKeys.TutFirstPlay, 0));
        // The end-level count still rises on a replay, unlike the record and the completion event.
        Assert.Equal(2, endLevel());
    }
}
