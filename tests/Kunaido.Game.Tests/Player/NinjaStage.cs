using System.Reflection;
using Kunaido.Engine.Skeleton;
using Kunaido.Game.Enemies;
using Kunaido.Game.App;
using Kunaido.Game.LevelPlay;
using Kunaido.Game.Ninja;
using NinjaPlayer = Kunaido.Game.Ninja.Player;

namespace Kunaido.Game.Tests.Player;

/// <summary>
/// A level built in code around a ninja: the main camera of the reference screen, the level controller
/// with the game's layer masks, platforms, and a ninja made as the level templates make it (box, picture
/// with skeleton and hand, rope with its line and kunai). Input is fed in world units, frame by frame.
/// </summary>
internal sealed class NinjaStage : IDisposable
{
    public const float BoxWidth = 0.8f;
    public const float BoxHeight = 1.6f;
    public static readonly Vector3 HandOffset = new(0.3f, 0.3f, 0);

    private readonly string dir;

    public NinjaStage()
    {
        Host = new HeadlessHost();
        World.MakeCurrent();
        GameLayers.Register();
        dir = Path.Combine(Path.GetTempPath(), "kunaido-ninja-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // No level templates: the controller opens nothing by itself, the tests place the level.
        Content = new ContentStore(dir);
        Content.Loader.Components.AddAssembly(typeof(GamePlay).Assembly);
        Content.Loader.LayerFromName = LayerMask.NameToLayer;
        World.SetService(Content);
        World.SetService(new PreferenceStore(Path.Combine(dir, "prefs"), _ => { }));

        var cam = World.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = GameManager.CameraHalfHeight(1920f / 1080f);

        Play = World.CreateObject("GamePlay").AddComponent<GamePlay>();
        Play.platformLM = GameLayers.Mask(GameLayers.Platform);
        Play.playerLM = GameLayers.Mask(GameLayers.Player);
        Play.enemyLM = GameLayers.Mask(GameLayers.Enemy, GameLayers.Friend);
        Play.enemyLookLM = GameLayers.Mask(GameLayers.Platform, GameLayers.Player);
        Play.playerLookLM = GameLayers.Mask(GameLayers.Platform, GameLayers.Enemy, GameLayers.Friend);
        Play.tutorialAnim = World.CreateObject("Drag hint", Play.transform);
        Play.tutorialAnim.SetActive(false);
        LevelRoot = World.CreateObject("Level", Play.transform).transform;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ContentStore Content { get; }
    public World World => Host.World;
    public GamePlay Play { get; }
    public Transform LevelRoot { get; }
    public NinjaPlayer Ninja { get; private set; } = null!;
    public RopeController Rope => Ninja.ropeController;
    public PlayerState? Current => Ninja.stateMachine.currentState;
    public Vector2 NinjaPosition => new(Ninja.transform.position.X, Ninja.transform.position.Y);

    /// <summary>A platform of the given centre and size; <paramref name="holds"/> tags it so the kunai sticks.</summary>
    public GameObject Platform(string name, Vector2 center, Vector2 size, bool holds = true, int layer = GameLayers.Platform)
    {
        var go = World.CreateObject(name, LevelRoot);
        go.layer = layer;
        if (holds) go.tag = GameLayers.BlockPlayerTag;
        go.transform.position = new Vector3(center, 0);
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    /// <summary>Places the ninja and runs one frame, so that it has started and stands in its idle state.</summary>
    public NinjaPlayer PlaceNinja(Vector2 at, bool faceRight = true)
    {
        var go = World.Instantiate(new CodeTemplate("Ninja", w => BuildNinja(w, at, faceRight)), LevelRoot);
        Ninja = go.GetComponent<NinjaPlayer>()!;
        Host.Step();
        return Ninja;
    }

    /// <summary>A character of the enemy layers standing at <paramref name="at"/>, its 0.8 × 1.8 box above its feet as the shipped ones.</summary>
    public Enemy Enemy(string name, Vector2 at, eTypeEnemy type = eTypeEnemy.EnemyNoArmor, bool canKill = true)
    {
        var go = World.CreateObject(name, LevelRoot);
        go.layer = GameLayers.Enemy;
        go.transform.position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.8f, 1.8f);
        box.offset = new Vector2(0, 0.9f);
        var enemy = go.AddComponent<Enemy>();
        enemy.eTypeEnemy = type;
        enemy.canKill = canKill;
        return enemy;
    }

    /// <summary>What the controller does with a level it has just created: it takes the ninja and its enemies.</summary>
    public void Adopt()
    {
        typeof(GamePlay).GetProperty(nameof(GamePlay.player))!.SetValue(Play, Ninja);
        typeof(GamePlay).GetMethod("FindOpponents", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(Play, null);
    }

    /// <summary>Writes a template into this stage's content folder.</summary>
    public void WriteContent(string relativePath, string text)
    {
        var path = Path.Combine(dir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Creates a level from a template of the content folder and takes its ninja, as the controller does.</summary>
    public GameObject LoadLevel(string templatePath)
    {
        var level = World.Instantiate(Content.LoadTemplate(templatePath), LevelRoot);
        Ninja = level.GetComponentInChildren<NinjaPlayer>()!;
        Adopt();
        Host.Step();
        return level;
    }

    /// <summary>The ninja standing on a floor whose top is at <paramref name="floorTop"/>.</summary>
    public static Vector2 Standing(float x, float floorTop) => new(x, floorTop + BoxHeight * 0.5f);

    public void Press(Vector2 at)
    {
        Host.Press(at);
        Host.Step();
    }

    public void Hold(Vector2 at, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Press(at);
            Host.Step();
        }
    }

    /// <summary>Moves the held finger in equal steps from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        for (int i = 1; i <= frames; i++)
        {
            Host.Press(Vector2.Lerp(from, to, i / (float)frames));
            Host.Step();
        }
    }

    public void Release(Vector2 at)
    {
        Host.Release(at);
        Host.Step();
    }

    /// <summary>Steps until the ninja is in a state of type <typeparamref name="T"/>; false if it never was.</summary>
    public bool RunUntilState<T>(int maxFrames = 600) where T : PlayerState =>
        Host.RunUntil(() => Current is T, maxFrames);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        // Errors logged outside a frame (set-up, direct calls) fail the test too.
        Host.World.Log.ThrowIfUnexpected();
    }

    private static GameObject BuildNinja(World w, Vector2 at, bool faceRight)
    {
        var root = w.CreateObject("Ninja");
        root.layer = GameLayers.Player;
        root.transform.position = new Vector3(at, 0);
        root.AddComponent<BoxCollider2D>().size = new Vector2(BoxWidth, BoxHeight);
        var ninja = root.AddComponent<NinjaPlayer>();

        var picture = w.CreateObject("Picture", root.transform);
        picture.transform.localScale = new Vector3(faceRight ? 1 : -1, 1, 1);
        var skeleton = w.CreateObject("Skeleton", picture.transform).AddComponent<SkeletonAnimation>();
        skeleton.skeletonData = NinjaSkeleton.Value;
        var hand = w.CreateObject("Hand", picture.transform);
        hand.transform.localPosition = HandOffset;

        var rope = w.CreateObject("Rope", root.transform);
        rope.transform.localPosition = HandOffset;
        var line = rope.AddComponent<LineRenderer>();
        line.enabled = false;
        var controller = rope.AddComponent<RopeController>();
        var kunai = w.CreateObject("Kunai", rope.transform);
        kunai.SetActive(false);
        controller.headPoint = kunai.AddComponent<SpriteRenderer>();
        controller.lineRenderer = line;
        controller.player = ninja;

        var effects = w.CreateObject("Effects", root.transform);
        ParticleSystem Effect(string name)
        {
            var ps = w.CreateObject(name, effects.transform).AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = false;
            return ps;
        }
        var gun = w.CreateObject("Gun", hand.transform).AddComponent<SpriteRenderer>();
        var projectile = w.CreateObject("Projectile", root.transform);
        projectile.SetActive(false);
        var explosion = w.CreateObject("Explosion", root.transform);
        explosion.SetActive(false);
        ninja.Set("ropeTrfm", hand.transform)
            .Set("exploseObj", explosion)
            .Set("gunRenderer", gun)
            .Set("rangeWeaponSR", projectile.AddComponent<SpriteRenderer>())
            .Set("shotPS", Effect("Shot"))
            .Set("contactPS", Effect("Contact"))
            .Set("groundContactPS", Effect("GroundContact"))
            .Set("atkPS", Effect("Attack"))
            .Set("atkItemPS", Effect("AttackItem"))
            .Set("changePosePS", Effect("ChangePose"))
            .Set("hitPS", Effect("Hit"))
            .Set("throwPS", Effect("Throw"))
            .Set("bomPS", Effect("Bomb"));
        ninja.skeletonAnimation = skeleton;
        return root;
    }

    /// <summary>The shipped ninja skeleton.</summary>
    private static readonly Lazy<SkeletonData> NinjaSkeleton = new(() =>
    {
        var path = Path.Combine(Kunaido.Game.Tests.Play.GameRun.ContentDir, "Skeletons", "ninja.json");
        return SkeletonJson.Read(File.ReadAllText(path), path);
    });
}
