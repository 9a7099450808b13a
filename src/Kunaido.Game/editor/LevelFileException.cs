namespace Kunaido.Game.Editor;

/// <summary>A level file that cannot be used, with a message naming the file and the problem.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string problem, Exception? inner = null)
        : base(problem.StartsWith(file + ":", StringComparison.Ordinal) ? problem : $"{file}: {problem}", inner)
    {
        File = file;
        Problem = problem;
    }

    public string File { get; }
    public string Problem { get; }
}
