namespace Kunaido.Game.Ninja;

/// <summary>Clinging to a ceiling, ready to throw.</summary>
public sealed class PlayerHangTopState : PlayerReadyState
{
    public PlayerHangTopState(Player player) : base(player) { }

    /// <summary>The ceiling is overhead.</summary>
    protected override Vector2 HeldFrom => new(0, 1);

    public override void Enter()
    {
        base.Enter();
        player.SetSprite(State.top_hang);
    }
}
