namespace Kunaido.Game.Ninja;

/// <summary>The ninja is charmed by an enemy.</summary>
public sealed class PlayerMeGaiState : PlayerState
{
    public PlayerMeGaiState(Player player) : base(player) { }

    public override void Enter()
    {
        player.SetSprite(State.me_gai);
    }
}
