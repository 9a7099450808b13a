using Kunaido.Game.Platform;

namespace Kunaido.Game.Services;

/// <summary>
/// Keeps at most one loaded app-open advert and shows it when it is fresh (under 4 hours old) and more than
/// 15 s have passed since the last one was presented or dismissed. One per world, created on first use; the
/// SDK's answers and notifications are handed to the main thread before they change anything here.
/// </summary>
public sealed class AppOpenAdManager
{
    public static readonly TimeSpan MaxAdAge = TimeSpan.FromHours(4);
    public const float MinSecondsBetweenShows = 15f;
    public const float InitialTimeInterval = -30f;

    public string AD_UNIT_ID;
    private IAppOpenAd? ad;
    private bool isShowingAd;
    private float timeInterval = InitialTimeInterval;
    private DateTime loadTime;

    private readonly World world;
    private readonly GameServices services;
    private readonly MainThreadQueue mainThread;

    private AppOpenAdManager(World world)
    {
        this.world = world;
        services = GameServices.Of(world);
        AD_UNIT_ID = services.Settings.appOpenAdUnitId;
        mainThread = MainThreadDispatcher.Ensure(world);
    }

    /// <summary>The running world's manager, created by the first read (on the main thread).</summary>
    public static AppOpenAdManager Instance =>
        Of(World.Current ?? throw new InvalidOperationException("no world runs on this thread"));

    /// <summary>The world's manager, created by the first read (on the main thread).</summary>
    public static AppOpenAdManager Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var manager = world.GetService<AppOpenAdManager>();
        if (manager != null) return manager;
        manager = new AppOpenAdManager(world);
        world.SetService(manager);
        return manager;
    }

    internal bool IsShowingAd => isShowingAd;
    internal bool HasAd => ad != null;

    public bool IsAdAvailable =>
        ad != null && WallClock.Of(world).UtcNow() - loadTime < MaxAdAge && world.Time.time - timeInterval > MinSecondsBetweenShows;

    public void LoadAd()
    {
        var request = AdRequest.Default;
        world.Log.Info("Ad_unit: " + AD_UNIT_ID);
        services.AppOpenAds.Load(AD_UNIT_ID, ScreenOrientation.Portrait, request,
            (loaded, error) => OnMainThread(() => OnAdLoaded(loaded, error)));
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd)
        {
            LoadAd();
            return;
        }
        world.Log.Info("Show AOA");
        var shown = ad!;
        shown.OnAdFullScreenContentOpened += () => OnMainThread(HandleAdDidPresentFullScreenContent);
        shown.OnAdFullScreenContentClosed += () => OnMainThread(HandleAdDidDismissFullScreenContent);
        shown.OnAdFullScreenContentFailed += error => OnMainThread(() => HandleAdFailedToPresentFullScreenContent(error));
        shown.OnAdImpressionRecorded += () => OnMainThread(HandleAdDidRecordImpression);
        shown.OnAdPaid += value => OnMainThread(() => HandlePaidEvent(value));
        shown.Show();
    }

    public void HandleAdDidPresentFullScreenContent()
    {
        timeInterval = world.Time.time;
        world.Log.Info("Displayed app open ad");
        isShowingAd = true;
    }

    public void HandleAdDidDismissFullScreenContent()
    {
        timeInterval = world.Time.time;
        world.Log.Info("Closed app open ad");
        ad = null;
        isShowingAd = false;
        LoadAd();
    }

    public void HandleAdFailedToPresentFullScreenContent(AdError error)
    {
        world.Log.Info($"Failed to present the ad (reason: {error.Message})");
        ad = null;
        LoadAd();
    }

    public void HandleAdDidRecordImpression()
    {
        GameContext.Of(world).Bridge?.LogEvent("aoa_impression");
        world.Log.Info("Recorded ad impression");
    }

    public void HandlePaidEvent(AdValue value) =>
        world.Log.Info($"Received paid event. (currency: {value.CurrencyCode}, value: {value.Value}");

    private void OnAdLoaded(IAppOpenAd? loaded, AdError? error)
    {
        if (loaded == null)
        {
            world.Log.Info($"Failed to load the ad. (reason: {error?.Message} and {error?.Code})");
            return;
        }
        ad = loaded;
        loadTime = WallClock.Of(world).UtcNow();
        world.Log.Info("Load Time: " + loadTime);
    }

    private void OnMainThread(Action work) => mainThread.Post(work);
}
