/*
 * Simulates an advert SDK with delays and a random fill instead of a server. A load posts delayed
 * work to the callback thread, which decides between fill and error, stores the advert and raises
 * the matching event. Showing takes the stored advert out and hands it to the stage, whose click,
 * reward and close callbacks return as further posts. The gate guards the dictionaries, the
 * loading set, the random source and the counter, and is released before events are raised, so
 * handlers may call back in. InitializeSdk needs a well-formed key set beforehand.
 */
using System.Text.RegularExpressions;

namespace Kunaido.Game.Platform;

/// <summary>
/// The advert mediation SDK on the desktop. Adverts load after a short delay and sometimes have no fill;
/// they show on the <see cref="LocalAdStage"/> inside the game window. Every notification arrives on the
/// network's own callback thread, never on the caller's. Revenue notifications report 0 USD.
/// </summary>
public sealed partial class LocalAdNetwork : IAdMediationSdk, IDisposable
{
    public const float InterstitialClosableAfterSeconds = 2f;
    public const float RewardedWatchSeconds = 5f;
    public const int BannerHeightPixels = 150;
    public static readonly TimeSpan BannerRetryDelay = TimeSpan.FromSeconds(30);
    public const string NetworkName = "Kunaido Local";

    /// <summary>
    /// The stage is called while this is held, so stage code must not wait for another thread that
    /// needs the gate.
    /// </summary>
    private readonly object gate = new();
    private readonly CallbackThread callbacks;
    private readonly LocalAdStage stage;
    private readonly INetworkReachability? network;
    private readonly Action<string>? log;
    private readonly Random random;
    private readonly Dictionary<string, AdInfo> readyInterstitials = new();
    private readonly Dictionary<string, AdInfo> readyRewarded = new();
    /// <summary>
    /// Units with a full-screen request under way, keyed by unit alone and shared by both
    /// full-screen formats.
    /// </summary>
    private readonly HashSet<string> loading = new();
    private readonly Dictionary<string, BannerState> banners = new();
    private string? sdkKey;
    /// <summary>
    /// Turns from 0 to 1 on the callback thread and is read without the gate, hence the Volatile
    /// access.
    /// </summary>
    private int initialized;
    private int adCounter;

    public LocalAdNetwork(LocalAdStage stage, ServiceSettings settings, INetworkReachability? network = null, int seed = 0,
        Action<string>? log = null)
    {
        this.stage = stage;
        this.network = network;
        this.log = log;
        // A fixed seed makes the sequence of fills and misses repeat from run to run for the same
        // order of requests.
        random = new Random(seed);
        LoadDelay = TimeSpan.FromSeconds(settings.adLoadDelaySeconds);
        FillRate = settings.adFillRate;
        callbacks = new CallbackThread("Local advert SDK", e => log?.Invoke($"An advert notification handler failed: {e}"));
    }

    public event Action? OnSdkInitializedEvent;

    public string MediationPlatformName => "kunaido_local_mediation";

    public AdFormatEvents Banner { get; } = new();
    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();

    /// <summary>
    /// Read when a request is posted, so a change does not affect requests already waiting.
    /// Initialisation takes half of it.
    /// </summary>
    public TimeSpan LoadDelay { get; set; }

    /// <summary>Share of requests that fill, 0..1.</summary>
    public double FillRate { get; set; }

    public bool IsInitialized => Volatile.Read(ref initialized) == 1;

    public int CallbackThreadId => callbacks.ManagedThreadId;

    /// <summary>Waits until every notification already on its way has been delivered.</summary>
    public bool WaitForCallbacks(TimeSpan timeout) => callbacks.WaitUntilIdle(timeout);

    /// <summary>Waits until every notification due by now has been delivered; later retries do not count.</summary>
    public bool WaitForDueCallbacks(TimeSpan timeout) => callbacks.WaitUntilDueDelivered(timeout);

    public void SetSdkKey(string key) => sdkKey = key;

