namespace Kunaido.Game.Ninja;

/// <summary>Clinging to a wall, ready to throw.</summary>
public sealed class PlayerLedgeHangState : PlayerReadyState
{
    public PlayerLedgeHangState(Player player) : base(player) { }

    /// <summary>A wall at either side: a throw or a strike may have turned the ninja to face it.</summary>
    protected override Vector2 HeldFrom => Vector2.UnitX;

    public override void Enter()
    {
        base.Enter();
        player.SetSprite(State.ledge_hang);
    }
}
