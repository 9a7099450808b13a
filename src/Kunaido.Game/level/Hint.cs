namespace Kunaido.Game.LevelPlay;

/// <summary>Marks the points of a level's suggested path; it has no behaviour of its own.</summary>
public sealed class Hint : Component
{
    public HintPoint[] points = Array.Empty<HintPoint>();
}
