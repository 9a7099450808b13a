/*
 * Entry, reached through Player.Cry, loops the losing animation and plays no sound.
 */
namespace Kunaido.Game.Ninja;

/// <summary>The ninja has lost.</summary>
public sealed class PlayerCryState : PlayerState
{
    public PlayerCryState(Player player) : base(player) { }

    public override void Enter()
    {
        player.SetSprite(State.cry);
    }
}
