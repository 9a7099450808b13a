using System.Globalization;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Services;

/// <summary>
/// The one door to adverts and analytics for the rest of the game: gates interstitials between levels,
/// forwards rewarded requests, logs events and user properties, and opens the game's store page.
/// </summary>
public sealed class VornBridge : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    // One slot per thread, like the singletons, so worlds of parallel tests never meet.

    /// <summary>Game time of the last interstitial display, or of the facade's start.</summary>
    public float lastTimeShowAd;
    [Field] private MaxManager? maxAds;
    [Field] private AnalyticsManager? analytics;
    public bool IsInterstitialShowing;
    public bool IsRewardedShowing;
    public bool IsBannerShowing;
    private string url = "";

    /// <summary>The first facade of the running world; a later one does not replace it while it lives.</summary>
    public static VornBridge? instance => GameContext.Current?.Bridge;

    /// <summary>The store link pattern, "{0}" standing for the app's identifier; a setting, so each store build sets its own.</summary>
    public string AndroidRatingURI => GameServices.Of(World).Settings.storeLink;

    /// <summary>The last store link built.</summary>
    public string LastStoreLink => url;

    private MaxManager? Ads => maxAds != null && maxAds.IsAlive ? maxAds : maxAds = GetComponent<MaxManager>() ?? World.FindFirstActive<MaxManager>();

    private AnalyticsManager? Analytics =>
        analytics != null && analytics.IsAlive ? analytics : analytics = GetComponent<AnalyticsManager>() ?? World.FindFirstActive<AnalyticsManager>();

    protected override void Awake()
    {
        GameContext.Of(World).Claim(this);
    }

    protected override void Start() => lastTimeShowAd = Time.time;

    /// <summary>
    /// Shows an interstitial when the user has reached <c>LevelShowAds</c> and strictly more than <c>TimeShowAds</c>
    /// seconds have passed since the last one; otherwise, or when none is loaded, runs <paramref name="onClose"/> at once.
    /// </summary>
    public void ShowInterstitial(ActionList? onClose)
    {
        int level = Shared.NewestPosition;
        var prefs = PrefKeys.Store(World);
        int levelShowAds = RemoteConfig.StoredLevelShowAds(prefs);
        float timeShowAds = RemoteConfig.StoredTimeShowAds(prefs);
        var ads = Ads;
        if (ads != null && level >= levelShowAds && Time.time - lastTimeShowAd > timeShowAds)
        {
            ads.ShowInterAds(onClose);
            return;
        }
        onClose?.Invoke();
    }

    /// <summary>No gate: <paramref name="onCompleted"/> runs one frame after the reward is earned, on the main thread.</summary>
    public void ShowRewarded(ActionList? onCompleted, ActionList? onFailed)
    {
        var ads = Ads;
        if (ads == null)
        {
            World.Log.Warning("No advert manager in the scene; the rewarded advert cannot show");
            return;
        }
        ads.ShowRewardAds(onCompleted, onFailed);
    }

    public void ShowBanner() => Ads?.ShowBanner();

    public void HideBanner() => Ads?.HideBanner();

    public bool IsShowingInter() => IsInterstitialShowing;
    public bool IsShowingReward() => IsRewardedShowing;
    public bool IsShowingBanner() => IsBannerShowing;

    public float GetBannerHeightInPixels() => Ads?.GetHeightBanner() ?? MaxManager.BannerHeight;

    public bool HasInternet() => GameServices.Of(World).Network.Reachability != NetworkReachability.NotReachable;

    public void LogEvent(string eventName) => WithAnalytics(eventName)?.LogGameEvent(eventName);

    public void LogEvent(string eventName, string paramName, string paramValue) =>
        WithAnalytics(eventName)?.LogGameEvent(eventName, paramName, paramValue);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) =>
        WithAnalytics(eventName)?.LogGameEvent(eventName, parameters);

    public void LogEvent(string eventName, params AnalyticsParameter[] parameters) =>
        WithAnalytics(eventName)?.LogGameEvent(eventName, parameters);

    public void SetUserProperty(string name, string value) => WithAnalytics(name)?.SetUserProperty(name, value);

    public void LogAdsEvent(AdsEvent eventType, string placement, string errorMsg) =>
        WithAnalytics(eventType.ToString())?.LogAdsEvent(eventType, placement, errorMsg);

    public void SetPropertyRetendDay(string value) => SetUserProperty("retent_type", value);
    public void SetPropertyDayPlayed(string value) => SetUserProperty("days_played", value);
    public void SetPropertyLevel(string value) => SetUserProperty("level", value);

    /// <summary>"level_start", then "level_start_NNN" the first time <paramref name="level"/> is started or "level_retry_NNN" after.</summary>
    public void LogLevelStartWithParameter(int level, int currentGold) =>
        LogLevelStart(level, currentGold, PrefKeys.PlayLevel(level));

    /// <summary>
    /// The level controller's start of a play position: the same events, numbered as the user sees the level
    /// (position + 1) and counted as started per position.
    /// </summary>
    public void LogLevelStartAt(int playPosition, int currentGold) =>
        LogLevelStart(playPosition + 1, currentGold, PrefKeys.PlayLevel(playPosition));

    private void LogLevelStart(int level, int currentGold, string startedKey)
    {
        LogEvent("level_start", AnalyticsParameter.Int("level", level), AnalyticsParameter.Int("current_gold", currentGold));
        var prefs = PrefKeys.Store(World);
        if (prefs.GetInt(startedKey, 0) != 0)
        {
            LogEvent("level_retry_" + LevelNumber(level));
            return;
        }
        prefs.SetInt(startedKey, 1);
        LogEvent("level_start_" + LevelNumber(level));
    }

    public void LogLevelCompleteWithParameter(int level, float timePlay) =>
        LogEvent("level_complete", AnalyticsParameter.Int("level", level), AnalyticsParameter.Double("timeplayed", timePlay));

    public void LogLevelFailWithParameter(int level, int failCount) =>
        LogEvent("level_fail", AnalyticsParameter.Int("level", level), AnalyticsParameter.Int("failcount", failCount));

    /// <summary>Callers pass the amount spent as a negative number; it is sent unchanged.</summary>
    public void LogSpendCurrency(string typeCurrency, int amountSpend, string itemName) =>
        LogEvent("spend_virtual_currency", AnalyticsParameter.Text("virtual_currency_name", typeCurrency),
            AnalyticsParameter.Int("value", amountSpend), AnalyticsParameter.Text("item_name", itemName));

    public void LogEarnCurrency(string typeCurrency, int amountEarn, string source) =>
        LogEvent("earn_virtual_currency", AnalyticsParameter.Text("virtual_currency_name", typeCurrency),
            AnalyticsParameter.Int("value", amountEarn), AnalyticsParameter.Text("source", source));

    /// <summary>The number with three digits at least: 1 → "001", 42 → "042", 150 → "150".</summary>
    public static string LevelNumber(int level) => level switch
    {
        >= 0 and <= 9 => "00" + level.ToString(CultureInfo.InvariantCulture),
        >= 10 and <= 99 => "0" + level.ToString(CultureInfo.InvariantCulture),
        _ => level.ToString(CultureInfo.InvariantCulture),
    };

    public string GetConfig(string cfgName) => Analytics?.GetConfigData(cfgName) ?? GameServices.Of(World).RemoteConfigService.GetValue(cfgName).StringValue;

    /// <summary>Opens the game's store page with the system's opener.</summary>
    public void RateGame()
    {
        var services = GameServices.Of(World);
        var pattern = AndroidRatingURI;
        // The identifier is a query value; escaping it keeps a malformed setting from changing the link's shape.
        url = string.IsNullOrWhiteSpace(pattern) ? "" : pattern.Replace("{0}", Uri.EscapeDataString(services.App.Identifier), StringComparison.Ordinal);
        if (url.Length == 0)
        {
            World.Log.Warning("Unable to open URL, invalid OS");
            return;
        }
        if (!services.Links.OpenURL(url)) World.Log.Warning("Could not open the store page " + url);
    }

    /// <summary>Sharing has no target on any platform the game ships for.</summary>
    public void ShareGame() { }

    private AnalyticsManager? WithAnalytics(string what)
    {
        var a = Analytics;
        if (a == null) World.Log.Warning($"No analytics component in the scene; \"{what}\" is not sent");
        return a;
    }
}
