using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kunaido.Torture;

/// <summary>
/// One start of the game, headless with its debug log on stderr, playing a winning line so it saves as it
/// goes. Reads what the game says about the user record as it says it.
/// </summary>
public sealed partial class GameStart : IDisposable
{
    private readonly Process process;
    private readonly object gate = new();
    private readonly ManualResetEventSlim recordSeen = new();

    public GameStart(string gamePath, string inputPath, string dataDir)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { gamePath, "--headless", "--fixed-step", "--log", "--frames", "1500", "--data-dir", dataDir,
                     "--template", "0", "--input", inputPath })
            psi.ArgumentList.Add(a);
        process = new Process { StartInfo = psi };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Read(e.Data); };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    /// <summary>The record this start loaded; null until it says, <see cref="StartedFresh"/> when it made a new one.</summary>
    public RecordCopy? Loaded { get; private set; }
    public bool StartedFresh { get; private set; }
    public bool SawRecord => recordSeen.IsSet;

    /// <summary>The last save this start completed (logged after the rename).</summary>
    public RecordCopy? LastSaved { get; private set; }

    public bool HasExited => process.HasExited;

    public bool WaitForRecord(TimeSpan timeout) => recordSeen.Wait(timeout);

    /// <summary>True when the game ended by itself within the time; its whole log has been read by then.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit((int)timeout.TotalMilliseconds)) return false;
        process.WaitForExit();
        return true;
    }

    public int ExitCode => process.HasExited ? process.ExitCode : -1;

    /// <summary>The last lines the game wrote to stderr, for the report of a start that went wrong.</summary>
    public string Tail(int lines)
    {
        lock (gate) return string.Join("\n", recent.TakeLast(lines).Select(l => l.Length > 240 ? l[..240] + "…" : l));
    }

    private readonly Queue<string> recent = new();

    /// <summary>
    /// True once <see cref="Kill"/> sent the signal. Set before it is sent, so whoever sees the process gone
    /// also sees this (a watcher's thread may still be inside <see cref="Kill"/> then).
    /// </summary>
    public bool Killed => Volatile.Read(ref killed) != 0;

    private int killed;

    /// <summary>What the kill was timed by (a temporary file's name, a delay), for reports.</summary>
    public string? KilledAt { get; private set; }

    /// <summary>SIGKILL: nothing of the game runs after it.</summary>
    public bool Kill(string? why = null)
    {
        try
        {
            if (process.HasExited) return false;
            if (Interlocked.Exchange(ref killed, 1) == 0) KilledAt = why;
            process.Kill();
            process.WaitForExit();
            return true;
        }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>What the game said about the user record (and its other saved files), for the report of a start that went wrong.</summary>
    public string RecordLines()
    {
        lock (gate) return recordLines.Count == 0 ? "    (nothing)" : string.Join("\n", recordLines.Select(l => "    " + l));
    }

    private readonly List<string> recordLines = new();

    private void Read(string line)
    {
        lock (gate)
        {
            recent.Enqueue(line);
            if (recent.Count > 40) recent.Dequeue();
            if (RecordLine().IsMatch(line) && recordLines.Count < 200) recordLines.Add(line);
            if (SavedLine().Match(line) is { Success: true } saved) LastSaved = Copy(saved);
            else if (LoadedLine().Match(line) is { Success: true } loaded)
            {
                Loaded = Copy(loaded);
                recordSeen.Set();
            }
            else if (line.Contains("save file not found in ", StringComparison.Ordinal) && line.Contains("user_data.ksv", StringComparison.Ordinal)
                || line.Contains("The user record could not be recovered", StringComparison.Ordinal))
            {
                StartedFresh = true;
                recordSeen.Set();
            }
        }
    }

    private static RecordCopy Copy(Match m) => new(long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value);

    [GeneratedRegex(@"user_data\.ksv|\.tmp\b|[Cc]ould not|restored|unreadable|recovered|Saved again")]
    private static partial Regex RecordLine();

    [GeneratedRegex(@"^Saved user_data\.ksv generation (\d+) crc ([0-9A-F]{8})")]
    private static partial Regex SavedLine();

    [GeneratedRegex(@"^Loaded user_data\.ksv generation (\d+) crc ([0-9A-F]{8})")]
    private static partial Regex LoadedLine();

    public void Dispose()
    {
        Kill();
        process.Dispose();
        recordSeen.Dispose();
    }
}
