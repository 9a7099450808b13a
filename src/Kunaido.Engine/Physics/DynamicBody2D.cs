using Kunaido.Engine.Core;

namespace Kunaido.Engine.Physics;

/// <summary>
/// A simple falling body for pieces that must drop onto platforms. Each physics step it accelerates by
/// gravity, then moves vertically and horizontally by sweeping its object's first solid collider against
/// <see cref="groundMask"/>: it lands (vertical speed 0, <see cref="isGrounded"/>), stops under a
/// ceiling, and slides sideways until a wall blocks it. Nothing pushes it out of a collider it starts
/// inside: it rests there. Without a solid collider it moves as a point.
/// </summary>
public sealed class DynamicBody2D : Component
{
    public const float DefaultGravity = -30f;

    /// <summary>The gap kept to what the body touches, so that sliding along a floor never catches on it.</summary>
    public const float ContactOffset = 0.005f;

    /// <summary>Vertical acceleration in units per second squared (negative falls).</summary>
    public float gravity = DefaultGravity;
    public float gravityScale = 1f;
    public Vector2 velocity;

    /// <summary>The layers whose solid colliders the body lands on and is blocked by.</summary>
    public LayerMask groundMask = LayerMask.DefaultRaycastLayers;

    /// <summary>True after a step that ended resting on something below.</summary>
    public bool isGrounded { get; private set; }

    protected internal override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        velocity.Y += gravity * gravityScale * dt;
        var solid = SolidCollider();

        float dy = velocity.Y * dt;
        if (dy != 0)
        {
            float moved = Sweep(solid, new Vector2(0, MathF.Sign(dy)), MathF.Abs(dy), out bool blocked);
            if (blocked) velocity.Y = 0;
            isGrounded = blocked && dy < 0;
            MoveBy(new Vector2(0, moved * MathF.Sign(dy)));
        }
        else
        {
            isGrounded = World.Physics.CastBody(transform, solid, -Vector2.UnitY, 2 * ContactOffset, groundMask);
        }

        float dx = velocity.X * dt;
        if (dx != 0)
        {
            float moved = Sweep(solid, new Vector2(MathF.Sign(dx), 0), MathF.Abs(dx), out bool blocked);
            if (blocked) velocity.X = 0;
            MoveBy(new Vector2(moved * MathF.Sign(dx), 0));
        }
    }

    /// <summary>How far the body can go along <paramref name="direction"/>, up to <paramref name="wanted"/>.</summary>
    private float Sweep(Collider2D? solid, Vector2 direction, float wanted, out bool blocked)
    {
        var hit = World.Physics.CastBody(transform, solid, direction, wanted + ContactOffset, groundMask);
        blocked = hit;
        return blocked ? Math.Max(0, hit.distance - ContactOffset) : wanted;
    }

    private Collider2D? SolidCollider()
    {
        var components = gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D { isTrigger: false } c && c.isActiveAndEnabled && !c.destroyed) return c;
        return null;
    }

    private void MoveBy(Vector2 delta)
    {
        if (delta == Vector2.Zero) return;
        transform.position += new Vector3(delta, 0);
    }
}
