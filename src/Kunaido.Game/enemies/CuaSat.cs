/*
 * Moves a blade between two rail ends each frame, then tests a circle around it for something to
 * cut. A ninja found there ends the frame's work, so enemies are searched for only when there is
 * none, and one victim at most is settled per frame. Ordinary victims leave the level running,
 * while those flagged forceLose or forceWin decide it. Once the saw has died or the level is
 * finished, the blade still spins but neither travels nor cuts.
 */
namespace Kunaido.Game.Enemies;

/// <summary>
/// A saw: a spinning blade that runs back and forth along its rail and cuts whatever it touches, the
/// ninja first. Without a rail it spins and cuts in place.
/// </summary>
public sealed class CuaSat : Enemy
{
    public float speed = 5f;
    public Transform? p1;
    public Transform? p2;
    public Transform? cua;
    public LineRenderer? lineRenderer;
    public Transform? currentTarget;
    public float dist;
    public Collider2D? col;
    public Player? player;

    private readonly List<Collider2D> touching = new();

    protected override void Awake()
    {
        base.Awake();
        lineRenderer ??= GetComponent<LineRenderer>();
    }

    protected override void Start()
    {
        base.Start();
        // p1 alone decides whether there is a rail: p2 without it draws no line and sets no
        // target.
        if (p1 == null) return;
        if (lineRenderer != null)
        {
            lineRenderer.positionCount = 2;
            lineRenderer.SetPosition(0, p1.position);
            lineRenderer.SetPosition(1, (p2 ?? p1).position);
        }
        currentTarget = p1;
    }

    protected override void Update()
    {
        if (cua == null) return;
        cua.RotateZ(Here.Config.sawSpinSpeed * Time.deltaTime);
        if (died || Here.Finished) return;

        if (p1 != null && currentTarget != null)
        {
            dist = Vector2.Distance(LevelContext.Flat(cua.position), LevelContext.Flat(currentTarget.position));
            // The target switches before the step, so the blade already heads for the other end in
            // this frame. Without p2 the target stays p1.
            if (dist <= Here.Config.sawEndReach) currentTarget = currentTarget == p1 ? (p2 ?? p1) : p1;
            var here = LevelContext.Flat(cua.position);
            var next = MoveTowards(here, LevelContext.Flat(currentTarget.position), speed * Time.deltaTime);
            cua.position = new Vector3(next, 0);
        }

        var play = Here.Outcome;
        if (play == null) return;
        var at = LevelContext.Flat(cua.position);

        col = World.Physics.OverlapCircle(at, Here.Config.sawCutRadius, Here.PlayerMask);
        var ninja = col != null ? col.GetComponentInParent<Player>() : null;
        if (ninja != null)
        {
            player = ninja;
            float away = Utility.Sign(ninja.transform.position.X - cua.position.X);
            // Passes a point one unit beyond the blade, on the side away from the ninja: blade at
            // x 4, ninja at x 6, sign 1, gives x 3.
            ninja.Lose(cua.position - Vector3.UnitX * away);
            play.SetEndGameCameraPosition(ninja.transform.position + new Vector3(0, 0, -10));
            play.Finish();
            Invoke(nameof(loss), Here.Config.sawLossDelay);
            return;
        }

        World.Physics.OverlapCircleAll(at, Here.Config.sawCutRadius, Here.EnemyMask, touching);
        foreach (var c in touching)
        {
            var victim = c.GetComponentInParent<Enemy>();
            // Skipping the dead keeps a body still lying within reach from being counted again on
            // later frames.
            if (victim == null || victim == this || victim.eTypeEnemy == eTypeEnemy.None || victim.died) continue;
            col = c;
            bool fromRight = victim.transform.position.X > transform.position.X;
            var p = Here.Ninja;
            if (!victim.forceLose && !victim.forceWin)
            {
                // Cut down like any struck enemy: he counts as dead, and the saw runs on.
                victim.Prepare2Die();
                // Lose returns the length of the death: a finish delay of 0.5 and three steps of
                // 0.2 pass 1.1 to EnemyDown.
                play.EnemyDown(victim.Lose(fromRight));
                return;
            }
            play.Finish();
            victim.Lose(fromRight);
            // forceLose is tested first, so it prevails if both flags are set.
            if (victim.forceLose)
            {
                victim.dieAlongEffect?.SetActive(true);
                if (p != null)
                {
                    p.isDied = true;
                    p.Cry();
                    play.SetEndGameCameraPosition(p.transform.position + new Vector3(1, 0, -10));
                }
                play.Loss(victim.StruckReason);
            }
            else if (victim.forceWin)
            {
                victim.dieAlongEffect?.SetActive(true);
                if (p != null)
                {
                    p.Laugh();
                    play.SetEndGameCameraPosition(p.transform.position + new Vector3(1, 0, -10));
                }
                play.victory();
            }
            return;
        }
    }

    public void loss() => Here.Outcome?.Loss(LossReasons.Saw);

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        float length = delta.Length();
        // Returning the target itself prevents overshoot and a division by zero. Otherwise, from
        // (0, 0) to (3, 4) with step 1, the length is 5 and the result (0.6, 0.8).
        if (length <= maxStep || length == 0) return to;
        return from + delta / length * maxStep;
    }
}
