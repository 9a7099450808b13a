/*
 * Checks the outfit screen and the prizes that feed it: buying, equipping, refusing a prize and
 * opening the screen from a level. Each test boots a MetaRun and taps real buttons, then compares
 * three places that must agree: the buttons' markers, the live user record and the record on disk.
 * Skins, kunais and ropes are numbered from zero, and a button's index in its array equals its id.
 * Outfit 0 of each kind is owned and worn from the start.
 */
namespace Kunaido.Game.Tests.Progress;

[Collection(MetaRun.Collection)]
public class OutfitTests
{
    /// <summary>
    /// Opens the screen directly, without the level's button, so play isn't necessarily paused. The
    /// two frames let it settle before buttons are read or tapped.
    /// </summary>
    private static OutfitUI Screen(MetaRun run)
    {
        var screen = run.Hub.OutfitScreen!;
        screen.gameObject.SetActive(true);
        run.Frames(2);
        return screen;
    }

    [Fact]
    public void A_new_users_outfit_screen_shows_outfit_0_worn_and_every_other_locked_with_its_marker()
    {
        using var run = new MetaRun();
        var screen = Screen(run);
        foreach (var (tab, buttons) in new[] { ("NINJA", screen.skins), ("KUNAI", screen.kunais), ("ROPE", screen.ropes) })
        {
            // Each tab is tapped first, because the buttons of a tab must be active in the
            // hierarchy for the check that follows.
            run.Tap(screen.transform.Find("Board/" + tab + " Tab")!.gameObject.GetComponent<AnimatedButton>()!);
            Assert.True(buttons[0].gameObject.activeInHierarchy);
            Assert.True(buttons[0].bought && buttons[0].equiped);
            Assert.True(buttons[0].unequipObj!.activeSelf);
            Assert.False(buttons[0].coinObj!.activeSelf);
            for (int n = 1; n < buttons.Length; n++)
            {
                var b = buttons[n];
                Assert.Equal(n, b.id);
                Assert.False(b.bought);
                // The four comparisons together demand that the marker matching the unlock type is
                // on and the other three are off.
                Assert.Equal(b.unlockType == EUnlock.Coin, b.coinObj!.activeSelf);
                Assert.Equal(b.unlockType == EUnlock.RewardAd, b.rewardObj!.activeSelf);
                Assert.Equal(b.unlockType == EUnlock.Money, b.purchaseObj!.activeSelf);
                Assert.Equal(b.unlockType == EUnlock.DailyBonus, b.dailyBonusObj!.activeSelf);
                Assert.False(b.equipObj!.activeSelf || b.unequipObj!.activeSelf);
            }
        }
        // The price is written with a dot between the thousands, whatever the culture of the
        // machine running the test.
        Assert.Equal("1.500", screen.GetSkinBtn(3)!.coinPrizeText!.text);
    }

    [Fact]
    public void Buying_an_outfit_with_exactly_its_price_leaves_no_coins_and_wears_it()
    {
        using var run = new MetaRun();
        var screen = Screen(run);
        var skin = screen.GetSkinBtn(3)!;
        // Exactly the price is the boundary case: the purchase must go through and leave 0, not be
        // refused.
        run.User.coin = skin.coinPrize;
        run.User.Save();
        int changes = 0;
        // The event for skin 3 adds 1 and one for another skin adds 100, so a total of 1 proves a
        // single event with the right id.
        run.World.Events.Subscribe(UserData.ChangeSkinEvent, skin, (Action<int>)(n => changes += n == 3 ? 1 : 100));

        run.Tap(skin.coinObj!.GetComponent<AnimatedButton>()!);
        run.Seconds(0.5f);

        Assert.Equal(0, run.User.coin);
        Assert.Equal("0", CoinUI.instance!.coinText!.text);
        Assert.True(skin.bought && skin.equiped);
        Assert.True(skin.unequipObj!.activeSelf && !skin.coinObj.activeSelf);
        // The outfit worn before goes back to offering its equip button: still owned, no longer
        // worn.
        var old = screen.GetSkinBtn(0)!;
        Assert.True(old.equipObj!.activeSelf && !old.unequipObj!.activeSelf);
        Assert.Equal(1, changes);
        var saved = run.Saved();
        Assert.Equal(0, saved.coin);
        Assert.Contains(3, saved.unlockedSkins);
        Assert.Equal(3, saved.currentSkin);

        // Too few coins: nothing happens.
        var kunai = screen.GetKunaiBtn(1)!;
        run.Tap(kunai.coinObj!.GetComponent<AnimatedButton>()!);
        run.Seconds(0.5f);
        Assert.False(kunai.bought);
        Assert.DoesNotContain(1, run.Saved().unlockedKunais);
    }

