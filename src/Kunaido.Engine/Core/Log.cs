namespace Kunaido.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log. It can be switched off for a whole run; lines go to the attached sinks.</summary>
public sealed class Log
{
    private readonly List<Action<LogLevel, string>> sinks = new();

    public bool Enabled { get; set; } = true;

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        if (!Enabled) return;
        foreach (var sink in sinks) sink(level, line);
    }
}
