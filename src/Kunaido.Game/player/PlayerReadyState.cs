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
    private readonly List<Collider2D> holdOverlaps = new();

    /// <summary>Whether something held the ninja where the level placed it; learnt on its first frame there.</summary>
    private bool? heldWherePlaced;

    /// <summary>How far beyond its skin the ninja feels for what holds it.</summary>
    private const float HoldReach = 0.04f;

    /// <summary>How far above or below the box a clung-to wall may end: the fastest fall's frame.</summary>
    private const float ClingSlack = 0.3f;

    /// <summary>Which way lies what holds the ninja in this state (sideways: either side).</summary>
    protected abstract Vector2 HeldFrom { get; }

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
        if (play != null && !play.finished && LostHold(play))
        {
            Fall();
            return;
        }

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

    /// <summary>
    /// What the ninja rested on or clung to has gone (a board turned away, a trapdoor opened, a fright
    /// pushed it off): it falls. A ninja the level placed in the air stays there until its first move.
    /// </summary>
    private bool LostHold(IPlayedLevel play)
    {
        if (!play.FirstMove)
        {
            heldWherePlaced ??= Held(play);
            if (heldWherePlaced == false) return false;
        }
        return !Held(play);
    }

    /// <summary>
    /// Feels beyond the box's edge on the held side, a thin strip as wide as the landing rays reach. A wall
    /// clung to may sit up to a frame's fall above or below the box: the cling was found before that fall.
    /// </summary>
    private bool Held(IPlayedLevel play)
    {
        var towards = HeldFrom;
        var size = player.BoxSize;
        float skin = player.freemoveState.skinWidth;
        var half = new Vector2(size.X * 0.5f - skin, size.Y * 0.5f - skin);
        var centre = new Vector2(player.transform.position.X, player.transform.position.Y);
        float depth = skin + HoldReach;
        var physics = player.World.Physics;
        if (towards.Y == 0)
        {
            var strip = new Vector2(depth, 2 * (half.Y + ClingSlack));
            for (int side = -1; side <= 1; side += 2)
                if (physics.OverlapBox(centre + new Vector2(side * (half.X + depth * 0.5f), 0), strip, 0, play.platformLM) != null) return true;
            return false;
        }
        var at = centre + new Vector2(0, towards.Y * (half.Y + depth * 0.5f));
        physics.OverlapBoxAll(at, new Vector2(2 * half.X, depth), 0, play.playerLookLM, holdOverlaps);
        foreach (var c in holdOverlaps)
            if (!PlayerFreemoveState.PassesThrough(c)) return true;
        return false;
    }

    /// <summary>Drops whatever the hands were doing with the rope and falls from rest.</summary>
    private void Fall()
    {
        if (reaching || returning)
        {
            ropeController.activeControll = false;
            ropeController.Cut();
            Sound?.SetLoopSfx(false);
        }
        reaching = false;
        returning = false;
        player.CheckGravity();
    }

    private void Returned()
    {
        returning = false;
        if (ropeController.ropeLength > 0 && ropeController.safePoint > 0) player.Shot();
    }
}
