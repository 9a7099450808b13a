namespace Kunaido.Engine.Skeleton;

/// <summary>
/// An animated skeleton in the world, drawn through its object's transform with the renderer's sorting
/// layer, order and tint. It advances in its per-frame step: animation state by the frame time, then
/// the pose, then the bones' transforms. Set <see cref="skeletonData"/> (or <see cref="skeletonDataName"/>,
/// loaded from the content folder's "Skeletons") before it is created, or call <see cref="Initialize"/>.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    public SkeletonData? skeletonData;

    /// <summary>File name in the content folder's "Skeletons" ("ninja"), used when <see cref="skeletonData"/> is not set.</summary>
    public string skeletonDataName = "";

    /// <summary>Skin set at creation ("skin_0"); empty keeps only the "default" attachments.</summary>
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

    private readonly SkeletonPlayer player = new();

    /// <summary>The posed skeleton (made on first use if the object has not been created yet).</summary>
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

    public override void Draw(DrawList list)
    {
        var sink = new DrawListSink(list, DrawSpace.World, sortingLayer, sortingOrder);
        player.Draw(ref sink, transform.localToWorldMatrix, color, 1f);
    }

    private void EnsureInitialized()
    {
        if (player.IsStale(skeletonData, skeletonDataName)) Initialize();
    }
}
