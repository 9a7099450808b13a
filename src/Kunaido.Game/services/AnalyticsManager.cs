using System.Globalization;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Services;

/// <summary>
/// Wraps the analytics service: waits for its start-up check, then logs the app-open event and starts the
/// remote configuration fetch; names advert events and converts parameter maps into typed parameters.
/// Event calls may come from any thread; the service and the debug log accept them.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    private readonly Dictionary<AdsEvent, string> AdsKey = new();
    private DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    private GameServices? services;
    private Task? readiness;

    /// <summary>The start-up check and what follows it on the service's thread; done once it has run.</summary>
    internal Task? Readiness => readiness;

    internal DependencyStatus DependencyStatus => dependencyStatus;

    private GameServices Services => services ??= GameServices.Of(World);

    protected override void Awake()
    {
        AdsKey[AdsEvent.RewardOffer] = "ads_reward_offer";
        AdsKey[AdsEvent.RewardClick] = "ads_reward_click";
        AdsKey[AdsEvent.RewardShow] = "ads_reward_show";
        AdsKey[AdsEvent.RewardFail] = "ads_reward_fail";
        AdsKey[AdsEvent.RewardComplete] = "ads_reward_complete";
        AdsKey[AdsEvent.InterFail] = "ad_inter_fail";
        AdsKey[AdsEvent.InterImpression] = "ad_inter_impression";
        AdsKey[AdsEvent.InterLoad] = "ad_inter_load";
        AdsKey[AdsEvent.InterShow] = "ad_inter_show";
        AdsKey[AdsEvent.InterClick] = "ad_inter_click";
        services = GameServices.Of(World);
    }

    protected override void Start()
    {
        var service = Services.Analytics;
        var log = World.Log;
        // The answer comes on a thread of the service, where singletons cannot be looked up.
        var remote = Shared.Remote;
        readiness = service.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus != DependencyStatus.Available)
            {
                log.Error("Could not resolve all analytics dependencies: " + dependencyStatus);
                return;
            }
            service.LogEvent(service.AppOpenEventName);
            if (remote != null) remote.FetchDataAsync();
            else log.Warning("No remote configuration holder is loaded; the stored remote values stay");
        }, TaskScheduler.Default);
    }

    public void LogAdsEvent(AdsEvent eventType, string placement, string errorMsg)
    {
        ArgumentNullException.ThrowIfNull(placement);
        ArgumentNullException.ThrowIfNull(errorMsg);
        if (!AdsKey.TryGetValue(eventType, out var name))
        {
            World.Log.Info("gg No such event type " + eventType);
            return;
        }
        var parameters = new List<AnalyticsParameter>(2);
        if (placement.Length > 0) parameters.Add(new AnalyticsParameter("placement", placement));
        if (errorMsg.Length > 0) parameters.Add(new AnalyticsParameter("errormsg", errorMsg));
        Services.Analytics.LogEvent(name, parameters.ToArray());
    }

    public void SetUserProperty(string name, string value)
    {
        World.Log.Info(name + ": " + value);
        Services.Analytics.SetUserProperty(name, value);
    }

    public void LogGameEvent(string eventName)
    {
        Services.Analytics.LogEvent(eventName);
        World.Log.Info(eventName);
    }

    public void LogGameEvent(string eventName, string paramName, string paramValue) =>
        Services.Analytics.LogEvent(eventName, paramName, paramValue);

    /// <summary>One parameter per entry, in the map's order, typed by <see cref="ParseParameter"/>.</summary>
    public void LogGameEvent(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        var list = new AnalyticsParameter[parameters.Count];
        int i = 0;
        foreach (var (name, value) in parameters) list[i++] = ParseParameter(name, value);
        LogGameEvent(eventName, list);
    }

    /// <summary>Parameters already typed by the caller.</summary>
    public void LogGameEvent(string eventName, params AnalyticsParameter[] parameters)
    {
        foreach (var p in parameters) World.Log.Info($"{eventName}: {p.Name} = {p.ValueText}");
        Services.Analytics.LogEvent(eventName, parameters);
    }

    /// <summary>The remote configuration value of the key, as text.</summary>
    public string GetConfigData(string cfgName) => Services.RemoteConfigService.GetValue(cfgName).StringValue;

    /// <summary>Text as text; floats, doubles and decimals as doubles; 32- and 64-bit integers as 64-bit integers; anything else as its text.</summary>
    public static AnalyticsParameter ParseParameter(string paramName, object? paramValue) => paramValue switch
    {
        string s => new AnalyticsParameter(paramName, s),
        float f => new AnalyticsParameter(paramName, (double)f),
        double d => new AnalyticsParameter(paramName, d),
        decimal m => new AnalyticsParameter(paramName, (double)m),
        int n => new AnalyticsParameter(paramName, (long)n),
        long l => new AnalyticsParameter(paramName, l),
        _ => new AnalyticsParameter(paramName, Convert.ToString(paramValue, CultureInfo.InvariantCulture) ?? ""),
    };
}