    public void InitializeSdk()
    {
        if (sdkKey == null || !SdkKeyForm().IsMatch(sdkKey))
        {
            // The key itself is never logged.
            log?.Invoke("Advert SDK key is missing or malformed; adverts stay unavailable");
            return;
        }
        callbacks.Post(() =>
        {
            // Set before the event, so a handler that checks IsInitialized already sees true.
            Volatile.Write(ref initialized, 1);
            OnSdkInitializedEvent?.Invoke();
        }, TimeSpan.FromMilliseconds(LoadDelay.TotalMilliseconds / 2));
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // Starts from fresh state: creating a unit again drops its colour, extras, visibility and
        // loaded advert. A new banner is hidden until ShowBanner.
        lock (gate) banners[adUnitId] = new BannerState { Position = position };
        RequestBanner(adUnitId);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        lock (gate)
            if (banners.TryGetValue(adUnitId, out var b)) b.Background = color;
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        lock (gate)
            if (banners.TryGetValue(adUnitId, out var b)) b.Extras[key] = value;
    }

    public void ShowBanner(string adUnitId) => SetBannerVisible(adUnitId, true);

    public void HideBanner(string adUnitId) => SetBannerVisible(adUnitId, false);

    public Color BannerBackground(string adUnitId)
    {
        lock (gate) return banners.TryGetValue(adUnitId, out var b) ? b.Background : Color.clear;
    }

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial, readyInterstitials, Interstitial);

    public bool IsInterstitialReady(string adUnitId)
    {
        lock (gate) return readyInterstitials.ContainsKey(adUnitId);
    }

    public void ShowInterstitial(string adUnitId) =>
        Show(adUnitId, AdFormat.Interstitial, readyInterstitials, Interstitial, InterstitialClosableAfterSeconds, 0);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded, readyRewarded, Rewarded);

    public bool IsRewardedAdReady(string adUnitId)
    {
        lock (gate) return readyRewarded.ContainsKey(adUnitId);
    }

    public void ShowRewardedAd(string adUnitId) =>
        Show(adUnitId, AdFormat.Rewarded, readyRewarded, Rewarded, 0, RewardedWatchSeconds);

    public void Dispose() => callbacks.Dispose();

    private void Load(string adUnitId, AdFormat format, Dictionary<string, AdInfo> ready, AdFormatEvents events)
    {
        lock (gate)
        {
            // One request per unit at a time, and a loaded advert is kept until shown.
            if (ready.ContainsKey(adUnitId) || !loading.Add(adUnitId)) return;
        }
        callbacks.Post(() =>
        {
            // Judged when the delay has run out, not at the call. With a 2 s delay, initialisation
            // finishes after 1 s, so a load requested right after InitializeSdk still finds the
            // SDK ready.
            var error = LoadError(adUnitId);
            AdInfo? info = null;
            lock (gate)
            {
                // Cleared on failure too, and before the event, so a load-failed handler can
                // request the same unit again at once.
                loading.Remove(adUnitId);
                if (error == null) ready[adUnitId] = info = NewAd(adUnitId, format);
            }
            if (info != null) events.RaiseLoaded(adUnitId, info);
            else events.RaiseLoadFailed(adUnitId, error!);
        }, LoadDelay);
    }

    /// <summary>
    /// Returns null for a fill. The random number is drawn only after the other checks pass, so
    /// those failures do not shift the seeded sequence.
    /// </summary>
    private AdErrorInfo? LoadError(string adUnitId)
    {
        if (!IsInitialized) return new AdErrorInfo(AdErrorCode.SdkNotInitialized, "the SDK is not initialised");
        if (!AdUnitForm().IsMatch(adUnitId)) return new AdErrorInfo(AdErrorCode.InvalidAdUnitId, $"\"{adUnitId}\" is not an ad unit identifier");
        // Without a reachability source the comparison is false and the network counts as present.
        if (network?.Reachability == NetworkReachability.NotReachable) return new AdErrorInfo(AdErrorCode.NoNetwork, "no network");
        bool fill;
        // NextDouble lies in 0..1 with 1 excluded, so a rate of 1 fills every time and 0 not at
        // all; at 0.8, a draw of 0.79 fills and 0.80 does not.
        lock (gate) fill = random.NextDouble() < FillRate;
        return fill ? null : new AdErrorInfo(AdErrorCode.NoFill, "no fill");
    }

    private AdInfo NewAd(string adUnitId, AdFormat format) =>
        new(adUnitId, format, NetworkName, 0.0);

    private void Show(string adUnitId, AdFormat format, Dictionary<string, AdInfo> ready, AdFormatEvents events,
        float closableAfter, float rewardAfter)
    {
        AdInfo? info;
        lock (gate)
        {
            // Taking the advert out first means one load gives at most one showing.
            if (ready.Remove(adUnitId, out info))
            {
                int n = ++adCounter;
                var title = format == AdFormat.Rewarded ? $"Rewarded advert #{n}" : $"Advert #{n}";
                var shown = info;
                var presentation = new AdPresentation(format, title, closableAfter, rewardAfter,
                    onClicked: () => callbacks.Post(() => events.RaiseClicked(adUnitId, shown)),
                    onRewardEarned: () => callbacks.Post(() => events.RaiseReceivedReward(adUnitId, new AdReward("coins", 1), shown)),
                    onClosed: _ => callbacks.Post(() => events.RaiseHidden(adUnitId, shown)));
                if (!stage.TryPresent(presentation))
                {
                    // A refused advert goes back under the same hold of the gate, so it stays
                    // ready and needs no new load.
                    ready[adUnitId] = info;
                    var error = new AdErrorInfo(AdErrorCode.FullscreenAdAlreadyShowing, "another full-screen advert is showing");
                    callbacks.Post(() => events.RaiseDisplayFailed(adUnitId, error, shown));
                    return;
                }
            }
        }
        if (info == null)
        {
            // The event needs an advert description even though none was loaded.
            var none = new AdInfo(adUnitId, format, NetworkName, 0.0);
            var error = new AdErrorInfo(AdErrorCode.FullscreenAdNotReady, "no advert is loaded");
            callbacks.Post(() => events.RaiseDisplayFailed(adUnitId, error, none));
            return;
        }
        callbacks.Post(() =>
        {
            // Sharing one post keeps the impression directly ahead of its revenue.
            events.RaiseDisplayed(adUnitId, info);
            events.RaiseRevenuePaid(adUnitId, info);
        });
    }

    private void RequestBanner(string adUnitId)
    {
        callbacks.Post(() =>
        {
            var error = LoadError(adUnitId);
            AdInfo? info = null;
            bool show;
            lock (gate)
            {
                if (!banners.TryGetValue(adUnitId, out var b)) return;
                if (error == null) b.Loaded = info = NewAd(adUnitId, AdFormat.Banner);
                // Visibility is captured with the load under one hold of the gate, so the
                // impression is reported either here or by SetBannerVisible.
                show = b.Visible;
                UpdateStage(adUnitId, b);
            }
            if (info != null)
            {
                Banner.RaiseLoaded(adUnitId, info);
                if (show) Banner.RaiseRevenuePaid(adUnitId, info);
            }
            else
            {
                Banner.RaiseLoadFailed(adUnitId, error!);
                // Retries go on without a limit. The new request waits LoadDelay again, so with a
                // 2 s delay the next verdict comes about 32 s after this failure.
                callbacks.Post(() => RequestBanner(adUnitId), BannerRetryDelay);
            }
        }, LoadDelay);
    }

    private void SetBannerVisible(string adUnitId, bool visible)
    {
        AdInfo? impression = null;
        lock (gate)
        {
            // Repeating the current state does nothing, so a second ShowBanner reports no extra
            // revenue, whereas hiding and showing again does.
            if (!banners.TryGetValue(adUnitId, out var b) || b.Visible == visible) return;
            b.Visible = visible;
            // Null while nothing has loaded; RequestBanner then reports the revenue once a fill
            // arrives.
            if (visible) impression = b.Loaded;
            UpdateStage(adUnitId, b);
        }
        if (impression != null) callbacks.Post(() => Banner.RaiseRevenuePaid(adUnitId, impression));
    }

    /// <summary>
    /// Call with the gate held. The click callback captures the advert loaded now, so a click names
    /// that one even if another load replaces it meanwhile.
    /// </summary>
    private void UpdateStage(string adUnitId, BannerState b)
    {
        var loaded = b.Loaded;
        stage.SetBanner(loaded != null, b.Visible,
            loaded == null ? null : () => callbacks.Post(() => Banner.RaiseClicked(adUnitId, loaded)));
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyForm();

    /// <summary>
    /// Checked when a load runs, so a malformed identifier, such as one with capital hex digits,
    /// surfaces as a load-failed event.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex AdUnitForm();

    /// <summary>
    /// Mutable and shared between callers and the callback thread; read and change it only under
    /// the gate.
    /// </summary>
    private sealed class BannerState
    {
        public BannerPosition Position;
        public Color Background = Color.clear;
        public readonly Dictionary<string, string> Extras = new();
        public AdInfo? Loaded;
        public bool Visible;
    }
}
