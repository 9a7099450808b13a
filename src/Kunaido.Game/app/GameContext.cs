namespace Kunaido.Game.App;

/// <summary>
/// The game scene's shared objects as one world sees them: the level controller, the hub and its tunables,
/// the user record, sound, the services facade, the coin counter, the fade and the camera shake. Behaviour
/// reaches them through the world it lives in (<see cref="Of"/>), so worlds run side by side never meet.
/// Scene-wide managers are found as <see cref="Singleton{T}"/> finds them — the cached one while it lives,
/// else the first active one; the facade, the coin counter, the fade and the shake are the first of their
/// kind to claim the slot, and a later one does not replace it while it lives.
/// </summary>
public sealed class GameContext
{
    private static readonly GameConfig defaults = new();

    private readonly World world;
    private GamePlay? play;
    private GameManager? hub;
    private UserConfig? user;
    private SoundManager? sound;
    private RemoteConfig? remote;
    private InAppReviewManager? review;
    private VornBridge? bridge;
    private CoinUI? coins;
    private FadeScreen? fade;
    private CameraShake? shake;

    private GameContext(World world) => this.world = world;

    /// <summary>The world's context, made on first use.</summary>
    public static GameContext Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var context = world.GetService<GameContext>();
        if (context != null) return context;
        context = new GameContext(world);
        world.SetService(context);
        return context;
    }

    public GamePlay? Play => Found(ref play);
    public GameManager? Hub => Found(ref hub);

    /// <summary>The level controller as the ninja, the opponents and the hazards see it: the judge of the level.</summary>
    public ILevelOutcome? Outcome => Play;

    /// <summary>The level controller as the ninja and the opponents read it: its ninja, its flags and masks.</summary>
    public IPlayedLevel? Level => Play;
    public UserConfig? User => Found(ref user);

    /// <summary>The user record is there (loaded or made on this read): what the services ask of it, without its types.</summary>
    public bool UserLoaded => User?.userData != null;

    /// <summary>The newest play position the user has reached, 0 without a user record.</summary>
    public int NewestPosition => User?.userData.currentLevelId ?? 0;
    public SoundManager? Sound => Found(ref sound);
    public RemoteConfig? Remote => Found(ref remote);
    public InAppReviewManager? Review => Found(ref review);

    /// <summary>The app-open advert manager, made on first use.</summary>
    public AppOpenAdManager AppOpen => AppOpenAdManager.Of(world);

    /// <summary>The hub's tunables, or the defaults when no hub is loaded (a bare test scene).</summary>
    public GameConfig Config => Hub?.gameConfig ?? defaults;

    public VornBridge? Bridge => Alive(bridge);
    public CoinUI? Coins => Alive(coins);
    public FadeScreen? Fade => Alive(fade);
    public CameraShake? Shake => Alive(shake);

    /// <summary>Takes the facade's slot when it is free; false when another live facade holds it.</summary>
    public bool Claim(VornBridge b) => Claim(ref bridge, b);
    public bool Claim(CoinUI c) => Claim(ref coins, c);
    public bool Claim(FadeScreen f) => Claim(ref fade, f);
    public bool Claim(CameraShake s) => Claim(ref shake, s);

    /// <summary>The context of the world running on this thread, for the class-wide accessors kept for callers outside a world.</summary>
    internal static GameContext? Current => World.Current is { } w ? Of(w) : null;

    private T? Found<T>(ref T? slot) where T : Component
    {
        if (slot != null && slot.IsAlive) return slot;
        slot = world.FindFirstActive<T>();
        return slot;
    }

    private static T? Alive<T>(T? slot) where T : Component => slot is { IsAlive: true } ? slot : null;

    private static bool Claim<T>(ref T? slot, T component) where T : Component
    {
        if (slot is { IsAlive: true }) return false;
        slot = component;
        return true;
    }
}
