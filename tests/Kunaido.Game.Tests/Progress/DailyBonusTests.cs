/*
 * Plays the daily bonus over simulated days by moving the run's clock, opening the panel and
 * tapping a claim button. Each claim is checked against the coins gained, the stored streak and
 * day counters, and in places the journal. The streak rises by one on each following day up to 7;
 * a finished week, a gap or a clock moved back starts it over. Runs begin with 2000 coins and with
 * the first bonus still due.
 */
using System.Globalization;
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.Progress;

[Collection(MetaRun.Collection)]
public class DailyBonusTests
{
    /// <summary>
    /// Gives the whole days of the span as culture-independent text, the form in which the claim
    /// days are stored.
    /// </summary>
    private static string Day(DateTime at) => ((long)GameManager.SpanAt(at).TotalDays).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The tests index seven days, so a configured list shorter than that gives way to the default
    /// one.
    /// </summary>
    private static int[] Bonuses(MetaRun run) =>
        run.Hub.gameConfig.bonuses.Length >= 7 ? run.Hub.gameConfig.bonuses : DailyBonus.DefaultBonuses;

    /// <summary>Opens the panel as a level load would and claims with the claim button; returns the coins it gave.</summary>
    private static int Claim(MetaRun run, bool doubledAvailable)
    {
        var daily = run.Hub.dailyBonus!;
        // The check answers true when a bonus is due and brings up the panel. Once claimed, the
        // same call on the same day answers false.
        Assert.True(daily._CheckNotifi());
        run.Frames(2);
        Assert.True(daily.gameObject.activeInHierarchy);
        Assert.Equal(doubledAvailable, daily.claimAds!.activeSelf);
        int before = run.User.coin;
        run.Seconds(0.5f);
        run.Tap(daily.claimBtn!);
        // Leaves time for the panel to close and the coins to be credited before the balance is
        // compared.
        run.Seconds(1.6f);
        Assert.False(daily.gameObject.activeSelf);
        Assert.False(daily._CheckNotifi());
        return run.User.coin - before;
    }

    [Fact]
    public void Seven_days_in_a_row_give_six_coin_days_then_the_outfit_without_doubling_and_a_new_week_follows()
    {
        using var run = new MetaRun(keepDailyBonusDue: true);
        var bonuses = Bonuses(run);
        var daily = run.Hub.dailyBonus!;
        int total = 0;
        for (int k = 0; k < 6; k++)
        {
            run.Now = MetaRun.Noon.AddDays(k);
            Assert.Equal(bonuses[k], Claim(run, doubledAvailable: true));
            total += bonuses[k];
            Assert.Equal(k + 1, run.Prefs.GetInt(PrefKeys.bonusStreak));
        }

        run.Now = MetaRun.Noon.AddDays(6);
        // The seventh day pays no coins: the prize is the outfit, so there is nothing to double.
        Assert.Equal(0, Claim(run, doubledAvailable: false));
        Assert.Contains(daily.outFitId, run.User.unlockedSkins);
        Assert.Contains(daily.outFitId, run.User.unlockedKunais);
        // The outfit is unlocked but not put on.
        Assert.Equal(0, run.User.currentSkin);
        var saved = run.Saved();
        Assert.Equal(2000 + total, saved.coin);
        Assert.Contains(2, saved.unlockedSkins);
        Assert.Contains(2, saved.unlockedKunais);
        Assert.Equal(7, run.Prefs.GetInt(PrefKeys.bonusStreak));
        Assert.Equal(Day(run.Now), run.Prefs.GetString(PrefKeys.lastDayCheck));
        Assert.Equal(Day(run.Now), run.Prefs.GetString(PrefKeys.skinDayTake));
        // DayPlayed counts the days claimed, 7, while RetendDay is the distance from the first
        // claim, 6.
        Assert.Equal(7, run.Prefs.GetInt(PrefKeys.DayPlayed));
        Assert.Equal(6, run.Prefs.GetInt(PrefKeys.RetendDay));

        // The next day starts a new week whose seventh day pays coins.
        for (int k = 7; k < 14; k++)
        {
            run.Now = MetaRun.Noon.AddDays(k);
            // Days 7 to 13 map to bonuses 0 to 6. The outfit is already owned, so the last day
            // pays its coins, yet still without the doubled claim.
            Assert.Equal(bonuses[k - 7], Claim(run, doubledAvailable: k != 13));
        }
        Assert.False(daily.skinDay!.gameObject.activeSelf);
        Assert.True(daily.coinDays[6].gameObject.activeSelf);
        Assert.Equal(7, run.Prefs.GetInt(PrefKeys.bonusStreak));
    }

    [Fact]
    public void A_gap_of_days_restarts_the_week_and_counts_the_days_since_the_first_claim()
    {
        using var run = new MetaRun(keepDailyBonusDue: true);
        var bonuses = Bonuses(run);
        Assert.Equal(bonuses[0], Claim(run, doubledAvailable: true));
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.RetendDay));
        run.Now = MetaRun.Noon.AddDays(1);
        Assert.Equal(bonuses[1], Claim(run, doubledAvailable: true));

        run.Now = MetaRun.Noon.AddDays(4);
        // The last claim was on day 1, so day 4 does not continue the streak. Three claims have
        // been made by then, four days after the first.
        Assert.Equal(bonuses[0], Claim(run, doubledAvailable: true));
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.bonusStreak));
        Assert.Equal(4, run.Prefs.GetInt(PrefKeys.RetendDay));
        Assert.Equal(3, run.Prefs.GetInt(PrefKeys.DayPlayed));
        Assert.Equal(Day(run.Now), run.Prefs.GetString(PrefKeys.lastDayCheck));
        Assert.Equal(2000 + bonuses[0] * 2 + bonuses[1], run.Saved().coin);
        var retention = run.Journal("user_property").Where(p => p.name == "retent_type").Select(p => p.value).ToList();
        Assert.Equal(new[] { "0", "1", "4" }, retention);
        Assert.Equal("3", run.Journal("user_property").Last(p => p.name == "days_played").value);

        // A clock moved back also restarts the week and offers a prize.
        run.Now = MetaRun.Noon.AddDays(2);
        // Day 2 lies before the last claim on day 4, so it is not the following day and pays the
        // first prize.
        Assert.Equal(bonuses[0], Claim(run, doubledAvailable: true));
    }

    [Fact]
    public void The_doubled_claim_adds_twice_the_day_after_the_advert()
    {
        using var run = new MetaRun(keepDailyBonusDue: true);
        var bonuses = Bonuses(run);
        var daily = run.Hub.dailyBonus!;
        run.RewardedReady();
        Assert.True(daily._CheckNotifi());
        run.Frames(2);
        run.Tap(daily.claimAds!.GetComponent<AnimatedButton>()!);
        run.WatchRewarded();
        run.Seconds(1.6f);
        // The advert claim replaces the plain one: the gain is twice the day's prize in total, not
        // the prize plus twice as much.
        Assert.Equal(2000 + 2 * bonuses[0], run.Saved().coin);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.bonusStreak));
        Assert.Contains(run.Journal("event"), e => e.name == "reward_dailybonus");
        Assert.Contains(run.Journal("event"), e => e.name == "earn_virtual_currency" && e.value.Contains((2 * bonuses[0]).ToString(CultureInfo.InvariantCulture)));
    }
}
