namespace Kunaido.Engine.Skeleton;

/// <summary>
/// An animated skeleton in the user interface: the same skeleton, animation state and per-frame advance
/// as <see cref="SkeletonAnimation"/>, drawn in screen pixels. Its object's position is in render-target
/// pixels (origin bottom left); one skeleton unit is <see cref="pixelsPerUnit"/> pixels, times the object's scale.
/// </summary>
public sealed class SkeletonGraphic : Component, IDrawable
{
    public SkeletonData? skeletonData;

    /// <summary>File name in the content folder's "Skeletons" ("fade"), used when <see cref="skeletonData"/> is not set.</summary>
    public string skeletonDataName = "";
    public string initialSkinName = "";
    public string animationName = "";
    public bool loop = true;
    public float timeScale = 1f;

    /// <summary>Advances with real time, ignoring the game's time scale (for pause screens).</summary>
    public bool unscaledTime;
    public float initialScaleX = 1f;
    public float initialScaleY = 1f;

    public float pixelsPerUnit = Sprite.PixelsPerUnit;
    public Color color = Color.white;
    public int sortingLayer;
    public int sortingOrder;

    private readonly SkeletonPlayer player = new();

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

    public SkeletonData? SkeletonData => player.IsInitialized ? player.Data : skeletonData;

    public bool IsValid
    {
        get
        {
            EnsureInitialized();
            return player.IsValid;
        }
    }

    public void Initialize()
    {
        player.Initialize(this, skeletonData, skeletonDataName, initialSkinName, animationName, loop, initialScaleX, initialScaleY);
        skeletonData = player.Data;
    }

    public void Refresh()
    {
        EnsureInitialized();
        player.Refresh();
    }

    protected internal override void Awake() => EnsureInitialized();

    protected internal override void Update()
    {
        EnsureInitialized();
        float delta = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        player.Update(delta * timeScale);
    }

    public void Draw(DrawList list)
    {
        var toScreen = Matrix4x4.CreateScale(pixelsPerUnit, pixelsPerUnit, 1f) * transform.localToWorldMatrix;
        player.Draw(list, toScreen, DrawSpace.Screen, color, sortingLayer, sortingOrder, pixelsPerUnit);
    }

    private void EnsureInitialized()
    {
        if (!player.IsInitialized) Initialize();
    }
}
