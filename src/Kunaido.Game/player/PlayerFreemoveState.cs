namespace Kunaido.Game.Ninja;

/// <summary>
/// The ninja flies and falls under gravity with nothing holding it. Instead of a physics body it probes
/// ahead with short rays from the edges of its box, and decides how the flight ends: on a floor, under a
/// ceiling, on a wall, or at a corner from which it falls on.
/// </summary>
public class PlayerFreemoveState : PlayerState
{
    private const float RestingKunaiTilt = 0.15f;

    /// <summary>A corner hit nearer than this makes no progress: the ninja already stands against it.</summary>
    private const float CornerGrip = 0.001f;

    public float skinWidth = 0.01f;
    protected Vector2 oldPos;
    protected Vector2 pos;
    protected Vector2 velocity;
    protected Vector2 checkSpace;
    protected float deltaTime;
    public float gravityScale = 1f;
    public float gravity;
    protected Vector2 checkPoint;
    protected Vector2 velocitySign;
    protected RaycastHit2D hit;

    private readonly List<RaycastHit2D> hits = new();
    private readonly List<Collider2D> overlaps = new();

    public PlayerFreemoveState(Player player) : base(player)
    {
        gravity = Config.gravity;
        var size = player.BoxSize;
        checkSpace = new Vector2(size.X * 0.5f - skinWidth, size.Y * 0.5f - skinWidth);
    }

    public Vector2 Velocity => velocity;

