using Kunaido.Engine.UI;
using Kunaido.Game.App;
using Kunaido.Game.Platform;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Progress;

/// <summary>
/// The game booted headless at the first play position with the meta screens in place, on a wall clock
/// the test sets, with helpers to watch a rewarded advert to its end and to read back what was saved.
/// </summary>
internal sealed class MetaRun : IDisposable
{
    /// <summary>Booted games run one at a time: each is a whole game with advert threads of its own.</summary>
    public const string Collection = "Booted game";

    public static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);

    private readonly GameRun run;

    private static readonly TimeSpan CallbackWait = ServiceWork.HangGuard;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kunaido-meta-" + Guid.NewGuid().ToString("N"));

    /// <param name="before">Preferences as an earlier run left them, written before the game starts.</param>
    /// <param name="keepDailyBonusDue">Leave today's bonus waiting; otherwise it counts as taken and the tutorial as done, so no panel opens over the level at start.</param>
    public MetaRun(DateTime? now = null, Action<PreferenceStore>? before = null, bool keepDailyBonusDue = false)
    {
        Now = now ?? Noon;
        Directory.CreateDirectory(dataDir);
        var prefs = keepDailyBonusDue
            ? new PreferenceStore(Path.Combine(dataDir, PreferenceStore.DefaultFileName))
            : GameRun.SeedReturningPlayer(dataDir, Now);
        before?.Invoke(prefs);
        run = new GameRun(level: 0, dataDir: dataDir, wallClock: clock);
        // The shipped content has no advert account; the test gives the local network one before the game scene starts.
        GameServices.Of(World).Dispose();
        var local = GameServices.CreateLocal(World, Services.ServiceRig.Settings, "off");
        World.SetService(local with { Links = Links });
        Frames(3);
        Assert.NotNull(Hub.victoryUI);
        // A new day opens the daily bonus over the first level; the flows under test begin once it is put away.
        if (Hub.dailyBonus is { } daily && daily.gameObject.activeSelf)
        {
            daily.gameObject.SetActive(false);
            if (!keepDailyBonusDue) daily.lastDayCheck = daily.Today;
        }
    }

    private readonly HandClock clock = new();

    /// <summary>The wall clock's local time as the game reads it; tests move it either way.</summary>
    public DateTime Now
    {
        get => clock.Now;
        set => clock.Now = value;
    }
    public Services.RecordingLinkOpener Links { get; } = new();
    public World World => run.World;
    public HeadlessHost Host => run.Host;
    public PreferenceStore Prefs => run.Prefs;
    public GameManager Hub => GameManager.instance!;
    public UserData User => UserConfig.instance!.userData;
    public VictoryUI Victory => Hub.victoryUI!;
    public LocalAdStage Stage => LocalAdStage.Of(World);

    /// <summary>One frame, after the advert network's notifications already due have arrived from its thread.</summary>
    public void Frame()
    {
        if (GameServices.Of(World).Ads is LocalAdNetwork ads) Assert.True(ads.WaitForDueCallbacks(CallbackWait), "the advert notifications due were not delivered");
        Host.Step();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    public bool Until(Func<bool> condition, float maxSeconds = 30f)
    {
        for (int i = 0, n = (int)(maxSeconds * 60); i < n; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>The user record as it is on disk now.</summary>
    public UserData Saved() =>
        UserConfig.instance!.Context.Store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder)
        ?? throw new InvalidOperationException("no saved user record");

    /// <summary>The analytics journal's lines of one kind ("event" or "user_property") as (name, value or parameters).</summary>
    public List<(string name, string value)> Journal(string kind)
    {
        var result = new List<(string, string)>();
        run.FlushWrites();
        foreach (var doc in JsonLinesJournal.ReadAll(Path.Combine(dataDir, JsonLinesAnalytics.FileName)))
            using (doc)
            {
                var e = doc.RootElement;
                if (e.GetProperty("kind").GetString() != kind) continue;
                string value = e.TryGetProperty("value", out var v) ? v.ToString()
                    : e.TryGetProperty("parameters", out var ps) ? ps.ToString() : "";
                result.Add((e.GetProperty("name").GetString()!, value));
            }
        return result;
    }

    /// <summary>Waits for a rewarded advert to be loaded (the local network may not fill at once).</summary>
    public void RewardedReady()
    {
        var services = GameServices.Of(World);
        Assert.True(Until(() => services.Ads.IsRewardedAdReady(services.Settings.rewardedAdUnitId), 60), "no rewarded advert loaded");
    }

    /// <summary>Watches the rewarded advert now on screen to its reward and closes it.</summary>
    public void WatchRewarded()
    {
        Assert.True(Until(() => Stage.Current != null, 2), "no advert on screen");
        Assert.True(Until(() => Stage.Current is { RewardEarned: true }, 30), "the advert gave no reward");
        Assert.True(Until(() => Stage.Close(), 10), "the advert could not be closed");
        Frames(3);
    }

    /// <summary>Presses a kit button with the pointer, at its place on the screen.</summary>
    public void Tap(Component button)
    {
        var at = RectTransform.Require(button.gameObject).screenBounds.center;
        World.Input.SetPointer(true, at);
        Frame();
        World.Input.SetPointer(false, at);
        Frame();
    }

    public void Dispose()
    {
        run.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
