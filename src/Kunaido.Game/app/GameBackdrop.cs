/*
 * Creates still scenery and idle particle effects out of code-made shapes. Build hangs the moon,
 * hills and pagoda under one root that carries BackdropFollow, using helpers that give each piece
 * its own object and ShapeRenderer. Ambience makes a separate root, outside that one, and returns
 * its particle systems unstarted for the caller to play. The two halves share only BackdropOrder,
 * the base of their sorting orders.
 */
namespace Kunaido.Game.App;

/// <summary>
/// The scenery behind every level: a dusk sky, a moon, two ranges of hills and a pagoda, drawn from shapes
/// far behind the platforms, and the ambience effects of which the level controller plays one per level.
/// </summary>
public static class GameBackdrop
{
    /// <summary>
    /// Offsets added to this are glow 0, moon 1, far hills 2, pagoda 3, near hills 4 and particles
    /// 20, so the orders run from -100 to -80 and the pagoda stands between the two ranges.
    /// </summary>
    public const int BackdropOrder = -100;

    public static readonly Color Sky = Color.FromHex("#2E2A57");
    private static readonly Color Moon = Color.FromHex("#F6E7C1");
    private static readonly Color FarHills = Color.FromHex("#463F7A");
    private static readonly Color NearHills = Color.FromHex("#5A4E8C");
    private static readonly Color Pagoda = Color.FromHex("#221D44");

    public static void Build(World world)
    {
        var root = world.CreateObject("Backdrop");
        root.AddComponent<BackdropFollow>();
        // Shares the moon's centre with a radius of 1.5 against 1.05, which leaves a rim 0.45 wide
        // showing around it.
        Shape(world, root, "Glow", ShapeKind.Circle, new Vector3(2.9f, 5.2f, 0), 1.5f, Color.FromHex("#3F3A6E"), 0);
        Shape(world, root, "Moon", ShapeKind.Circle, new Vector3(2.9f, 5.2f, 0), 1.05f, Moon, 1);
        Hills(world, root, "Far Hills", -3.2f, 2.4f, FarHills, 2, seed: 3);
        Hills(world, root, "Near Hills", -6.4f, 2.0f, NearHills, 4, seed: 7);
        PagodaShape(world, root, new Vector3(-3.1f, -2.6f, 0));
    }

    /// <summary>Leaves, snow and fireflies; none plays until the level controller picks one.</summary>
    public static ParticleSystem[] Ambience(World world)
    {
        var root = world.CreateObject("Ambience");
        return new[]
        {
            Effect(world, root, "Leaves", Color.FromHex("#E86A5A"), Color.FromHex("#F2A541"), new Vector2(0.3f, -1.2f), 0.12f, 0.2f, 7f),
            Effect(world, root, "Snow", Color.FromHex("#FFFFFF"), Color.FromHex("#C9D6FF"), new Vector2(0.1f, -0.8f), 0.05f, 0.12f, 14f),
            Effect(world, root, "Fireflies", Color.FromHex("#F7F06D"), Color.FromHex("#B8FF7A"), new Vector2(0f, 0.05f), 0.04f, 0.09f, 9f),
        };
    }

    private static ParticleSystem Effect(World world, GameObject root, string name, Color a, Color b, Vector2 drift, float minSize, float maxSize, float rate)
    {
        var go = world.CreateObject(name, root.transform);
        // The sign of the drift picks the kind of effect: a negative Y spawns in a thin strip at
        // height 11 and lives long enough to fall, while Fireflies, at 0.05, spawn throughout a
        // tall box around the origin and live briefly.
        go.transform.position = new Vector3(0, drift.Y < 0 ? 11f : 0f, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = true;
        ps.shape = ParticleShape.Box;
        ps.boxSize = drift.Y < 0 ? new Vector2(12f, 0.5f) : new Vector2(11f, 18f);
        ps.startLifetime = drift.Y < 0 ? new MinMax(9f, 13f) : new MinMax(2f, 4f);
        ps.startSpeed = new MinMax(0.2f, 0.6f);
        ps.gravity = drift;
        ps.startSize = new MinMax(minSize, maxSize);
        ps.startColor = new MinMaxColor(a, b);
        ps.rateOverTime = rate;
        // Snow comes closest to this cap: 14 a second at a middling life of 11 seconds is about
        // 154 alive at once.
        ps.maxParticles = 160;
        ps.sortingOrder = BackdropOrder + 20;
        return ps;
    }

    private static void Shape(World world, GameObject root, string name, ShapeKind kind, Vector3 position, float radius, Color color, int order)
    {
        var go = world.CreateObject(name, root.transform);
        go.transform.position = position;
        var shape = go.AddComponent<ShapeRenderer>();
        shape.shape = kind;
        shape.radius = radius;
        shape.color = color;
        shape.sortingOrder = BackdropOrder + order;
    }

    private static void Hills(World world, GameObject root, string name, float baseY, float height, Color color, int order, int seed)
    {
        // The fixed seed gives a range the same outline on every run; it also shifts the sine
        // below, so the two ranges differ in phase.
        var random = new Random(seed);
        var points = new List<Vector2> { new(-7f, -14f) };
        // The limit of 7.01 absorbs float drift in the repeated 0.7 steps, so the ridge point at 7
        // is kept. The factor on height stays between 0.1 and 1, which puts the far ridge 0.24 to
        // 2.4 above its base.
        for (float x = -7f; x <= 7.01f; x += 0.7f)
            points.Add(new Vector2(x, height * (0.55f + 0.45f * MathF.Sin(x * 0.9f + seed) * (0.6f + 0.4f * (float)random.NextDouble()))));
        points.Add(new Vector2(7f, -14f));
        var go = world.CreateObject(name, root.transform);
        go.transform.position = new Vector3(0, baseY, 0);
        var shape = go.AddComponent<ShapeRenderer>();
        shape.shape = ShapeKind.Polygon;
        shape.points = points.ToArray();
        shape.color = color;
        shape.sortingOrder = BackdropOrder + order;
    }

    private static void PagodaShape(World world, GameObject root, Vector3 position)
    {
        var go = world.CreateObject("Pagoda", root.transform);
        go.transform.position = position;
        for (int tier = 0; tier < 3; tier++)
        {
            // Widths shrink 1.6, 1.25, 0.9 while tiers rise 0, 0.75, 1.5. The rise equals the top
            // of the outline below, so each tier rests on the last; change both together or a gap
            // or overlap appears.
            float w = 1.6f - tier * 0.35f, y = tier * 0.75f;
            var body = world.CreateObject("Tier " + tier, go.transform);
            body.transform.localPosition = new Vector3(0, y, 0);
            var wall = body.AddComponent<ShapeRenderer>();
            wall.shape = ShapeKind.Polygon;
            wall.points = new[]
            {
                new Vector2(-w * 0.35f, 0), new Vector2(w * 0.35f, 0), new Vector2(w * 0.35f, 0.45f),
                new Vector2(w * 0.62f, 0.5f), new Vector2(w * 0.2f, 0.75f), new Vector2(-w * 0.2f, 0.75f),
                new Vector2(-w * 0.62f, 0.5f), new Vector2(-w * 0.35f, 0.45f),
            };
            wall.color = Pagoda;
            wall.sortingOrder = BackdropOrder + 3;
        }
    }
}