    /// <summary>Sets the launch velocity, no faster than twice the kunai's speed.</summary>
    public void SetVelocity(Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) value = Vector2.Zero;
        float cap = 2f * Config.ropeReachingSpeed;
        float length = value.Length();
        velocity = length > cap ? value * (cap / length) : value;
    }

    public override void Enter()
    {
        var p = player.transform.position;
        pos = oldPos = new Vector2(p.X, p.Y);
        Sound?.PlaySfx(Config.ninjaJump);
    }

    public override void Update()
    {
        var play = Shared.Level;
        if (play == null) return;
        deltaTime = player.Time.deltaTime;
        velocity.Y += deltaTime * gravity * gravityScale;

        var here = player.transform.position;
        player.World.Physics.OverlapCircleAll(new Vector2(here.X, here.Y), player.BoxSize.Y * 0.5f, play.enemyLM, overlaps);
        bool blocked = false;
        foreach (var c in overlaps)
            if (c.gameObject.CompareTag(GameLayers.BlockPlayerTag)) { blocked = true; break; }

        // Inside a holding surface on the enemy layers the ninja can only move vertically or off a corner.
        if (blocked)
        {
            if (!VerticalProbe(play)) DiagonalProbe(play);
        }
        else if (!VerticalProbe(play) && !HorizontalProbe(play)) DiagonalProbe(play);

        player.SetPosition(new Vector3(pos, 0));
        oldPos = pos;
        if (!play.finished && IsGoneForGood(play)) Shared.Outcome?.Loss(LossReasons.FellOut);
    }

    /// <summary>
    /// Out of the framed level and heading away, with nothing left that could catch it: otherwise the
    /// ninja would fall for ever and the level never end.
    /// </summary>
    private bool IsGoneForGood(IPlayedLevel play)
    {
        float pull = gravity * gravityScale;
        if (pull >= 0) return false;
        var frame = GameManager.FramedHalfSize(player.World.Screen.width, player.World.Screen.height);
        var size = player.BoxSize;
        float top = pos.Y + size.Y * 0.5f;
        bool below = top < -frame.Y && velocity.Y <= 0;
        float side = Utility.Sign(pos.X);
        bool beside = MathF.Abs(pos.X) - size.X * 0.5f > frame.X + size.X && velocity.X * side >= 0;
        if (!below && !beside) return false;

        // Everything it may still reach: below the top of its arc, and only outward once beside the level.
        float rise = velocity.Y > 0 ? velocity.Y * velocity.Y / (-2f * pull) : 0f;
        float ceiling = top + rise;
        const float Far = 10000f;
        float left = -Far, right = Far;
        if (beside)
        {
            if (side > 0) left = pos.X - size.X * 0.5f;
            else right = pos.X + size.X * 0.5f;
        }
        var centre = new Vector2((left + right) * 0.5f, (ceiling - Far) * 0.5f);
        var extent = new Vector2(right - left, ceiling + Far);
        player.World.Physics.OverlapBoxAll(centre, extent, 0f, play.playerLookLM | play.platformLM, overlaps);
        foreach (var c in overlaps)
            if (!PassesThrough(c)) return false;
        return true;
    }

    /// <summary>Comes to rest on a floor; the scared fall overrides it.</summary>
    public virtual void Idle() => stateMachine.ChangeState(player.idleState);

    private bool VerticalProbe(IPlayedLevel play)
    {
        velocitySign.Y = Utility.Sign(velocity.Y);
        checkPoint.Y = oldPos.Y + velocitySign.Y * checkSpace.Y;
        float length = MathF.Abs(velocity.Y) * deltaTime + skinWidth;
        var direction = new Vector2(0, velocitySign.Y);
        for (int i = 0; i < 3; i++)
        {
            checkPoint.X = oldPos.X - checkSpace.X + checkSpace.X * i;
            player.World.Physics.RaycastAll(checkPoint, direction, length, play.playerLookLM, hits);
            foreach (var h in hits)
            {
                if (h.collider == null || PassesThrough(h.collider)) continue;
                velocity = Vector2.Zero;
                pos.Y = h.point.Y - velocitySign.Y * (checkSpace.Y + skinWidth);
                float facing = Utility.Sign(player.Picture.localScale.X);
                player.ropeController.SetDirection(new Vector2(facing, 0) + new Vector2(0, Utility.Sign(h.normal.Y) * RestingKunaiTilt));
                if (h.normal.Y < 0) stateMachine.ChangeState(player.hangTopState);
                else Idle();
                player.HitGround(h.point);
                Sound?.PlaySfx(Config.ninjaLand);
                return true;
            }
        }
        pos.Y = oldPos.Y + velocity.Y * deltaTime;
        return false;
    }

    private bool HorizontalProbe(IPlayedLevel play)
    {
        if (velocity.X == 0) return false;
        velocitySign.X = Utility.Sign(velocity.X);
        checkPoint.X = oldPos.X + velocitySign.X * checkSpace.X;
        float length = MathF.Abs(velocity.X) * deltaTime + skinWidth;
        var direction = new Vector2(velocitySign.X, 0);
        for (int i = 0; i < 3; i++)
        {
            checkPoint.Y = oldPos.Y - checkSpace.Y + checkSpace.Y * i;
            hit = player.World.Physics.Raycast(checkPoint, direction, length, play.platformLM);
            if (!hit) continue;
            pos.X = hit.point.X - velocitySign.X * (checkSpace.X + skinWidth);
            velocity = Vector2.Zero;
            // Back to the wall.
            player.Look(hit.normal.X > 0);
            stateMachine.ChangeState(player.hangLedgeState);
            Sound?.PlaySfx(Config.ninjaLand);
            player.HitGround(hit.point);
            return true;
        }
        pos.X = oldPos.X + velocity.X * deltaTime;
        return false;
    }

    /// <summary>Catches the corner that both straight probes miss; the ninja stops there and falls on.</summary>
    private void DiagonalProbe(IPlayedLevel play)
    {
        checkPoint.X += skinWidth * velocitySign.X;
        checkPoint.Y = oldPos.Y + velocitySign.Y * checkSpace.Y + skinWidth * velocitySign.Y;
        hit = player.World.Physics.Raycast(checkPoint, velocity, velocity.Length() * deltaTime, play.platformLM);
        if (!hit) return;
        if (hit.distance < CornerGrip)
        {
            // Already stopped against this corner, within the skin of the box: stopping again would hold the
            // ninja there for good, so it slips off the corner and falls on.
            float side = Utility.Sign(checkPoint.X - oldPos.X);
            pos.X = oldPos.X - side * skinWidth * 1.5f;
            velocity.X = 0;
            return;
        }
        pos = hit.point - (checkPoint - oldPos);
        velocity = Vector2.Zero;
        player.HitGround(hit.point);
    }

    /// <summary>Guards and armoured guards do not stop a fall; anything else the look layers hold does.</summary>
    internal static bool PassesThrough(Collider2D collider) =>
        collider.GetComponent<IOpponent>() is { LetsFallPass: true };

}
