using Kunaido.Game.App;

namespace Kunaido.Game.Tests.Play;

/// <summary>
/// The whole game booted headless on the deterministic clock, with the shipped content and a fresh data
/// folder of its own, at the 1080 × 1920 reference screen.
/// </summary>
public sealed class GameRun : IDisposable
{
    /// <param name="keepData">Leave the data folder at the end; by default a folder the run made is deleted and a given one kept.</param>
    public GameRun(int? level = null, int? template = null, string? dataDir = null, bool? keepData = null, IFileSystem? files = null,
        string? contentDir = null, IClock? clock = null, TimeProvider? wallClock = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "kunaido-test-" + Guid.NewGuid().ToString("N"));
        this.keepData = keepData ?? dataDir != null;
        // The deterministic clock unless a test plays on another (a wall clock's uneven frames, say).
        Host = new HeadlessHost(clock != null ? new World(clock) : null);
        World.MakeCurrent();
        World.Screen.SetResolution(1080, 1920, false);
        if (files != null) World.SetService(files);
        if (wallClock != null) WallClock.Use(World, wallClock);
        GameBoot.Install(World, new BootOptions
        {
            ContentDir = contentDir ?? ContentDir, DataDir = DataDir, Level = level, Template = template, KeepLog = true,
            LevelOpened = () => LevelOpenedFrame = Host.NextFrame,
        });
    }

    private readonly bool keepData;

    public static string ContentDir { get; } = FindContent();

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDir { get; }

    /// <summary>The world frame after the run's first level opened (frame 0 of a level's input script); 0 until then.</summary>
    public int LevelOpenedFrame { get; private set; }

    public PreferenceStore Prefs => World.GetService<PreferenceStore>()!;

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunFrames((int)MathF.Ceiling(s * 60f));

    public bool Until(Func<bool> condition, float maxSeconds = 30f) => Host.RunUntil(condition, (int)(maxSeconds * 60));

    /// <summary>Blocks until the analytics component's readiness check, which writes from a service thread, has run.</summary>
    public void AwaitAnalyticsReady()
    {
        var readiness = World.FindFirstActive<Kunaido.Game.Services.AnalyticsManager>()?.Readiness;
        if (readiness != null) Assert.True(readiness.Wait(ServiceWork.HangGuard), "the analytics readiness check did not end");
    }

    /// <summary>Waits until the saves and replay files queued so far are on the disk.</summary>
    public void FlushWrites() => World.GetService<Kunaido.Engine.Storage.BackgroundWriter>()?.Flush();

    public void Dispose()
    {
        // As at the program's exit: what is queued is written before the data folder is let go.
        ServiceWork.End(World);
        World.GetService<Kunaido.Engine.Storage.DataFolderLock>()?.Dispose();
        if (!keepData && Directory.Exists(DataDir))
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
        // Errors logged outside a frame (set-up, direct calls) fail the test too.
        World.Log.ThrowIfUnexpected();
    }

    /// <summary>
    /// Writes the preferences of a player who has taken today's bonus and seen the first-play tutorial, so no
    /// panel opens over the level at start; returns the store for further settings before the game starts.
    /// </summary>
    public static PreferenceStore SeedReturningPlayer(string dataDir, DateTime? today = null)
    {
        Directory.CreateDirectory(dataDir);
        var prefs = new PreferenceStore(Path.Combine(dataDir, PreferenceStore.DefaultFileName));
        long day = (long)GameManager.SpanAt(today ?? TimeProvider.System.LocalNow()).TotalDays;
        prefs.SetString(PrefKeys.lastDayCheck, day.ToString(System.Globalization.CultureInfo.InvariantCulture));
        prefs.SetInt(PrefKeys.TutFirstPlay, 1);
        return prefs;
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kunaido.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
