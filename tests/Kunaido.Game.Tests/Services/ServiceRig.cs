using System.Text.Json;
using Kunaido.Game.Platform;
using Kunaido.Game.Progress;
using Kunaido.Game.Services;
using Microsoft.Extensions.Time.Testing;

namespace Kunaido.Game.Tests.Services;

/// <summary>
/// A headless world with the desktop's local services in a temporary data folder: adverts from the local
/// network (no delay, full fill unless a test changes it), journals on disk, no outside network, a link
/// opener that only records, and a wall clock that moves only when a test moves it.
/// </summary>
internal sealed class ServiceRig : IDisposable
{
    public static readonly ServiceSettings Settings = ServiceSettings.Default with
    {
        sdkKey = new string('k', 86),
        bannerAdUnitId = "0123456789abcdef",
        interstitialAdUnitId = "1123456789abcdef",
        rewardedAdUnitId = "2123456789abcdef",
        appOpenAdUnitId = "3123456789abcdef",
        adLoadDelaySeconds = 0,
        adFillRate = 1,
    };

    private static readonly TimeSpan CallbackWait = Play.ServiceWork.HangGuard;
    private readonly List<(int frame, LogLevel level, string line)> lines = new();

    private readonly bool ownsDir;

    /// <param name="dataDir">The data folder of an earlier run to continue; by default a new one, deleted at the end.</param>
    public ServiceRig(string remoteConfigAddress = "off", int? openedFromNotification = null, ServiceSettings? settings = null,
        string? dataDir = null)
    {
        ownsDir = dataDir == null;
        Dir = dataDir ?? Path.Combine(Path.GetTempPath(), "kunaido-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Host = new HeadlessHost();
        World.Log.AddSink((level, line) =>
        {
            lock (lines) lines.Add((World.Time.frameCount, level, line));
        });
        WallClock.Use(World, Clock);
        World.SetService(new GamePaths(Dir));
        World.SetService(new ContentStore(Play.GameRun.ContentDir));
        Prefs = new PreferenceStore(Path.Combine(Dir, PreferenceStore.DefaultFileName));
        World.SetService(Prefs);
        var local = GameServices.CreateLocal(World, settings ?? Settings, remoteConfigAddress, openedFromNotification);
        AppOpenLoads = new CountingAppOpenAds(local.AppOpenAds);
        Services = local with { Links = Links, AppOpenAds = AppOpenLoads };
        World.SetService(Services);
    }

    public string Dir { get; }
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PreferenceStore Prefs { get; }
    public GameServices Services { get; }
    public RecordingLinkOpener Links { get; } = new();
    public LocalAdNetwork Ads => (LocalAdNetwork)Services.Ads;
    public LocalAppOpenAdSdk AppOpenAds => (LocalAppOpenAdSdk)AppOpenLoads.Inner;

    /// <summary>The app-open SDK as the game sees it, counting the adverts asked of it.</summary>
    public CountingAppOpenAds AppOpenLoads { get; }
    public LocalAdStage Stage => LocalAdStage.Of(World);
    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    public VornBridge? Bridge { get; private set; }
    public MaxManager? Max { get; private set; }
    public AnalyticsManager? Analytics { get; private set; }
    public RemoteConfig? Remote { get; private set; }
    public UserConfig? User { get; private set; }

    /// <summary>The game-scene service objects: the user record, the remote values, the facade with its advert and analytics parts.</summary>
    public ServiceRig WithGameServices(bool remoteConfig = true)
    {
        User = World.CreateObject("UserConfig").AddComponent<UserConfig>();
        if (remoteConfig) Remote = World.CreateObject("RemoteConfig").AddComponent<RemoteConfig>();
        var go = World.CreateObject("VornBridge");
        Bridge = go.AddComponent<VornBridge>();
        Max = go.AddComponent<MaxManager>();
        Analytics = go.AddComponent<AnalyticsManager>();
        return this;
    }

    /// <summary>One frame, after every notification already on its way from the SDK threads has arrived.</summary>
    public void Frame()
    {
        Assert.True(Ads.WaitForDueCallbacks(CallbackWait), "the advert notifications due were not delivered");
        Assert.True(AppOpenAds.WaitForDueCallbacks(CallbackWait), "the app-open advert notifications due were not delivered");
        Host.Step();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public bool FramesUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>
    /// The first frame, then everything the analytics component starts from it: its readiness check on the
    /// service's thread (which journals the app-open event) and the remote fetch that follows, handled.
    /// </summary>
    public ServiceRig Settle()
    {
        Frame();
        WaitFor(Analytics!.Readiness!, "the analytics readiness check");
        if (Analytics.DependencyStatus == DependencyStatus.Available && Remote != null) HandleFetch();
        return this;
    }

    /// <summary>Blocks until work on another thread has ended; a bound against hanging, not a timing.</summary>
    public static void WaitFor(Task task, string what) => Assert.True(task.Wait(CallbackWait), what + " did not end");

    /// <summary>Waits for the last fetch to end and reach the main thread, then runs the frame that handles it.</summary>
    public void HandleFetch()
    {
        var posted = Remote!.LastFetchPosted!;
        var handled = Remote.LastFetch!;
        WaitFor(posted, "the remote fetch");
        Frame();
        Assert.True(handled.IsCompleted, "the fetch's end was not handled on the main thread");
    }

    public string Transcript() => string.Join("\n", Lines.Select(l => $"{l.frame}: {l.line}"));

    public List<(int frame, LogLevel level, string line)> Lines
    {
        get { lock (lines) return lines.ToList(); }
    }

    public bool Logged(string line) => Lines.Exists(l => l.line == line);

    /// <summary>The frame on which the line was first written, or -1.</summary>
    public int FrameOf(string line) => Lines.FindIndex(l => l.line == line) is int i and >= 0 ? Lines[i].frame : -1;

    public List<JournalLine> AnalyticsLines() => Journal(JsonLinesAnalytics.FileName);
    public List<JournalLine> Attribution() => Journal(JsonLinesAttribution.FileName);

    public List<string> EventNames() => AnalyticsLines().Where(l => l.Kind == "event").Select(l => l.Name).ToList();

    public List<JournalLine> Journal(string fileName)
    {
        var result = new List<JournalLine>();
        World.GetService<BackgroundWriter>()?.Flush();
        foreach (var doc in JsonLinesJournal.ReadAll(Path.Combine(Dir, fileName)))
            using (doc)
                result.Add(JournalLine.From(doc.RootElement));
        return result;
    }

    public void Dispose()
    {
        Play.ServiceWork.End(World, Services);
        if (ownsDir)
        {
            try { Directory.Delete(Dir, recursive: true); }
            catch (IOException) { }
        }
        // Errors logged outside a frame (set-up, direct calls) fail the test too.
        Host.World.Log.ThrowIfUnexpected();
    }
}

/// <summary>One line of a journal: kind, name, and the parameters as (name, type, value text).</summary>
internal sealed record JournalLine(string Kind, string Name, List<(string name, string type, string value)> Parameters, Dictionary<string, string> Values)
{
    public static JournalLine From(JsonElement e)
    {
        var parameters = new List<(string, string, string)>();
        if (e.TryGetProperty("parameters", out var ps))
            foreach (var p in ps.EnumerateArray())
                parameters.Add((p.GetProperty("name").GetString()!, p.GetProperty("type").GetString()!, p.GetProperty("value").ToString()));
        var values = new Dictionary<string, string>();
        if (e.TryGetProperty("values", out var vs))
            foreach (var v in vs.EnumerateObject()) values[v.Name] = v.Value.GetString()!;
        if (e.TryGetProperty("value", out var single)) values["value"] = single.GetString()!;
        return new JournalLine(e.GetProperty("kind").GetString()!, e.GetProperty("name").GetString()!, parameters, values);
    }
}

internal sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public bool OpenURL(string url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>Passes app-open advert requests on and counts them.</summary>
internal sealed class CountingAppOpenAds(IAppOpenAdSdk inner) : IAppOpenAdSdk, IDisposable
{
    private int requests;

    public IAppOpenAdSdk Inner => inner;
    public int Requests => Volatile.Read(ref requests);

    public void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        Interlocked.Increment(ref requests);
        inner.Load(adUnitId, orientation, request, onLoaded);
    }

    public event Action<AppState>? AppStateChanged
    {
        add => inner.AppStateChanged += value;
        remove => inner.AppStateChanged -= value;
    }

    public void Dispose() => (inner as IDisposable)?.Dispose();
}
