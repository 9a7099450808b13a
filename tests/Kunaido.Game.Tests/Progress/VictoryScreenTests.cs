/*
 * Plays the victory screen in a whole MetaRun and checks the coins, the outfit meter, the stored
 * preferences and the timing. Show(false) reports a first-time win, which pays 100 coins and moves
 * the meter on; Show(true) reports a replay, which pays 30 and leaves it alone. The screen works
 * by timers, so the tests advance the run with Seconds and check just before and just after the
 * moment something is due. Balances are read both from the live user and from the saved record.
 */
namespace Kunaido.Game.Tests.Progress;

/// <summary>
/// xUnit doesn't run tests of one collection in parallel, so classes that name this collection
/// never have two runs going at once.
/// </summary>
[Collection(MetaRun.Collection)]
public class VictoryScreenTests
{
    [Fact]
    public void A_new_users_first_victory_grants_the_bonus_and_shows_the_meter_at_one_of_three_with_skin_7()
    {
        using var run = new MetaRun();
        var victory = run.Victory;
        Assert.False(victory.gameObject.activeSelf);
        Assert.Equal(new Reward(EOutfit.skin, 7), victory.collectReward);

        victory.Show(false);
        Assert.True(victory.gameObject.activeInHierarchy);
        Assert.Equal("1/3", victory.currentCollectText!.text);
        Assert.Equal(3f, victory.collectSlider!.maxValue);
        Assert.Equal(1f, victory.collectSlider.value);
        Assert.True(victory.collector!.activeSelf);
        Assert.Equal("+100", victory.coinText!.text);
        // The advert offers five times the plain grant: 500 for 100 here, and 150 for 30 on a
        // replay.
        Assert.Equal("+500", victory.coinAdsText!.text);

        // The coins leave at 1.5 s and the balance changes when the first arrives, 0.6 s later.
        run.Seconds(2.0f);
        Assert.Equal(2000, run.User.coin);
        run.Seconds(0.4f);
        Assert.Equal(2100, run.User.coin);
        Assert.Equal(2100, run.Saved().coin);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.win_collect));
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.outfitRewardType));
        Assert.Equal(7, run.Prefs.GetInt(PrefKeys.outfitRewardId));
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.collect_reward));
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.reward_id));
    }

    [Fact]
    public void The_third_first_time_victory_offers_skin_7_and_the_meter_then_waits_on_kunai_12()
    {
        using var run = new MetaRun();
        var victory = run.Victory;
        var panel = run.Hub.unlockItemPanel!;
        // Two wins bring the meter to 2/3, and three seconds after each are enough for its coins
        // to land before the next.
        for (int i = 0; i < 2; i++)
        {
            victory.Show(false);
            run.Seconds(3f);
        }
        Assert.Equal("2/3", victory.currentCollectText!.text);
        Assert.False(panel.gameObject.activeSelf);

        victory.Show(false);
        // The third win resets the counter and removes the stored reward at once, before the panel
        // opens. The default of -1 comes back only if the key is gone, which a stored 0, meaning
        // skin, could not show.
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.win_collect));
        Assert.Equal(-1, run.Prefs.GetInt(PrefKeys.outfitRewardType, -1));
        // The panel must open between 2.4 and 2.6 seconds after the win, which is after the coins
        // have arrived.
        run.Seconds(2.4f);
        Assert.False(panel.gameObject.activeSelf);
        run.Seconds(0.2f);
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal(new Reward(EOutfit.skin, 7), panel.reward);

        // The advert has to be ready before the tap, and the reward is granted only once it has
        // been watched. Skin 7 is then unlocked and worn, and the meter turns to kunai 12 at 0/3.
        run.RewardedReady();
        run.Tap(panel.transform.Find("Board/Collect Button")!.gameObject.GetComponent<AnimatedButton>()!);
        run.WatchRewarded();

        Assert.Contains(7, run.User.unlockedSkins);
        Assert.Equal(7, run.User.currentSkin);
        Assert.Equal(new Reward(EOutfit.kunai, 12), victory.collectReward);
        Assert.Equal("0/3", victory.currentCollectText.text);
        var saved = run.Saved();
        Assert.Contains(7, saved.unlockedSkins);
        Assert.Equal(7, saved.currentSkin);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.outfitRewardType));
        Assert.Equal(12, run.Prefs.GetInt(PrefKeys.outfitRewardId));
        Assert.Equal(2, run.Prefs.GetInt(PrefKeys.collect_reward));
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.reward_id));
        run.Seconds(1f);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void A_replayed_level_grants_30_coins_offers_150_for_the_advert_and_leaves_the_meter()
    {
        // The preference is written before the run is built, so the screen starts with the meter
        // at 2. One more first-time win would complete it, which makes a replay that wrongly
        // counted easy to see.
        using var run = new MetaRun(before: p => p.SetInt(PrefKeys.win_collect, 2));
        var victory = run.Victory;
        victory.Show(true);
        Assert.Equal("+30", victory.coinText!.text);
        Assert.Equal("+150", victory.coinAdsText!.text);
        Assert.Equal("2/3", victory.currentCollectText!.text);
        run.Seconds(2.5f);
        Assert.Equal(2030, run.User.coin);

        run.RewardedReady();
        run.Tap(victory.rewardBtn!);
        run.WatchRewarded();
        // The advert's coins need time to arrive as well: 2030 and 150 make 2180. The button then
        // stays disabled, so the bonus can't be taken twice.
        run.Seconds(1.5f);
        Assert.Equal(2180, run.User.coin);
        Assert.False(victory.rewardBtn!.interactable);
        Assert.Equal(2180, run.Saved().coin);
        Assert.Equal(2, run.Prefs.GetInt(PrefKeys.win_collect));
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.outfitRewardType));
    }

    [Fact]
    public void The_continue_button_is_hidden_for_three_seconds_then_grows_in()
    {
        using var run = new MetaRun();
        var victory = run.Victory;
        victory.Show(false);
        run.Seconds(2.9f);
        Assert.Equal(Vector3.Zero, victory.continueBtn!.transform.localScale);
        // At 3.5 seconds in all the button must have its full size, which leaves half a second for
        // it to grow.
        run.Seconds(0.6f);
        Assert.Equal(Vector3.One, victory.continueBtn.transform.localScale);
    }
}
