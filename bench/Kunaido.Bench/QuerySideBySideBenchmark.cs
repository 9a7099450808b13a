/*
 * Times the same rays and circle overlaps against two physics worlds filled with identical boxes.
 * Setup draws the boxes and rays from one seeded generator, builds the callbacks the reference
 * library reports through, and ends with Check, which stops the run if the first hits differ too
 * often. The benchmark methods then loop over the prepared rays, one pair of methods per kind of
 * query. The callbacks answer through fields (closest, theirHits, theirFound), so those must be
 * reset before each query, and queries cannot overlap.
 */
using BenchmarkDotNet.Attributes;
using Kunaido.Engine.Core;
using Kunaido.Engine.Physics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Kunaido.Bench;

/// <summary>
/// Our queries and a general-purpose physics library's broad phase on the same static boxes and the
/// same seeded rays, in one run. The boxes keep a level's density (60 on the 10.8 x 19.2 portrait
/// screen) over an area that grows with their number; a third are rotated. Each ray starts anywhere
/// in the open, points anywhere and is 12 units long, a vision cone's reach. One operation is one query.
/// </summary>
[MemoryDiagnoser]
public class QuerySideBySideBenchmark
{
    /// <summary>
    /// Rays per benchmark call. The same constant goes to OperationsPerInvoke, so the reported time
    /// is for one query, not for the loop.
    /// </summary>
    private const int Queries = 1000;
    private const float RayLength = 12;
    private const float OverlapRadius = 1.5f;
    private const int Everything = LayerMask.AllLayers;

    /// <summary>
    /// Setup runs again for each value; with the area growing too, a query meets about as many
    /// boxes nearby while the tree it searches gets larger.
    /// </summary>
    [Params(60, 600, 6000)]
    public int Colliders;

    /// <summary>
    /// Ray i is origins[i] with directions[i]; the overlap benchmarks reuse the origins as circle
    /// centres.
    /// </summary>
    private readonly Vector2[] origins = new Vector2[Queries];
    private readonly Vector2[] directions = new Vector2[Queries];
    private readonly List<RaycastHit2D> hits = new();
    private readonly List<Collider2D> found = new();
    private World ours = null!;
    private AetherWorld theirs = null!;

    // The reference's answers are gathered through callbacks made once, as a caller that cares would.
    private readonly List<(AetherFixture fixture, float fraction)> theirHits = new();
    /// <summary>
    /// Filled by the overlap callback and cleared by the caller before each query, otherwise the
    /// counts would pile up.
    /// </summary>
    private readonly List<AetherFixture> theirFound = new();
    private AetherFixture? closest;
    /// <summary>
    /// Only meaningful while closest is not null: a miss leaves the value of an earlier ray here.
    /// </summary>
    private float closestFraction;
    private nkast.Aether.Physics2D.Collision.Shapes.CircleShape probe = null!;
    /// <summary>
    /// Places the probe circle for the current query. The overlap callback reads it, so it has to
    /// be set before QueryAABB is called.
    /// </summary>
    private nkast.Aether.Physics2D.Common.Transform probeTransform;
    private nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate firstHit = null!;
    private nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate everyHit = null!;
    private nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate overlap = null!;
    private Comparison<(AetherFixture fixture, float fraction)> byFraction = null!;
    private Comparison<AetherFixture> byCentre = null!;
    /// <summary>
    /// Centre that byCentre measures from; it must be set before the sort, as the comparison
    /// captures the field rather than a value.
    /// </summary>
    private AVector2 overlapCentre;

