namespace Kunaido.Engine.Rendering;

/// <summary>
/// One thing to draw. Points and colours live in the draw list's shared buffers (<see cref="First"/>,
/// <see cref="Count"/>), so filling a list every frame allocates nothing once the buffers have grown.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public DrawSpace Space;
    public int SortingLayer;
    public int Order;
    internal int Sequence;

    /// <summary>First index into <see cref="DrawList.Points"/> (and the per-point buffers).</summary>
    public int First;
    public int Count;

    /// <summary>For triangles: first index and count in <see cref="DrawList.Indices"/>.</summary>
    public int IndexFirst;
    public int IndexCount;

    public Color Color;

    /// <summary>Text, font name or texture name, depending on the kind.</summary>
    public string? Text;
    public string? Font;
    public float FontSize;
    public TextAlign Align;

    /// <summary>Text rotation about its anchor, degrees counter-clockwise.</summary>
    public float Rotation;

    /// <summary>Texture source rectangle in texels (x, y, width, height); empty means the whole texture.</summary>
    public Vector4 Source;
}
