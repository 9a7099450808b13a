namespace Kunaido.Game.Ninja;

/// <summary>
/// The ninja at rest, where the player aims: a press starts a throw, the drag steers the kunai, a release
/// winds the rope back in. Each entry clears the aiming and asks the level to judge the new spot.
/// </summary>
public abstract class PlayerReadyState : PlayerState
{
    protected readonly RopeController ropeController;
    internal bool reaching;
    internal bool returning;
    internal float time;
    /// <summary>The press under way began on a screen in front of the level: it is that screen's, not a throw.</summary>
    private bool pressOnScreen;
    private readonly Action onReturned;

    protected PlayerReadyState(Player player) : base(player)
    {
        ropeController = player.ropeController;
        onReturned = Returned;
    }

    public override void Enter()
    {
        reaching = false;
        returning = false;
        Shared.Outcome?.CheckAction();
    }

    /// <summary>The kunai struck something it cannot hold by.</summary>
    public void ReturnRope()
    {
        reaching = false;
        returning = true;
    }

    public override void Update()
    {
        var play = Shared.Level;
        if ((play != null && play.paused) || player.locked) return;

        var input = player.World.Input;
        var phase = input.touchCount > 0 ? input.GetTouch(0).phase : (TouchPhase?)null;
        if (phase == TouchPhase.Began && play != null && play.ScreenInFront) pressOnScreen = true;
        if (pressOnScreen)
        {
            if (phase is null or TouchPhase.Ended or TouchPhase.Canceled) pressOnScreen = false;
            return;
        }
        if (phase == TouchPhase.Began)
        {
            var hub = Shared.Hub;
            bool overUi = hub != null && hub.IsPoiterUI();
            if (!overUi && play?.tutorialAnim != null)
            {
                play.tutorialAnim.SetActive(false);
                time = 0;
            }
            // A press over a button starts aiming too; only a drag of 0.5 units throws.
            if (!returning && !reaching)
            {
                reaching = true;
                ropeController.Reach();
            }
        }
        else if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            reaching = false;
            Sound?.SetLoopSfx(false);
            if (!returning)
            {
                returning = true;
                ropeController.ReturnToPlayer();
            }
        }

        if (reaching)
        {
            ropeController.DirectionControll(canLookBack());
            ropeController.Spread(this);
            if (returning) return;
        }
        else if (returning)
        {
            ropeController.ReturnFromStart(onReturned);
            if (returning) return;
        }

        if (reaching) return;
        var hint = play?.tutorialAnim;
        if (hint == null || hint.activeSelf) return;
        time += player.Time.deltaTime;
        if (time >= Config.dragHintDelay) hint.SetActive(true);
    }

    /// <summary>Whether there is room behind the ninja to turn around.</summary>
    public bool canLookBack()
    {
        var play = Shared.Level;
        if (play == null) return true;
        float facing = player.SkeletonFacing;
        float reach = MathF.Abs(ropeController.transform.localPosition.X) + 0.5f;
        var origin = player.transform.position;
        return !player.World.Physics.Raycast(new Vector2(origin.X, origin.Y), new Vector2(-facing, 0), reach, play.platformLM);
    }

    private void Returned()
    {
        returning = false;
        if (ropeController.ropeLength > 0 && ropeController.safePoint > 0) player.Shot();
    }
}
