using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Game.LevelPlay;

/// <summary>One row of the level table: the number shown and one more than the template number.</summary>
public sealed class LevelData
{
    public int level;
    public int prefab;

    [JsonExtensionData, JsonInclude] internal Dictionary<string, JsonElement>? Unknown { get; set; }

    public LevelData() { }

    public LevelData(int level, int prefab)
    {
        this.level = level;
        this.prefab = prefab;
    }
}
