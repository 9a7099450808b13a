using System.Numerics;
using Kunaido.Engine.Core;

namespace Kunaido.Engine.Physics;

/// <summary>Base of the 2D colliders: exists while its object is active and it is enabled.</summary>
public abstract class Collider2D : Component
{
    public Vector2 offset;
    public bool isTrigger;

    public int layer => gameObject.layer;

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);
}
