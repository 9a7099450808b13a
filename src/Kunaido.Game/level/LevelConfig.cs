using System.Text.Json;

namespace Kunaido.Game.LevelPlay;

/// <summary>The level table: row i describes play position i.</summary>
public sealed class LevelConfig
{
    public LevelData[] levels = Array.Empty<LevelData>();

    /// <summary>
    /// Reads {"levels":[{"level":1,"prefab":1},…]}. Other keys are ignored and a missing integer reads as 0;
    /// text that is not such a table throws <see cref="FormatException"/>.
    /// </summary>
    public static LevelConfig Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("levels", out var rows) || rows.ValueKind != JsonValueKind.Array)
                throw new FormatException("the level table needs a \"levels\" array");
            var list = new List<LevelData>(rows.GetArrayLength());
            foreach (var row in rows.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object) throw new FormatException("every level row must be an object");
                list.Add(new LevelData(ReadInt(row, "level"), ReadInt(row, "prefab")));
            }
            return new LevelConfig { levels = list.ToArray() };
        }
        catch (JsonException e)
        {
            throw new FormatException($"the level table is not valid JSON: {e.Message}", e);
        }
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

    private static int ReadInt(JsonElement row, string key)
    {
        if (!row.TryGetProperty(key, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        throw new FormatException($"\"{key}\" must be a whole number, not {v.GetRawText()}");
    }
}
