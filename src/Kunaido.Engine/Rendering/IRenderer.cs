namespace Kunaido.Engine.Rendering;

/// <summary>A backend that turns the frame's draw list into pixels.</summary>
public interface IRenderer
{
    void Render(DrawList list);
}
