using Kunaido.Engine.UI;

namespace Kunaido.Engine.Skeleton;

/// <summary>
/// An animated skeleton on a canvas: the same skeleton, animation state and per-frame advance as
/// <see cref="SkeletonAnimation"/>, drawn as a user-interface graphic (canvas sorting, group opacity,
/// masks). The skeleton's origin sits at its box's pivot; one skeleton unit is <see cref="pixelsPerUnit"/>
/// canvas units, through the box's scale and rotation.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    public SkeletonData? skeletonData;

    /// <summary>File name in the content folder's "Skeletons" ("fade"), used when <see cref="skeletonData"/> is not set.</summary>
    public string skeletonDataName = "";

    /// <summary>Skin set at creation; empty keeps only the "default" attachments.</summary>
    public string initialSkinName = "";

    /// <summary>Animation started on track 0 at creation; empty starts none.</summary>
    public string animationName = "";
    public bool loop = true;

    /// <summary>Speed of this skeleton's animations; 0 holds the pose.</summary>
    public float timeScale = 1f;

    /// <summary>Advances with real time, ignoring the game's time scale (for pause screens).</summary>
    public bool unscaledTime;

    /// <summary>The skeleton's own scale at creation; a negative x mirrors it.</summary>
    public float initialScaleX = 1f;
    public float initialScaleY = 1f;

    /// <summary>Canvas units per skeleton unit (100 matches the world's pictures at the reference resolution).</summary>
    public float pixelsPerUnit = Sprite.PixelsPerUnit;

    private readonly SkeletonPlayer player = new();

    // A skeleton on a screen is decoration: one left over a full-screen box must not swallow every touch.
    public SkeletonGraphic() => raycastTarget = false;

    public Skeleton Skeleton
    {
        get
        {
            EnsureInitialized();
            return player.Skeleton;
        }
    }

    public AnimationState AnimationState
    {
        get
        {
            EnsureInitialized();
            return player.State;
        }
    }

    /// <summary>The data in use: the field's, the named file's, or an empty stand-in when neither could be had.</summary>
    public SkeletonData? SkeletonData => player.IsInitialized ? player.Data : skeletonData;

    /// <summary>False when the data could not be found or read (the reason is in the log).</summary>
    public bool IsValid
    {
        get
        {
            EnsureInitialized();
            return player.IsValid;
        }
    }

    /// <summary>
    /// (Re)builds the skeleton and state from the fields, dropping whatever was playing. It happens by
    /// itself at creation and whenever the data fields have changed since.
    /// </summary>
    public void Initialize()
    {
        player.Initialize(this, skeletonData, skeletonDataName, initialSkinName, animationName, loop, initialScaleX, initialScaleY);
    }

    /// <summary>Poses the skeleton from its tracks now, without advancing time (after a skin or animation change).</summary>
    public void Refresh()
    {
        EnsureInitialized();
        player.Refresh();
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (SkeletonPlayer.IsConfigured(skeletonData, skeletonDataName)) EnsureInitialized();
    }

    protected internal override void Update()
    {
        EnsureInitialized();
        float delta = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        player.Update(delta * timeScale);
    }

    // Animations or skins changed by other components' per-frame steps show in this frame's picture.
    protected internal override void LateUpdate() => player.Refresh();

    protected override void OnPopulate(in UiDrawContext ctx, Rect box)
    {
        var pivot = box.PointAt(rectTransform.pivot);
        var toCanvas = Matrix4x4.CreateScale(pixelsPerUnit, pixelsPerUnit, 1f) * Matrix4x4.CreateTranslation(pivot.X, pivot.Y, 0f);
        var sink = new CanvasSink(ctx);
        player.Draw(ref sink, toCanvas, color, ctx.PixelScale / Sprite.PixelsPerUnit);
    }

    private void EnsureInitialized()
    {
        if (player.IsStale(skeletonData, skeletonDataName)) Initialize();
    }
}
