/*
 * Checks when the app-open advert may appear, driving the window state, the frames and the clock
 * by hand. Loaded builds a rig whose first advert has arrived; Window and Focus then report the
 * window to AppFocus, which decides whether the app has gone to the background. A return to the
 * foreground makes the manager try to show its advert, and the tests look at rig.Stage to see what
 * is on screen. Other tests call ShowAdIfAvailable directly to check the limits on time and age.
 * Load requests are counted to see when a replacement is asked for.
 */
using Kunaido.Game.Platform;
using Kunaido.Game.Services;

namespace Kunaido.Game.Tests.Services;

public class AppOpenAdTests
{
    /// <summary>The game scene with the app-open component, after its first advert has arrived.</summary>
    private static (ServiceRig rig, AppOpenAdManager manager) Loaded()
    {
        // The caller takes over the rig and must dispose of it. The manager is fetched only after
        // a frame, once the component has had the chance to set it up.
        var rig = new ServiceRig().WithGameServices();
        rig.World.CreateObject("AOA").AddComponent<VornAOAManager>();
        rig.Frame();
        var manager = AppOpenAdManager.Instance;
        Assert.True(rig.FramesUntil(() => manager.HasAd, 10));
        return (rig, manager);
    }

    /// <summary>The window minimised (the app to the background) or restored with focus (back to the foreground).</summary>
    private static void Focus(ServiceRig rig, bool hasFocus) => Window(rig, hasFocus, minimised: !hasFocus);

    /// <summary>
    /// Stamps each report with the world's own time, so an absence lasts as long as the frames run
    /// between two reports.
    /// </summary>
    private static void Window(ServiceRig rig, bool focused, bool minimised) =>
        AppFocus.Of(rig.World).Report(focused, minimised, rig.World.Time.RealTime64);

    [Fact]
    public void An_alt_tab_of_a_few_seconds_is_no_return_but_a_long_absence_or_a_minimise_is()
    {
        var (rig, manager) = Loaded();
        using var _ = rig;
        // Five seconds in another window: play pauses, but the app never left the foreground.
        var focus = AppFocus.Of(rig.World);
        var states = new List<AppState>();
        focus.StateChanged += states.Add;
        Window(rig, focused: false, minimised: false);
        // 300 frames make five seconds. The state is reported again after each frame, so AppFocus
        // gets many chances to decide on the background and must take none.
        for (int i = 0; i < 5 * 60; i++) { rig.Frame(); Window(rig, false, false); }
        Window(rig, focused: true, minimised: false);
        Assert.Empty(states);
        Assert.Null(rig.Stage.Current);

        // Minimised for two minutes, then restored: a return, and the advert shows.
        Window(rig, focused: false, minimised: true);
        Assert.True(focus.InBackground);
        // Time in the background shows nothing by itself; the advert waits for the return.
        rig.Frames(120 * 60);
        Assert.Null(rig.Stage.Current);
        Window(rig, focused: true, minimised: false);
        Assert.Equal(new[] { AppState.Background, AppState.Foreground }, states);
        Assert.Equal(AdFormat.AppOpen, rig.Stage.Current?.Format);
    }

    [Fact]
    public void A_window_left_without_focus_for_over_a_minute_has_gone_to_the_background()
    {
        var (rig, _) = Loaded();
        using var __ = rig;
        var focus = AppFocus.Of(rig.World);
        double t0 = rig.World.Time.RealTime64;
        // The first report without focus starts the count. The times are passed in directly, so no
        // frames have to run.
        focus.Report(false, false, t0);
        // Exactly at the limit the app still counts as in the foreground; only a longer absence,
        // here by half a second, puts it in the background.
        focus.Report(false, false, t0 + AppFocus.BackgroundAfterSeconds);
        Assert.False(focus.InBackground);
        focus.Report(false, false, t0 + AppFocus.BackgroundAfterSeconds + 0.5);
        Assert.True(focus.InBackground);
        Assert.Null(rig.Stage.Current);
        // Focus back after the long absence is the return, and the advert shows.
        focus.Report(true, false, t0 + 200);
        Assert.False(focus.InBackground);
        Assert.Equal(AdFormat.AppOpen, rig.Stage.Current?.Format);
    }

    [Fact]
    public void Returning_to_the_foreground_shows_the_loaded_advert_and_its_close_requests_the_next()
    {
        var (rig, manager) = Loaded();
        using var _ = rig;
        Assert.Equal(ServiceRig.Settings.appOpenAdUnitId, manager.AD_UNIT_ID);
        Assert.True(manager.IsAdAvailable);
        Focus(rig, false);
        Assert.True(AppFocus.Of(rig.World).InBackground);
        Assert.Null(rig.Stage.Current);
        Focus(rig, true);
        Assert.Equal(AdFormat.AppOpen, rig.Stage.Current?.Format);
        // The manager learns of the showing over the next frames, so its flags are checked after
        // two of them. While the advert is on screen it no longer counts as available.
        rig.Frames(2);
        Assert.True(manager.IsShowingAd);
        Assert.False(manager.IsAdAvailable);
        Assert.Single(rig.EventNames(), "aoa_impression");
        // The paid notification has no other trace: the log line is all it does.
        Assert.True(rig.Logged("Received paid event. (currency: USD, value: 0"));

        // Counted before the close, so the one extra request can only come from closing the
        // advert.
        int requests = rig.AppOpenLoads.Requests;
        Assert.True(rig.Stage.Close());
        rig.Frames(2);
        Assert.Null(rig.Stage.Current);
        Assert.False(manager.IsShowingAd);
        Assert.Equal(requests + 1, rig.AppOpenLoads.Requests);
        Assert.True(rig.FramesUntil(() => manager.HasAd, 10));
    }

