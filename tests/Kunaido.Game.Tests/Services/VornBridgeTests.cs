/*
 * Exercises the VornBridge facade in a headless world: when an interstitial may show, how events
 * and user properties are written, how rating opens the store, and which of two facades counts as
 * the instance. Results are mostly read from outside the facade, in the analytics journal, the log
 * and the recorded links. Tests that depend on adverts or on journal order begin with Started,
 * which waits for the start-up event and a loaded interstitial. The store and review tests build a
 * plainer rig and run a frame before acting.
 */
using Kunaido.Game.Platform;
using Kunaido.Game.Progress;
using Kunaido.Game.Services;

namespace Kunaido.Game.Tests.Services;

public class VornBridgeTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it. Up to 60 frames may pass while the
    /// advert loads, so tests must not assume that game time is still near zero.
    /// </summary>
    private static ServiceRig Started()
    {
        // The analytics service answers its readiness on its own thread, which journals "app_open";
        // let that land first so the events a test logs are the last ones.
        var rig = new ServiceRig().WithGameServices();
        rig.Frames(2);
        rig.Settle();
        // Makes the precondition explicit: if the start-up event were still on its way, it could
        // land among the events that a test counts or indexes.
        Assert.Contains("app_open", rig.EventNames());
        // Each frame waits for the advert network's due notifications, so this counts frames, not time.
        Assert.True(rig.FramesUntil(() => rig.Ads.IsInterstitialReady(ServiceRig.Settings.interstitialAdUnitId), 60), "no interstitial loaded");
        return rig;
    }

    /// <summary>
    /// The level must be at least the threshold, so 2 against 2 passes and 3 against 4 does not.
    /// The row with level 7 clears the level and fails on time alone; the one with 3 against 4
    /// clears the time and fails on the level.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1f, false)]   // below the level threshold
    [InlineData(2, 2, 0f, false)]   // exactly the wait: not strictly more
    [InlineData(2, 2, 0.1f, true)]
    [InlineData(7, 2, -5f, false)]
    [InlineData(3, 4, 10f, false)]
    [InlineData(4, 4, 10f, true)]
    public void The_interstitial_gate_needs_the_level_threshold_and_strictly_more_than_the_wait(int level, int levelShowAds, float beyondWait, bool asked)
    {
        using var rig = Started();
        rig.User!.userData.currentLevelId = level;
        rig.Remote!.LevelShowAds = levelShowAds;
        // Places the last advert 30 s back without running the frames for it.
        rig.Bridge!.lastTimeShowAd = rig.World.Time.time - 30f;
        // The gate's own subtraction, so "exactly 30 s" is exact in floats too.
        float elapsed = rig.World.Time.time - rig.Bridge.lastTimeShowAd;
        // Sets the wait so that the elapsed time exceeds it by exactly beyondWait. With 30 s
        // elapsed, 0.1 gives a wait of 29.9 s and the advert shows, 0 gives 30 s and it doesn't,
        // and -5 gives 35 s.
        rig.Remote.TimeShowAds = elapsed - beyondWait;
        bool closed = false;
        rig.Bridge.ShowInterstitial(new ActionList(() => closed = true));
        Assert.Equal(asked, rig.EventNames().Contains("inter_call"));
        Assert.Equal(asked, rig.Bridge.IsInterstitialShowing);
        // A refused advert runs the callback at once so the game can go on. With an advert
        // showing, the callback has not run yet.
        Assert.Equal(!asked, closed);
    }

    [Fact]
    public void No_interstitial_shows_during_the_first_wait_of_a_run()
    {
        using var rig = Started();
        // Level 5 is above the default threshold of 2, which leaves the default wait of 30 s as
        // the one thing holding the advert back.
        rig.User!.userData.currentLevelId = 5;
        // Settling ran a frame or two; count the 29 s from the facade's start.
        float since = rig.World.Time.time - rig.Bridge!.lastTimeShowAd;
        // Counts 60 frames to a second. If 0.1 s has already passed, 28.9 s remain, which is 1734
        // frames; rounding up lands at 29 s or just past it.
        rig.Frames((int)MathF.Ceiling((29f - since) * 60));
        rig.Bridge!.ShowInterstitial(null);
        Assert.DoesNotContain("inter_call", rig.EventNames());
        // 62 frames add about 1.03 s, which takes the total just beyond 30 s. The advert then
        // shows, so the refused call above did not start the wait again.
        rig.Frames(62);
        rig.Bridge.ShowInterstitial(null);
        Assert.Contains("inter_call", rig.EventNames());
    }

    [Fact]
    public void Parameter_maps_are_sent_in_order_with_the_types_of_their_values()
    {
        using var rig = Started();
        // One entry for each kind of value: whole numbers are journalled as long, fractional ones
        // as double, and a bool as the text "True". A null keeps its parameter, with empty text.
        // 1L << 40 is 1099511627776, too large for 32 bits, so a narrowing on the way would show.
        rig.Bridge!.LogEvent("typed", new Dictionary<string, object?>
        {
            ["int"] = 3, ["long"] = 1L << 40, ["float"] = 1.5f, ["double"] = 0.25, ["decimal"] = 2.5m, ["text"] = "x", ["bool"] = true, ["none"] = null,
        });
        var line = rig.AnalyticsLines().Single(l => l.Name == "typed");
        Assert.Equal(new[]
        {
            ("int", "long", "3"), ("long", "long", "1099511627776"), ("float", "double", "1.5"), ("double", "double", "0.25"),
            ("decimal", "double", "2.5"), ("text", "string", "x"), ("bool", "string", "True"), ("none", "string", ""),
        }, line.Parameters);
    }

    [Fact]
    public void Level_and_currency_helpers_build_the_events_of_the_tables()
    {
        using var rig = Started();
        var b = rig.Bridge!;
        b.LogLevelStartWithParameter(1, 2000);
        // The second start of level 1 is logged as level_retry_001 instead of level_start_001.
        b.LogLevelStartWithParameter(1, 1990);
        b.LogLevelStartWithParameter(42, 10);
        b.LogLevelStartWithParameter(150, 10);
        b.LogLevelCompleteWithParameter(3, 12.5f);
        b.LogLevelFailWithParameter(3, 2);
        b.LogSpendCurrency("coin", -500, "hint");
        b.LogEarnCurrency("coin", 60, "endgame");
        b.LogEvent("reward_gift");
        b.LogEvent("one", "param", "value");

        // Advert events arrive from the advert network's own threads at times the test does not
        // control. Leaving them and app_open out keeps the positions used below fixed.
        var lines = rig.AnalyticsLines().Where(l => l.Kind == "event" && l.Name != "app_open" && !l.Name.StartsWith("ad", StringComparison.Ordinal)).ToList();
        // Each level start writes two events, a general one and one named after the level, so ten
        // calls give 14 lines and level_complete sits at index 8.
        Assert.Equal(new[]
        {
            "level_start", "level_start_001", "level_start", "level_retry_001", "level_start", "level_start_042", "level_start", "level_start_150",
            "level_complete", "level_fail", "spend_virtual_currency", "earn_virtual_currency", "reward_gift", "one",
        }, lines.Select(l => l.Name));
        Assert.Equal(new[] { ("level", "long", "1"), ("current_gold", "long", "2000") }, lines[0].Parameters);
        Assert.Equal(new[] { ("level", "long", "3"), ("timeplayed", "double", "12.5") }, lines[8].Parameters);
        Assert.Equal(new[] { ("level", "long", "3"), ("failcount", "long", "2") }, lines[9].Parameters);
        Assert.Equal(new[] { ("virtual_currency_name", "string", "coin"), ("value", "long", "-500"), ("item_name", "string", "hint") }, lines[10].Parameters);
        Assert.Equal(new[] { ("virtual_currency_name", "string", "coin"), ("value", "long", "60"), ("source", "string", "endgame") }, lines[11].Parameters);
        Assert.Empty(lines[12].Parameters);
        Assert.Equal(new[] { ("param", "string", "value") }, lines[13].Parameters);
        // Starting level 42 left a 1 under that level's own preference key.
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.PlayLevel(42), 0));
        // Numbers are padded with zeros to three digits, so 42 becomes 042 while 100 and 150 stay
        // as they are.
        Assert.Equal(("001", "042", "100", "150"), (VornBridge.LevelNumber(1), VornBridge.LevelNumber(42), VornBridge.LevelNumber(100), VornBridge.LevelNumber(150)));
    }

    [Fact]
    public void Advert_events_carry_placement_and_error_only_when_given_and_unknown_kinds_send_nothing()
    {
        using var rig = Started();
        // The journal already holds start-up events; skipping this many leaves what the calls
        // below add.
        int before = rig.AnalyticsLines().Count;
        rig.Bridge!.LogAdsEvent(AdsEvent.InterShow, "", "");
        rig.Bridge.LogAdsEvent(AdsEvent.RewardFail, "placement", "error_code_NoFill");
        rig.Bridge.LogAdsEvent(AdsEvent.RewardOffer, "placement", "");
        // 42 is cast to a value that has no event of its own. It must be dropped without an
        // exception or a journal line, so the list below has three names for four calls.
        rig.Bridge.LogAdsEvent((AdsEvent)42, "", "");
        var lines = rig.AnalyticsLines().Skip(before).ToList();
        Assert.Equal(new[] { "ad_inter_show", "ads_reward_fail", "ads_reward_offer" }, lines.Select(l => l.Name));
        Assert.Empty(lines[0].Parameters);
        Assert.Equal(new[] { ("placement", "string", "placement"), ("errormsg", "string", "error_code_NoFill") }, lines[1].Parameters);
        Assert.Equal(new[] { ("placement", "string", "placement") }, lines[2].Parameters);
        // What was dropped shows only in its log line.
        Assert.True(rig.Logged("gg No such event type 42"));
    }

    [Fact]
    public void User_properties_are_journalled()
    {
        using var rig = Started();
        rig.Bridge!.SetPropertyRetendDay("3");
        rig.Bridge.SetPropertyDayPlayed("2");
        rig.Bridge.SetPropertyLevel("9");
        // For this kind of line the journal reader puts the single value under the key "value".
        var props = rig.AnalyticsLines().Where(l => l.Kind == "user_property").Select(l => (l.Name, l.Values["value"])).ToList();
        Assert.Equal(new[] { ("retent_type", "3"), ("days_played", "2"), ("level", "9") }, props);
    }

    [Fact]
    public void Rating_opens_the_store_link_from_the_settings_with_the_identifier_escaped()
    {
        // The identifier holds & and =, which would otherwise split the query. Escaped as %26 and
        // %3D, they stay part of the one id parameter.
        using var rig = new ServiceRig(settings: ServiceRig.Settings with { appIdentifier = "game.kunaido&x=1" }).WithGameServices();
        rig.Frame();
        rig.Bridge!.RateGame();
        Assert.Equal(new[] { "https://kunaido.invalid/play/?id=game.kunaido%26x%3D1" }, rig.Links.Opened);
    }

    [Fact]
    public void An_empty_store_link_is_a_warning_and_opens_nothing()
    {
        using var rig = new ServiceRig(settings: ServiceRig.Settings with { storeLink = "" }).WithGameServices();
        rig.Frame();
        rig.Bridge!.RateGame();
        Assert.Empty(rig.Links.Opened);
        // The warning is the whole answer to the press.
        Assert.Contains(rig.Lines, l => l.level == LogLevel.Warning && l.line == "Unable to open URL, invalid OS");
    }

    [Fact]
    public void The_review_request_fails_on_the_desktop_and_falls_back_to_the_store_page()
    {
        using var rig = new ServiceRig().WithGameServices();
        var desktop = new WatchedReview(rig.Services.Review);
        // The wrapper is registered before the manager is created, so that the manager's request
        // goes through it and can be waited on.
        rig.World.SetService(rig.Services with { Review = desktop });
        var review = rig.World.CreateObject("Review").AddComponent<InAppReviewManager>();
        rig.Frame();
        review.RequestReview();
        // Requested is null until the manager asks, so this relies on RequestReview having reached
        // the service before it returns.
        ServiceRig.WaitFor(desktop.Requested!, "the review request");
        // The manager sees the answer on its next frame.
        rig.Frames(2);
        // Single also checks that the fallback opened the store page once and not again on the
        // second frame.
        Assert.Equal("https://kunaido.invalid/play/?id=game.kunaido", Assert.Single(rig.Links.Opened));
    }

    [Fact]
    public void A_second_facade_does_not_replace_the_first()
    {
        using var rig = Started();
        var second = rig.World.CreateObject("Second").AddComponent<VornBridge>();
        rig.Frame();
        Assert.Same(rig.Bridge, VornBridge.instance);
        // The frame after the destruction lets it take effect. The second facade is still alive
        // then, yet it does not move up to become the instance.
        rig.World.Destroy(rig.Bridge!.gameObject);
        rig.Frame();
        Assert.Null(VornBridge.instance);
        Assert.True(second.IsAlive);
    }
}

/// <summary>Passes review requests on and keeps the last one, so a test can wait on its answer instead of on the clock.</summary>
internal sealed class WatchedReview(IReviewService inner) : IReviewService
{
    /// <summary>
    /// Null until the first request; a later request replaces the earlier task.
    /// </summary>
    public Task? Requested { get; private set; }

    public Task<ReviewFlowResult> RequestReviewFlowAsync()
    {
        // The caller receives the very task that is kept, so a test waiting on it waits for the
        // same answer as the manager. If the inner call throws, Requested keeps its old value.
        var task = inner.RequestReviewFlowAsync();
        Requested = task;
        return task;
    }

    public Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewInfo info) => inner.LaunchReviewFlowAsync(info);
}
