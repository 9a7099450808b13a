using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Journeys;

/// <summary>The shipped content, linked file by file, with the files a test changes written in their place.</summary>
internal class LinkedContent : IDisposable
{
    public LinkedContent()
    {
        Dir = Path.Combine(Path.GetTempPath(), "kunaido-content-" + Guid.NewGuid().ToString("N"));
        Link(GameRun.ContentDir, Dir);
    }

    public string Dir { get; }

    /// <summary>Puts <paramref name="text"/> in place of the linked file, which stays as it is in the repository.</summary>
    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Dir, relativePath);
        File.Delete(path);
        File.WriteAllText(path, text);
    }

    public string Read(string relativePath) => File.ReadAllText(Path.Combine(Dir, relativePath));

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

/// <summary>The shipped content with one level template naming a piece the game does not have.</summary>
internal sealed class BrokenContent : LinkedContent
{
    public BrokenContent(int template)
    {
        var level = Path.Combine("Levels", $"Level {template}.json");
        Write(level, Read(level).Replace("\"type\": \"Level\"", "\"type\": \"NoSuchPiece\"", StringComparison.Ordinal));
    }
}
