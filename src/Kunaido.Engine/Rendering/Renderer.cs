namespace Kunaido.Engine.Rendering;

/// <summary>
/// Base of the components that draw: where they sort (layer, then order within the layer) and a tint.
/// Higher sorts later, so it is drawn on top.
/// </summary>
public abstract class Renderer : Component, IDrawable
{
    public int sortingLayer;
    public int sortingOrder;
    public Color color = Color.white;

    public abstract void Draw(DrawList list);
}
