/*
 * Reacts to the advert SDK's banner, interstitial and rewarded notifications. A successful load
 * resets that format's retry counter, and a failed one raises it and schedules another load after
 * RetryDelay. Failed displays and closings lead on to the next load or the waiting callbacks, and
 * the showing flags on Bridge are cleared so that the game can go on. Bridge may be null, in which
 * case its reports and flags are skipped while loading and retrying continue. Paid events for the
 * three formats go to TrackAdRevenue.
 */
using Kunaido.Game.Platform;

namespace Kunaido.Game.Services;

// The SDK's notifications, each already moved to the main thread.
public sealed partial class MaxManager
{
    public void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        World.Log.Info("banner ready");
        Bridge?.ShowBanner();
    }

    public void OnBannerAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo) => World.Log.Info("Error: " + errorInfo.Message);

    public void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    public void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        World.Log.Info("Banner ad revenue paid");
        TrackAdRevenue(adInfo);
    }

    public void OnBannerAdExpandedEvent(string adUnitId, AdInfo adInfo) { }

    public void OnBannerAdCollapsedEvent(string adUnitId, AdInfo adInfo) { }

    public void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Services.Attribution.SendEvent("af_inters_api_called");
        World.Log.Info("Inter Loaded");
        // Ends the run of failures, so the next one starts again from the first delay.
        retryAttemptInter = 0;
    }

    public void OnInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        World.Log.Info("Load Inter Fail va " + retryAttemptInter);
        Bridge?.LogAdsEvent(AdsEvent.InterFail, "", ErrorText(errorInfo));
        // Raised before the delay is worked out: the first failure logs 0 but waits RetryDelay(1),
        // the second logs 1 and waits RetryDelay(2).
        retryAttemptInter++;
        Invoke(nameof(LoadInterstitial), RetryDelay(retryAttemptInter));
    }

    public void HandleOnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        // Stamped in game time when the advert appears, not when it closes.
        if (Bridge is { } b) b.lastTimeShowAd = Time.time;
        Bridge?.LogAdsEvent(AdsEvent.InterShow, "", "");
        Services.Attribution.SendEvent("af_inters_displayed");
    }

    /// <summary>
    /// The advert never appeared, so whoever waits for it to close must still be released: the flag
    /// is cleared first, then invokeInterCloseAction is started. The replacement is requested at
    /// once, without the delay used after failed loads.
    /// </summary>
    public void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        LoadInterstitial();
        Bridge?.LogAdsEvent(AdsEvent.InterFail, "", ErrorText(errorInfo));
        if (Bridge is { } b) b.IsInterstitialShowing = false;
        StartCoroutine(invokeInterCloseAction());
    }

    public void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) => Bridge?.LogAdsEvent(AdsEvent.InterClick, "", "");

    public void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        World.Log.Info("Ads Hidden");
        InvokeInterstitialCallbackOnMainThread();
    }

    public void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        World.Log.Info("Interstitial revenue paid");
        TrackAdRevenue(adInfo);
    }

    public void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        World.Log.Info("Rewarded ad loaded");
        retryAttemptReward = 0;
        Services.Attribution.SendEvent("af_rewarded_api_called");
    }

    public void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        // Raised first, as for interstitials, so the first failure waits RetryDelay(1).
        retryAttemptReward++;
        Bridge?.LogAdsEvent(AdsEvent.RewardFail, RewardedPlacement, ErrorText(errorInfo));
        Invoke(nameof(LoadRewardedAd), RetryDelay(retryAttemptReward));
    }

    public void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        Bridge?.LogAdsEvent(AdsEvent.RewardShow, RewardedPlacement, "");
        Services.Attribution.SendEvent("af_rewarded_displayed");
    }

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        LoadRewardedAd();
        Bridge?.LogAdsEvent(AdsEvent.RewardFail, RewardedPlacement, ErrorText(errorInfo));
        // Cleared here because an advert that failed to display may bring no hidden notification
        // to do it.
        if (Bridge is { } b) b.IsRewardedShowing = false;
    }

    public void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Bridge?.LogAdsEvent(AdsEvent.RewardClick, RewardedPlacement, "");

    /// <summary>
    /// Requests the next advert, clears the flag and then settles the outcome. The test below reads
    /// the rewardEarned set by OnRewardedAdReceivedRewardEvent, so it counts on that notification
    /// arriving first; once the reward is earned, closing runs no failure action.
    /// </summary>
    public void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        World.Log.Info("Ads Reward Hidden");
        LoadRewardedAd();
        if (Bridge is { } b) b.IsRewardedShowing = false;
        // Closed before the reward: the caller's failure action, if it gave one, runs a frame later.
        if (!rewardEarned && callbackVideoFail != null) InvokeRewardedFailVideoCallbackOnMainThread();
    }

    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        World.Log.Info("Ads Reward Earn");
        // Set before the success callback is started, so that closing the advert is not taken for
        // giving up early.
        rewardEarned = true;
        Bridge?.LogAdsEvent(AdsEvent.RewardComplete, RewardedPlacement, "");
        Services.Attribution.SendEvent("af_rewarded_ad_completed");
        InvokeRewardedVideoCallbackOnMainThread();
    }

    public void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => TrackAdRevenue(adInfo);
}
