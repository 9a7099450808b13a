namespace Kunaido.Game.Ninja;

/// <summary>
/// The kunai and its rope. The rope is the trail of points the flying kunai passed through, one a
/// frame, so it bends around platforms only as the player steered it. When the kunai sticks into a
/// holding surface the rope walks the ninja along that trail; when it cannot hold, it winds back in.
/// </summary>
public sealed class RopeController : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public SpriteRenderer? headPoint;
    public LineRenderer? lineRenderer;
    public Player? player;
    public float speed;
    public float angleSpeed;
    public float ropeRadiusThickness;
    public Vector3 pos;
    public Vector3 oldPos;
    public Vector2 direction;
    public Vector2 startDirection;
    public Vector3 velocity;
    private float deltaTime;
    public readonly List<Vector3> positions = new();
    public int safePoint;
    public AudioSource? ropeAS;
    public Vector2 oldMousePos;
    public Vector2 mousePos;
    public Vector2 mouseVector;
    public Vector2 targetDirection;
    public bool activeControll;
    public RaycastHit2D hit;
    public float ropeLength { get; set; }
    public float moveLength;
    public int frame;
    public Vector3 oldPoint;

    private readonly List<RaycastHit2D> hits = new();
    private Vector3[] drawBuffer = new Vector3[64];

    /// <summary>Strikes counted since the component was created (the kunai met a holding surface).</summary>
    public int strikes { get; private set; }

    private GameConfig Config => Shared.Config;
    private SoundManager? Sound => Shared.Sound;

    protected override void Awake()
    {
        player ??= GetComponentInParent<Player>(includeInactive: true);
        if (lineRenderer != null)
        {
            lineRenderer.useWorldSpace = true;
            lineRenderer.smooth = true;
        }
        // Ready before anyone calls in, even before the first frame.
        CopyTunables();
    }

    protected override void Start()
    {
        CopyTunables();
        startDirection = targetDirection = direction = Vector2.UnitY;
        deltaTime = Time.deltaTime;
    }

    protected override void Update()
    {
        var play = Shared.Level;
        if (play != null && play.finished) return;
        deltaTime = Time.deltaTime;
    }

    private void CopyTunables()
    {
        var config = Config;
        speed = config.ropeReachingSpeed;
        angleSpeed = config.ropeAngleSpeed;
        ropeRadiusThickness = config.ropePlatformDetectionSensitivity;
    }

    /// <summary>Shows the equipped kunai and rope.</summary>
    public void GetSkin()
    {
        var hub = Shared.Hub;
        if (hub == null) return;
        if (headPoint != null && hub.GetKunaiSprite() is { } kunai) headPoint.sprite = kunai;
        if (lineRenderer != null && hub.GetRopeMaterial() is { } rope) lineRenderer.material = rope;
    }

    /// <summary>The finger went down: the drag is measured from here.</summary>
    public void Reach()
    {
        ropeLength = 0;
        mousePos = oldMousePos = TouchWorldPosition();
    }

    /// <summary>
    /// Follows the drag: throws once the finger has moved the drag length from the press, and steers the
    /// flying kunai toward the direction of the finger's latest drag length of travel.
    /// </summary>
    public void DirectionControll(bool canChangeLookSide)
    {
        mousePos = TouchWorldPosition();
        mouseVector = mousePos - oldMousePos;
        float dragged = mouseVector.Length();
        float dragLength = Config.ropeDragLength;
        if (dragged > dragLength) oldMousePos = mousePos - mouseVector / dragged * dragLength;

        if (activeControll)
        {
            targetDirection = Normalized(mouseVector);
            direction += (targetDirection - direction) * Math.Clamp(angleSpeed * deltaTime, 0f, 1f);
            direction = Normalized(direction);
            return;
        }
        if (dragged >= dragLength && player != null)
        {
            activeControll = true;
            player.Look(mouseVector.X > 0);
            startReach();
        }
    }

    /// <summary>Throws: the first flight step uses the whole drag vector, later ones the unit direction.</summary>
    public void startReach()
    {
        positions.Clear();
        if (lineRenderer != null)
        {
            lineRenderer.positionCount = 0;
            lineRenderer.enabled = true;
        }
        ShowHead(true);
        pos = oldPos = transform.position;
        direction = startDirection = targetDirection = mouseVector;
        player?.Shot();
        Shared.Level?.CountThrow();
        var config = Config;
        Sound?.PlayRndSfx(config.kunaiShots);
        Sound?.PlaySfx(config.kunaiMove, 0, true);
    }

    /// <summary>Flies the kunai one frame, looks ahead for a holding surface and records the trail.</summary>
    public void Spread(PlayerReadyState callState)
    {
        if (!activeControll) return;
        var play = Shared.Level;
        velocity = new Vector3(direction * speed, 0);
        pos.X += velocity.X * deltaTime;
        pos.Y += velocity.Y * deltaTime;

        bool struck = false;
        if (play != null)
        {
            float lookAhead = speed * Config.ropeLookAheadFrames * deltaTime;
            World.Physics.CircleCastAll(Flat(oldPos), ropeRadiusThickness, Flat(velocity), lookAhead, play.playerLookLM, hits);
            foreach (var h in hits)
            {
                if (h.collider == null || !h.collider.gameObject.CompareTag(GameLayers.BlockPlayerTag)) continue;
                struck = true;
                Sound?.PlaySfx(Config.kunaiHit);
                var back = h.point - direction * lookAhead;
                pos = new Vector3(back, 0);
                // The set-back put the head behind where it was: its last point is no longer on the trail.
                if (Utility.Sign(pos.X - oldPos.X) != Utility.Sign(velocity.X) && positions.Count > 0)
                    positions.RemoveAt(positions.Count - 1);
                strikes++;
                getRopeLength();
                getSafePoint();
                if (safePoint > 0)
                {
                    player?.OnRopeReachedTarget(h.point);
                    StopRopeSound();
                    break;
                }
            }
        }

        if (struck && safePoint == 0)
        {
            activeControll = false;
            World.Log.Info("ReturnRope");
            callState.ReturnRope();
        }

        positions.Add(pos);
        DrawRope();
        PlaceHead(pos, Flat(velocity));
        oldPos = pos;
    }

    /// <summary>The finger let go: the kunai stops being steered and comes back.</summary>
    public void ReturnToPlayer()
    {
        activeControll = false;
        if (safePoint > 0) Sound?.PlayRndSfx(Config.kunaiReturns);
    }

    /// <summary>Winds in up to three points a frame; calls <paramref name="finishCallback"/> once the rope is in.</summary>
    public void ReturnFromStart(Action finishCallback)
    {
        if (positions.Count > 0)
        {
            PlaceHead(positions[^1], null);
            DrawRope();
            int perFrame = Config.ropeReturnPointsPerFrame;
            for (int n = 0; n < perFrame && positions.Count >= 2; n++)
            {
                // The kunai keeps pointing away from the ninja as it comes back.
                var away = oldPos - positions[^2];
                PointHead(Flat(away));
                oldPos = positions[^1];
                positions.RemoveAt(positions.Count - 1);
            }
            if (positions.Count > 1) return;
        }
        if (lineRenderer != null) lineRenderer.enabled = false;
        ShowHead(false);
        StopRopeSound();
        finishCallback();
    }

    /// <summary>Prepares the pull along the recorded trail.</summary>
    public void MoveToTarget()
    {
        ropeLength = 0;
        moveLength = 0;
        frame = 0;
        activeControll = false;
    }

    /// <summary>Walks the ninja two points along the rope; at the end, lets it fly on with the pull's speed.</summary>
    public void MovingPlayer()
    {
        if (player == null) return;
        int perFrame = Config.ropePullPointsPerFrame;
        for (int step = 0; step < perFrame; step++)
        {
            if (frame < safePoint && positions.Count > 0)
            {
                var p = positions[0];
                // Two points a frame: the displacement of one step is half the frame's travel.
                if (deltaTime > 0) velocity = (p - oldPoint) * perFrame / deltaTime;
                player.SetPosition(p - transform.localPosition);
                oldPoint = p;
                if (positions.Count > 1)
                {
                    positions.RemoveAt(0);
                    PlaceHead(positions[^1], null);
                    DrawRope();
                }
            }
            else
            {
                Cut();
                player.freemoveState.SetVelocity(Flat(velocity));
                player.stateMachine.ChangeState(player.freemoveState);
                var play = Shared.Level;
                if (play != null)
                {
                    play.FirstMoveExcuted();
                    play.canControlUI = true;
                }
                return;
            }
            frame++;
        }
    }

    /// <summary>Drops the rope: no points, no line, no kunai.</summary>
    public void Cut()
    {
        positions.Clear();
        if (lineRenderer != null) lineRenderer.enabled = false;
        ShowHead(false);
    }

    /// <summary>Puts the kunai back at the hand, hidden, pointing along <paramref name="dir"/>.</summary>
    public void SetDirection(Vector2 dir)
    {
        startDirection = dir;
        ShowHead(false);
        if (headPoint == null) return;
        PointHead(dir);
        headPoint.transform.localPosition = Vector3.Zero;
    }

    /// <summary>The summed length of the recorded rope.</summary>
    public float getRopeLength()
    {
        float length = 0;
        for (int i = 1; i < positions.Count; i++) length += Vector3.Distance(positions[i - 1], positions[i]);
        ropeLength = length;
        return length;
    }

    /// <summary>
    /// How many points the ninja can be pulled along: walking back from the kunai, the first point where
    /// the ninja's body would touch no platform; the pull stops one point short of it.
    /// </summary>
    public int getSafePoint()
    {
        safePoint = 0;
        var play = Shared.Level;
        if (positions.Count < 2 || player == null || play == null) return safePoint;
        var size = player.BoxSize;
        float r = size.X * 0.5f;
        float d = MathF.Max(0f, size.Y * 0.5f - r);
        var hand = transform.localPosition;
        for (int i = positions.Count - 1; i >= 1; i--)
        {
            var body = new Vector2(positions[i].X - hand.X, positions[i].Y - hand.Y);
            hit = World.Physics.CircleCast(body, r, -Vector2.UnitY, d, play.platformLM);
            if (!hit) hit = World.Physics.CircleCast(body, r, Vector2.UnitY, d, play.platformLM);
            if (hit) continue;
            safePoint = i - 1;
            break;
        }
        return safePoint;
    }

    /// <summary>A copy of the points in reverse order (the kunai first).</summary>
    public static Vector3[] reversePositions(List<Vector3> positions)
    {
        var reversed = new Vector3[positions.Count];
        for (int i = 0; i < reversed.Length; i++) reversed[i] = positions[positions.Count - 1 - i];
        return reversed;
    }

    /// <summary>The line runs from the kunai back to the ninja.</summary>
    private void DrawRope()
    {
        if (lineRenderer == null) return;
        int n = positions.Count;
        if (drawBuffer.Length < n) drawBuffer = new Vector3[Math.Max(n, drawBuffer.Length * 2)];
        for (int i = 0; i < n; i++) drawBuffer[i] = positions[n - 1 - i];
        lineRenderer.SetPositions(drawBuffer.AsSpan(0, n));
    }

    private void PlaceHead(Vector3 at, Vector2? facing)
    {
        if (headPoint == null) return;
        headPoint.transform.position = at;
        if (facing is { } f) PointHead(f);
    }

    private void PointHead(Vector2 along)
    {
        if (headPoint == null || along == Vector2.Zero || !float.IsFinite(along.X) || !float.IsFinite(along.Y)) return;
        headPoint.transform.eulerAngles = new Vector3(0, 0, MathF.Atan2(along.Y, along.X) * (180f / MathF.PI));
    }

    private void ShowHead(bool visible)
    {
        if (headPoint != null && headPoint.gameObject.activeSelf != visible) headPoint.gameObject.SetActive(visible);
    }

    private void StopRopeSound()
    {
        if (ropeAS == null) return;
        ropeAS.Stop();
        ropeAS.clip = null;
    }

    private Vector2 TouchWorldPosition()
    {
        var input = World.Input;
        if (input.touchCount == 0) return mousePos;
        var screen = input.GetTouch(0).position;
        var cam = World.FindMainCamera();
        if (cam == null) return screen;
        var world = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(world.X, world.Y);
    }

    private static Vector2 Normalized(Vector2 v)
    {
        float length = v.Length();
        return length > 0 ? v / length : Vector2.Zero;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
