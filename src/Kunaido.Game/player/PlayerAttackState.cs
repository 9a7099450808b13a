namespace Kunaido.Game.Ninja;

/// <summary>A strike: the sword animation and its sound.</summary>
public sealed class PlayerAttackState : PlayerState
{
    public PlayerAttackState(Player player) : base(player) { }

    public override void Enter()
    {
        player.SetSprite(State.attack);
        Sound?.PlaySfx(Config.ninjaAtk);
    }
}
