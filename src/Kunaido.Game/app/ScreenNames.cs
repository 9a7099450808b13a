using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>The names of the screens that can stand in front of the level, and which of them the player sees.</summary>
public static class ScreenNames
{
    public const string None = "none";
    public const string Victory = "victory";
    public const string Loss = "loss";
    public const string Daily = "daily";
    public const string Tutorial = "tutorial";
    public const string Settings = "settings";
    public const string Levels = "levels";
    public const string Outfits = "outfits";
    public const string Unlock = "unlock";
    public const string Rate = "rate";
    public const string Advert = "advert";
    public const string Message = "message";
    public const string Editor = "editor";
    public const string Dialog = "dialog";
    public const string Pause = "pause";
    public const string Assists = "assists";

    /// <summary>
    /// The shown screen drawn last: the highest canvas order, and within one canvas the last in hierarchy
    /// order, as the renderer stacks them. Null in play.
    /// </summary>
    public static INamedScreen? Topmost(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        INamedScreen? top = null;
        int topOrder = int.MinValue;
        foreach (var screen in world.FindAllActive<INamedScreen>())
        {
            if (!screen.IsShown) continue;
            int order = screen is Component c ? c.GetComponentInParent<Canvas>()?.sortingOrder ?? 0 : 0;
            if (order < topOrder) continue;
            top = screen;
            topOrder = order;
        }
        return top;
    }

    /// <summary>The topmost screen's name, or "none" in play.</summary>
    public static string Current(World world) => Topmost(world)?.ScreenName ?? None;
}
