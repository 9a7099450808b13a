namespace Kunaido.Game.Platform;

/// <summary>
/// Where the game keeps its files. The host registers one per world; tests point it at a temporary folder.
/// </summary>
public sealed class GamePaths
{
    public GamePaths(string persistentDataPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(persistentDataPath);
        this.persistentDataPath = Path.GetFullPath(persistentDataPath);
    }

    /// <summary>The persistent data folder: save records, preferences, service journals.</summary>
    public string persistentDataPath { get; }

    /// <summary>A file directly in the persistent data folder.</summary>
    public string File(string fileName) => Path.Combine(persistentDataPath, fileName);

    /// <summary>The paths registered with the world; a missing registration is a host error.</summary>
    public static GamePaths Of(World world) =>
        world.GetService<GamePaths>() ?? throw new InvalidOperationException("the host registered no GamePaths service");
}
