namespace Kunaido.Engine.Rendering;

/// <summary>How a line or mesh is filled: a colour, an optional texture, an optional pattern along a line.</summary>
public sealed class Material
{
    public string name = "";
    public Color color = Color.white;

    /// <summary>Texture name for the backend, tiled along a line; null is plain colour.</summary>
    public string? texture;
    public LinePattern pattern = LinePattern.Solid;
    public Color secondaryColor = Color.white;

    /// <summary>World length of one dash, gap or stripe.</summary>
    public float patternLength = 0.25f;

    public Material() { }

    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    public override string ToString() => name;
}
