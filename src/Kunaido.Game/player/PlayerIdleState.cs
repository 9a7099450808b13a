namespace Kunaido.Game.Ninja;

/// <summary>Standing on a floor, ready to throw.</summary>
public sealed class PlayerIdleState : PlayerReadyState
{
    public PlayerIdleState(Player player) : base(player) { }

    /// <summary>The floor is underfoot.</summary>
    protected override Vector2 HeldFrom => new(0, -1);

    public override void Enter()
    {
        player.SetSprite(State.idle);
        base.Enter();
    }
}
