/*
 * Builds the start scene's objects in code: camera, event system, services holder, then a canvas
 * with the splash and the loading box, and last the launcher. Build hides neither the splash nor
 * the loading box; it hands both, with the bar's fill image, to the Launcher, so they must exist
 * before it is wired. The services holder is made by its own public method and is marked to
 * outlive the scene, while the rest is ordinary scene content. The splash is partly interface and
 * partly world objects, which ActiveWith ties together.
 */
using Kunaido.Engine.UI;


namespace Kunaido.Game.App;

/// <summary>
/// The start scene: the splash with its effect, the loading bar, the launcher, and the object that
/// carries the remote configuration into the game scene.
/// </summary>
public static class StartScene
{
    private static readonly Color Night = Color.FromHex("#1B1633");
    private static readonly Color Ember = Color.FromHex("#F2A541");
    private static readonly Color Paper = Color.FromHex("#F4EBDD");
    private static readonly Color Ink = Color.FromHex("#2B2341");

    public static void Build(World world, Scene scene)
    {
        var cam = world.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        // The cast makes this a fractional ratio, so 1920 by 1080 gives about 1.78 where whole
        // numbers would give 1. Max keeps a width of zero from dividing by zero.
        camera.orthographicSize = GameManager.CameraHalfHeight((float)world.Screen.height / Math.Max(1, world.Screen.width));
        camera.backgroundColor = Night;

        world.CreateObject("EventSystem").AddComponent<EventSystem>();
        BuildServicesHolder(world);

        var canvas = UiKit.CreateCanvas(world, "Canvas");
        // The adapter works on the scaler of this same canvas object, so the canvas has to be
        // created first.
        canvas.gameObject.AddComponent<CanvasAdapter>().canvasScaler = canvas.gameObject.GetComponent<CanvasScaler>();
        var root = canvas.transform;

        var vfx = UiKit.Stretch(root, "Splash").gameObject;
        BuildSplash(world, vfx.transform);

        var loading = UiKit.Box(root, "Loading", new Vector2(0, 420), new Vector2(760, 150), new Vector2(0.5f, 0f));
        UiKit.Shape(loading.transform, "Track", new Vector2(0, -30), new Vector2(760, 48), Color.FromHex("#3A2F5E"), 24f);
        // Six units smaller than the track on each side (748 in 760, 36 in 48), so the track shows
        // as a rim. Both corner radii are half the height, which gives round ends.
        var bar = UiKit.Shape(loading.transform, "Fill", new Vector2(0, -30), new Vector2(748, 36), Ember, 18f);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // Starts empty; the launcher receives this image below.
        bar.fillAmount = 0f;
        UiKit.Label(loading.transform, "Loading…", 44f, new Vector2(0, 40), new Vector2(760, 70), Paper);
        UiKit.Label(loading.transform, "Tip: hold the mouse button on the ninja and drag.", 34f,
            new Vector2(0, -120), new Vector2(900, 60), Color.FromHex("#B9AEDC"));
        // The logo stays while the bar fills: a kunai over the name.
        var logo = UiKit.Box(loading.transform, "Logo", new Vector2(0, 900), new Vector2(900, 420));
        UiKit.Label(logo.transform, "KUNAIDO", 120f, new Vector2(0, -60), new Vector2(900, 170), Paper);
        var kunai = UiKit.Box(logo.transform, "Kunai", new Vector2(0, 110), new Vector2(360, 120)).gameObject.AddComponent<Image>();
        kunai.sprite = OutfitCatalogue.KunaiSprite(0);
        kunai.preserveAspect = true;
        kunai.raycastTarget = false;

        var launcher = world.CreateObject("Launcher").AddComponent<Launcher>();
        // These fields are filled only after AddComponent returns, so code that runs while the
        // component is being added cannot rely on them.
        launcher.loadingImg = bar;
        launcher.vfx = vfx;
        launcher.loadingObj = loading.gameObject;
    }

    /// <summary>The kept object: remote configuration with the built-in level table, analytics, app-open adverts.</summary>
    public static GameObject BuildServicesHolder(World world)
    {
        var holder = world.CreateObject("RemoteConfig");
        holder.AddComponent<DontDestroyOnLoad>();
        var remote = holder.AddComponent<RemoteConfig>();
        var content = world.GetService<ContentStore>();
        // With no content store registered, the built-in table is left unset and the holder is
        // still completed.
        if (content != null) remote.SetBuiltInLevelDatas(GameBoot.BuiltInLevelTable(content));
        holder.AddComponent<AnalyticsManager>();
        holder.AddComponent<VornAOAManager>();
        return holder;
    }

    private static void BuildSplash(World world, Transform splash)
    {
        UiKit.Label(splash, "KUNAIDO", 150f, new Vector2(0, 260), new Vector2(1000, 220), Paper);
        UiKit.Label(splash, "throw · steer · strike", 46f, new Vector2(0, 100), new Vector2(1000, 80), Ember);

        // A kunai falling past a low moon, with embers drifting up: drawn from shapes, no pictures.
        var moon = world.CreateObject("Moon");
        moon.transform.position = new Vector3(0, 1.2f, 0);
        var disc = moon.AddComponent<ShapeRenderer>();
        disc.shape = ShapeKind.Circle;
        disc.radius = 3.2f;
        disc.color = Color.FromHex("#3A2F5E");
        disc.sortingOrder = -10;

        // The embers start well below the moon, at y -9, and drift upwards; sorting order -5
        // against the moon's -10 keeps the two layers apart.
        var embers = world.CreateObject("Embers");
        embers.transform.position = new Vector3(0, -9, 0);
        var ps = embers.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Box;
        ps.boxSize = new Vector2(11f, 0.5f);
        ps.direction = 90f;
        ps.spread = 25f;
        ps.startSpeed = new MinMax(0.8f, 2.2f);
        ps.startLifetime = new MinMax(4f, 7f);
        ps.startSize = new MinMax(0.05f, 0.16f);
        ps.startColor = new MinMaxColor(Ember, Color.FromHex("#FF6B4A"));
        ps.rateOverTime = 18f;
        // Leaves headroom: 18 a second living at most 7 seconds is about 126 alive at once.
        // Raising the rate or lifetime much further would reach this cap.
        ps.maxParticles = 200;
        ps.useUnscaledTime = true;
        ps.sortingOrder = -5;
        // As a child of the moon, the embers are switched on and off with it, so the moon alone is
        // enough as a target below.
        embers.transform.SetParent(moon.transform, true);
        moon.transform.SetParent(null, true);
        // The splash effect follows the splash: both hide together when the bar shows.
        var follow = splash.gameObject.AddComponent<ActiveWith>();
        // The moon stands at the scene's root, outside the splash's hierarchy, so hiding the
        // splash would not reach it without this link.
        follow.targets = new[] { moon };
    }
}
