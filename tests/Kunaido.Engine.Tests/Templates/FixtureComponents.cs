// The template loader assigns these fields through reflection.
#pragma warning disable CS0649

namespace Kunaido.Engine.Tests.Templates;

// Components that the template fixtures name; each kind of field a template can set appears once.

internal enum Mood { Calm, Alert, Asleep }

/// <summary>
/// The members are separate bits, so several can be held at once: Sight and Hearing together make
/// 3. Templates name them in an array.
/// </summary>
[Flags]
internal enum Senses { None = 0, Sight = 1, Hearing = 2, Smell = 4 }

internal struct Waypoint
{
    public Vector2 point;
    public float wait;
}

/// <summary>
/// A plain class, not a Component: a template fills it as a nested object inside its owner, and the
/// registry must refuse it.
/// </summary>
internal sealed class Patrol
{
    public bool loop;
    public List<Waypoint> points = new();
    public Transform? marker;
}

/// <summary>
/// Tests register converters for this type through AddConverter to see how their failures are
/// reported.
/// </summary>
internal sealed record SpriteRef(string Path);

/// <summary>
/// Error tests expect the start of this type's sorted field list word for word, so a new public
/// field that sorts before eye breaks them.
/// </summary>
internal sealed class Sentry : Component
{
    public Mood mood = Mood.Calm;
    public Senses senses = Senses.Sight;
    public float range = 3f;
    public int lives = 1;
    public long score;
    public double reaction;
    public float? limit = 2f;
    public string? callout;
    public Vector3 spawn;
    public Transform? eye;
    public Lamp? lamp;
    /// <summary>
    /// Typed as the base class, so a reference to an object with two components matches both and is
    /// ambiguous.
    /// </summary>
    public Component? part;
    public GameObject? home;
    public Sentry? target;
    public Patrol patrol = new();
    public SpriteRef? sprite;
    public SpriteRef[] frames = [];
    /// <summary>
    /// A dictionary is a kind the loader refuses, needed for that error.
    /// </summary>
    public Dictionary<string, int> notes = new();
    /// <summary>
    /// Private but settable through the attribute; the property below has no setter and is reported
    /// as read-only.
    /// </summary>
    [Field] private int alertness;

    public int Alertness => alertness;

    public int awakeCalls;
    public float rangeInAwake;
    public Transform? eyeInAwake;
    public Sentry? targetInAwake;

    /// <summary>
    /// Copies the fields as they stand when Awake runs, so a test can tell whether values and
    /// references were assigned before it.
    /// </summary>
    protected internal override void Awake()
    {
        awakeCalls++;
        rangeInAwake = range;
        eyeInAwake = eye;
        targetInAwake = target;
    }
}

internal sealed class Lamp : Component
{
    private float intensity = 1f;

    public Color color = Color.white;
    public bool on = true;

    public float Intensity
    {
        get => intensity;
        // Zero is accepted. NaN fails the comparison and is refused like a negative number.
        set => intensity = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "intensity cannot be negative");
    }
}

internal sealed class Solid : Component
{
    public Vector2 size = Vector2.One;
}

internal sealed class LevelInfo : Component
{
    public string title = "";
    public Sentry[] watchers = [];
    public List<GameObject> props = new();
    public GameObject? exit;
    public ITemplate? reinforcement;
}

internal static class Fixtures
{
    /// <summary>
    /// Loaders from Loader know these components by short name; any other type in a template, such
    /// as Sentinel, is unknown to them.
    /// </summary>
    public static readonly Type[] ComponentTypes = [typeof(Sentry), typeof(Lamp), typeof(Solid), typeof(LevelInfo)];

    /// <summary>tests/Kunaido.Engine.Tests/Templates/fixtures in the source tree.</summary>
    public static string Folder => Path.Combine(RepositoryRoot, "tests", "Kunaido.Engine.Tests", "Templates", "fixtures");

    public static string RepositoryRoot
    {
        get
        {
            // Climbs from the test binaries' folder to the first one that holds the solution file;
            // Parent is null above the drive root, which ends the search.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kunaido.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("Kunaido.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Returns a new loader each time, so a converter added in one test does not reach another.
    /// </summary>
    public static TemplateLoader Loader()
    {
        var loader = new TemplateLoader();
        foreach (var type in ComponentTypes) loader.Components.Add(type);
        return loader;
    }
}
