namespace Kunaido.Game.Ninja;

/// <summary>
/// The aim guide assist: while the player drags from the resting ninja and before the kunai leaves, an
/// arrow from the ninja's hand points the way the throw will go (the drag's direction). Off unless the
/// player turns it on.
/// </summary>
public sealed class AimGuide : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    /// <summary>World units from the hand to the arrow's tip.</summary>
    public const float Length = 1.8f;
    private const float HeadLength = 0.45f;
    private const float HeadWidth = 0.3f;

    /// <summary>A drag shorter than this (world units) has no direction yet.</summary>
    private const float MinDrag = 0.05f;

    private static readonly Color Ink = new(0.08f, 0.06f, 0.14f, 0.85f);
    private static readonly Color Paper = new(0.98f, 0.94f, 0.86f, 0.95f);

    private LineRenderer? under;
    private LineRenderer? over;
    private readonly Vector3[] points = new Vector3[5];

    /// <summary>Whether the arrow is drawn this frame.</summary>
    public bool Showing => over is { enabled: true };

    /// <summary>The direction the arrow points, valid while <see cref="Showing"/>.</summary>
    public Vector2 Direction { get; private set; }

    protected override void Awake()
    {
        under = Line("Aim Guide Edge", Ink, 0.16f, 40);
        over = Line("Aim Guide", Paper, 0.08f, 41);
    }

    protected override void LateUpdate()
    {
        var rope = Aiming();
        if (rope == null)
        {
            under!.enabled = over!.enabled = false;
            return;
        }
        Direction = Vector2.Normalize(rope.mouseVector);
        var from = rope.transform.position;
        var start = new Vector2(from.X, from.Y);
        var tip = start + Direction * Length;
        var back = tip - Direction * HeadLength;
        var side = new Vector2(-Direction.Y, Direction.X) * HeadWidth;
        points[0] = new Vector3(start, 0);
        points[1] = new Vector3(tip, 0);
        points[2] = new Vector3(back + side, 0);
        points[3] = new Vector3(tip, 0);
        points[4] = new Vector3(back - side, 0);
        under!.SetPositions(points);
        over!.SetPositions(points);
        under.enabled = over.enabled = true;
    }

    /// <summary>The ninja's rope while a drag is aiming a throw that has not left yet; null otherwise.</summary>
    private RopeController? Aiming()
    {
        if (World.GetService<PreferenceStore>() == null || !Assists.AimGuide(World)) return null;
        var play = Shared.Level;
        if (play?.player is not { IsAlive: true } ninja || play.paused || ninja.locked) return null;
        if (ninja.stateMachine.currentState is not PlayerReadyState { reaching: true, returning: false }) return null;
        var rope = ninja.ropeController;
        if (rope.activeControll || rope.mouseVector.LengthSquared() < MinDrag * MinDrag) return null;
        return rope;
    }

    private LineRenderer Line(string lineName, Color colour, float width, int order)
    {
        var go = World.CreateObject(lineName, transform);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = line.endWidth = width;
        line.material = new Material(lineName, colour);
        line.sortingOrder = order;
        line.enabled = false;
        return line;
    }
}
