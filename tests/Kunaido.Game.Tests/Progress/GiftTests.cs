/*
 * Checks the gift box of a level: a touch starts a rewarded advert, and watching it through pays
 * 1000 coins and marks the level's gift as taken. Three tests run on a MetaRun and one on a
 * Journey whose adverts don't fill. Each places a Gift in the running world, lets frames pass,
 * then reads the box's active state, the preference under PrefKeys.Gift(level) and the saved
 * coins. The level comes from GamePlay's opendLevelId or the journey's level argument, so it has
 * to be settled before the box is created.
 */
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.Progress;

[Collection(MetaRun.Collection)]
public class GiftTests
{
    /// <summary>
    /// The glow is a child of the box and is assigned after AddComponent, so it is in place before
    /// the caller runs the next frame.
    /// </summary>
    private static Gift Box(MetaRun run, Vector2 at)
    {
        var go = run.World.CreateObject("Gift");
        go.transform.position = new Vector3(at, 0);
        var gift = go.AddComponent<Gift>();
        gift.vfx_display = run.World.CreateObject("Glow", go.transform);
        return gift;
    }

    private static GameObject Ninja(MetaRun run, Vector2 at)
    {
        var go = run.World.CreateObject("Ninja");
        go.layer = GameLayers.Player;
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>().radius = 0.4f;
        return go;
    }

    [Fact]
    public void The_ninjas_touch_opens_the_box_after_the_advert_for_1000_coins_and_the_level_never_shows_it_again()
    {
        using var run = new MetaRun();
        GamePlay.instance!.opendLevelId = 0;
        run.RewardedReady();
        var gift = Box(run, new Vector2(2, 0));
        var ninja = Ninja(run, new Vector2(-2, 0));
        run.Frames(5);
        Assert.True(gift.isActivation);

        // The ninja now stands 0.6 from the box's centre, so its 0.4 circle reaches to within 0.2
        // of it; before, it was 4 units away.
        ninja.transform.position = new Vector3(2.6f, 0, 0);
        run.Frame();
        Assert.False(gift.isActivation);
        run.WatchRewarded();
        // The gift counts as taken as soon as the advert has closed, while the coins and the
        // hidden box are checked two seconds later: 2000 at the start plus 1000 gives 3000.
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.Gift(0)));
        Assert.False(gift.vfx_display!.activeSelf);
        run.Seconds(2f);
        Assert.Equal(3000, run.User.coin);
        Assert.False(gift.gameObject.activeSelf);
        Assert.Equal(3000, run.Saved().coin);
        Assert.Contains(run.Journal("event"), e => e.name == "reward_gift");

        // The level loaded again: its box hides at once and the ninja's touch gives nothing.
        var again = Box(run, new Vector2(2.6f, 0));
        run.Frames(3);
        Assert.False(again.gameObject.activeSelf);
        Assert.Equal(3000, run.Saved().coin);
    }

    [Fact]
    public void A_box_whose_advert_is_cut_short_hides_until_the_level_is_loaded_again()
    {
        using var run = new MetaRun();
        GamePlay.instance!.opendLevelId = 1;
        run.RewardedReady();
        var gift = Box(run, new Vector2(0, 0));
        Ninja(run, new Vector2(0.3f, 0));
        run.Frames(2);
        Assert.True(run.Until(() => run.Stage.Current != null, 2));
        // Close is tried each frame until it succeeds, without waiting for RewardEarned as
        // WatchRewarded does, so the advert ends unrewarded.
        Assert.True(run.Until(() => run.Stage.Close(), 10));
        run.Frames(3);
        Assert.False(gift.gameObject.activeSelf);
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.Gift(1)));
        Assert.Equal(2000, run.Saved().coin);

        // The preference is still 0, so a fresh box stays. It lies at (5, 5), out of the ninja's
        // reach, so no touch can hide it.
        var again = Box(run, new Vector2(5, 5));
        run.Frames(3);
        Assert.True(again.gameObject.activeSelf);
    }

    [Fact]
    public void A_touch_with_no_advert_ready_says_so_spends_nothing_and_the_box_waits_for_the_next_touch()
    {
        using var j = new Journeys.Journey(level: 0, adverts: Journeys.Journey.NeverFill, before: Journeys.Journey.Returning());
        j.BackToPlay();
        // The journey's player took the level's gift before; this one is new.
        j.Prefs.SetInt(PrefKeys.Gift(0), 0);
        var box = j.World.CreateObject("Gift");
        box.transform.position = new Vector3(2, 0, 0);
        var gift = box.AddComponent<Gift>();
        var ninja = j.World.CreateObject("Toucher");
        ninja.layer = GameLayers.Player;
        ninja.transform.position = new Vector3(2.3f, 0, 0);
        ninja.AddComponent<CircleCollider2D>().radius = 0.4f;
        j.Seconds(0.1f);
        Assert.Equal(Notice.NoAdvertReady, j.Notice);
        Assert.True(box.activeSelf);
        Assert.Equal(0, j.Prefs.GetInt(PrefKeys.Gift(0)));
        Assert.Equal(2000, j.Saved().coin);

        // Stepping away and back asks again.
        ninja.transform.position = new Vector3(-3, 0, 0);
        j.Seconds(3);
        Assert.Null(j.Notice);
        ninja.transform.position = new Vector3(2.3f, 0, 0);
        j.Seconds(0.1f);
        Assert.Equal(Notice.NoAdvertReady, j.Notice);
        Assert.True(box.activeSelf);
        Assert.False(gift.isActivation);
    }

    [Fact]
    public void The_remote_switch_off_shows_no_box()
    {
        // The switch is written before the game starts. No ninja is placed, so a touch can't be
        // what hides the box.
        using var run = new MetaRun(before: p => p.SetInt(PrefKeys.HasGift, 0));
        var gift = Box(run, new Vector2(0, 0));
        run.Frames(2);
        Assert.False(gift.gameObject.activeSelf);
    }
}
