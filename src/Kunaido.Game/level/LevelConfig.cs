using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Game.LevelPlay;

/// <summary>The level table: row i describes play position i.</summary>
public sealed class LevelConfig
{
    [JsonRequired] public LevelData[] levels = Array.Empty<LevelData>();

    [JsonExtensionData, JsonInclude] internal Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>Keys of the parsed text that the table does not know ("levels[3].name"); they change nothing.</summary>
    [JsonIgnore] public IReadOnlyList<string> UnknownKeys { get; private set; } = Array.Empty<string>();

    /// <summary>
    /// Reads {"levels":[{"level":1,"prefab":1},…]}. A missing integer reads as 0 and other keys are left out
    /// (<see cref="UnknownKeys"/>); text that is not such a table throws <see cref="FormatException"/>.
    /// </summary>
    public static LevelConfig Parse(string json)
    {
        LevelConfig table;
        IReadOnlyList<string> unknown;
        try { table = FlatJson.Read(json, LevelJson.Default.LevelConfig, out unknown); }
        catch (FormatException e) { throw new FormatException($"the level table does not read: {e.Message}", e); }
        if (Array.IndexOf(table.levels, null) >= 0) throw new FormatException("every level row must be an object");
        table.UnknownKeys = unknown;
        return table;
    }

    public static bool TryParse(string? json, out LevelConfig config)
    {
        config = new LevelConfig();
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            config = Parse(json);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