    [Fact]
    public void A_wall_of_owned_prizes_leaves_the_one_locked_rope_as_every_random_prize()
    {
        using var run = new MetaRun();
        var screen = Screen(run);
        var user = run.User;
        foreach (var b in screen.skins) user.GrantSkin(b.id);
        foreach (var b in screen.kunais) user.GrantKunai(b.id);
        // Rope 4 is left out and becomes the single locked item among all three kinds.
        foreach (var b in screen.ropes) if (b.id != 4) user.GrantRope(b.id);
        // The draw is random, so it is repeated twenty times: a choice that sometimes picked an
        // owned item would be likely to show up.
        for (int i = 0; i < 20; i++) Assert.Equal(new Reward(EOutfit.rope, 4), run.Hub.GetRandomReward());
        user.GrantRope(4);
        // With nothing left to win the reward is null, while getRndLockedRope falls back to 0, the
        // rope owned from the start. A caller can't tell from that 0 alone that no rope is locked.
        Assert.Null(run.Hub.GetRandomReward());
        Assert.Equal(0, run.Hub.getRndLockedRope());
    }

    [Fact]
    public void Declining_the_prize_grants_nothing_but_still_moves_the_meter_on()
    {
        // The meter starts at 2 from an earlier run, so the single win shown below is enough to
        // bring up the prize panel.
        using var run = new MetaRun(before: p => p.SetInt(PrefKeys.win_collect, 2));
        run.Victory.Show(false);
        run.Seconds(2.6f);
        var panel = run.Hub.unlockItemPanel!;
        Assert.True(panel.gameObject.activeInHierarchy);
        run.Seconds(1.5f);
        run.Tap(panel.transform.Find("Lose It Button")!.gameObject.GetComponent<AnimatedButton>()!);
        run.Seconds(1f);
        Assert.False(panel.gameObject.activeSelf);
        // Skin 7 stays locked, yet the next prize is already kunai 12 and both stored counters
        // have moved, so a refused prize isn't offered again straight away.
        Assert.DoesNotContain(7, run.Saved().unlockedSkins);
        Assert.Equal(new Reward(EOutfit.kunai, 12), run.Victory.collectReward);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.outfitRewardType));
        Assert.Equal(2, run.Prefs.GetInt(PrefKeys.collect_reward));
    }

    [Fact]
    public void Equipping_a_skin_dresses_every_listening_figure_at_once_and_a_figure_gone_is_left_alone()
    {
        using var run = new MetaRun();
        // A minimal figure: skeleton, sprite renderer and SkinPlayerChange, which ties the two to
        // the user's skin. The skeleton's data name is set before any frame runs.
        GameObject Figure(string name)
        {
            var go = run.World.CreateObject(name);
            var skeleton = go.AddComponent<Kunaido.Engine.Skeleton.SkeletonAnimation>();
            skeleton.skeletonDataName = "Skeletons/ninja";
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<SkinPlayerChange>().skeletonAnimation = skeleton;
            return go;
        }
        var first = Figure("Ninja");
        var second = Figure("Portrait");
        var gone = Figure("Old Ninja");
        run.Frames(2);
        Assert.Equal("skin_0", first.GetComponent<Kunaido.Engine.Skeleton.SkeletonAnimation>()!.Skeleton.Skin?.Name);
        // Destroyed after it has had frames to start listening, so the skin change below would
        // fail if it still tried to dress this figure.
        run.World.Destroy(gone);
        run.Frames(1);

        // Granted before the screen opens, so skin 3 shows its equip button instead of its price.
        run.User.GrantSkin(3);
        var screen = Screen(run);
        run.Tap(screen.GetSkinBtn(3)!.equipObj!.GetComponent<AnimatedButton>()!);
        // Checked straight after the tap's two frames, with no time for an animation to end. The
        // attack sprite is picked by the skin's id as an index into sprAttacks.
        foreach (var figure in new[] { first, second })
        {
            Assert.Equal("skin_3", figure.GetComponent<Kunaido.Engine.Skeleton.SkeletonAnimation>()!.Skeleton.Skin?.Name);
            Assert.Same(run.Hub.sprAttacks[3], figure.GetComponent<SpriteRenderer>()!.sprite);
        }
        Assert.Equal(3, run.Saved().currentSkin);
    }

    [Fact]
    public void The_outfit_button_of_the_level_opens_the_screen_and_back_closes_it_and_resumes_play()
    {
        using var run = new MetaRun();
        var screen = run.Hub.OutfitScreen!;
        var play = GamePlay.instance!;
        Assert.Same(screen.gameObject, play.outfitObj);
        // The level has to hand over control of its buttons before the tap, or the press could
        // come too early to count.
        Assert.True(run.Until(() => play.canControlUI, 5));
        run.Tap(FindButton(run, "Outfit"));
        Assert.True(screen.gameObject.activeInHierarchy);
        Assert.True(play.paused);
        run.Seconds(0.5f);
        run.Tap(screen.transform.Find("Board/Back Button")!.gameObject.GetComponent<AnimatedButton>()!);
        run.Seconds(0.5f);
        Assert.False(screen.gameObject.activeSelf);
        Assert.False(play.paused);
    }

    /// <summary>
    /// Searches active buttons and throws when none has the name, so call it while the button is on
    /// screen.
    /// </summary>
    private static AnimatedButton FindButton(MetaRun run, string name) =>
        run.World.FindAllActive<AnimatedButton>().First(b => b.name == name);
}
