using Kunaido.Game.LevelPlay;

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

    /// <summary>
    /// Parses the stored table, or the built-in one when the stored one is not a playable table. A stored
    /// table shorter than the built-in one goes on with the built-in rows, so a player whose position lies
    /// past its end can still play there.
    /// </summary>
    public void LoadLevelData()
    {
        var text = LevelDatas;
        World.Log.Info(text);
        LevelConfig.TryParse(levelDatas, out var builtIn);
        WarnUnknown("The built-in level table", builtIn);
        if (LevelConfig.TryParse(text, out var parsed) && PlayableProblem(parsed) == null)
        {
            if (text != levelDatas) WarnUnknown("The stored level table", parsed);
            if (parsed.levels.Length < builtIn.levels.Length)
                parsed.levels = parsed.levels.Concat(builtIn.levels.Skip(parsed.levels.Length)).ToArray();
            levelConfig = parsed;
            return;
        }
        World.Log.Warning("The stored level table could not be used; using the built-in one");
        levelConfig = builtIn;
    }

    private void WarnUnknown(string table, LevelConfig parsed)
    {
        if (parsed.UnknownKeys.Count > 0) World.Log.Warning($"{table}: {FlatJson.Ignored(parsed.UnknownKeys)}");
    }
}
