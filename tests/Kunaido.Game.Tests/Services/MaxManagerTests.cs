/*
 * Drives the advert facade through the test rig, frame by frame, with a local advert network and
 * stage in place of a real one. SDK notifications arrive on a thread of their own and are handled
 * on the main thread, and the callers' actions run a frame after that, so many checks count frames
 * exactly. Most tests begin with Ready, wait until an advert has loaded, show it through the
 * Bridge, and then read the stage, the flags and the journalled analytics and attribution events.
 * The back-off test builds its own rig, because it has to be in place before the first load.
 */
using Kunaido.Game.Platform;
using Kunaido.Game.Progress;
using Kunaido.Game.Services;

namespace Kunaido.Game.Tests.Services;

public class MaxManagerTests
{
    /// <summary>
    /// Gives a rig whose interstitial gate is open. The fill rate is set before the first frame, so
    /// it already applies to the first loads: 1 lets them succeed, 0 makes them fail.
    /// </summary>
    private static ServiceRig Ready(double fillRate = 1)
    {
        var rig = new ServiceRig().WithGameServices();
        rig.Ads.FillRate = fillRate;
        // The facade starts on the first frame; the gate needs some time to have passed since.
        rig.Frames(2);
        // Gate open from the first level on, with no wait between interstitials.
        rig.Remote!.LevelShowAds = 0;
        rig.Remote.TimeShowAds = 0;
        return rig;
    }

    [Fact]
    public void Initialisation_loads_both_formats_and_shows_the_banner_once_it_has_loaded()
    {
        using var rig = Ready();
        // The loads need not end on the same frame, so all three conditions are polled together,
        // for at most 30 frames.
        Assert.True(rig.FramesUntil(() => rig.Ads.IsInterstitialReady(ServiceRig.Settings.interstitialAdUnitId)
            && rig.Ads.IsRewardedAdReady(ServiceRig.Settings.rewardedAdUnitId) && rig.Bridge!.IsBannerShowing, 30));
        Assert.True(rig.Stage.IsBannerOnScreen);
        Assert.Equal(150f, rig.Bridge!.GetBannerHeightInPixels());
        var attribution = rig.Attribution().Select(l => l.Name).ToList();
        Assert.Contains("af_inters_api_called", attribution);
        Assert.Contains("af_rewarded_api_called", attribution);
        Assert.Equal(Color.clear, rig.Ads.BannerBackground(ServiceRig.Settings.bannerAdUnitId));
    }

    [Fact]
    public void Rewarded_success_runs_on_the_main_thread_one_frame_after_the_reward_notification()
    {
        using var rig = Ready();
        Assert.True(rig.FramesUntil(() => rig.Ads.IsRewardedAdReady(ServiceRig.Settings.rewardedAdUnitId), 30));
        // The value -1 means "has not run yet"; frame counts are never negative, so the waits
        // below test for 0 or more.
        int ranOnFrame = -1, ranOnThread = -1, failures = 0;
        rig.Bridge!.ShowRewarded(new ActionList(() =>
        {
            ranOnFrame = rig.World.Time.frameCount;
            ranOnThread = Environment.CurrentManagedThreadId;
        }), new ActionList(() => failures++));
        Assert.True(rig.Bridge.IsRewardedShowing);
        // Without this the thread check further down would prove nothing, since the notification
        // might have come on the main thread anyway.
        Assert.NotEqual(rig.MainThreadId, rig.Ads.CallbackThreadId);

        // 5 s of watching at 60 frames a second; the reward is handled on the frame that journals its event.
        int rewardFrame = -1;
        Assert.True(rig.FramesUntil(() =>
        {
            // The guard keeps the first frame on which the event is seen and stops later frames
            // from overwriting it.
            if (rewardFrame < 0 && rig.EventNames().Contains("ads_reward_complete")) rewardFrame = rig.World.Time.frameCount;
            return ranOnFrame >= 0;
        }, 400));
        // Five seconds are 300 frames, so a count well below that would mean a reward granted
        // early.
        Assert.True(rewardFrame > 290, $"reward after {rewardFrame} frames");
        Assert.Equal(rewardFrame + 1, ranOnFrame);
        Assert.Equal(rig.MainThreadId, ranOnThread);
        // The flag falls with the reward, while the advert is still on the stage and is closed
        // only by the next step.
        Assert.False(rig.Bridge.IsRewardedShowing);

        Assert.True(rig.Stage.Close());
        // A few spare frames give a wrongly queued failure action the chance to show itself.
        rig.Frames(3);
        Assert.Equal(0, failures);
        // The close asks for the next advert.
        Assert.True(rig.FramesUntil(() => rig.Ads.IsRewardedAdReady(ServiceRig.Settings.rewardedAdUnitId), 10));
        var events = rig.EventNames();
        Assert.Contains("ads_reward_show", events);
        Assert.Contains("ads_reward_complete", events);
        var complete = rig.AnalyticsLines().First(l => l.Name == "ads_reward_complete");
        // Parameters are triples of name, type and value; here the name and the value happen to be
        // the same word.
        Assert.Equal(new[] { ("placement", "string", "placement") }, complete.Parameters);
        Assert.Contains("af_rewarded_ad_completed", rig.Attribution().Select(l => l.Name));
    }

