using Kunaido.Engine.Skeleton;
using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>
/// The game scene: cameras and the backdrop, the hub and the scene-wide managers, the level controller
/// under which every level is created, the in-level interface, the screens between levels and the fade.
/// </summary>
public static class GameScene
{
    public const int HudOrder = 10;
    public const int ScreensOrder = 20;
    public const int NoticeOrder = 90;
    public const int FadeOrder = 100;

    /// <summary>The close-up camera shows this share of the main camera's height.</summary>
    public const float CloseUpZoom = 0.55f;

    /// <summary>
    /// The scene in steps: behind the loading bar each runs in a frame of its own (a few milliseconds each), so
    /// the frame that swaps the scenes in only wakes what is made. Started straight in a level, all run at once.
    /// </summary>
    public static IEnumerable<object?> Build(World world, Scene scene)
    {
        var clips = world.GetService<ClipLibrary>();

        var cameras = BuildCameras(world);
        GameBackdrop.Build(world);

        if (world.FindFirstActive<RemoteConfig>() == null)
        {
            // Started straight in a level: the start scene did not run, so its kept holder is made here.
            var holder = StartScene.BuildServicesHolder(world);
            holder.GetComponent<RemoteConfig>()!.LoadLevelData();
        }

        var events = world.CreateObject("EventSystem");
        var eventSystem = events.AddComponent<EventSystem>();
        events.AddComponent<AdaptingEventSystemDragThreshold>().eventSystem = eventSystem;

        // The user record first: everything built after it may read it as soon as it wakes.
        var records = world.CreateObject("UserConfig");
        records.AddComponent<UserConfig>();

        var play = world.CreateObject("GamePlay").AddComponent<GamePlay>();
        play.gameObject.AddComponent<AttemptRecorder>();
        play.gameObject.AddComponent<Ghost>();
        play.platformLM = GameLayers.Mask(GameLayers.Platform);
        play.playerLM = GameLayers.Mask(GameLayers.Player);
        play.enemyLM = GameLayers.Mask(GameLayers.Enemy, GameLayers.Friend);
        play.enemyLookLM = GameLayers.Mask(GameLayers.Platform, GameLayers.Player);
        play.playerLookLM = GameLayers.Mask(GameLayers.Platform, GameLayers.Enemy, GameLayers.Friend);
        play.playerCamera = cameras.closeUp;
        world.CreateObject("Aim Guide", play.transform).AddComponent<AimGuide>();
        var top = world.CreateObject("TopLimit", play.transform);
        play.Set("topLimit", top.transform);
        play.Set("bgPSs", GameBackdrop.Ambience(world));
        yield return null;

        // Read before the HUD, whose hint button shows the price.
        var config = world.GetService<ContentStore>() is { } content ? GameConfigFile.Load(content, world.Log) : new GameConfig();
        var hud = GameHud.Build(world, play, config);
        yield return null;

        var hubObject = world.CreateObject("GameManager");
        var hub = hubObject.AddComponent<GameManager>();
        FillCatalogues(hub);
        yield return null;
        hub.gameConfig = config;
        if (clips != null) clips.Fill(hub.gameConfig);
        BuildSound(world, hubObject.transform, clips);
        var analytics = world.FindFirstActive<AnalyticsManager>();
        var ads = hubObject.AddComponent<MaxManager>();
        var bridge = hubObject.AddComponent<VornBridge>();
        bridge.Set("maxAds", ads).Set("analytics", analytics);
        hubObject.AddComponent<MobileNotificationManager>();
        hubObject.AddComponent<InAppReviewManager>();

        var screens = UiKit.CreateCanvas(world, "Screens", ScreensOrder);
        screens.gameObject.AddComponent<CanvasAdapter>().canvasScaler = screens.gameObject.GetComponent<CanvasScaler>();
        // Under the settings, which open over it from its own Settings button.
        var pause = PauseMenuView.Build(world, screens.transform);
        hubObject.AddComponent<KeyboardControls>().pauseMenu = pause;
        if (world.GetService<BootOptions>() is { Capture: true })
            hubObject.AddComponent<videoqcscene>().canvasGroup = hud.gameObject.AddComponent<CanvasGroup>();
        play.settingObj = SettingsPanel.Build(world, screens.transform);
        play.tutorialPanel = TutorialView.Build(world, screens.transform);
        yield return null;
        MetaScreens.Build(world, hub, screens.transform);
        // The in-level offer stands at the bottom row's right end, so it grows and moves with that row.
        if (screens.transform.Find("OfferIngame") is { } offer) hud.GetComponent<HudZoom>()!.AddBottom(RectTransform.Require(offer.gameObject));
        yield return null;
        Editor.EditorSession.Build(world);
        yield return null;
        Editor.LevelDialog.Build(world);
        hubObject.AddComponent<Editor.OwnLevelLauncher>();

        NoticeView.Build(world, NoticeOrder);
        FadeView.Build(world, FadeOrder);

        // What the first level's copy reads, read here instead of in the frames that open it.
        if (world.GetService<ContentStore>() is { } store)
        {
            var skeletons = SkeletonDataCache.Of(world);
            foreach (var file in store.List(SkeletonDataCache.Folder, SkeletonDataCache.Extension))
            {
                yield return null;
                // A faulty file is reported by the skeleton that names it.
                try { skeletons?.Load(file); }
                catch (SkeletonDataException) { }
            }
            foreach (var character in store.ListTemplates(CharactersFolder))
            {
                yield return null;
                try { store.LoadTemplate(character); }
                catch (TemplateException) { }
            }
        }
        // The heap is settled once the scene is made, in a frame of its own.
        yield return null;
    }

