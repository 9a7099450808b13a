namespace Kunaido.Game.Ninja;

/// <summary>The ninja has been struck down; it stays so until the level changes.</summary>
public sealed class PlayerGetHitState : PlayerState
{
    public PlayerGetHitState(Player player) : base(player) { }

    public override void Enter()
    {
        player.SetSprite(State.hit);
        Sound?.PlaySfx(Config.playerDead);
    }
}
