/*
 * Reuses the free-move probes but zeroes the velocity on entry, discarding any earlier launch
 * speed.
 */
namespace Kunaido.Game.Ninja;

/// <summary>A fall from rest.</summary>
public class PlayerDropState : PlayerFreemoveState
{
    public PlayerDropState(Player player) : base(player) { }

    public override void Enter()
    {
        base.Enter();
        SetVelocity(Vector2.Zero);
    }
}
