namespace Kunaido.Engine.Rendering;

/// <summary>Where a command's coordinates live.</summary>
public enum DrawSpace
{
    /// <summary>World units, seen through the main camera.</summary>
    World,

    /// <summary>Render-target pixels, origin at the bottom left (user interface, overlays).</summary>
    Screen,
}
