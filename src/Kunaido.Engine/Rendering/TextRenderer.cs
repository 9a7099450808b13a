namespace Kunaido.Engine.Rendering;

/// <summary>Text in the world at its object's position, turned and sized by the object's transform.</summary>
public sealed class TextRenderer : Renderer
{
    public string text = "";

    /// <summary>Line height in world units at scale 1.</summary>
    public float fontSize = 0.5f;

    /// <summary>Font name for the backend; null is the default font.</summary>
    public string? font;
    public TextAlign alignment = TextAlign.Center;

    public override void Draw(DrawList list)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return;
        var m = transform.localToWorldMatrix;
        var scale = ShapeGeometry.AxisScale(m);
        float rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        list.Text(DrawSpace.World, text, new Vector2(m.M41, m.M42), fontSize * scale.Y, color, alignment, font, sortingLayer, sortingOrder, rotation);
    }
}
