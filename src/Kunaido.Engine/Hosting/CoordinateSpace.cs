namespace Kunaido.Engine.Hosting;

public enum CoordinateSpace
{
    /// <summary>World units, turned into pixels through the main camera of the frame.</summary>
    World,

    /// <summary>Render-target pixels, origin bottom left.</summary>
    Pixels,
}
