namespace Kunaido.Game.App;

/// <summary>The event bus's event names.</summary>
public static class GameEvents
{
    public const string InitLevel = "InitLevel";
    public const string EndLevel = "EndLevel";
    public const string ChangeSkin = "ChangeSkin";
}
