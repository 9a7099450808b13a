namespace Kunaido.Game.Editor;

/// <summary>Which field a piece's size is stored in, when it has one.</summary>
public enum SizeMode
{
    None,

    /// <summary>The <c>size</c> of its <c>Platform</c> component.</summary>
    Platform,

    /// <summary>The <c>size</c> of its <c>ShapeRenderer</c>.</summary>
    Shape,

    /// <summary>Its scale along x (a row of spikes), the height fixed.</summary>
    ScaleX,

    /// <summary>The length of its rail between the child points P1 and P2 (a saw).</summary>
    Rail,
}
