using Kunaido.Engine.Skeleton;

namespace Kunaido.Game.LevelPlay;

/// <summary>
/// The ghost of the last attempt: while the player tries a level again, the previous try's ninja, kunai and
/// rope are drawn translucent beside the real ones, frame by frame from each try's first throw, so the two
/// can be raced. Only a picture: it lives beside the level, never in it, and touches nothing that plays.
/// Off unless the player turns on "Ghost of the last attempt" in the settings; a try is kept for its ghost only
/// while it is on.
/// </summary>
public sealed class Ghost : Component
{
    /// <summary>How opaque the ghost is drawn.</summary>
    public const float Opacity = 0.35f;

    /// <summary>Points of rope kept per frame; the recorded rope is thinned to this many.</summary>
    public const int RopePoints = 32;

    /// <summary>Frames of a try kept for its ghost (two minutes); a ghost then stays where it was.</summary>
    public const int MaxFrames = 60 * 120;

    private GamePlay? play;
    private List<Pose>? recording;
    private int recordingTemplate = -1;
    private List<Pose>? track;
    private int trackTemplate = -1;
    private int playStart = -1;
    private GameObject? figure;
    private SkeletonAnimation? figureSkeleton;
    private SpriteRenderer? figureKunai;
    private LineRenderer? figureRope;
    private readonly List<Vector3> ropeScratch = new();

    /// <summary>One frame of a try: where the ninja, its kunai and its rope were, and what it was doing.</summary>
    private readonly record struct Pose(Vector3 at, float facing, string animation, float animationTime, bool animationLoop,
        bool kunai, Vector3 kunaiAt, Quaternion kunaiTurn, Vector3[] rope);

    /// <summary>Whether the player turned the ghost on.</summary>
    public static bool Enabled(World world) => PrefKeys.Store(world).GetInt(PrefKeys.ghost, 0) != 0;

    public static void SetEnabled(World world, bool on) => PrefKeys.Store(world).SetInt(PrefKeys.ghost, on ? 1 : 0);

    /// <summary>The ghost is on screen this frame.</summary>
    public bool Showing => figure != null && figure.activeSelf;

    /// <summary>The ghost's ninja, for checks: null when it is not drawn.</summary>
    public Transform? Figure => Showing ? figure!.transform : null;

    protected override void Awake()
    {
        play = GetComponent<GamePlay>();
        // From the new copy: until it is made, the old level (and its throw count) is still there.
        if (play != null) play.LevelReady += OnLevelReady;
        World.AfterUpdate += OnAfterUpdate;
    }

    protected override void OnDestroy()
    {
        World.AfterUpdate -= OnAfterUpdate;
        if (play != null) play.LevelReady -= OnLevelReady;
    }

    private void OnLevelReady()
    {
        // The try that ends here becomes the ghost of the next one on the same level; a replay's is not a try.
        if (recording != null && recording.Count > 0)
        {
            track = recording;
            trackTemplate = recordingTemplate;
        }
        recording = null;
        playStart = -1;
        Hide();
    }

    private void OnAfterUpdate()
    {
        if (play == null || play.player is not { IsAlive: true } ninja) return;
        if (play.watching)
        {
            Hide();
            return;
        }
        bool thrown = play.throws > 0;
        bool enabled = Enabled(World);
        // Nothing is kept while the ghost is off, so it costs nothing then; the try after it is turned on has none.
        if (thrown && playStart < 0)
        {
            playStart = World.Time.frameCount;
            if (enabled)
            {
                recording = new List<Pose>();
                recordingTemplate = play.templateNumber;
            }
        }
        if (recording != null && recording.Count < MaxFrames) recording.Add(Capture(ninja));

        if (!thrown || track == null || trackTemplate != play.templateNumber || !enabled)
        {
            Hide();
            return;
        }
        int frame = World.Time.frameCount - playStart;
        Show(track[Math.Min(frame, track.Count - 1)], ninja);
    }

