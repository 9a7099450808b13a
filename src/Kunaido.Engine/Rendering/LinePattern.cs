namespace Kunaido.Engine.Rendering;

/// <summary>How a material lays its colour along a line.</summary>
public enum LinePattern
{
    Solid,

    /// <summary>Dashes of the pattern length with gaps of the same length.</summary>
    Dashed,

    /// <summary>Bands of the pattern length alternating the colour and the secondary colour.</summary>
    Striped,
}
