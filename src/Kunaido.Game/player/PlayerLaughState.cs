namespace Kunaido.Game.Ninja;

/// <summary>The ninja laughs at a beaten enemy.</summary>
public sealed class PlayerLaughState : PlayerState
{
    public PlayerLaughState(Player player) : base(player) { }

    public override void Enter()
    {
        player.SetSprite(State.laugh);
    }
}