    [GlobalSetup]
    public void Setup()
    {
        // A fixed seed gives each run the same scene. The order of the draws is part of that: an
        // extra or moved Range call changes the boxes and rays after it.
        var random = new Random(15);
        float Range(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        // Area grows with the count, so each side grows with its square root: 6000 boxes give a
        // scale of 10 and an area of 108 x 192, still 60 boxes per 10.8 x 19.2.
        float scale = MathF.Sqrt(Colliders / 60f);
        float halfW = 5.4f * scale, halfH = 9.6f * scale;

        ours = new World();
        theirs = new AetherWorld(new AVector2(0, 0));
        for (int i = 0; i < Colliders; i++)
        {
            var position = new Vector2(Range(-halfW, halfW), Range(-halfH, halfH));
            var size = new Vector2(Range(0.3f, 2.5f), Range(0.2f, 1f));
            // Boxes 0, 3, 6 and so on are turned; the others make no draw for the angle.
            float degrees = i % 3 == 0 ? Range(-60, 60) : 0;

            var go = ours.CreateObject($"box {i}");
            go.transform.position = new Vector3(position, 0);
            go.transform.localEulerAngles = new Vector3(0, 0, degrees);
            go.AddComponent<BoxCollider2D>().size = size;

            // Same centre, full width and height as ours, but the angle goes in as radians: 60
            // degrees becomes about 1.047.
            theirs.CreateRectangle(size.X, size.Y, 1, new AVector2(position.X, position.Y), degrees * MathF.PI / 180,
                nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        }
        // Has to follow the box loop, because each candidate origin is tested against our filled
        // world. Rejected origins use up draws too, so a change in what OverlapPoint finds moves
        // the later rays.
        for (int i = 0; i < Queries; i++)
        {
            // Rays start in the open: the reference reports nothing for a ray that starts inside a shape.
            do origins[i] = new Vector2(Range(-halfW, halfW), Range(-halfH, halfH));
            while (ours.Physics.OverlapPoint(origins[i], Everything) != null);
            // Cosine and sine give a direction of length 1, which Theirs_first relies on to place
            // the end point exactly RayLength away.
            float angle = Range(0, MathF.Tau);
            directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        // Fixtures are not reported in order of distance. Since each hit shortens the ray, a later
        // call can only bring a nearer one, and the last call leaves the closest.
        firstHit = (fixture, point, normal, fraction) =>
        {
            closest = fixture;
            closestFraction = fraction;
            return fraction; // clip the ray to this hit
        };
        everyHit = (fixture, point, normal, fraction) =>
        {
            theirHits.Add((fixture, fraction));
            return 1; // go on
        };
        probe = new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(OverlapRadius, 1);
        // QueryAABB only compares bounding boxes, so the exact shape test is made here. A small
        // box around (1.4, 1.4) from the centre lies inside the 3 x 3 query square but about 1.98
        // away, outside the 1.5 radius.
        overlap = fixture =>
        {
            fixture.Body.GetTransform(out var xf);
            if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(probe, 0, fixture.Shape, 0, ref probeTransform, ref xf))
                theirFound.Add(fixture);
            return true;
        };
        byFraction = (a, b) => a.fraction.CompareTo(b.fraction);
        byCentre = (a, b) => (a.Body.Position - overlapCentre).LengthSquared().CompareTo((b.Body.Position - overlapCentre).LengthSquared());

        // Both sides answer once before timing: our tree and shapes are built, theirs is in place.
        theirs.Step(0.001f);
        ours.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, Everything, hits);
        // Comes last because it needs both worlds, the rays and the firstHit callback.
        Check();
    }

    /// <summary>The two sides must agree on what each ray hits first, or the comparison means nothing.</summary>
    private void Check()
    {
        // agree counts rays where both sides miss, or both hit at distances within 0.001; total
        // counts rays where they merely agree on hit or miss. Fewer than 990 agreeing rays out of
        // 1000 throws, which leaves a little room for rays that graze an edge.
        int agree = 0, total = 0;
        for (int i = 0; i < Queries; i++)
        {
            var hit = ours.Physics.Raycast(origins[i], directions[i], RayLength, Everything);
            Theirs_first(i);
            if (hit.collider == null != (closest == null)) continue;
            total++;
            if (hit.collider == null || MathF.Abs(hit.distance - closestFraction * RayLength) < 1e-3f) agree++;
        }
        if (agree < Queries * 0.99) throw new InvalidOperationException($"the two sides agree on {agree} of {Queries} first hits ({total} agree on hit or miss)");
    }

    /// <summary>
    /// Leaves its answer in closest and closestFraction. The callback is not called on a miss, so
    /// closest is cleared first; the fraction times RayLength is the distance.
    /// </summary>
    private void Theirs_first(int i)
    {
        closest = null;
        var o = origins[i];
        var end = o + directions[i] * RayLength;
        theirs.RayCast(firstHit, new AVector2(o.X, o.Y), new AVector2(end.X, end.Y));
    }

    /// <summary>
    /// The sum is returned so that the work cannot be optimised away. It adds distances while the
    /// Aether method adds fractions, so the two totals are not meant to match.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public float Ours_first_hit()
    {
        float sum = 0;
        for (int i = 0; i < Queries; i++) sum += ours.Physics.Raycast(origins[i], directions[i], RayLength, Everything).distance;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float Aether_first_hit()
    {
        float sum = 0;
        for (int i = 0; i < Queries; i++)
        {
            Theirs_first(i);
            if (closest != null) sum += closestFraction;
        }
        return sum;
    }

    /// <summary>
    /// The one hits list is handed over for each ray, so its storage is reused; only the returned
    /// counts are added up.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int Ours_all_hits_sorted()
    {
        int n = 0;
        for (int i = 0; i < Queries; i++) n += ours.Physics.RaycastAll(origins[i], directions[i], RayLength, Everything, hits);
        return n;
    }

    /// <summary>
    /// Gathers through everyHit, which returns 1 to keep the ray at full length, then sorts by
    /// fraction. The sort works on the list's own storage, which is fine because the query has
    /// finished adding to it.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int Aether_all_hits_sorted()
    {
        int n = 0;
        for (int i = 0; i < Queries; i++)
        {
            theirHits.Clear();
            var o = origins[i];
            var end = o + directions[i] * RayLength;
            theirs.RayCast(everyHit, new AVector2(o.X, o.Y), new AVector2(end.X, end.Y));
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(theirHits).Sort(byFraction);
            n += theirHits.Count;
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Ours_circle_overlap_all()
    {
        int n = 0;
        for (int i = 0; i < Queries; i++) n += ours.Physics.OverlapCircleAll(origins[i], OverlapRadius, Everything, found);
        return n;
    }

    /// <summary>
    /// Builds the square around the circle for the broad phase, lets the callback keep the true
    /// overlaps, then sorts them nearest body centre first. The centre and the probe transform are
    /// set before the query and the sort that read them.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int Aether_circle_overlap_all()
    {
        int n = 0;
        for (int i = 0; i < Queries; i++)
        {
            theirFound.Clear();
            var o = new AVector2(origins[i].X, origins[i].Y);
            overlapCentre = o;
            probeTransform = new nkast.Aether.Physics2D.Common.Transform(o, 0);
            var box = new nkast.Aether.Physics2D.Collision.AABB(o - new AVector2(OverlapRadius, OverlapRadius), o + new AVector2(OverlapRadius, OverlapRadius));
            theirs.QueryAABB(overlap, ref box);
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(theirFound).Sort(byCentre);
            n += theirFound.Count;
        }
        return n;
    }
}
