using Kunaido.Game.Enemies;
using Kunaido.Game.Tests.Play;
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.Enemies;

/// <summary>
/// The whole game booted headless over the shipped content plus a few level templates of the test's own,
/// so that opponents and hazards are exercised inside a real level, under the real level controller.
/// </summary>
public sealed class Arena : IDisposable
{
    private readonly string contentDir;
    private readonly string dataDir;

    /// <param name="levels">Level template texts; the i-th becomes play position i.</param>
    public Arena(params string[] levels)
    {
        contentDir = Path.Combine(Path.GetTempPath(), "kunaido-arena-" + Guid.NewGuid().ToString("N"));
        LinkTree(GameRun.ContentDir, contentDir);
        Directory.CreateDirectory(Path.Combine(contentDir, "Levels"));
        WriteLevels(levels);
        dataDir = Path.Combine(Path.GetTempPath(), "kunaido-arena-data-" + Guid.NewGuid().ToString("N"));
        // A player who has seen today's bonus and the first-play tutorial: nothing covers the level.
        GameRun.SeedReturningPlayer(dataDir);
        Host = new HeadlessHost();
        World.MakeCurrent();
        World.Log.AddSink((level, line) => LogLines.Add(level + ": " + line));
        World.Screen.SetResolution(1080, 1920, false);
        GameBoot.Install(World, new BootOptions { ContentDir = contentDir, DataDir = dataDir, Level = 0, KeepLog = true });
        Frames(3);
    }

    /// <summary>
    /// Mirrors the shipped content with a link per file, leaving out its levels, so that the test can add
    /// files of its own without touching the repository.
    /// </summary>
    private static void LinkTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos())
        {
            if (entry.Name is "Levels" or GameBoot.LevelTablePath) continue;
            var target = Path.Combine(to, entry.Name);
            if (entry is DirectoryInfo) LinkTree(entry.FullName, target);
            else File.CreateSymbolicLink(target, entry.FullName);
        }
    }

    private void WriteLevels(string[] levels)
    {
        var rows = new List<string>();
        for (int i = 0; i < levels.Length; i++)
        {
            File.WriteAllText(Path.Combine(contentDir, "Levels", $"Level {i}.json"), levels[i]);
            rows.Add($"{{\"level\":{i + 1},\"prefab\":{i + 1}}}");
        }
        File.WriteAllText(Path.Combine(contentDir, GameBoot.LevelTablePath), "{\"levels\":[" + string.Join(",", rows) + "]}");
    }

    public HeadlessHost Host { get; }
    public List<string> LogLines { get; } = new();
    public World World => Host.World;
    public GamePlay Play => GamePlay.instance ?? throw new InvalidOperationException("no level controller");
    public PreferenceStore Prefs => World.GetService<PreferenceStore>()!;

    /// <summary>Opens a play position and runs until its level exists.</summary>
    public GameObject Open(int position)
    {
        Play.LoadLevel(position);
        Frames(2);
        return Play.LevelObject ?? throw new InvalidOperationException("the level did not load");
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunFrames((int)MathF.Ceiling(s * 60f));
    public bool Until(Func<bool> condition, float maxSeconds = 10f) => Host.RunUntil(condition, (int)(maxSeconds * 60));

    public T Find<T>(string path) where T : class =>
        Object(path).gameObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public Enemy Enemy(string path) => Find<Enemy>(path);

    public Transform Object(string path) =>
        Play.LevelObject?.transform.Find(path) ?? throw new InvalidOperationException(
            $"no object at {path}; the log says:\n" + string.Join("\n", LogLines.Where(l => !l.StartsWith("Info", StringComparison.Ordinal)).TakeLast(12)));

    /// <summary>The parameters of every analytics event of that name logged so far, by name, in order.</summary>
    public List<Dictionary<string, string>> AnalyticsEvents(string name) =>
        Journal(World, ((Platform.JsonLinesAnalytics)Platform.GameServices.Of(World).Analytics).FilePath, name, "parameters");

    /// <summary>The values of every attribution event of that name sent so far.</summary>
    public List<Dictionary<string, string>> AttributionEvents(string name) =>
        Journal(World, ((Platform.JsonLinesAttribution)Platform.GameServices.Of(World).Attribution).FilePath, name, "values");

    private static List<Dictionary<string, string>> Journal(World world, string file, string name, string valuesKey)
    {
        world.GetService<BackgroundWriter>()?.Flush();
        var found = new List<Dictionary<string, string>>();
        if (!File.Exists(file)) return found;
        foreach (var line in File.ReadAllLines(file))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (!root.TryGetProperty("name", out var n) || n.GetString() != name) continue;
            var values = new Dictionary<string, string>();
            if (root.TryGetProperty(valuesKey, out var list))
            {
                if (list.ValueKind == System.Text.Json.JsonValueKind.Array)
                    foreach (var p in list.EnumerateArray()) values[p.GetProperty("name").GetString()!] = p.GetProperty("value").ToString();
                else if (list.ValueKind == System.Text.Json.JsonValueKind.Object)
                    foreach (var p in list.EnumerateObject()) values[p.Name] = p.Value.ToString();
            }
            found.Add(values);
        }
        return found;
    }

    /// <summary>Counts the "EndLevel" events from now on.</summary>
    public Func<int> CountEndLevel()
    {
        int count = 0;
        World.Events.Subscribe(GameEvents.EndLevel, Play, () => count++);
        return () => count;
    }

    public void Dispose()
    {
        ServiceWork.End(World);
        World.GetService<Kunaido.Engine.Storage.DataFolderLock>()?.Dispose();
        foreach (var dir in new[] { contentDir, dataDir })
        {
            // The content folder holds links into the repository: deleting it must not follow them.
            try { DeleteWithoutFollowingLinks(dir); }
            catch (IOException) { }
        }
        // Errors logged outside a frame (set-up, direct calls) fail the test too.
        World.Log.ThrowIfUnexpected();
    }

    private static void DeleteWithoutFollowingLinks(string dir)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget != null) entry.Delete();
            else if (entry is DirectoryInfo sub) DeleteWithoutFollowingLinks(sub.FullName);
            else entry.Delete();
        }
        Directory.Delete(dir);
    }
}
