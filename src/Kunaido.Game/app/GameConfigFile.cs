namespace Kunaido.Game.App;

/// <summary>
/// The shipped tunables: content/game.json names GameConfig fields and their values. A field the file
/// does not name keeps its default, a key that names no field is left out with a warning, and a file that
/// does not read keeps every default and says why.
/// </summary>
public static class GameConfigFile
{
    public const string Path = "game.json";

    public static GameConfig Load(ContentStore content, Log log)
    {
        if (!content.FileExists(Path)) return new GameConfig();
        try
        {
            var config = FlatJson.Read(File.ReadAllBytes(content.GetFilePath(Path)), AppJson.Default.GameConfig, out var unknown);
            if (unknown.Count > 0) log.Warning($"{Path}: {FlatJson.Ignored(unknown)}; the game runs on its defaults for them");
            return config;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"{Path} could not be read ({e.Message}); the game runs on its default tunables");
            return new GameConfig();
        }
    }
}
