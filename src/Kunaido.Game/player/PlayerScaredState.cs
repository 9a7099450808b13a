namespace Kunaido.Game.Ninja;

/// <summary>The ninja recoils from an enemy.</summary>
public sealed class PlayerScaredState : PlayerState
{
    public PlayerScaredState(Player player) : base(player) { }

    public override void Enter()
    {
        player.SetSprite(State.scared);
    }
}