    private Pose Capture(Player ninja)
    {
        var skeleton = ninja.skeletonAnimation;
        var entry = skeleton?.AnimationState.GetCurrent(0);
        var rope = ninja.ropeController;
        var head = rope.headPoint;
        var line = rope.lineRenderer;
        Vector3[] points = Array.Empty<Vector3>();
        if (line != null && line.enabled && line.positionCount > 1)
        {
            int n = line.positionCount;
            int keep = Math.Min(n, RopePoints);
            points = new Vector3[keep];
            // Thinned evenly, keeping both ends.
            for (int i = 0; i < keep; i++) points[i] = line.GetPosition(keep == 1 ? 0 : (int)((long)i * (n - 1) / (keep - 1)));
        }
        return new Pose(ninja.transform.position, ninja.Picture.localScale.X, entry?.Animation.Name ?? Player.idleAnim, entry?.TrackTime ?? 0f,
            entry?.Loop ?? true, head != null && head.enabled && head.gameObject.activeInHierarchy,
            head != null ? head.transform.position : Vector3.Zero, head != null ? head.transform.rotation : Quaternion.Identity, points);
    }

    private void Show(Pose pose, Player ninja)
    {
        EnsureFigure(ninja);
        if (figure == null) return;
        figure.SetActive(true);
        figure.transform.position = pose.at;
        var picture = figureSkeleton!.transform;
        picture.localPosition = ninja.Picture.localPosition;
        picture.localScale = new Vector3(pose.facing, 1, 1);
        var state = figureSkeleton.AnimationState;
        var entry = state.GetCurrent(0);
        if (entry == null || entry.Animation.Name != pose.animation) entry = state.SetAnimation(0, pose.animation, pose.animationLoop);
        if (entry != null) entry.TrackTime = pose.animationTime;
        figureSkeleton.Refresh();

        figureKunai!.enabled = pose.kunai;
        figureKunai.sprite = ninja.ropeController.headPoint?.sprite;
        figureKunai.transform.position = pose.kunaiAt;
        figureKunai.transform.rotation = pose.kunaiTurn;

        ropeScratch.Clear();
        ropeScratch.AddRange(pose.rope);
        figureRope!.enabled = ropeScratch.Count > 1;
        figureRope.SetPositions(ropeScratch);
    }

    private void EnsureFigure(Player ninja)
    {
        if (figure != null && figure.IsAlive) return;
        var tint = Color.white with { a = Opacity };
        figure = World.CreateObject("Ghost", transform);
        var real = ninja.skeletonAnimation;
        var skeletonObject = World.CreateObject("Picture", figure.transform);
        figureSkeleton = skeletonObject.AddComponent<SkeletonAnimation>();
        figureSkeleton.skeletonDataName = real?.skeletonDataName ?? "";
        figureSkeleton.skeletonData = real?.SkeletonData;
        figureSkeleton.initialSkinName = real?.Skeleton.Skin?.Name ?? "";
        figureSkeleton.animationName = Player.idleAnim;
        // Behind the real ninja, and paused: each frame's pose is set from the recording.
        figureSkeleton.sortingOrder = (real?.sortingOrder ?? 20) - 2;
        figureSkeleton.timeScale = 0f;
        figureSkeleton.color = tint;

        var kunaiObject = World.CreateObject("Kunai", figure.transform);
        figureKunai = kunaiObject.AddComponent<SpriteRenderer>();
        figureKunai.color = tint;
        figureKunai.sortingOrder = (ninja.ropeController.headPoint?.sortingOrder ?? 16) - 2;

        var ropeObject = World.CreateObject("Rope", figure.transform);
        figureRope = ropeObject.AddComponent<LineRenderer>();
        var realRope = ninja.ropeController.lineRenderer;
        figureRope.useWorldSpace = true;
        figureRope.smooth = true;
        figureRope.startWidth = figureRope.endWidth = realRope?.startWidth ?? 0.07f;
        figureRope.material = realRope?.material;
        figureRope.color = tint;
        figureRope.sortingOrder = (realRope?.sortingOrder ?? 15) - 2;
    }

    private void Hide()
    {
        if (figure != null && figure.IsAlive && figure.activeSelf) figure.SetActive(false);
    }
}
