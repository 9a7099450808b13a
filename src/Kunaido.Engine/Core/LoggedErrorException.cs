namespace Kunaido.Engine.Core;

/// <summary>Errors were logged that nothing declared it expected; thrown by strict hosts and harnesses.</summary>
public sealed class LoggedErrorException : Exception
{
    public LoggedErrorException(int count, IReadOnlyList<string> lines)
        : base(Describe(count, lines))
    {
        Count = count;
        Lines = lines;
    }

    public int Count { get; }
    public IReadOnlyList<string> Lines { get; }

    private static string Describe(int count, IReadOnlyList<string> lines)
    {
        var head = count == 1 ? "1 error was logged" : $"{count} errors were logged";
        return lines.Count == 0 ? head : head + ":\n" + string.Join("\n---\n", lines);
    }
}
