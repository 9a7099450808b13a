namespace Kunaido.Game.Ninja;

/// <summary>Clinging to a wall, ready to throw.</summary>
public sealed class PlayerLedgeHangState : PlayerReadyState
{
    public PlayerLedgeHangState(Player player) : base(player) { }

    public override void Enter()
    {
        base.Enter();
        player.SetSprite(State.ledge_hang);
    }
}
