using Kunaido.Game.Platform;

namespace Kunaido.Game.Services;

/// <summary>
/// Holder of the remotely configured values: the level table and the switches for adverts, gifts and
/// vibration. Each value lives in the preference store, so the last fetched values outlive the run and the
/// built-in defaults apply until a first fetch succeeds.
/// </summary>
public sealed partial class RemoteConfig : Singleton<RemoteConfig>
{
    public const float DefaultTimeShowAds = 30f;
    public const int DefaultLevelShowAds = 2;
    public const int DefaultVibrate = 1;
    public const int DefaultHasGift = 1;

    private IRemoteConfigService? service;
    private MainThreadQueue? mainThread;
    private Task? lastFetch;
    private Task? lastFetchPosted;

    public float TimeShowAds
    {
        get => StoredTimeShowAds(Prefs);
        set => Prefs.SetFloat(PrefKeys.TimeShowAds, value);
    }

    public int LevelShowAds
    {
        get => StoredLevelShowAds(Prefs);
        set => Prefs.SetInt(PrefKeys.LevelShowAds, value);
    }

    public int Vibrate
    {
        get => Prefs.GetInt(PrefKeys.Vibrate, DefaultVibrate);
        set => Prefs.SetInt(PrefKeys.Vibrate, value);
    }

    public int HasGift
    {
        get => StoredHasGift(Prefs);
        set => Prefs.SetInt(PrefKeys.HasGift, value);
    }

    /// <summary>The last fetch and its hand-back to the main thread, for whoever must wait on it.</summary>
    internal Task? LastFetch => lastFetch;

    /// <summary>Done once the last fetch has ended and its hand-back waits in the main-thread queue.</summary>
    internal Task? LastFetchPosted => lastFetchPosted;

    public static float StoredTimeShowAds(PreferenceStore prefs) => prefs.GetFloat(PrefKeys.TimeShowAds, DefaultTimeShowAds);
    public static int StoredLevelShowAds(PreferenceStore prefs) => prefs.GetInt(PrefKeys.LevelShowAds, DefaultLevelShowAds);
    public static int StoredHasGift(PreferenceStore prefs) => prefs.GetInt(PrefKeys.HasGift, DefaultHasGift);

    private PreferenceStore Prefs => PrefKeys.Store(World);
    private IRemoteConfigService Service => service ??= GameServices.Of(World).RemoteConfigService;

    protected override void Awake()
    {
        service = GameServices.Of(World).RemoteConfigService;
        mainThread = MainThreadDispatcher.Ensure(World);
    }

    /// <summary>
    /// Starts a fetch that never takes cached values; its end is handled by <see cref="FetchComplete"/> on the
    /// main thread. Safe to call from a service thread.
    /// </summary>
    public Task FetchDataAsync()
    {
        World.Log.Info("Fetching data...");
        var queue = mainThread ?? throw new InvalidOperationException("the remote configuration holder has not been created yet");
        var fetch = Service.FetchAsync(TimeSpan.Zero);
        var handed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var posted = fetch.ContinueWith(t => queue.Post(() =>
        {
            try
            {
                if (IsAlive) FetchComplete(t);
            }
            finally { handed.TrySetResult(); }
        }), TaskScheduler.Default);
        lastFetchPosted = posted;
        lastFetch = handed.Task;
        return fetch;
    }

    public void FetchComplete(Task fetchTask)
    {
        var log = World.Log;
        if (fetchTask.IsCanceled) log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) log.Info("Fetch completed successfully!");

        var info = Service.Info;
        log.Info(info.LastFetchStatus.ToString());
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                _ = Service.ActivateAsync();
                GetData();
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    log.Info("Fetch throttled until " + info.ThrottledEndTime);
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    log.Info("Fetch failed for unknown reason");
                if (info.FailureDetail.Length > 0) log.Info("Remote configuration not fetched: " + info.FailureDetail);
                break;
            case LastFetchStatus.Pending:
                log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>Largest threshold taken from the remote configuration: thresholds are 32-bit in the store.</summary>
    public const long MaxThreshold = int.MaxValue;

    /// <summary>
    /// Copies the five remote values into the store, each as soon as it is read. Each is checked on its own:
    /// a value of the wrong type or out of its range is refused with a log line and its stored value stays,
    /// while the others are still taken.
    /// </summary>
    public void GetData()
    {
        var log = World.Log;
        var vibrate = Service.GetValue("vibrate");
        if (vibrate.TryGetBoolean(out bool on) || vibrate.IsMissing) Vibrate = on ? 1 : 0;
        else Refuse(log, "vibrate", vibrate, "it is not a switch (true/false or 1/0)");

        if (Threshold(log, "level_show_ads", out long minLevel))
        {
            LevelShowAds = (int)minLevel;
            log.Info(LevelShowAds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var hasGift = Service.GetValue("has_gift");
        if (hasGift.IsMissing) HasGift = 0;
        else if (hasGift.TryGetLong(out long gift) && gift is 0 or 1) HasGift = (int)gift;
        else Refuse(log, "has_gift", hasGift, "it is not a switch (0 or 1)");

        if (Threshold(log, "time_show_ads", out long seconds)) TimeShowAds = seconds;

        StoreFetchedLevels(Service.GetValue("levels"));
    }

    /// <summary>A whole number from 0 to <see cref="MaxThreshold"/>; a key the configuration lacks reads as 0, as the service gives it.</summary>
    private bool Threshold(Log log, string key, out long value)
    {
        var remote = Service.GetValue(key);
        if (remote.IsMissing) { value = 0; return true; }
        if (!remote.TryGetLong(out value)) { Refuse(log, key, remote, "it is not a whole number"); return false; }
        if (value is < 0 or > MaxThreshold) { Refuse(log, key, remote, $"it is outside 0 to {MaxThreshold}"); return false; }
        return true;
    }

    private static void Refuse(Log log, string key, ConfigValue value, string why) =>
        log.Warning($"Remote value \"{key}\" = \"{Shorten(value.StringValue)}\" is refused: {why}; the stored value stays");

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>A fetched "levels" text is stored only when it is a level table.</summary>
    partial void StoreFetchedLevels(ConfigValue levels);
}
