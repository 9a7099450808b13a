namespace Kunaido.Game.App;

/// <summary>
/// A screen or panel that can stand in front of the level. Its short name is what a run's summary line
/// reports and what tests look for; while one is shown the level under it takes no pointer input.
/// A new panel joins by implementing this on its root component.
/// </summary>
public interface INamedScreen
{
    /// <summary>Short and stable ("victory", "levels"): scripts compare it.</summary>
    string ScreenName { get; }

    /// <summary>Whether it is in front of the player now; by default, while its object is active.</summary>
    bool IsShown => true;
}