    [Fact]
    public void A_rewarded_advert_closed_before_the_end_grants_nothing_and_runs_the_failure_action_a_frame_later()
    {
        using var rig = Ready();
        Assert.True(rig.FramesUntil(() => rig.Ads.IsRewardedAdReady(ServiceRig.Settings.rewardedAdUnitId), 30));
        int earned = 0, failedOnFrame = -1;
        rig.Bridge!.ShowRewarded(new ActionList(() => earned++), new ActionList(() => failedOnFrame = rig.World.Time.frameCount));
        // Two seconds of the five, so the advert is closed before its reward is due.
        rig.Frames(120);
        // The close reaches the main thread on the next frame, and the failure action runs on the one after.
        int closedOn = rig.World.Time.frameCount;
        Assert.True(rig.Stage.Close());
        Assert.True(rig.FramesUntil(() => failedOnFrame >= 0, 10));
        Assert.Equal(closedOn + 2, failedOnFrame);
        // Longer than a full watch of 300 frames, so a reward that was merely late would be caught
        // too.
        rig.Frames(400);
        Assert.Equal(0, earned);
        Assert.DoesNotContain("ads_reward_complete", rig.EventNames());
        Assert.False(rig.Bridge.IsRewardedShowing);
    }

    [Fact]
    public void An_interstitial_sets_the_last_display_time_when_displayed_and_hands_the_close_action_over_a_frame_after_hiding()
    {
        using var rig = Ready();
        rig.User!.userData.currentLevelId = 5;
        Assert.True(rig.FramesUntil(() => rig.Ads.IsInterstitialReady(ServiceRig.Settings.interstitialAdUnitId), 30));
        int closedOnFrame = -1;
        rig.Bridge!.ShowInterstitial(new ActionList(() => closedOnFrame = rig.World.Time.frameCount));
        // The flag is up as soon as the call returns, before any frame has run.
        Assert.True(rig.Bridge.IsInterstitialShowing);
        rig.Frame();
        rig.Frame();
        // Two frames have passed and the recorded time is one frame old, so it was set on the
        // first frame after the call. Three decimals are enough to tell frames apart, as one lasts
        // about 0.017 s.
        Assert.Equal(rig.World.Time.time - 1f / 60f, rig.Bridge.lastTimeShowAd, 3);

        Assert.False(rig.Stage.Close()); // closable after 2 s
        // With the two frames above this makes 127, past the 120 that two seconds take.
        rig.Frames(125);
        // The close reaches the main thread on the next frame, and the action runs on the one after.
        int closedOn = rig.World.Time.frameCount;
        Assert.True(rig.Stage.Close());
        Assert.True(rig.FramesUntil(() => closedOnFrame >= 0, 10));
        Assert.Equal(closedOn + 2, closedOnFrame);
        Assert.False(rig.Bridge.IsInterstitialShowing);

        var events = rig.EventNames();
        Assert.Contains("inter_call", events);
        Assert.Empty(rig.AnalyticsLines().First(l => l.Name == "ad_inter_show").Parameters);
        var attribution = rig.Attribution().Select(l => l.Name).ToList();
        Assert.Contains("af_inters_ad_eligible", attribution);
        Assert.Contains("af_inters_displayed", attribution);
        // The next one is requested at the hand-off.
        Assert.True(rig.FramesUntil(() => rig.Ads.IsInterstitialReady(ServiceRig.Settings.interstitialAdUnitId), 10));
    }

