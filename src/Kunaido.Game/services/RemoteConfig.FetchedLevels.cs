using System.Text.Json;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Services;

public sealed partial class RemoteConfig
{
    // A stored table is parsed at every start; one that is not a table, or has no rows, would leave the game without levels.
    partial void StoreFetchedLevels(ConfigValue levels)
    {
        if (IsLevelTable(levels.StringValue))
        {
            Prefs.SetString(Progress.PrefKeys.LevelDatas, levels.StringValue);
            return;
        }
        World.Log.Warning("The fetched \"levels\" is not a level table; the stored table stays");
    }

    /// <summary>{"levels":[{"level":n,"prefab":n},…]} with at least one row; other keys are ignored, a missing number reads as 0.</summary>
    internal static bool IsLevelTable(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("levels", out var rows)
                || rows.ValueKind != JsonValueKind.Array || rows.GetArrayLength() == 0) return false;
            foreach (var row in rows.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object) return false;
                foreach (var key in new[] { "level", "prefab" })
                    if (row.TryGetProperty(key, out var v) && !(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _))) return false;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
