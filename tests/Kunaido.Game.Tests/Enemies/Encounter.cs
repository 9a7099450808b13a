using Kunaido.Game.App;
using Kunaido.Game.Enemies;
using Kunaido.Game.Ninja;
using Kunaido.Game.Tests.Play;
using Kunaido.Game.Tests.Player;
using NinjaPlayer = Kunaido.Game.Ninja.Player;

namespace Kunaido.Game.Tests.Enemies;

/// <summary>
/// A ninja on a floor whose top is at y = 0, the shipped characters and hazards placed around it, and the
/// level controller judging each rest: the stage where encounters are played out.
/// </summary>
internal sealed class Encounter : IDisposable
{
    public const float FloorTop = 0f;

    private readonly NinjaStage stage = new();
    private readonly ContentStore content;

    public Encounter()
    {
        content = new ContentStore(GameRun.ContentDir);
        content.Loader.Components.AddAssembly(typeof(GamePlay).Assembly);
        content.Loader.LayerFromName = LayerMask.NameToLayer;
        stage.Platform("Floor", new Vector2(0, FloorTop - 0.25f), new Vector2(30, 0.5f));
        var close = World.CreateObject("Player Camera").AddComponent<Camera>();
        close.enabled = false;
        Play.playerCamera = close;
    }

    public World World => stage.World;
    public HeadlessHost Host => stage.Host;
    public GamePlay Play => stage.Play;
    public NinjaPlayer Ninja => stage.Ninja;
    public Camera CloseUp => Play.playerCamera!;
    public PlayerState? State => stage.Current;
    public Transform LevelRoot => stage.LevelRoot;
    public PreferenceStore Prefs => World.GetService<PreferenceStore>()!;

    /// <summary>Gives the level a picture ending, as a template's root <see cref="Level"/> would.</summary>
    public void UseEnding(Level ending) =>
        typeof(GamePlay).GetField("level", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(Play, ending);

    /// <summary>A shipped template placed in the level with its origin (feet) at <paramref name="at"/>.</summary>
    public GameObject Place(string template, string name, Vector2 at, Action<GameObject>? setUp = null)
    {
        var go = World.Instantiate(content.LoadTemplate(template), stage.LevelRoot);
        go.name = name;
        go.transform.position = new Vector3(at, 0);
        setUp?.Invoke(go);
        return go;
    }

    public Enemy Guard(string name, float x, bool faceRight = true, string template = "Characters/Guard")
    {
        var go = Place(template, name, new Vector2(x, FloorTop));
        var e = go.GetComponent<Enemy>()!;
        if (!faceRight)
        {
            e.Look(false);
            var cone = go.transform.Find("Cone")?.gameObject.GetComponent<FieldOfView>();
            if (cone != null) cone.aimAngle = 180;
        }
        return e;
    }

    /// <summary>The ninja standing at <paramref name="x"/>; the level controller then takes it and the enemies.</summary>
    public NinjaPlayer Start(float x, bool faceRight = true, float y = FloorTop)
    {
        stage.PlaceNinja(NinjaStage.Standing(x, y), faceRight);
        stage.Adopt();
        return Ninja;
    }

    /// <summary>The ninja's first move: it drops from where it stands, lands and rests, and the level judges the spot.</summary>
    public void Rest() => Ninja.CheckGravity();

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunFrames((int)MathF.Ceiling(s * 60f));
    public bool Until(Func<bool> condition, float maxSeconds = 5f) => Host.RunUntil(condition, (int)(maxSeconds * 60));

    public void Dispose() => stage.Dispose();
}