    [Fact]
    public void A_display_failure_clears_the_flags_at_once_and_still_hands_the_interstitial_close_action_over()
    {
        using var rig = Ready();
        rig.User!.userData.currentLevelId = 5;
        Assert.True(rig.FramesUntil(() => rig.Ads.IsInterstitialReady(ServiceRig.Settings.interstitialAdUnitId)
            && rig.Ads.IsRewardedAdReady(ServiceRig.Settings.rewardedAdUnitId), 30));
        // Something else holds the screen, so neither advert can be displayed.
        rig.Stage.TryPresent(new AdPresentation(AdFormat.AppOpen, "other", 0, 0, null, null, _ => { }));
        int closedOnFrame = -1, rewarded = 0;
        rig.Bridge!.ShowInterstitial(new ActionList(() => closedOnFrame = rig.World.Time.frameCount));
        rig.Bridge.ShowRewarded(new ActionList(() => rewarded++), null);
        // Both flags go up with the calls, before the refusal by the occupied stage has reached
        // the main thread.
        Assert.True(rig.Bridge.IsInterstitialShowing && rig.Bridge.IsRewardedShowing);
        rig.Frame();
        Assert.False(rig.Bridge.IsInterstitialShowing);
        Assert.False(rig.Bridge.IsRewardedShowing);
        // The order is part of the contract: flags down on one frame, close action on the next. An
        // action that asks whether an advert is showing therefore gets false.
        Assert.Equal(-1, closedOnFrame);
        rig.Frame();
        Assert.Equal(rig.World.Time.frameCount, closedOnFrame);
        rig.Frames(3);
        Assert.Equal(0, rewarded);
        // The error text is the last parameter of both events; the rewarded one has the placement
        // in front of it, so taking the first would not work.
        var errors = rig.AnalyticsLines().Where(l => l.Name is "ad_inter_fail" or "ads_reward_fail").Select(l => l.Parameters.Last().value).ToList();
        Assert.Equal(new[] { "error_code_FullscreenAdAlreadyShowing", "error_code_FullscreenAdAlreadyShowing" }, errors);
    }

    [Fact]
    public void A_paid_impression_produces_exactly_two_identical_revenue_events()
    {
        using var rig = Ready();
        rig.User!.userData.currentLevelId = 5;
        // The banner is waited for as well, so that its own impression is over before the events
        // are counted.
        Assert.True(rig.FramesUntil(() => rig.Ads.IsInterstitialReady(ServiceRig.Settings.interstitialAdUnitId)
            && rig.Bridge!.IsBannerShowing, 30), rig.Transcript());
        rig.Frames(2);
        // Events journalled so far are counted and skipped later, which leaves only those that the
        // interstitial caused.
        int before = rig.EventNames().Count(n => n.StartsWith("ad_impression", StringComparison.Ordinal));
        rig.Bridge!.ShowInterstitial(null);
        rig.Frames(3);
        // Filtering by prefix and not by the two full names lets a third revenue event break the
        // comparison.
        var revenue = rig.AnalyticsLines().Where(l => l.Name.StartsWith("ad_impression", StringComparison.Ordinal)).Skip(before).ToList();
        Assert.Equal(new[] { "ad_impression", "ad_impression_kol_custom" }, revenue.Select(l => l.Name));
        Assert.Equal(revenue[0].Parameters, revenue[1].Parameters);
        // The order of the parameters counts as well as their content, and the value is compared
        // as text.
        Assert.Equal(new[]
        {
            ("ad_platform", "string", rig.Ads.MediationPlatformName),
            ("ad_source", "string", LocalAdNetwork.NetworkName),
            ("ad_unit_name", "string", ServiceRig.Settings.interstitialAdUnitId),
            ("ad_format", "string", "Interstitial"),
            ("value", "double", "0"),
            ("currency", "string", "USD"),
        }, revenue[0].Parameters);
    }

    [Fact]
    public void With_no_fill_an_interstitial_request_runs_the_close_action_before_returning_and_a_rewarded_request_runs_nothing()
    {
        using var rig = Ready(fillRate: 0);
        rig.User!.userData.currentLevelId = 5;
        rig.Frames(3);
        bool closed = false;
        rig.Bridge!.ShowInterstitial(new ActionList(() => closed = true));
        // No frame has run since the call, so the action ran inside ShowInterstitial. A caller
        // that goes on from its close action isn't held up when there is no advert.
        Assert.True(closed);
        Assert.False(rig.Bridge.IsInterstitialShowing);
        Assert.Contains("inter_call", rig.EventNames());
        Assert.Contains("af_inters_ad_eligible", rig.Attribution().Select(l => l.Name));

        int ran = 0;
        // Both actions raise the same counter, so zero shows that neither success nor failure ran.
        rig.Bridge.ShowRewarded(new ActionList(() => ran++), new ActionList(() => ran++));
        rig.Frames(3);
        Assert.Equal(0, ran);
        Assert.False(rig.Bridge.IsRewardedShowing);
        Assert.Null(rig.Stage.Current);
        Assert.DoesNotContain("af_rewarded_ad_eligible", rig.Attribution().Select(l => l.Name));

        var fail = rig.AnalyticsLines().First(l => l.Name == "ad_inter_fail");
        Assert.Equal(new[] { ("errormsg", "string", "error_code_NoFill") }, fail.Parameters);
        var rewardFail = rig.AnalyticsLines().First(l => l.Name == "ads_reward_fail");
        Assert.Equal(new[] { ("placement", "string", "placement"), ("errormsg", "string", "error_code_NoFill") }, rewardFail.Parameters);
    }

