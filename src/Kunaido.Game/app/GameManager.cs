using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>
/// The hub of the game scene: render resolution and camera size for the portrait screen, the tunables,
/// the outfit catalogues, the screens, and a few questions about the current touch.
/// </summary>
public sealed partial class GameManager : Singleton<GameManager>
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    /// <summary>The render target is always this many pixels wide.</summary>
    public const int RenderWidth = 1080;

    /// <summary>Half-height that shows 10.8 units across on a 9:16 screen; other aspects scale from it.</summary>
    private const float ReferenceHalfHeight = 9.6f;
    private const float ReferenceAspect = 1.7777778f;

    public Sprite[] sprAttacks = Array.Empty<Sprite>();
    [Field] private Sprite[] kunaiSprites = Array.Empty<Sprite>();
    [Field] private Material[] ropeMats = Array.Empty<Material>();
    public Sprite[] skinSprs = Array.Empty<Sprite>();
    [Field] private Sprite[] kunaiSprs = Array.Empty<Sprite>();
    [Field] private Sprite[] ropeSprs = Array.Empty<Sprite>();
    public GameConfig gameConfig = new();
    public ITemplate? takeItem_vfx;
    public ITemplate? shotgunR_vfx;

    private bool activatedOnce;
    private bool subscribed;
    private (int width, int height) framedFor;

    public (int width, int height) resolution { get; private set; }
    public float scaleRatio { get; private set; }

    /// <summary>Raised by the user record's coin change when a listener is attached.</summary>
    public Action? onCoinChanged;

    protected override void Awake()
    {
        if (World.FindAllActive<GameManager>().Count >= 2)
        {
            // Another hub already runs the scene; it keeps its state.
            World.Destroy(gameObject);
            return;
        }
        scaleRatio = (float)World.Screen.height / World.Screen.width;
        resolution = (RenderWidth, (int)(RenderWidth * scaleRatio));
        World.Screen.SetResolution(resolution.width, resolution.height, fullScreen: true);
        World.Screen.targetFrameRate = 60;
        World.Scenes.sceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    protected override void OnEnable()
    {
        if (activatedOnce || gameObject.IsDestroyRequested) return;
        activatedOnce = true;
        var user = Shared.User?.userData;
        if (user != null) Shared.Coins?.SetCoinTxt(user.coin);
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        World.Scenes.sceneLoaded -= OnSceneLoaded;
        subscribed = false;
    }

    private void OnSceneLoaded(Scene scene) => FrameCamera();

    /// <summary>
    /// A desktop window changes shape while the game runs (a resize, full screen): the camera follows, so
    /// the world stays 10.8 units wide and framed between the interface's rows.
    /// </summary>
    protected override void Update()
    {
        var screen = World.Screen;
        if ((screen.width, screen.height) == framedFor || screen.width <= 0 || screen.height <= 0) return;
        scaleRatio = (float)screen.height / screen.width;
        resolution = (RenderWidth, (int)(RenderWidth * scaleRatio));
        FrameCamera();
    }

    private void FrameCamera()
    {
        var cam = World.FindMainCamera();
        if (cam == null) return;
        framedFor = (World.Screen.width, World.Screen.height);
        float half = CameraHalfHeight(scaleRatio);
        cam.orthographicSize = half;
        var at = cam.transform.localPosition;
        var rest = new Vector3(at.X, FramingOffsetY(half, World.Screen.height), at.Z);
        // A shake under way goes on about the new rest position.
        if (cam.GetComponent<CameraShake>() is { } shake)
        {
            at += rest - shake.orignalCameraPos;
            shake.orignalCameraPos = rest;
        }
        else at = rest;
        cam.transform.localPosition = at;
        if (Shared.Play?.playerCamera is { } closeUp) closeUp.orthographicSize = half * GameScene.CloseUpZoom;
    }

    /// <summary>The half-height that makes the visible world 10.8 units wide at this height-to-width ratio.</summary>
    public static float CameraHalfHeight(float heightOverWidth) => heightOverWidth * ReferenceHalfHeight / ReferenceAspect;

    /// <summary>
    /// Where the main camera's centre sits, in world units, so the world's origin is at the middle of the
    /// picture left between the interface's top row and its bottom row with the banner: the levels are
    /// made around the origin, and the rows cover only the world beyond them.
    /// </summary>
    public static float FramingOffsetY(float halfHeight, int screenHeight)
    {
        if (screenHeight <= 0) return 0f;
        float unitsPerPixel = 2f * halfHeight / screenHeight;
        return (GameHud.TopBand - GameHud.BottomBand) * 0.5f * unitsPerPixel;
    }

    /// <summary>
    /// Half the extent of the world seen between the interface's rows, centred on the origin as
    /// <see cref="FramingOffsetY"/> places it.
    /// </summary>
    public static Vector2 FramedHalfSize(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) (screenWidth, screenHeight) = (1080, 1920);
        float half = CameraHalfHeight((float)screenHeight / screenWidth);
        float unitsPerPixel = 2f * half / screenHeight;
        return new Vector2(half * screenWidth / screenHeight, half - (GameHud.TopBand + GameHud.BottomBand) * 0.5f * unitsPerPixel);
    }

    public Sprite? GetKunaiSprite() => At(kunaiSprites, Shared.User?.userData.currentKunai ?? 0);
    public Material? GetRopeMaterial() => At(ropeMats, Shared.User?.userData.currentRope ?? 0);

    public Sprite? GetOutfitUISpr(EOutfit type, int id) => type switch
    {
        EOutfit.kunai => At(kunaiSprs, id),
        EOutfit.rope => At(ropeSprs, id),
        EOutfit.skin => At(skinSprs, id),
        _ => null,
    };

    /// <summary>Time from 1 January 2022, 00:00 local time, to now; its whole days number the daily bonus.</summary>
    public TimeSpan span => SpanAt(WallClock.Of(World).LocalNow());

    public static TimeSpan SpanAt(DateTime localNow) => localNow - new DateTime(2022, 1, 1, 0, 0, 0, DateTimeKind.Local);

    public bool OnPointerDown()
    {
        var input = World.Input;
        return input.touchCount > 0 && input.GetTouch(0).phase == TouchPhase.Began;
    }

    public bool OnPointerUp()
    {
        var input = World.Input;
        return input.touchCount > 0 && input.GetTouch(0).phase == TouchPhase.Ended;
    }

    public bool IsPoiterUI() =>
        World.Input.touchCount > 0 && EventSystem.current is { } events && events.IsPointerOverGameObject();

    public Vector3 PositionTouch()
    {
        var input = World.Input;
        return input.touchCount > 0 ? new Vector3(input.GetTouch(0).position, 0) : Vector3.Zero;
    }

    private static T? At<T>(T[] items, int index) where T : class =>
        (uint)index < (uint)items.Length ? items[index] : null;
}
