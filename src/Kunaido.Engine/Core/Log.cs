namespace Kunaido.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log. It can be switched off for a whole run; lines go to the attached sinks. Errors are
/// different: every Error line (the engine writes one for each exception it catches) is counted and
/// handed to the error sinks even while the log is off, so a failure can never pass unnoticed.
/// </summary>
public sealed class Log
{
    /// <summary>Error lines kept for a report; the count goes on beyond them.</summary>
    public const int KeptErrors = 50;

    private readonly List<Action<LogLevel, string>> sinks = new();
    private readonly List<Action<string>> errorSinks = new();
    private readonly List<string> expected = new();
    private readonly List<string> unexpected = new();
    private readonly List<string> matchedLines = new();
    private readonly object gate = new();
    private int errorCount;
    private int unexpectedCount;
    private int reported;

    public bool Enabled { get; set; } = true;

    /// <summary>Every Error line written so far, whether the log was on or not.</summary>
    public int ErrorCount
    {
        get { lock (gate) return errorCount; }
    }

    /// <summary>Error lines that match no <see cref="Expect"/>ed fragment (the first <see cref="KeptErrors"/>).</summary>
    public IReadOnlyList<string> UnexpectedErrors
    {
        get { lock (gate) return unexpected.ToArray(); }
    }

    public int UnexpectedErrorCount
    {
        get { lock (gate) return unexpectedCount; }
    }

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

    /// <summary>Receives each Error line, even while the log is switched off.</summary>
    public void AddErrorSink(Action<string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate) errorSinks.Add(sink);
    }

    /// <summary>Declares an error that is part of what is being exercised: lines containing the fragment are still counted, but not unexpected.</summary>
    public void Expect(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        lock (gate) expected.Add(fragment);
    }

    /// <summary>How many Error lines so far contain the fragment (of those kept).</summary>
    public int ErrorsMatching(string fragment)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var line in matchedLines) if (line.Contains(fragment, StringComparison.Ordinal)) n++;
            foreach (var line in unexpected) if (line.Contains(fragment, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    /// <summary>
    /// Throws when unexpected errors were written since the last call that threw, so each failure is
    /// reported once, at the first check after it happened.
    /// </summary>
    public void ThrowIfUnexpected()
    {
        string[] lines;
        int count;
        lock (gate)
        {
            if (unexpectedCount == reported) return;
            count = unexpectedCount - reported;
            lines = unexpected.Skip(Math.Min(reported, unexpected.Count)).ToArray();
            reported = unexpectedCount;
        }
        throw new LoggedErrorException(count, lines);
    }

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Count(line);
        if (!Enabled) return;
        foreach (var sink in sinks) sink(level, line);
    }

    private void Count(string line)
    {
        Action<string>[] targets;
        lock (gate)
        {
            errorCount++;
            bool isExpected = false;
            foreach (var fragment in expected)
                if (line.Contains(fragment, StringComparison.Ordinal)) { isExpected = true; break; }
            if (isExpected)
            {
                if (matchedLines.Count < KeptErrors) matchedLines.Add(line);
            }
            else
            {
                unexpectedCount++;
                if (unexpected.Count < KeptErrors) unexpected.Add(line);
            }
            targets = errorSinks.Count == 0 ? Array.Empty<Action<string>>() : errorSinks.ToArray();
        }
        foreach (var sink in targets) sink(line);
    }
}
