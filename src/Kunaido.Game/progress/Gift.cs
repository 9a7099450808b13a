namespace Kunaido.Game.Progress;

/// <summary>A gift box in a level: the ninja's touch opens it (after a rewarded advert) for its coins, once per level.</summary>
public sealed class Gift : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public bool isHasAds = true;
    public bool isActivation = true;
    public SpriteRenderer? spriteRenderer;
    public Sprite? openGift;
    public ParticleSystem? open_vfx;
    public GameObject? vfx_display;
    public Collider2D? playerCol;

    protected override void Start()
    {
        int position = Shared.Play?.opendLevelId ?? 0;
        bool hasGift = RemoteConfig.StoredHasGift(PrefKeys.Store(World)) != 0;
        if (PrefKeys.Store(World).GetInt(PrefKeys.Gift(position), 0) != 0 || !hasGift) gameObject.SetActive(false);
    }

    /// <summary>The touch found no advert ready: the box waits for the ninja to step away and touch it again.</summary>
    private bool waitingForAdvert;

    protected override void Update()
    {
        if (!isActivation && !waitingForAdvert) return;
        var mask = Shared.Play?.playerLM ?? default;
        var hit = World.Physics.OverlapCircle(new Vector2(transform.position.X, transform.position.Y), Shared.Config.giftTouchRadius, mask);
        if (waitingForAdvert)
        {
            if (hit != null) return;
            waitingForAdvert = false;
            isActivation = true;
            return;
        }
        if (hit == null) return;
        playerCol = hit;
        isActivation = false;
        GetGift();
    }

    public void GetGift()
    {
        if (Shared.Play is { watching: true })
        {
            // A replay shows the box opening; its coins were had when the attempt was played.
            if (spriteRenderer != null && openGift != null) spriteRenderer.sprite = openGift;
            open_vfx?.Play();
            vfx_display?.SetActive(false);
            return;
        }
        if (!isHasAds)
        {
            Open();
            return;
        }
        var bridge = Shared.Bridge;
        if (bridge == null)
        {
            gameObject.SetActive(false);
            return;
        }
        bridge.ShowRewarded(new ActionList(() =>
        {
            Shared.Bridge?.LogEvent("reward_gift");
            Open();
        }), new ActionList(() => gameObject.SetActive(false)));
        // No advert was ready (the player was told so): the box is not spent on a touch that could not be served.
        if (!bridge.IsShowingReward()) waitingForAdvert = true;
    }

    private void Open()
    {
        if (spriteRenderer != null && openGift != null) spriteRenderer.sprite = openGift;
        PrefKeys.Store(World).SetInt(PrefKeys.Gift(Shared.Play?.opendLevelId ?? 0), 1);
        open_vfx?.Play();
        vfx_display?.SetActive(false);
        Invoke(nameof(GetBonus), Shared.Config.giftCoinsDelay);
    }

    public void GetBonus()
    {
        int coins = Shared.Config.giftCoins;
        if (Shared.Coins is { } counter) counter.AddGold(coins, transform, () => { if (IsAlive) gameObject.SetActive(false); });
        else
        {
            Shared.User?.userData.AddCoin(coins);
            gameObject.SetActive(false);
        }
        Shared.Sound?.PlaySfx(Shared.Config.claimItem, 0, false);
    }
}
