namespace Kunaido.Game.Ninja;

/// <summary>Clinging to a ceiling, ready to throw.</summary>
public sealed class PlayerHangTopState : PlayerReadyState
{
    public PlayerHangTopState(Player player) : base(player) { }

    public override void Enter()
    {
        base.Enter();
        player.SetSprite(State.top_hang);
    }
}
