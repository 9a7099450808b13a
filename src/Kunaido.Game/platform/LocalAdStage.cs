namespace Kunaido.Game.Platform;

/// <summary>
/// What the local advert SDKs show in the game window: at most one full-screen advert and the banner.
/// The SDKs put adverts up from any thread; <see cref="LocalAdOverlay"/> advances, draws and closes them
/// on the main thread.
/// </summary>
public sealed class LocalAdStage
{
    private readonly object gate = new();
    private AdPresentation? current;
    private bool bannerLoaded;
    private bool bannerVisible;
    private Action? onBannerClicked;

    public AdPresentation? Current
    {
        get { lock (gate) return current; }
    }

    public bool IsBannerOnScreen
    {
        get { lock (gate) return bannerLoaded && bannerVisible; }
    }

    /// <summary>Puts a full-screen advert up; false when one is already on screen.</summary>
    public bool TryPresent(AdPresentation presentation)
    {
        lock (gate)
        {
            if (current != null) return false;
            current = presentation;
            return true;
        }
    }

    public void SetBanner(bool loaded, bool visible, Action? onClicked)
    {
        lock (gate)
        {
            bannerLoaded = loaded;
            bannerVisible = visible;
            onBannerClicked = onClicked;
        }
    }

    /// <summary>Advances the advert on screen by real seconds; earns its reward once it has run long enough.</summary>
    public void Tick(float realSeconds)
    {
        Action? reward = null;
        lock (gate)
        {
            if (current == null) return;
            current.Elapsed += realSeconds;
            if (current.HasReward && !current.RewardEarned && current.Elapsed >= current.RewardAfterSeconds)
            {
                current.RewardEarned = true;
                reward = current.OnRewardEarned;
            }
        }
        reward?.Invoke();
    }

    /// <summary>Closes the advert on screen if it may be closed now; true when it closed.</summary>
    public bool Close()
    {
        AdPresentation? closed;
        lock (gate)
        {
            if (current == null || !current.CanClose) return false;
            closed = current;
            current = null;
        }
        closed.OnClosed(closed.RewardEarned);
        return true;
    }

    public void Click()
    {
        Action? click;
        lock (gate) click = current?.OnClicked;
        click?.Invoke();
    }

    public void ClickBanner()
    {
        Action? click;
        lock (gate) click = bannerLoaded && bannerVisible ? onBannerClicked : null;
        click?.Invoke();
    }

    public static LocalAdStage Of(World world)
    {
        var stage = world.GetService<LocalAdStage>();
        if (stage != null) return stage;
        stage = new LocalAdStage();
        world.SetService(stage);
        return stage;
    }
}
