/*
 * Player.OnRopeReachedTarget enters this state; entry turns canControlUI off and starts the pull,
 * and each Update leaves the movement to the RopeController.
 */
namespace Kunaido.Game.Ninja;

/// <summary>The kunai holds: the rope pulls the ninja along its trail.</summary>
public sealed class PlayerFollowRopeState : PlayerState
{
    private readonly RopeController ropeController;

    public PlayerFollowRopeState(Player player) : base(player)
    {
        // Player.Awake must find the rope before it makes this state, or null is kept here.
        ropeController = player.ropeController;
    }

    public override void Enter()
    {
        var play = Shared.Level;
        if (play != null) play.canControlUI = false;
        player.CloseHint();
        player.SetSprite(State.du_day);
        ropeController.MoveToTarget();
    }

    public override void Update() => ropeController.MovingPlayer();
}
