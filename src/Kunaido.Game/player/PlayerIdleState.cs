namespace Kunaido.Game.Ninja;

/// <summary>Standing on a floor, ready to throw.</summary>
public sealed class PlayerIdleState : PlayerReadyState
{
    public PlayerIdleState(Player player) : base(player) { }

    public override void Enter()
    {
        player.SetSprite(State.idle);
        base.Enter();
    }
}