    [Fact]
    public void Failed_loads_back_off_2_4_8_16_32_64_64_seconds_and_a_success_resets_the_delay()
    {
        // Ready would run frames first. The recorder must subscribe and the fill rate must drop
        // before the first frame starts the loading, or the first failure would be missed.
        using var rig = new ServiceRig().WithGameServices();
        var recorder = new LoadRecorder(rig);
        rig.Ads.FillRate = 0;
        // Eight failed loads: the first, then one after each of the first seven failures; the eighth handled
        // on the main thread, the ninth waits 64 s.
        Assert.True(rig.FramesUntil(() => rig.Max!.RetryAttemptInter >= 8, 200 * 60 + 600), rig.Transcript());
        Assert.Equal(8, recorder.Loads.Count);
        var delays = recorder.Delays();
        Assert.Equal(7, delays.Count);
        // The waits add up to 190 s, or 11,400 frames, which fits in the limit of 12,600 given to
        // the loop above.
        var expected = new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f };
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(delays[i], expected[i], expected[i] + 3f / 60f);
        Assert.Equal(8, rig.Max!.RetryAttemptInter);

        // The pending retry may be up to 64 s away, so the wait below allows 70 s.
        rig.Ads.FillRate = 1;
        Assert.True(rig.FramesUntil(() => rig.Max.RetryAttemptInter == 0, 70 * 60), rig.Transcript());
        Assert.True(rig.Ads.IsInterstitialReady(ServiceRig.Settings.interstitialAdUnitId));
        Assert.Equal(0, rig.Max.RetryAttemptInter);

        // Shown and closed, the next load fails again: 2 s, not 64 s.
        rig.Ads.FillRate = 0;
        rig.Remote!.LevelShowAds = 0;
        rig.Remote.TimeShowAds = 0;
        rig.Bridge!.ShowInterstitial(null);
        rig.Frames(130);
        Assert.True(rig.Stage.Close());
        // Loads recorded from here on belong to the new round: index count is its first failure
        // and count + 1 the first retry.
        int count = recorder.Loads.Count;
        Assert.True(rig.FramesUntil(() => recorder.Loads.Count >= count + 2, 400), rig.Transcript());
        Assert.InRange(recorder.Loads[count + 1] - recorder.Loads[count], 2f, 2f + 3f / 60f);
        // The delay doubles with each attempt, from 2 s at the first to 64 s at the sixth, and
        // stays there.
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f }, Enumerable.Range(1, 8).Select(MaxManager.RetryDelay));
    }

    /// <summary>
    /// Game times at which the manager asked for an interstitial, seen through the SDK's load-failed notifications:
    /// with no load delay each arrives before the next frame, so the time read is that of the frame that asked.
    /// </summary>
    private sealed class LoadRecorder
    {
        /// <summary>
        /// Filled from the SDK's notifications, which come on another thread than the test's reads,
        /// so every access takes the lock.
        /// </summary>
        private readonly List<float> loads = new();

        public LoadRecorder(ServiceRig rig)
        {
            rig.Ads.Interstitial.OnAdLoadFailedEvent += (_, _) =>
            {
                lock (loads) loads.Add(rig.World.Time.time);
            };
        }

        public List<float> Loads
        {
            // Hands out a copy, so callers can index and count it without holding the lock.
            get { lock (loads) return loads.ToList(); }
        }

        public List<float> Delays()
        {
            var l = Loads;
            // Pairs each time with the one after it: times 0, 2 and 6 give the delays 2 and 4, one
            // fewer than the loads.
            return l.Zip(l.Skip(1), (a, b) => b - a).ToList();
        }
    }
}
