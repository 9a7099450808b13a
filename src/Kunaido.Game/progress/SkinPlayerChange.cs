using Kunaido.Engine.Skeleton;

namespace Kunaido.Game.Progress;

/// <summary>A figure (the ninja in a level, a portrait on a screen) that wears the selected skin and follows every change.</summary>
public sealed class SkinPlayerChange : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public const string SkinPrefix = "skin_";

    public SkeletonAnimation? skeletonAnimation;
    public SpriteRenderer? spriteRenderer;
    private int latestSkin;

    protected override void Start()
    {
        World.Events.Subscribe(UserData.ChangeSkinEvent, this, (Action<int>)OnChangeSkin);
        spriteRenderer = GetComponent<SpriteRenderer>();
        Apply(Shared.User?.userData.currentSkin ?? 0);
    }

    protected override void OnDestroy() => World.Events.UnsubscribeAll(this);

    private void OnChangeSkin(int skin)
    {
        latestSkin = skin;
        ChangeSkin();
    }

    public void ChangeSkin()
    {
        if (!IsAlive) return;
        Apply(latestSkin);
    }

    private void Apply(int skin)
    {
        if (skeletonAnimation != null)
        {
            skeletonAnimation.Skeleton.SetSkin(SkinPrefix + skin.ToString(System.Globalization.CultureInfo.InvariantCulture));
            skeletonAnimation.Skeleton.SetSlotsToSetupPose();
            skeletonAnimation.Refresh();
        }
        if (spriteRenderer != null && Shared.Hub is { } hub && (uint)skin < (uint)hub.sprAttacks.Length)
            spriteRenderer.sprite = hub.sprAttacks[skin];
    }
}
