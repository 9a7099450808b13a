using Kunaido.Game.LevelPlay;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Services;

public sealed partial class RemoteConfig
{
    // A stored table is parsed at every start, so only a table the game can play is ever stored.
    partial void StoreFetchedLevels(ConfigValue levels)
    {
        if (!LevelConfig.TryParse(levels.StringValue, out var table))
        {
            World.Log.Warning("The fetched \"levels\" is not a level table; the stored table stays");
            return;
        }
        if (table.UnknownKeys.Count > 0) World.Log.Warning($"The remote level table: {FlatJson.Ignored(table.UnknownKeys)}; the rest is taken");
        if (PlayableProblem(table) is { } problem)
        {
            World.Log.Warning($"The fetched \"levels\" is refused: {problem}; the stored table stays");
            return;
        }
        LevelDatas = levels.StringValue;
    }

    /// <summary>Why a table cannot be played (no rows, a level number that is not positive, a row naming no template), or null.</summary>
    public string? PlayableProblem(LevelConfig table)
    {
        if (table.levels.Length == 0) return "it has no rows";
        var content = World.GetService<ContentStore>();
        for (int i = 0; i < table.levels.Length; i++)
        {
            var row = table.levels[i];
            if (row.level <= 0) return $"row {i} shows level {row.level}";
            if (row.prefab <= 0) return $"row {i} names template {row.prefab - 1L}";
            if (content != null && !content.Exists(GamePlay.LevelPathPrefix + (row.prefab - 1)))
                return $"row {i} names template {row.prefab - 1}, which the game does not have";
        }
        return null;
    }
}
