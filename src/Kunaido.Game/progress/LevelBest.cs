namespace Kunaido.Game.Progress;

/// <summary>A level's best so far: the most stars won on it and the attempt with the fewest throws among its wins.</summary>
public sealed class LevelBest
{
    /// <summary>The level template the wins were on.</summary>
    public int template { get; set; }
    public int stars { get; set; }
    public int throws { get; set; }

    /// <summary>The file of the best attempt under the data folder's replays/, or empty when it was not kept.</summary>
    public string attempt { get; set; } = "";
}
