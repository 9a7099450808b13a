using System.Text.RegularExpressions;

namespace Kunaido.Game.Platform;

/// <summary>
/// The app-open advert SDK on the desktop. Loads answer on the SDK's callback thread after the load delay;
/// the app going to the background and returning is the window's, as <see cref="AppFocus"/> maps it,
/// reported on the main thread as the backend reports the window.
/// </summary>
public sealed partial class LocalAppOpenAdSdk : IAppOpenAdSdk, IDisposable
{
    private readonly LocalAdStage stage;
    private readonly INetworkReachability? network;
    private readonly CallbackThread callbacks;
    private readonly Random random;
    private readonly object gate = new();

    public LocalAppOpenAdSdk(LocalAdStage stage, AppFocus focus, ServiceSettings settings, INetworkReachability? network = null,
        int seed = 0, Action<string>? log = null)
    {
        this.stage = stage;
        this.network = network;
        random = new Random(seed);
        LoadDelay = TimeSpan.FromSeconds(settings.adLoadDelaySeconds);
        FillRate = settings.adFillRate;
        callbacks = new CallbackThread("Local app-open advert SDK", e => log?.Invoke($"An app-open advert handler failed: {e}"));
        focus.StateChanged += state => AppStateChanged?.Invoke(state);
    }

    public event Action<AppState>? AppStateChanged;

    public TimeSpan LoadDelay { get; set; }
    public double FillRate { get; set; }

    public int CallbackThreadId => callbacks.ManagedThreadId;

    public bool WaitForCallbacks(TimeSpan timeout) => callbacks.WaitUntilIdle(timeout);

    /// <summary>Waits until every notification due by now has been delivered; later retries do not count.</summary>
    public bool WaitForDueCallbacks(TimeSpan timeout) => callbacks.WaitUntilDueDelivered(timeout);

    public void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        callbacks.Post(() =>
        {
            if (!UnitForm().IsMatch(adUnitId ?? "")) { onLoaded(null, new AdError($"invalid ad unit \"{adUnitId}\"", 1)); return; }
            if (network?.Reachability == NetworkReachability.NotReachable) { onLoaded(null, new AdError("no network", 2)); return; }
            bool fill;
            lock (gate) fill = random.NextDouble() < FillRate;
            if (fill) onLoaded(new LocalAppOpenAd(stage, callbacks), null);
            else onLoaded(null, new AdError("no fill", 3));
        }, LoadDelay);
    }

    public void Dispose() => callbacks.Dispose();

    // The same local identifier form as the other advert units: 16 lowercase hexadecimal digits.
    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex UnitForm();
}
