namespace Kunaido.Engine.Skeleton;

/// <summary>
/// What both skeleton components share: finding the data, the skeleton and its animation state, the
/// starting skin and animation, and the per-frame advance. A skeleton whose data cannot be found is
/// logged and gets an empty stand-in, so callers' animation requests are logged misses, not crashes.
/// </summary>
internal sealed class SkeletonPlayer
{
    private readonly SkeletonDrawer drawer = new();
    private Skeleton? skeleton;
    private AnimationState? state;

    public bool IsValid { get; private set; }
    public SkeletonData? Data { get; private set; }

    public Skeleton Skeleton => skeleton ?? throw new InvalidOperationException("the skeleton is not initialised");
    public AnimationState State => state ?? throw new InvalidOperationException("the skeleton is not initialised");
    public bool IsInitialized => skeleton != null;

    private SkeletonData? requestedData;
    private string? requestedName;

    /// <summary>Whether the fields ask for something other than what was built (or nothing was built yet).</summary>
    public bool IsStale(SkeletonData? data, string? dataName) =>
        skeleton == null || data != requestedData || (data == null && !string.Equals(dataName ?? "", requestedName ?? "", StringComparison.Ordinal));

    /// <summary>Whether the fields name any data at all (a component made in code gets them after its creation step).</summary>
    public static bool IsConfigured(SkeletonData? data, string? dataName) => data != null || !string.IsNullOrEmpty(dataName);

    public void Initialize(Component owner, SkeletonData? data, string? dataName, string? skinName, string? animationName, bool loop,
        float scaleX, float scaleY)
    {
        var log = owner.World.Log;
        requestedData = data;
        requestedName = dataName;
        data ??= Resolve(owner, dataName, log);
        IsValid = data != null;
        data ??= Empty(owner);
        Data = data;
        skeleton = new Skeleton(data, log) { ScaleX = scaleX, ScaleY = scaleY };
        state = new AnimationState(data, log);
        if (!string.IsNullOrEmpty(skinName) && skeleton.SetSkin(skinName)) skeleton.SetSlotsToSetupPose();
        if (!string.IsNullOrEmpty(animationName)) state.SetAnimation(0, animationName, loop);
        Refresh();
    }

    /// <summary>Advances time, poses the skeleton and recomputes its bones.</summary>
    public void Update(float delta)
    {
        if (state == null || skeleton == null) return;
        state.Update(delta);
        Refresh();
    }

    /// <summary>Poses the skeleton from the tracks as they stand, without advancing time.</summary>
    public void Refresh()
    {
        if (state == null || skeleton == null) return;
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    public void Draw<TSink>(ref TSink sink, in Matrix4x4 toTarget, Color tint, float worldUnitsPerTargetUnit)
        where TSink : ISkeletonSink, allows ref struct
    {
        if (skeleton == null) return;
        drawer.Draw(ref sink, skeleton, toTarget, tint, worldUnitsPerTargetUnit);
    }

    private static SkeletonData? Resolve(Component owner, string? dataName, Log log)
    {
        if (string.IsNullOrEmpty(dataName))
        {
            log.Error($"{owner}: no skeleton data (set skeletonData or skeletonDataName)");
            return null;
        }
        var cache = SkeletonDataCache.Of(owner.World);
        if (cache == null)
        {
            log.Error($"{owner}: cannot load skeleton \"{dataName}\": the world has no content store");
            return null;
        }
        try { return cache.Load(dataName); }
        catch (SkeletonDataException e)
        {
            log.Error($"{owner}: {e.Message}");
            return null;
        }
    }

    private static SkeletonData Empty(Component owner)
    {
        var data = new SkeletonData($"{owner.name} (no data)");
        data.AddBone("root", null);
        return data;
    }
}
