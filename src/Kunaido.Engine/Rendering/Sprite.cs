namespace Kunaido.Engine.Rendering;

/// <summary>
/// A picture asset. Pictures are drawn from shape parts; a sprite may instead (or below its parts)
/// name a texture and the rectangle of it to show. Sizes are world units at scale 1.
/// </summary>
public sealed class Sprite
{
    public const float PixelsPerUnit = 100f;

    public string name = "";

    /// <summary>Drawn in order, each relative to the pivot point.</summary>
    public List<ShapePart> parts = new();

    /// <summary>Texture name for the backend; null draws only the parts.</summary>
    public string? texture;

    /// <summary>Texel rectangle (x, y, width, height) from the top left; empty means the whole texture.</summary>
    public Vector4 textureRect;

    /// <summary>The picture's natural size; the texture quad spans it.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Where the object's origin sits in the picture, as fractions of <see cref="size"/> (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    public Sprite() { }

    public Sprite(string name, params ShapePart[] parts)
    {
        this.name = name;
        this.parts.AddRange(parts);
    }

    /// <summary>Natural size in pixels of the 1080-wide target, for user-interface images.</summary>
    public Vector2 pixelSize => size * PixelsPerUnit;

    public override string ToString() => name;
}
