/*
 * Runs a long random sequence of changes to a physics world and, after each round, compares its
 * queries with brute-force scans written here. The scans loop over the world's collider list and
 * call the same exact shape tests the engine exposes, so a difference points at the culling, the
 * filtering or the ordering. Single-result queries are then checked against the first entry of the
 * matching all-results query. A second, fixed test moves a collider through its ancestors and
 * expects queries to follow without a step.
 */
namespace Kunaido.Engine.Tests.Physics;

/// <summary>
/// The broad phase may only skip colliders a query cannot touch: every answer is compared with the
/// exact test run on every existing collider, while colliders move, resize, change shape and come and go.
/// </summary>
public class BroadPhaseTests
{
    // A level's worth of colliders takes the packed scan, a larger world the tree walk.
    [Theory]
    [InlineData(40)]
    [InlineData(240)]
    public void Every_query_matches_a_scan_of_every_collider_through_moves_resizes_and_comings_and_goings(int count)
    {
        // The seed is fixed for each count, so a failing round and query come back on every run.
        var random = new Random(20261225 + count);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var w = new World();
        var groups = new List<GameObject>();
        for (int i = 0; i < 8; i++) groups.Add(w.Place($"group {i}", new Vector2(R(-20, 20), R(-20, 20)), R(-180, 180)));
        var pieces = new List<Collider2D>();

        // The index decides the kind: i % 3 picks box, circle or polygon, and only boxes start
        // under a group. Every fifth piece goes on layer 8, which the masks below select, every
        // fourth is rotated and every seventh is a trigger.
        Collider2D Add(int i)
        {
            var parent = i % 3 == 0 ? groups[i % groups.Count].transform : null;
            var go = w.Place($"piece {i}", new Vector2(R(-30, 30), R(-30, 30)), i % 4 == 0 ? R(-90, 90) : 0, i % 5 == 0 ? 8 : 0, parent);
            Collider2D c;
            switch (i % 3)
            {
                case 0:
                    c = go.AddComponent<BoxCollider2D>();
                    ((BoxCollider2D)c).size = new Vector2(R(0.1f, 6), R(0.1f, 3));
                    break;
                case 1:
                    c = go.AddComponent<CircleCollider2D>();
                    ((CircleCollider2D)c).radius = R(0, 2);
                    break;
                default:
                    // The point (0.5, 0.5) lies below the line between its neighbours, whose
                    // heights are at least 1, so the outline is concave there.
                    c = go.AddComponent<PolygonCollider2D>();
                    ((PolygonCollider2D)c).points = new[] { new Vector2(0, 0), new Vector2(R(1, 3), 0), new Vector2(R(1, 3), R(1, 3)), new Vector2(0.5f, 0.5f), new Vector2(0, R(1, 3)) };
                    break;
            }
            c.isTrigger = i % 7 == 0;
            return c;
        }

        for (int i = 0; i < count; i++) pieces.Add(Add(i));
        var corners = new Vector2[4];
        // Index for the next replacement; it only grows, so names stay unique and the mix of kinds
        // goes on.
        int made = count;

        for (int round = 0; round < 150; round++)
        {
            for (int m = 0; m < 6; m++)
            {
                // Picks may be inactive or disabled pieces, which lets cases 7 to 9 bring them
                // back.
                var c = pieces[random.Next(pieces.Count)];
                var t = c.transform;
                switch (random.Next(12))
                {
                    case 0: t.position += new Vector3(R(-0.02f, 0.02f), R(-0.02f, 0.02f), 0); break; // stays in its leaf
                    case 1: t.position = new Vector3(R(-30, 30), R(-30, 30), 0); break;
                    case 2: groups[random.Next(groups.Count)].transform.localEulerAngles = new Vector3(0, 0, R(-180, 180)); break;
                    // The y factor can be negative or close to zero, so mirrored and nearly flat
                    // children occur as well.
                    case 3: groups[random.Next(groups.Count)].transform.localScale = new Vector3(R(0.5f, 2), R(-2, 2), 1); break;
                    case 4: c.offset = new Vector2(R(-2, 2), R(-2, 2)); break;
                    case 5:
                        // The polygon branch writes into the points array itself, so no property
                        // setter runs and the change has to be noticed some other way.
                        if (c is BoxCollider2D box) box.size = new Vector2(R(0, 8), R(0, 8));
                        else if (c is CircleCollider2D circle) circle.radius = R(0, 3);
                        else if (c is PolygonCollider2D p && p.points.Length > 2) p.points[random.Next(p.points.Length)] = new Vector2(R(-4, 4), R(-4, 4));
                        break;
                    case 6:
                        // A polygon that stops having a shape, and one that gets it back.
                        if (c is PolygonCollider2D poly)
                            poly.points = random.Next(3) switch
                            {
                                0 => new[] { Vector2.Zero, Vector2.One },
                                1 => new[] { Vector2.Zero, new Vector2(float.NaN, 1), Vector2.UnitY },
                                _ => new[] { Vector2.Zero, new Vector2(R(1, 5), 0), new Vector2(0, R(1, 5)) },
                            };
                        break;
                    case 7: c.enabled = !c.enabled; break;
                    case 8: c.gameObject.SetActive(!c.gameObject.activeSelf); break;
                    // Toggles the object's own flag; its group may still keep it inactive.
                    case 9: groups[random.Next(groups.Count)].SetActive(random.Next(4) != 0); break;
                    case 10:
                        // Destruction only takes effect at the next Step. Until then the old
                        // collider stays in the world's list and can still be hit, though it has
                        // left pieces.
                        w.Destroy(c.gameObject);
                        pieces.Remove(c);
                        pieces.Add(Add(made++));
                        break;
                    // Pieces are only ever parented to groups, and groups to nothing, so no cycle
                    // can form.
                    default: t.SetParent(random.Next(2) == 0 ? null : groups[random.Next(groups.Count)].transform); break;
                }
            }
            // Stepping only every tenth round leaves most queries to run on changes that no step
            // has processed.
            if (round % 10 == 0) w.Step();
            // Null means the structure's self-check found nothing wrong; a failure here comes
            // before any query could show it.
            Assert.Null(w.Physics.CheckBroadPhase());

            for (int q = 0; q < 12; q++)
            {
                // One query in four starts at a collider's centre, so that overlaps at distance
                // zero are common; the others cover a little more than the area where pieces are
                // placed.
                var origin = random.Next(4) == 0 && w.Physics.Colliders.Count > 0
                    ? w.Physics.Colliders[random.Next(w.Physics.Colliders.Count)].Shape.Center
                    : new Vector2(R(-35, 35), R(-35, 35));
                // A polygon with a NaN point can have a centre that is not finite, which would
                // make the query meaningless.
                if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) origin = Vector2.Zero;
                float angle = R(0, MathF.Tau);
                // Axis-aligned and zero directions are edge cases for bounds tests. The remaining
                // directions are not unit length, so the query has to normalise them before
                // measuring distance.
                var direction = random.Next(10) switch
                {
                    0 => Vector2.UnitX * (random.Next(2) * 2 - 1),
                    1 => Vector2.UnitY * (random.Next(2) * 2 - 1),
                    2 => Vector2.Zero,
                    _ => new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * R(0.1f, 5),
                };
                // One in five is unbounded and one in five is zero, which leaves only what the
                // shape touches at its start.
                float distance = random.Next(5) switch { 0 => float.PositiveInfinity, 1 => 0, _ => R(0, 40) };
                float radius = random.Next(2) == 0 ? 0 : R(0, 1.5f);
                int mask = random.Next(4) switch { 0 => LayerMask.AllLayers, 1 => 1 << 8, 2 => 1, _ => LayerMask.DefaultRaycastLayers };
                string what = $"round {round} query {q}: {origin} {direction} {distance} r {radius} mask {mask}";

                var all = w.Physics.CircleCastAll(origin, radius, direction, distance, mask);
                AssertSameHits(ScanCast(w, origin, radius, direction, distance, mask), all, what);
                // With radius 0 the single query goes through Raycast, so both entry points are
                // held to the same list.
                var first = radius == 0 ? w.Physics.Raycast(origin, direction, distance, mask) : w.Physics.CircleCast(origin, radius, direction, distance, mask);
                if (all.Length == 0) Assert.False(first, what);
                else
                {
                    // The same collider is demanded even when several hits tie on distance, so the
                    // single and the all-results query must break ties alike.
                    Assert.Same(all[0].collider, first.collider);
                    Assert.Equal(all[0].distance, first.distance);
                    Assert.Equal(all[0].point, first.point);
                }

                var circle = w.Physics.OverlapCircleAll(origin, radius * 3, mask);
                AssertSameColliders(ScanOverlap(w, new Physics2D.OverlapQuery(origin, radius * 3), default, mask), circle, what);
                // With no result, both sides are null and the check still holds.
                Assert.Same(circle.FirstOrDefault(), w.Physics.OverlapCircle(origin, radius * 3, mask));
                // The point queries are compared with each other only, not with a scan.
                Assert.Same(w.Physics.OverlapPointAll(origin, mask).FirstOrDefault(), w.Physics.OverlapPoint(origin, mask));

                var size = new Vector2(R(0, 8), R(0, 3));
                // 57.3 roughly converts radians to degrees; precision does not matter, because the
                // scan and the engine get the same value. The corners array is shared between
                // rounds, so the scan must use it before the next query is built.
                var boxQuery = Physics2D.BoxQuery(origin, size, angle * 57.3f, corners);
                var boxes = w.Physics.OverlapBoxAll(origin, size, angle * 57.3f, mask);
                AssertSameColliders(ScanOverlap(w, boxQuery, corners, mask), boxes, what);
                Assert.Same(boxes.FirstOrDefault(), w.Physics.OverlapBox(origin, size, angle * 57.3f, mask));
            }
        }
    }

    [Fact]
    public void A_collider_moved_by_an_ancestor_far_from_where_it_was_is_found_there_at_once()
    {
        var w = new World();
        var grand = w.CreateObject("grand");
        var parent = w.CreateObject("parent", grand.transform);
        var box = w.Box("box", Vector2.Zero, Vector2.One);
        box.transform.SetParent(parent.transform);
        Assert.Same(box, w.Physics.OverlapPoint(Vector2.Zero));

        grand.transform.position = new Vector3(100, 0, 0);
        Assert.Null(w.Physics.OverlapPoint(Vector2.Zero));
        Assert.Same(box, w.Physics.OverlapPoint(new Vector2(100, 0)));
        // Twice in a row without a query between: the second move must be seen as well.
        grand.transform.position = new Vector3(0, 50, 0);
        parent.transform.localEulerAngles = new Vector3(0, 0, 45);
        grand.transform.localScale = new Vector3(4, 4, 1);
        // The box is now a diamond around (0, 50) with half-diagonal 4 × 0.707 ≈ 2.83, so its tip
        // is near 52.83. Without the rotation it would end at 52 and without the scale near 50.7,
        // so a hit at 52.5 needs all three changes.
        Assert.Same(box, w.Physics.Raycast(new Vector2(-10, 52.5f), Vector2.UnitX).collider);
        Assert.Null(w.Physics.OverlapPoint(new Vector2(100, 0)));
    }

    /// <summary>
    /// Reference for the cast queries: tests every collider and returns the hits unsorted. Normal,
    /// centroid and fraction are left at defaults, because the comparison reads only collider,
    /// point and distance.
    /// </summary>
    private static List<RaycastHit2D> ScanCast(World w, Vector2 origin, float radius, Vector2 direction, float distance, int mask)
    {
        float len = direction.Length();
        // A direction of practically no length counts as standing still, which also avoids
        // dividing by zero.
        bool moving = len > 1e-20f;
        direction = moving ? direction / len : Vector2.Zero;
        var hits = new List<RaycastHit2D>();
        foreach (var c in w.Physics.Colliders)
        {
            if ((mask & (1 << c.gameObject.layer)) == 0 || !c.isActiveAndEnabled) continue;
            if (Physics2D.CircleAgainst(c.Shape, origin, radius, direction, moving, distance, out float t, out var point, out _))
                hits.Add(new RaycastHit2D(c, point, default, default, t, 0));
        }
        return hits;
    }

    /// <summary>
    /// Reference for the overlap queries; box holds the corners for a box query and is empty for a
    /// circle.
    /// </summary>
    private static List<Collider2D> ScanOverlap(World w, Physics2D.OverlapQuery query, ReadOnlySpan<Vector2> box, int mask)
    {
        var found = new List<Collider2D>();
        foreach (var c in w.Physics.Colliders)
            if ((mask & (1 << c.gameObject.layer)) != 0 && c.isActiveAndEnabled && query.Overlaps(c.Shape, box)) found.Add(c);
        return found;
    }

    /// <summary>
    /// Matches hits by collider, because the scan has no order, and checks separately that the
    /// actual distances never decrease. Distances and points are compared exactly, without a
    /// tolerance, so both sides must reach them by the same arithmetic.
    /// </summary>
    private static void AssertSameHits(List<RaycastHit2D> expected, RaycastHit2D[] actual, string what)
    {
        Assert.True(expected.Count == actual.Length, $"{what}: expected {expected.Count} hits, got {actual.Length}");
        var byCollider = expected.ToDictionary(h => h.collider!);
        for (int i = 0; i < actual.Length; i++)
        {
            Assert.True(byCollider.TryGetValue(actual[i].collider!, out var e), $"{what}: {actual[i].collider} should not be hit");
            Assert.Equal(e.distance, actual[i].distance);
            Assert.Equal(e.point, actual[i].point);
            if (i > 0) Assert.True(actual[i - 1].distance <= actual[i].distance, $"{what}: not nearest first");
        }
    }

    /// <summary>
    /// Ignores order: only the number and the set of colliders have to agree.
    /// </summary>
    private static void AssertSameColliders(List<Collider2D> expected, Collider2D[] actual, string what)
    {
        Assert.True(expected.Count == actual.Length, $"{what}: expected {expected.Count} colliders, got {actual.Length}");
        Assert.True(expected.ToHashSet().SetEquals(actual), $"{what}: different colliders");
    }
}
