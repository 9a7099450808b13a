using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Game.App;

/// <summary>
/// The shipped tunables: content/game.json names GameConfig fields and their values. A field the file
/// does not name keeps its default; a file that does not read keeps every default and says why.
/// </summary>
public static class GameConfigFile
{
    public const string Path = "game.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static GameConfig Load(ContentStore content, Log log)
    {
        if (!content.FileExists(Path)) return new GameConfig();
        try
        {
            return JsonSerializer.Deserialize<GameConfig>(File.ReadAllText(content.GetFilePath(Path)), Options) ?? new GameConfig();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"{Path} could not be read ({e.Message}); the game runs on its default tunables");
            return new GameConfig();
        }
    }
}
