namespace Kunaido.Game.Editor;

/// <summary>A player's level file that passed every check: its document, the template to play, and its proof when finished.</summary>
public sealed class PlayerLevel
{
    public required string Path { get; init; }
    public required LevelDocument Document { get; init; }
    public required JsonTemplate Template { get; init; }

    /// <summary>The winning attempt kept in the file, when it proves this very level.</summary>
    public AttemptFile? Proof { get; init; }

    public bool Finished => Proof != null;
    public string FileName => System.IO.Path.GetFileName(Path);

    /// <summary>The name the list and the HUD show: the level's title, else its file name.</summary>
    public string Title => Document.Title.Length > 0 ? Document.Title : System.IO.Path.GetFileNameWithoutExtension(Path);
}