    [Fact]
    public void No_advert_over_a_rewarded_or_interstitial_advert_of_the_game()
    {
        var (rig, manager) = Loaded();
        using var __ = rig;
        rig.Bridge!.IsRewardedShowing = true;
        var focus = AppFocus.Of(rig.World);
        // A return needs both reports, first away and then back, so the pair is repeated for each
        // state of the bridge.
        Focus(rig, false);
        Focus(rig, true);
        Assert.False(focus.InBackground);
        Assert.Null(rig.Stage.Current);
        rig.Bridge.IsRewardedShowing = false;
        rig.Bridge.IsInterstitialShowing = true;
        Focus(rig, false);
        Focus(rig, true);
        Assert.Null(rig.Stage.Current);
        // A return that was blocked must not use up the advert, which is still there for the next
        // one.
        Assert.True(manager.IsAdAvailable);
        // Nothing in front any more: the next return shows it.
        rig.Bridge.IsInterstitialShowing = false;
        Focus(rig, false);
        Focus(rig, true);
        Assert.Equal(AdFormat.AppOpen, rig.Stage.Current?.Format);
    }

    [Fact]
    public void Within_15_seconds_of_the_last_dismissal_the_next_advert_waits_and_a_new_one_is_requested()
    {
        var (rig, manager) = Loaded();
        using var _ = rig;
        manager.ShowAdIfAvailable();
        rig.Frames(2);
        rig.Stage.Close();
        Assert.True(rig.FramesUntil(() => !manager.IsShowingAd && manager.HasAd, 10));
        // Ten seconds after the dismissal is still inside the wait. The advert loaded meanwhile is
        // held back, yet the attempt asks for another.
        rig.Frames(10 * 60);
        int loads = rig.AppOpenLoads.Requests;
        manager.ShowAdIfAvailable();
        Assert.Null(rig.Stage.Current);
        Assert.Equal(loads + 1, rig.AppOpenLoads.Requests);
        // Brings the time since the dismissal to a little over 15 seconds; the two extra frames
        // keep the check off the exact limit.
        rig.Frames(5 * 60 + 2);
        Assert.True(manager.IsAdAvailable);
        manager.ShowAdIfAvailable();
        Assert.NotNull(rig.Stage.Current);
    }

    [Fact]
    public void An_advert_four_hours_old_is_not_shown_and_is_replaced()
    {
        var (rig, manager) = Loaded();
        using var _ = rig;
        // The wall clock stood still since the load.
        rig.Clock.Advance(TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1));
        Assert.True(manager.IsAdAvailable);
        // From one second under four hours to one second over. Only the clock moves and no frames
        // run, so the age alone makes the advert unavailable.
        rig.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.False(manager.IsAdAvailable);
        manager.ShowAdIfAvailable();
        Assert.Null(rig.Stage.Current);
        // The replacement arrives stamped with the (moved) clock and is fresh again.
        Assert.True(rig.FramesUntil(() => manager.IsAdAvailable, 10));
    }

    [Fact]
    public void A_failed_load_is_only_logged()
    {
        using var rig = new ServiceRig().WithGameServices();
        // Set before the component is added, so the very first load already fails.
        rig.AppOpenAds.FillRate = 0;
        rig.World.CreateObject("AOA").AddComponent<VornAOAManager>();
        rig.Frames(3);
        // The reason is seen nowhere but in its log line, and nothing asks again on its own.
        Assert.True(rig.Logged("Failed to load the ad. (reason: no fill and 3)"));
        Assert.Equal(1, rig.AppOpenLoads.Requests);
        rig.Frames(60);
        Assert.Equal(1, rig.AppOpenLoads.Requests);
        Assert.False(AppOpenAdManager.Instance.IsAdAvailable);
        // With nothing loaded, an attempt to show must leave the screen empty and not throw.
        AppOpenAdManager.Instance.ShowAdIfAvailable();
        Assert.Null(rig.Stage.Current);
    }

    [Fact]
    public void A_presentation_refused_because_another_advert_is_on_screen_drops_the_advert_and_loads_another()
    {
        var (rig, manager) = Loaded();
        using var _ = rig;
        // Occupies the stage first, so the manager's own presentation is refused.
        rig.Stage.TryPresent(new AdPresentation(AdFormat.Interstitial, "other", 0, 0, null, null, _ => { }));
        int loads = rig.AppOpenLoads.Requests;
        manager.ShowAdIfAvailable();
        rig.Frames(2);
        // The advert already on screen is left alone. The refused one is not kept for later: one
        // new request goes out and a new advert takes its place.
        Assert.Equal("other", rig.Stage.Current?.Title);
        Assert.False(manager.IsShowingAd);
        Assert.Equal(loads + 1, rig.AppOpenLoads.Requests);
        Assert.True(rig.FramesUntil(() => manager.HasAd, 10));
    }
}
