/*
 * Times raycasts, circle casts and overlap queries against one generated scene, and whole steps of
 * the world that holds it. Setup builds the scene and a table of sixteen rays before timing
 * starts, and the query methods walk that same table, so their figures can be compared with each
 * other. Each query method returns a sum or count built from its results, which keeps the calls
 * from being dropped as dead code. The world is shared state: moving a collider or stepping the
 * world carries over into the next invocation.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kunaido.Engine.Core;
using Kunaido.Engine.Physics;

namespace Kunaido.Bench;

/// <summary>
/// The queries a level makes every frame, against a level-sized set of 60 colliders (boxes, some
/// rotated, circles, convex and concave polygons, a few triggers) spread over a 10.8 x 19.2 portrait
/// screen. Each operation is one query; the first-hit forms must show 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmark
{
    /// <summary>
    /// Serves as both loop count and OperationsPerInvoke, so each query loop must make exactly this
    /// many queries for the reported time to be per query.
    /// </summary>
    private const int Rays = 16;
    private const int Everything = LayerMask.AllLayers;

    /// <summary>
    /// Kept as fields so the list forms reuse one buffer instead of creating a list per query.
    /// </summary>
    private readonly List<RaycastHit2D> hits = new();
    private readonly List<Collider2D> found = new();
    private readonly Vector2[] origins = new Vector2[Rays];
    private readonly Vector2[] directions = new Vector2[Rays];
    private World world = null!;
    private Transform mover = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        // The fixed seed repeats the same scene on each run. Adding, removing or reordering a
        // Range call shifts every later value, and new figures then no longer compare with old
        // ones.
        var random = new Random(7);
        // Scales a draw from 0 up to 1 onto the range: a draw of 0.25 in Range(-40, 40) gives -40
        // + 0.25 * 80 = -20.
        float Range(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        GameObject Place(string name, int layer)
        {
            var go = world.CreateObject(name);
            go.layer = layer;
            go.transform.position = new Vector3(Range(-5.4f, 5.4f), Range(-9.6f, 9.6f), 0);
            return go;
        }

        for (int i = 0; i < 30; i++)
        {
            var go = Place($"platform {i}", 8);
            // Turns ten of the thirty boxes (i = 0, 3, ... 27). The angle is drawn before the
            // size.
            if (i % 3 == 0) go.transform.localEulerAngles = new Vector3(0, 0, Range(-40, 40));
            go.AddComponent<BoxCollider2D>().size = new Vector2(Range(0.5f, 4), Range(0.2f, 1));
        }
        for (int i = 0; i < 15; i++)
        {
            var circle = Place($"enemy {i}", 9).AddComponent<CircleCollider2D>();
            circle.radius = Range(0.2f, 0.8f);
            // Makes three of the fifteen circles triggers: i = 0, 5 and 10.
            circle.isTrigger = i % 5 == 0;
        }
        for (int i = 0; i < 15; i++)
        {
            var polygon = Place($"rock {i}", 8).AddComponent<PolygonCollider2D>();
            // Even i gives a convex pentagon, odd i an L shape whose inner corner at (0.5, 0.5)
            // makes it concave.
            polygon.points = i % 2 == 0
                ? new Vector2[] { new(-0.6f, -0.4f), new(0.6f, -0.4f), new(0.8f, 0.2f), new(0, 0.7f), new(-0.8f, 0.2f) }
                : new Vector2[] { new(0, 0), new(1.5f, 0), new(1.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 1.5f), new(0, 1.5f) };
        }
        // Needs the circles placed above, since the result is used without a null check.
        mover = world.FindFirstActive<CircleCollider2D>()!.transform;

        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector2(Range(-5, 5), Range(-9, 9));
            // Spreads unit directions evenly round the circle, 22.5 degrees apart: i = 4 gives a
            // quarter turn, straight up.
            float angle = i * MathF.Tau / Rays;
            directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        // Warm the shape caches and the order index, as a running level has them.
        world.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, Everything, hits);
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public float Raycast()
    {
        float sum = 0;
        for (int i = 0; i < Rays; i++) sum += world.Physics.Raycast(origins[i], directions[i], 12, Everything).distance;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int RaycastAll_array()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++) n += world.Physics.RaycastAll(origins[i], directions[i], 12, Everything).Length;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int RaycastAll_list()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++) n += world.Physics.RaycastAll(origins[i], directions[i], 12, Everything, hits);
        return n;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public float CircleCast()
    {
        float sum = 0;
        for (int i = 0; i < Rays; i++) sum += world.Physics.CircleCast(origins[i], 0.25f, directions[i], 12, Everything).distance;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int CircleCastAll_array()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++) n += world.Physics.CircleCastAll(origins[i], 0.25f, directions[i], 12, Everything).Length;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int CircleCastAll_list()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++) n += world.Physics.CircleCastAll(origins[i], 0.25f, directions[i], 12, Everything, hits);
        return n;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int OverlapCircle()
    {
        int n = 0;
        // Counts the origins that touch something, 0 to 16, not the colliders found.
        for (int i = 0; i < Rays; i++) n += world.Physics.OverlapCircle(origins[i], 2, Everything) is null ? 0 : 1;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int OverlapCircleAll_list()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++) n += world.Physics.OverlapCircleAll(origins[i], 2, Everything, found);
        return n;
    }

    /// <summary>A collider moved before every query: the cost of rebuilding one world shape.</summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public float Raycast_after_a_move()
    {
        float sum = 0;
        for (int i = 0; i < Rays; i++)
        {
            // Puts the collider one unit along the coming ray, a different place for each i, so no
            // query can reuse the shape built for the one before.
            mover.position = new Vector3(origins[i] + directions[i], 0);
            sum += world.Physics.Raycast(origins[i], directions[i], 12, Everything).distance;
        }
        return sum;
    }

    /// <summary>Six frames of the world (five physics steps with their trigger checks) per invoke; reported per frame.</summary>
    [Benchmark(OperationsPerInvoke = 6)]
    public void Frame_with_trigger_checks()
    {
        // The loop count must equal OperationsPerInvoke, or the time per frame comes out wrong.
        for (int i = 0; i < 6; i++) world.Step();
    }
}
