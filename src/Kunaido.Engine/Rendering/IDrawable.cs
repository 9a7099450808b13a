namespace Kunaido.Engine.Rendering;

/// <summary>A component that adds commands to the frame's draw list.</summary>
public interface IDrawable
{
    void Draw(DrawList list);
}
