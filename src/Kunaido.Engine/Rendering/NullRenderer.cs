namespace Kunaido.Engine.Rendering;

/// <summary>Draws nothing; counts the frames and commands it was handed, for tests and headless runs.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Frames { get; private set; }
    public int LastCommandCount { get; private set; }

    public void Render(DrawList list)
    {
        Frames++;
        LastCommandCount = list.CommandCount;
    }
}