    /// <summary>The templates every level places its people from.</summary>
    private const string CharactersFolder = "Characters";

    private static (Camera main, Camera closeUp) BuildCameras(World world)
    {
        float half = GameManager.CameraHalfHeight((float)world.Screen.height / Math.Max(1, world.Screen.width));
        var mainObject = world.CreateObject("Main Camera");
        mainObject.tag = Camera.MainCameraTag;
        mainObject.transform.position = new Vector3(0, GameManager.FramingOffsetY(half, world.Screen.height), -10);
        var main = mainObject.AddComponent<Camera>();
        main.orthographicSize = half;
        main.backgroundColor = GameBackdrop.Sky;
        // A short, small jolt: long or wide shakes throw off a player's next aim.
        var shake = mainObject.AddComponent<CameraShake>();
        shake.shakeDuration = 0.3f;
        shake.shakeAmount = 0.12f;

        var closeObject = world.CreateObject("Player Camera");
        closeObject.transform.position = new Vector3(0, 0, -10);
        var closeUp = closeObject.AddComponent<Camera>();
        closeUp.orthographicSize = half * CloseUpZoom;
        closeUp.backgroundColor = GameBackdrop.Sky;
        closeUp.depth = 1;
        closeUp.enabled = false;
        return (main, closeUp);
    }

    private static void FillCatalogues(GameManager hub)
    {
        hub.sprAttacks = Enumerable.Range(0, OutfitCatalogue.SkinCount).Select(OutfitCatalogue.SkinFigure).ToArray();
        hub.skinSprs = Enumerable.Range(0, OutfitCatalogue.SkinCount).Select(OutfitCatalogue.SkinIcon).ToArray();
        hub.Set("kunaiSprites", Enumerable.Range(0, OutfitCatalogue.KunaiCount).Select(OutfitCatalogue.KunaiSprite).ToArray());
        hub.Set("kunaiSprs", Enumerable.Range(0, OutfitCatalogue.KunaiCount).Select(OutfitCatalogue.KunaiIcon).ToArray());
        hub.Set("ropeMats", Enumerable.Range(0, OutfitCatalogue.RopeCount).Select(OutfitCatalogue.RopeMaterial).ToArray());
        hub.Set("ropeSprs", Enumerable.Range(0, OutfitCatalogue.RopeCount).Select(OutfitCatalogue.RopeIcon).ToArray());
    }

    private static void BuildSound(World world, Transform parent, ClipLibrary? clips)
    {
        var sound = world.CreateObject("SoundManager", parent);
        var manager = sound.AddComponent<SoundManager>();
        var music = world.CreateObject("Music", sound.transform).AddComponent<AudioSource>();
        music.playOnAwake = false;
        var effects = world.CreateObject("Effects", sound.transform).AddComponent<AudioSource>();
        effects.playOnAwake = false;
        manager.Set("bgSource", music).Set("soundfxSource", effects);
        if (clips != null) manager.bgAudios = clips.Clips("bgAudios");
    }
}
