using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kunaido.Game.App;

/// <summary>
/// Keeps every error of a run in errors.log in the data folder, each with the stack it came from, so a
/// player's report can say what went wrong though the debug log is off. The file turns over to
/// errors.log.1 once it would pass <see cref="MaxBytes"/>. Safe to call from any thread; a file that
/// cannot be written costs the entry, never the run.
/// </summary>
public sealed class ErrorJournal
{
    public const string FileName = "errors.log";
    public const long MaxBytes = 1024 * 1024;

    private readonly object gate = new();
    private readonly TimeProvider clock;

    public ErrorJournal(string path, TimeProvider? clock = null)
    {
        FilePath = Path.GetFullPath(path);
        this.clock = clock ?? TimeProvider.System;
    }

    public string FilePath { get; }
    public string PreviousPath => FilePath + ".1";

    /// <summary>Writes the errors of this world's log to the journal from now on.</summary>
    public static ErrorJournal Attach(World world, string dataDir)
    {
        var journal = new ErrorJournal(Path.Combine(dataDir, FileName), WallClock.Of(world));
        world.Log.AddErrorSink(journal.Write);
        return journal;
    }

    public void Write(string line)
    {
        var entry = new StringBuilder();
        entry.Append(clock.UtcNow().ToString("O", CultureInfo.InvariantCulture)).Append(' ').AppendLine(line);
        // A caught exception's line carries its own stack; a plain error line gets the one that wrote it.
        if (!line.Contains("\n   at ", StringComparison.Ordinal))
            entry.AppendLine(new StackTrace(2, false).ToString().TrimEnd());
        entry.AppendLine();
        var bytes = Encoding.UTF8.GetBytes(entry.ToString());
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                var info = new FileInfo(FilePath);
                if (info.Exists && info.Length > 0 && info.Length + bytes.Length > MaxBytes)
                    File.Move(FilePath, PreviousPath, overwrite: true);
                using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                stream.Write(bytes, 0, Math.Min(bytes.Length, (int)MaxBytes));
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
