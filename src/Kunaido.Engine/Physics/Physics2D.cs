using Kunaido.Engine.Core;

namespace Kunaido.Engine.Physics;

/// <summary>2D physics queries against the colliders of the loaded scenes.</summary>
public sealed partial class Physics2D
{
    private readonly World world;
    private readonly List<Collider2D> colliders = new();

    internal Physics2D(World world) => this.world = world;

    public IReadOnlyList<Collider2D> Colliders => colliders;

    internal void Register(Collider2D c)
    {
        if (!colliders.Contains(c)) colliders.Add(c);
    }

    internal void Unregister(Collider2D c) => colliders.Remove(c);

    /// <summary>One physics step's notifications (trigger enters).</summary>
    internal void Step()
    {
    }
}
