namespace Kunaido.Engine.Rendering;

public enum ParticleRenderMode
{
    /// <summary>Round dots of the particle's size (diameter).</summary>
    Circle,

    /// <summary>Squares of the particle's size, turned by its rotation.</summary>
    Quad,
}
