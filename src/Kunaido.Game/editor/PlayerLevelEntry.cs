namespace Kunaido.Game.Editor;

/// <summary>One file of the levels folder as the list shows it: a level that can be played, or the reason it cannot.</summary>
public sealed record PlayerLevelEntry(string Path, PlayerLevel? Level, string? Problem)
{
    public string FileName => System.IO.Path.GetFileName(Path);
    public string Title => Level?.Title ?? System.IO.Path.GetFileNameWithoutExtension(Path);
}
