/*
 * Checks the point, normal, distance and order of raycast hits against boxes, circles and
 * polygons. The theories feed rows of numbers through one ray in a fresh World and hand the result
 * to AssertHit, which treats a negative distance as an expected miss. The facts cover rotation and
 * scale, fraction, ordering of several hits, zero directions and refused arguments. A ray that
 * starts inside a shape hits at its own origin with distance 0 and a normal facing back along the
 * ray.
 */
namespace Kunaido.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// A short name for the rows below, meaning a ray without an end.
    /// </summary>
    private const float Inf = float.PositiveInfinity;

    // Against a 2 x 2 box centred on the origin (edges at ±1). A miss is written with distance -1.
    [Theory]
    [InlineData("passes through", -5, 0, 1, 0, Inf, -1, 0, -1, 0, 4)]
    [InlineData("stops inside", -5, 0, 1, 0, 4.5f, -1, 0, -1, 0, 4)]
    [InlineData("ends exactly on the surface", -5, 0, 1, 0, 4, -1, 0, -1, 0, 4)]
    [InlineData("stops short", -5, 0, 1, 0, 3.9f, 0, 0, 0, 0, -1)]
    [InlineData("points away", -5, 0, -1, 0, Inf, 0, 0, 0, 0, -1)]
    [InlineData("misses just above", -5, 1.001f, 1, 0, Inf, 0, 0, 0, 0, -1)]
    [InlineData("grazes the top edge, touching the corner", -5, 1, 1, 0, Inf, -1, 1, -1, 0, 4)]
    [InlineData("comes from below", 0.5f, -3, 0, 1, Inf, 0.5f, -1, 0, -1, 2)]
    [InlineData("direction is normalised", 0, 5, 0, -10, 4.5f, 0, 1, 0, 1, 4)]
    [InlineData("starts inside", 0.5f, 0.25f, 0, 1, 1, 0.5f, 0.25f, 0, -1, 0)]
    [InlineData("starts on the surface pointing out", -1, 0, -1, 0, 3, -1, 0, 1, 0, 0)]
    [InlineData("starts inside with zero length", 0.5f, 0.25f, 1, 0, 0, 0.5f, 0.25f, -1, 0, 0)]
    public void Ray_against_a_box(string name, float ox, float oy, float dx, float dy, float maxDistance,
        float px, float py, float nx, float ny, float distance)
    {
        var w = new World();
        var box = w.Box("box", Vector2.Zero, new Vector2(2, 2));
        // The direction's length must not stretch the ray: from y = 5 along (0, -10) with limit
        // 4.5 it ends at y = 0.5 and meets the top at distance 4.
        var hit = w.Physics.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), maxDistance);
        AssertHit(name, hit, box, px, py, nx, ny, distance);
    }

    // Against a circle of radius 1 at the origin.
    [Theory]
    [InlineData("passes through", -5, 0, 1, 0, Inf, -1, 0, -1, 0, 4)]
    [InlineData("grazes the top", -5, 1, 1, 0, Inf, 0, 1, 0, 1, 5)]
    [InlineData("misses just above", -5, 1.001f, 1, 0, Inf, 0, 0, 0, 0, -1)]
    [InlineData("stops short", -5, 0, 1, 0, 3.5f, 0, 0, 0, 0, -1)]
    [InlineData("starts inside", 0.2f, 0, 1, 0, Inf, 0.2f, 0, -1, 0, 0)]
    [InlineData("comes in at an angle", -0.6f, 5, 0, -1, Inf, -0.6f, 0.8f, -0.6f, 0.8f, 4.2f)]
    public void Ray_against_a_circle(string name, float ox, float oy, float dx, float dy, float maxDistance,
        float px, float py, float nx, float ny, float distance)
    {
        var w = new World();
        var circle = w.Circle("circle", Vector2.Zero, 1);
        // In the angled row the ray runs down x = -0.6, where the circle's height is sqrt(1 -
        // 0.36) = 0.8, so the distance is 5 - 0.8 = 4.2. With radius 1 and centre at the origin
        // the normal equals the hit point.
        var hit = w.Physics.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), maxDistance);
        AssertHit(name, hit, circle, px, py, nx, ny, distance);
    }

    // Against a concave L: a 3 x 1 foot and a 1 x 3 upright, corner at the origin.
    [Theory]
    [InlineData("lands on the foot past the notch", 2, 5, 0, -1, 2, 1, 0, 1, 4)]
    [InlineData("crosses the notch to the upright", 5, 2, -1, 0, 1, 2, 1, 0, 4)]
    [InlineData("starts in the notch, which is outside", 2, 2, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData("starts inside the upright", 0.5f, 2, 1, 0, 0.5f, 2, -1, 0, 0)]
    [InlineData("enters the foot from below", 2.5f, -2, 0, 1, 2.5f, 0, 0, -1, 2)]
    public void Ray_against_a_concave_polygon_in_either_winding(string name, float ox, float oy, float dx, float dy,
        float px, float py, float nx, float ny, float distance)
    {
        // Listed counter-clockwise. The point (2, 2) lies within the bounds but outside the
        // outline, so a test on bounds would wrongly start a ray there inside.
        Vector2[] outline = { new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3) };
        // Reversing the points turns the winding clockwise; normals must still face outwards, so
        // both runs share the same expected values.
        foreach (var points in new[] { outline, outline.Reverse().ToArray() })
        {
            // A new world for each winding keeps the first polygon from being hit in the second
            // run.
            var w = new World();
            var polygon = w.Polygon("L", Vector2.Zero, points);
            var hit = w.Physics.Raycast(new Vector2(ox, oy), new Vector2(dx, dy));
            AssertHit(name, hit, polygon, px, py, nx, ny, distance);
        }
    }

    [Fact]
    public void A_rotated_box_is_hit_on_its_tilted_face_and_a_scaled_unit_box_matches_a_sized_one()
    {
        var sized = new World();
        sized.Box("sized", Vector2.Zero, new Vector2(4, 1), angle: 45);
        var scaled = new World();
        var unit = scaled.Box("scaled", Vector2.Zero, Vector2.One, angle: 45);
        // Scale 4 on a unit box gives the same 4 x 1 shape, as the scale applies along the box's
        // own axes before the rotation.
        unit.transform.localScale = new Vector3(4, 1, 1);

        // Both the sine and the cosine of 45 degrees, about 0.7071.
        float s = MathF.Sqrt(0.5f);
        foreach (var w in new[] { sized, scaled })
        {
            var hit = w.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY);
            Assert.True(hit);
            // The top face is the line dot(p, (-s, s)) = 0.5; at x = 0 it sits at y = 0.5 / s.
            PhysicsScene.Near(new Vector2(0, 0.5f / s), hit.point);
            PhysicsScene.Near(new Vector2(-s, s), hit.normal);
            // 0.5 / 0.7071 is about 0.7071, so the distance is about 4.2929.
            PhysicsScene.Near(5 - 0.5f / s, hit.distance);
        }
    }

    [Fact]
    public void Fraction_is_distance_over_length_and_zero_for_an_unbounded_ray()
    {
        var w = new World();
        w.Box("box", new Vector2(5, 0), new Vector2(2, 2));
        // The near face is at x = 4, and 4 / 10 = 0.4.
        PhysicsScene.Near(0.4f, w.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10).fraction);
        Assert.Equal(0, w.Physics.Raycast(Vector2.Zero, Vector2.UnitX).fraction);
        var hit = w.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10);
        // A ray has no radius, so the centre of the cast shape at impact is the hit point itself.
        Assert.Equal(hit.point, hit.centroid);
        Assert.Same(hit.collider!.transform, hit.transform);
    }

    [Fact]
    public void All_hits_come_nearest_first_one_per_collider_and_the_list_form_matches()
    {
        var w = new World();
        var far = w.Box("far", new Vector2(8, 0), Vector2.One);
        var near = w.Circle("near", new Vector2(2, 0), 0.5f);
        // The slanted left edge runs from (4.5, -1) to (5, 1) and crosses y = 0 at x = 4.75, the
        // distance expected below.
        var middle = w.Polygon("middle", new Vector2(5, 0), new(-0.5f, -1), new(0.5f, -1), new(0, 1));
        w.Box("aside", new Vector2(5, 3), Vector2.One);

        var hits = w.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX);
        Assert.Equal(new Collider2D[] { near, middle, far }, hits.Select(h => h.collider!));
        Assert.Equal(new[] { 1.5f, 4.75f, 7.5f }, hits.Select(h => MathF.Round(h.distance, 4)));

        // The default entry must be gone after the call, or the count and the comparison would
        // fail.
        var list = new List<RaycastHit2D> { default };
        Assert.Equal(3, w.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, LayerMask.AllLayers, list));
        Assert.Equal(hits, list);

        // The limit of 5 leaves out far, whose face is at 7.5. Reusing the list also shows that a
        // shorter result is not mixed with the previous one.
        Assert.Equal(2, w.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 5, LayerMask.AllLayers, list));
        Assert.Empty(w.Physics.RaycastAll(Vector2.Zero, -Vector2.UnitX));
    }

    [Fact]
    public void Equal_distances_come_in_hierarchy_order_not_creation_order()
    {
        var w = new World();
        var first = w.Box("first", new Vector2(3, 0), Vector2.One);
        var second = w.Box("second", new Vector2(3, 0), Vector2.One);
        var parent = w.CreateObject("parent");
        var child = w.Box("child", new Vector2(3, 0), Vector2.One);
        // All three boxes share the same place and thus the same distance. The child comes last
        // here because its parent stands after first and second.
        child.transform.SetParent(parent.transform);

        Assert.Equal(new Collider2D[] { first, second, child }, w.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.collider!));
        Assert.Same(first, w.Physics.Raycast(Vector2.Zero, Vector2.UnitX).collider);

        // The later call wins the first place, so the roots are now second, parent, first, and the
        // child takes its parent's place between the two boxes.
        parent.transform.SetAsFirstSibling();
        second.transform.SetAsFirstSibling();
        Assert.Equal(new Collider2D[] { second, child, first }, w.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.collider!));
        // The single raycast must break the tie the same way as the list.
        Assert.Same(second, w.Physics.Raycast(Vector2.Zero, Vector2.UnitX).collider);
    }

    [Fact]
    public void A_zero_direction_only_finds_what_contains_the_origin()
    {
        var w = new World();
        var box = w.Box("box", Vector2.Zero, new Vector2(2, 2));
        w.Box("other", new Vector2(3, 0), new Vector2(2, 2));

        var inside = w.Physics.Raycast(new Vector2(0.5f, 0), Vector2.Zero);
        Assert.Same(box, inside.collider);
        Assert.Equal(0, inside.distance);
        // Without a direction there is nothing for the normal to face back along, so it stays
        // zero.
        Assert.Equal(Vector2.Zero, inside.normal);
        Assert.Equal(new Vector2(0.5f, 0), inside.point);

        Assert.False(w.Physics.Raycast(new Vector2(-5, 0), Vector2.Zero));
        // The other box starts at x = 2 and does not contain the origin, so it must not be listed.
        Assert.Single(w.Physics.RaycastAll(new Vector2(0.5f, 0), Vector2.Zero));
    }

    [Fact]
    public void Malformed_arguments_are_refused()
    {
        var w = new World();
        // Assert.Throws accepts the exact type only: a bad distance or radius gives
        // ArgumentOutOfRangeException, a vector that is not finite gives plain ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.Raycast(Vector2.Zero, Vector2.UnitX, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.Raycast(Vector2.Zero, Vector2.UnitX, float.NaN));
        Assert.Throws<ArgumentException>(() => w.Physics.Raycast(new Vector2(float.NaN, 0), Vector2.UnitX));
        Assert.Throws<ArgumentException>(() => w.Physics.Raycast(Vector2.Zero, new Vector2(float.PositiveInfinity, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.CircleCast(Vector2.Zero, -0.5f, Vector2.UnitX));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Physics.OverlapCircle(Vector2.Zero, float.NaN));
    }

    internal static void AssertHit(string name, RaycastHit2D hit, Collider2D expected, float px, float py, float nx, float ny, float distance)
    {
        // Zero is a real hit, from a ray that starts inside, so only values below it can mark a
        // miss. The other expected numbers are ignored then.
        if (distance < 0)
        {
            Assert.False(hit, $"{name}: expected a miss, got {hit}");
            Assert.Null(hit.collider);
            return;
        }
        Assert.True(hit, $"{name}: expected a hit");
        Assert.Same(expected, hit.collider);
        PhysicsScene.Near(new Vector2(px, py), hit.point);
        PhysicsScene.Near(new Vector2(nx, ny), hit.normal);
        PhysicsScene.Near(distance, hit.distance);
    }
}
