using System.Collections;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Services;

/// <summary>
/// Drives the advert mediation SDK: the banner, one interstitial and one rewarded advert kept loaded with an
/// exponential back-off on failures, and the callers' actions run one frame after an advert closes. The SDK
/// notifies on its own threads; every notification is handed to the main thread before its handler runs, and
/// the handlers themselves only touch counters, the facade's flags, log lines and events.
/// </summary>
public sealed partial class MaxManager : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    /// <summary>Render pixels the banner takes along the bottom edge: the network's own strip.</summary>
    public const float BannerHeight = LocalAdNetwork.BannerHeightPixels;
    public const string AdaptiveBannerParameter = "adaptive_banner";
    public const int BackoffBase = 2;
    public const int BackoffExponentCap = 6;
    public const string RevenueCurrency = "USD";
    public const string RewardedPlacement = "placement";

    private ActionList? callbackVideoEarn;
    private ActionList? callbackVideoFail;
    private ActionList? callbackVideoInter;
    [Field] private string bannerAdUnitId = "";
    [Field] private string adInterUnitId = "";
    private int retryAttemptInter;
    [Field] private string adRewardUnitId = "";
    private int retryAttemptReward;

    private GameServices? services;
    private MainThreadQueue? mainThread;
    private readonly List<Action> unsubscribe = new();
    private bool rewardEarned;

    internal int RetryAttemptInter => retryAttemptInter;
    internal int RetryAttemptReward => retryAttemptReward;

    private GameServices Services => services ??= GameServices.Of(World);
    private IAdMediationSdk Sdk => Services.Ads;
    private VornBridge? Bridge => Shared.Bridge;

    /// <summary>Seconds before the next load after <paramref name="failures"/> consecutive failed loads: 2, 4, … 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(BackoffBase, Math.Min(BackoffExponentCap, failures));

    protected override void Start()
    {
        services = GameServices.Of(World);
        var settings = services.Settings;
        if (bannerAdUnitId.Length == 0) bannerAdUnitId = settings.bannerAdUnitId;
        if (adInterUnitId.Length == 0) adInterUnitId = settings.interstitialAdUnitId;
        if (adRewardUnitId.Length == 0) adRewardUnitId = settings.rewardedAdUnitId;
        mainThread = MainThreadDispatcher.Ensure(World);

        Action initialized = () => OnMainThread(() =>
        {
            InitializeBannerAds();
            InitializeInterstitialAds();
            InitializeRewardedAds();
        });
        Sdk.OnSdkInitializedEvent += initialized;
        unsubscribe.Add(() => Sdk.OnSdkInitializedEvent -= initialized);
        Sdk.SetSdkKey(settings.sdkKey);
        Sdk.InitializeSdk();
    }

    protected override void OnDestroy()
    {
        foreach (var u in unsubscribe) u();
        unsubscribe.Clear();
    }

    public float GetHeightBanner() => BannerHeight;

    public void InitializeBannerAds()
    {
        World.Log.Info("Load banner");
        // Handlers first: the SDK may answer the banner's load before this method returns.
        var e = Sdk.Banner;
        Hook(h => e.OnAdLoadedEvent += h, h => e.OnAdLoadedEvent -= h, (Action<string, AdInfo>)OnBannerAdLoadedEvent);
        Hook(h => e.OnAdLoadFailedEvent += h, h => e.OnAdLoadFailedEvent -= h, (Action<string, AdErrorInfo>)OnBannerAdLoadFailedEvent);
        Hook(h => e.OnAdClickedEvent += h, h => e.OnAdClickedEvent -= h, (Action<string, AdInfo>)OnBannerAdClickedEvent);
        Hook(h => e.OnAdRevenuePaidEvent += h, h => e.OnAdRevenuePaidEvent -= h, (Action<string, AdInfo>)OnBannerAdRevenuePaidEvent);
        Hook(h => e.OnAdExpandedEvent += h, h => e.OnAdExpandedEvent -= h, (Action<string, AdInfo>)OnBannerAdExpandedEvent);
        Hook(h => e.OnAdCollapsedEvent += h, h => e.OnAdCollapsedEvent -= h, (Action<string, AdInfo>)OnBannerAdCollapsedEvent);
        Sdk.CreateBanner(bannerAdUnitId, BannerPosition.BottomCenter);
        Sdk.SetBannerBackgroundColor(bannerAdUnitId, new Color(0, 0, 0, 0));
        Sdk.SetBannerExtraParameter(bannerAdUnitId, AdaptiveBannerParameter, "false");
    }

    public void InitializeInterstitialAds()
    {
        var e = Sdk.Interstitial;
        Hook(h => e.OnAdLoadedEvent += h, h => e.OnAdLoadedEvent -= h, (Action<string, AdInfo>)OnInterstitialLoadedEvent);
        Hook(h => e.OnAdLoadFailedEvent += h, h => e.OnAdLoadFailedEvent -= h, (Action<string, AdErrorInfo>)OnInterstitialLoadFailedEvent);
        Hook(h => e.OnAdRevenuePaidEvent += h, h => e.OnAdRevenuePaidEvent -= h, (Action<string, AdInfo>)OnInterstitialRevenuePaidEvent);
        Hook(h => e.OnAdClickedEvent += h, h => e.OnAdClickedEvent -= h, (Action<string, AdInfo>)OnInterstitialClickedEvent);
        Hook(h => e.OnAdHiddenEvent += h, h => e.OnAdHiddenEvent -= h, (Action<string, AdInfo>)OnInterstitialHiddenEvent);
        Hook(h => e.OnAdDisplayFailedEvent += h, h => e.OnAdDisplayFailedEvent -= h, (Action<string, AdErrorInfo, AdInfo>)OnInterstitialAdFailedToDisplayEvent);
        Hook(h => e.OnAdDisplayedEvent += h, h => e.OnAdDisplayedEvent -= h, (Action<string, AdInfo>)HandleOnInterstitialDisplayedEvent);
        LoadInterstitial();
    }

    public void InitializeRewardedAds()
    {
        var e = Sdk.Rewarded;
        Hook(h => e.OnAdLoadedEvent += h, h => e.OnAdLoadedEvent -= h, (Action<string, AdInfo>)OnRewardedAdLoadedEvent);
        Hook(h => e.OnAdLoadFailedEvent += h, h => e.OnAdLoadFailedEvent -= h, (Action<string, AdErrorInfo>)OnRewardedAdLoadFailedEvent);
        Hook(h => e.OnAdDisplayedEvent += h, h => e.OnAdDisplayedEvent -= h, (Action<string, AdInfo>)OnRewardedAdDisplayedEvent);
        Hook(h => e.OnAdClickedEvent += h, h => e.OnAdClickedEvent -= h, (Action<string, AdInfo>)OnRewardedAdClickedEvent);
        Hook(h => e.OnAdRevenuePaidEvent += h, h => e.OnAdRevenuePaidEvent -= h, (Action<string, AdInfo>)OnRewardedAdRevenuePaidEvent);
        Hook(h => e.OnAdHiddenEvent += h, h => e.OnAdHiddenEvent -= h, (Action<string, AdInfo>)OnRewardedAdHiddenEvent);
        Hook(h => e.OnAdDisplayFailedEvent += h, h => e.OnAdDisplayFailedEvent -= h, (Action<string, AdErrorInfo, AdInfo>)OnRewardedAdFailedToDisplayEvent);
        Hook(h => e.OnAdReceivedRewardEvent += h, h => e.OnAdReceivedRewardEvent -= h, (Action<string, AdReward, AdInfo>)OnRewardedAdReceivedRewardEvent);
        LoadRewardedAd();
    }

    public void ShowBanner()
    {
        Sdk.ShowBanner(bannerAdUnitId);
        if (Bridge is { } b) b.IsBannerShowing = true;
    }

    public void HideBanner()
    {
        Sdk.HideBanner(bannerAdUnitId);
        if (Bridge is { } b) b.IsBannerShowing = false;
    }

    public void LoadInterstitial() => Sdk.LoadInterstitial(adInterUnitId);

    public void LoadRewardedAd() => Sdk.LoadRewardedAd(adRewardUnitId);

    /// <summary>Shows an interstitial, or requests one and runs <paramref name="callbackInter"/> at once when none is loaded.</summary>
    public void ShowInterAds(ActionList? callbackInter)
    {
        Bridge?.LogEvent("inter_call");
        Services.Attribution.SendEvent("af_inters_ad_eligible");
        bool ready = Sdk.IsInterstitialReady(adInterUnitId);
        World.Log.Info("Can Show Inter: " + (ready ? "True" : "False"));
        if (ready)
        {
            callbackVideoInter = callbackInter;
            if (Bridge is { } b) b.IsInterstitialShowing = true;
            Sdk.ShowInterstitial(adInterUnitId);
            return;
        }
        LoadInterstitial();
        callbackInter?.Invoke();
    }

    /// <summary>Shows a rewarded advert when one is loaded; otherwise tells the player, requests one and runs neither action.</summary>
    public void ShowRewardAds(ActionList? callbackEarn, ActionList? callbackFail)
    {
        bool ready = Sdk.IsRewardedAdReady(adRewardUnitId);
        World.Log.Info("Can Show Reward: " + (ready ? "True" : "False"));
        if (!ready)
        {
            // The press was not lost: the player is told, nothing is charged or granted, and one is on its way.
            LoadRewardedAd();
            Notice.Show(World, Notice.NoAdvertReady);
            return;
        }
        Services.Attribution.SendEvent("af_rewarded_ad_eligible");
        callbackVideoEarn = callbackEarn;
        callbackVideoFail = callbackFail;
        rewardEarned = false;
        if (Bridge is { } b) b.IsRewardedShowing = true;
        Sdk.ShowRewardedAd(adRewardUnitId);
    }

    /// <summary>Reports one paid impression twice, with the same six parameters.</summary>
    public void TrackAdRevenue(AdInfo impressionData)
    {
        var parameters = new[]
        {
            new AnalyticsParameter("ad_platform", Sdk.MediationPlatformName),
            new AnalyticsParameter("ad_source", impressionData.NetworkName),
            new AnalyticsParameter("ad_unit_name", impressionData.AdUnitIdentifier),
            new AnalyticsParameter("ad_format", impressionData.AdFormat.ToString()),
            new AnalyticsParameter("value", impressionData.Revenue),
            new AnalyticsParameter("currency", RevenueCurrency),
        };
        var analytics = Services.Analytics;
        analytics.LogEvent("ad_impression", parameters);
        analytics.LogEvent("ad_impression_kol_custom", parameters);
    }

    public void InvokeInterstitialCallbackOnMainThread() => StartCoroutine(InvokeAction());
    public void InvokeRewardedVideoCallbackOnMainThread() => StartCoroutine(InvokeRewardedVideoCallback());
    public void InvokeRewardedFailVideoCallbackOnMainThread() => StartCoroutine(InvokeRewardedFailVideoCallback());

    private IEnumerator InvokeAction()
    {
        yield return null;
        RunInterstitialCallback();
        LoadInterstitial();
        if (Bridge is { } b) b.IsInterstitialShowing = false;
    }

    private IEnumerator InvokeRewardedVideoCallback()
    {
        yield return null;
        EndRewarded(callbackVideoEarn);
    }

    /// <summary>
    /// Runs the failure action of an advert closed before its reward; a reward that arrives in the same frame
    /// as the close still wins.
    /// </summary>
    private IEnumerator InvokeRewardedFailVideoCallback()
    {
        yield return null;
        if (rewardEarned) yield break;
        EndRewarded(callbackVideoFail);
    }

    private IEnumerator invokeInterCloseAction()
    {
        yield return null;
        RunInterstitialCallback();
    }

    /// <summary>Runs the interstitial's action at most once: it is let go before it runs.</summary>
    private void RunInterstitialCallback()
    {
        var action = callbackVideoInter;
        callbackVideoInter = null;
        action?.Invoke();
    }

    /// <summary>Ends a rewarded advert with one outcome; running it lets go of both, so the other never runs.</summary>
    private void EndRewarded(ActionList? outcome)
    {
        if (outcome != null)
        {
            callbackVideoEarn = null;
            callbackVideoFail = null;
            outcome.Invoke();
        }
        if (Bridge is { } b) b.IsRewardedShowing = false;
    }

    private static string ErrorText(AdErrorInfo error) => "error_code_" + error.CodeText;

    /// <summary>Posts work from an SDK thread to the main thread; nothing runs once this component is gone.</summary>
    private void OnMainThread(Action work)
    {
        var queue = mainThread!;
        queue.Post(() =>
        {
            if (IsAlive) work();
        });
    }

    private void Hook<TA, TB>(Action<Action<TA, TB>> add, Action<Action<TA, TB>> remove, Action<TA, TB> handler)
    {
        Action<TA, TB> relay = (a, b) => OnMainThread(() => handler(a, b));
        add(relay);
        unsubscribe.Add(() => remove(relay));
    }

    private void Hook<TA, TB, TC>(Action<Action<TA, TB, TC>> add, Action<Action<TA, TB, TC>> remove, Action<TA, TB, TC> handler)
    {
        Action<TA, TB, TC> relay = (a, b, c) => OnMainThread(() => handler(a, b, c));
        add(relay);
        unsubscribe.Add(() => remove(relay));
    }
}
