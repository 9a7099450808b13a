namespace Kunaido.Game.Platform;

/// <summary>
/// The outside services one run of the game talks to. The host registers one per world before the first
/// scene loads; the game's service components take what they need from it.
/// </summary>
public sealed record GameServices : IDisposable
{
    public required ServiceSettings Settings { get; init; }
    public required IAdMediationSdk Ads { get; init; }
    public required IAppOpenAdSdk AppOpenAds { get; init; }
    public required IAnalyticsService Analytics { get; init; }
    public required IAttributionService Attribution { get; init; }
    public required IRemoteConfigService RemoteConfigService { get; init; }
    public required IReviewService Review { get; init; }
    public required ILocalNotificationService Notifications { get; init; }
    public required INetworkReachability Network { get; init; }
    public required IAppInfo App { get; init; }
    public required ILinkOpener Links { get; init; }

    /// <summary>The services registered with the world; a missing registration is a host error.</summary>
    public static GameServices Of(World world) =>
        world.GetService<GameServices>() ?? throw new InvalidOperationException("the host registered no GameServices");

    /// <summary>
    /// The desktop's own implementations, registered with the world: adverts drawn in the window, journals and
    /// the notification schedule in the persistent data folder, the remote document fetched over HTTP. A copy made
    /// with <c>with</c> and registered again swaps single services (tests use it).
    /// Call on the main thread, after <see cref="GamePaths"/> is registered.
    /// </summary>
    public static GameServices CreateLocal(World world, ServiceSettings settings, string? remoteConfigAddress = null,
        int? openedFromNotificationId = null, int seed = 0)
    {
        var paths = GamePaths.Of(world);
        var log = world.Log;
        Action<string> warn = line => log.Warning(line);
        MainThreadQueue.Of(world);
        var stage = LocalAdStage.Of(world);
        var focus = AppFocus.Of(world);
        var network = new InterfaceNetworkReachability();
        var clock = WallClock.Of(world);
        var statistics = StatisticsSwitch.Of(world);
        // Journal lines are appended off the game's thread when the host runs a writer.
        var writer = world.GetService<BackgroundWriter>();
        if (world.GetService<PreferenceStore>() is { } prefs) statistics.Keep = prefs.GetInt(PrefKeys.keepStatistics, 1) != 0;
        var services = new GameServices
        {
            Settings = settings,
            Ads = new LocalAdNetwork(stage, settings, network, seed, warn),
            AppOpenAds = new LocalAppOpenAdSdk(stage, focus, settings, network, seed + 1, warn),
            Analytics = new JsonLinesAnalytics(paths, clock, statistics, writer),
            Attribution = new JsonLinesAttribution(paths, clock, statistics, writer),
            RemoteConfigService = new HttpRemoteConfigService(RemoteConfigAddress.Resolve(remoteConfigAddress, settings), network, clock: clock),
            Review = new DesktopReviewService(),
            Notifications = new FileNotificationService(paths, openedFromNotificationId, clock, log: warn, writer: writer),
            Network = network,
            App = new AssemblyAppInfo(settings.appIdentifier),
            Links = new SystemLinkOpener(log: warn),
        };
        world.SetService(services);
        if (world.FindFirstActive<LocalAdOverlay>() == null)
        {
            var overlay = world.CreateObject("LocalAdverts");
            world.Scenes.DontDestroyOnLoad(overlay);
            overlay.AddComponent<LocalAdOverlay>();
        }
        MainThreadDispatcher.Ensure(world);
        return services;
    }

    public void Dispose()
    {
        foreach (var s in new object[] { Ads, AppOpenAds, Analytics, Attribution, RemoteConfigService, Review, Notifications, Links })
            (s as IDisposable)?.Dispose();
    }
}
