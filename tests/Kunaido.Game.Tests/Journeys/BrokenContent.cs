using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Journeys;

/// <summary>The shipped content, linked file by file, with one level template naming a piece the game does not have.</summary>
internal sealed class BrokenContent : IDisposable
{
    public BrokenContent(int template)
    {
        Dir = Path.Combine(Path.GetTempPath(), "kunaido-broken-" + Guid.NewGuid().ToString("N"));
        Link(GameRun.ContentDir, Dir);
        var level = Path.Combine(Dir, "Levels", $"Level {template}.json");
        var text = File.ReadAllText(level);
        File.Delete(level);
        File.WriteAllText(level, text.Replace("\"type\": \"Level\"", "\"type\": \"NoSuchPiece\"", StringComparison.Ordinal));
    }

    public string Dir { get; }

    private static void Link(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos())
        {
            var target = Path.Combine(to, entry.Name);
            if (entry is DirectoryInfo) Link(entry.FullName, target);
            else File.CreateSymbolicLink(target, entry.FullName);
        }
    }

    public void Dispose()
    {
        try { Unlink(Dir); }
        catch (IOException) { }
    }

    // Links are removed, never followed into the repository.
    private static void Unlink(string dir)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget != null || entry is FileInfo) entry.Delete();
            else Unlink(entry.FullName);
        }
        Directory.Delete(dir);
    }
}
