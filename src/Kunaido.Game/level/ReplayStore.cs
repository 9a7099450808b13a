using System.Globalization;

namespace Kunaido.Game.LevelPlay;

/// <summary>
/// The replays/ folder of the data folder: the latest attempts (the oldest go once there are more than
/// <see cref="MaxAttempts"/> or they take more than <see cref="MaxAttemptBytes"/>), and for each level its first
/// win and its best attempt, which are kept for good. Every file is written atomically, on the world's
/// <see cref="BackgroundWriter"/> when it has one, so the frame that decides a level does not wait for the disk.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const int MaxAttempts = 50;
    public const long MaxAttemptBytes = 8L << 20;
    private const string AttemptPrefix = "attempt-";

    private readonly BackgroundWriter? writer;
    private readonly Log? log;

    public ReplayStore(string dataDir, BackgroundWriter? writer = null, Log? log = null)
    {
        Folder = Path.Combine(dataDir, FolderName);
        this.writer = writer;
        this.log = log;
    }

    public string Folder { get; }

    public static ReplayStore Of(World world) => new(GamePaths.Of(world).persistentDataPath, world.GetService<BackgroundWriter>(), world.Log);

    public static string FirstWinName(int template) => $"first-win-level-{template}{AttemptFile.Extension}";
    public static string BestName(int template) => $"best-level-{template}{AttemptFile.Extension}";

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Saves an attempt among the latest ones and turns the oldest over; returns its file name.</summary>
    public string SaveAttempt(AttemptFile attempt, DateTime now)
    {
        string stem = AttemptPrefix + now.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-level-" + (attempt.Template ?? 0).ToString(CultureInfo.InvariantCulture);
        string name = stem + AttemptFile.Extension;
        for (int i = 2; Has(name); i++) name = $"{stem}-{i}{AttemptFile.Extension}";
        // An attempt does not change once made, so its text is made with the write, off the game's thread.
        Write(name, () =>
        {
            WriteNow(name, attempt.ToText());
            TurnOver();
        });
        return name;
    }

    /// <summary>Writes a kept file (a first win, a best attempt) under its fixed name.</summary>
    public void Keep(string name, AttemptFile attempt) => Write(name, () => WriteNow(name, attempt.ToText()));

    /// <summary>True when the file is there or about to be written.</summary>
    public bool Has(string name) => File.Exists(PathOf(name)) || writer?.IsPending(PathOf(name)) == true;

    /// <summary>Waits until every replay file queued so far is written.</summary>
    public void Flush() => writer?.Flush();

    /// <summary>
    /// Without a writer the disk's refusal reaches the caller; on the writer it is logged, since a lost
    /// replay must never cost the game.
    /// </summary>
    private void Write(string name, Action write)
    {
        if (writer == null)
        {
            write();
            return;
        }
        writer.Enqueue(PathOf(name), () =>
        {
            try { write(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"the attempt could not be saved: {e.Message}");
            }
        });
    }

    private void WriteNow(string name, string text)
    {
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllText(PathOf(name), text);
    }

    /// <summary>The latest attempts, newest first.</summary>
    public IReadOnlyList<string> Attempts() =>
        Directory.Exists(Folder)
            ? Directory.GetFiles(Folder, AttemptPrefix + "*" + AttemptFile.Extension).Select(Path.GetFileName).OfType<string>()
                .OrderByDescending(n => n, StringComparer.Ordinal).ToList()
            : Array.Empty<string>();

    private void TurnOver()
    {
        long bytes = 0;
        int kept = 0;
        foreach (var name in Attempts())
        {
            var file = new FileInfo(PathOf(name));
            // The newest attempt always stays, whatever its size.
            if (kept == 0 || (kept < MaxAttempts && bytes + file.Length <= MaxAttemptBytes))
            {
                kept++;
                bytes += file.Length;
                continue;
            }
            try { file.Delete(); }
            catch (IOException) { }
        }
    }
}
