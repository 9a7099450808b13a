using Kunaido.Game.LevelPlay;
using Kunaido.Game.Progress;

namespace Kunaido.Game.Services;

/// <summary>The level table half of the remote configuration holder.</summary>
public sealed partial class RemoteConfig
{
    /// <summary>The built-in level table, set with the scene.</summary>
    [Field] private string levelDatas = "";

    /// <summary>The parsed table; null until <see cref="LoadLevelData"/> runs.</summary>
    public LevelConfig? levelConfig;

    /// <summary>The stored table text (a fetched one from an earlier run), or the built-in one.</summary>
    public string LevelDatas
    {
        get => Prefs.GetString(PrefKeys.LevelDatas, levelDatas);
        set => Prefs.SetString(PrefKeys.LevelDatas, value);
    }

    /// <summary>Sets the built-in table; the scene's author does this once, before the first read.</summary>
    public void SetBuiltInLevelDatas(string json) => levelDatas = json;

    public void LoadLevelData()
    {
        var text = LevelDatas;
        World.Log.Info(text);
        if (LevelConfig.TryParse(text, out var parsed))
        {
            levelConfig = parsed;
            return;
        }
        // A stored table that does not parse would leave the game with no levels; the built-in one always does.
        World.Log.Warning("The stored level table could not be read; using the built-in one");
        levelConfig = LevelConfig.TryParse(levelDatas, out var builtIn) ? builtIn : new LevelConfig();
    }
}
