using Kunaido.Game.LevelPlay;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Services;

public sealed partial class RemoteConfig
{
    // A stored table is parsed at every start; one that is not a table, or has no rows, would leave the game without levels.
    partial void StoreFetchedLevels(ConfigValue levels)
    {
        if (LevelConfig.TryParse(levels.StringValue, out var table) && table.levels.Length > 0)
        {
            LevelDatas = levels.StringValue;
            return;
        }
        World.Log.Warning("The fetched \"levels\" is not a level table; the stored table stays");
    }
}
