/*
 * Pins down what a circle cast reports: contact point, surface normal, centre at contact and
 * distance travelled. Tables of cases cast a small circle at a box and at a larger circle, with
 * the expected numbers worked out from plane geometry. Further tests cover a rotated box, a zero
 * radius that must equal a ray, and the ordering of several hits. A cast that starts in overlap
 * reports distance 0 and a normal pointing against the cast.
 */
namespace Kunaido.Engine.Tests.Physics;

public class CircleCastTests
{
    private const float Inf = float.PositiveInfinity;

    // A circle of radius 0.5 cast along +x (unless stated) at a 2 x 2 box centred on the origin.
    // Expected: contact point on the box, normal, centroid x (the centre at contact), distance; -1 = miss.
    [Theory]
    [InlineData("meets the left edge", -5, 0.5f, Inf, -1, 0.5f, -1, 0, -1.5f, 3.5f)]
    [InlineData("meets the top-left corner", -5, 1.3f, Inf, -1, 1, -0.8f, 0.6f, -1.4f, 3.6f)]
    [InlineData("grazes the top edge at the corner", -5, 1.5f, Inf, -1, 1, 0, 1, -1, 4)]
    [InlineData("misses just above", -5, 1.501f, Inf, 0, 0, 0, 0, 0, -1)]
    [InlineData("stops short", -5, 0, 3.4f, 0, 0, 0, 0, 0, -1)]
    [InlineData("stops inside", -5, 0, 3.6f, -1, 0, -1, 0, -1.5f, 3.5f)]
    [InlineData("starts overlapping the edge", -1.3f, 0.2f, Inf, -1, 0.2f, -1, 0, -1.3f, 0)]
    [InlineData("starts with its centre inside", 0.2f, 0.3f, Inf, 0.2f, 0.3f, -1, 0, 0.2f, 0)]
    [InlineData("starts touching the corner", -1.3f, 1.4f, Inf, -1, 1, -1, 0, -1.3f, 0)]
    public void Circle_against_a_box(string name, float ox, float oy, float maxDistance,
        float px, float py, float nx, float ny, float centroidX, float distance)
    {
        var w = new World();
        var box = w.Box("box", Vector2.Zero, new Vector2(2, 2));
        // For the corner case the centre passes 0.3 above the corner (-1, 1). With radius 0.5 it
        // touches when it is 0.4 to the left, so the centre is at x = -1.4 after travelling 3.6,
        // and the normal is (-0.4, 0.3) / 0.5 = (-0.8, 0.6).
        var hit = w.Physics.CircleCast(new Vector2(ox, oy), 0.5f, Vector2.UnitX, maxDistance);
        RaycastTests.AssertHit(name, hit, box, px, py, nx, ny, distance);
        // The cast runs along x, so the centre keeps its starting y; a miss has no centroid to
        // check.
        if (distance >= 0) PhysicsScene.Near(new Vector2(centroidX, oy), hit.centroid);
    }

    // The same circle cast at a circle of radius 1 at the origin.
    [Theory]
    [InlineData("meets it head on", -5, 0, -1, 0, -1, 0, -1.5f, 3.5f)]
    [InlineData("meets it off centre", -5, 1.2f, -0.6f, 0.8f, -0.6f, 0.8f, -0.9f, 4.1f)]
    [InlineData("grazes it", -5, 1.5f, 0, 1, 0, 1, 0, 5)]
    [InlineData("misses", -5, 1.51f, 0, 0, 0, 0, 0, -1)]
    [InlineData("starts overlapping", -1.2f, 0, -1, 0, -1, 0, -1.2f, 0)]
    public void Circle_against_a_circle(string name, float ox, float oy,
        float px, float py, float nx, float ny, float centroidX, float distance)
    {
        var w = new World();
        var circle = w.Circle("circle", Vector2.Zero, 1);
        // Contact happens when the centres are 0.5 + 1 = 1.5 apart. Off centre at y = 1.2 that
        // means x = -0.9, so the distance is 4.1 and the normal (-0.9, 1.2) / 1.5 = (-0.6, 0.8).
        var hit = w.Physics.CircleCast(new Vector2(ox, oy), 0.5f, Vector2.UnitX);
        RaycastTests.AssertHit(name, hit, circle, px, py, nx, ny, distance);
        if (distance >= 0) PhysicsScene.Near(new Vector2(centroidX, oy), hit.centroid);
    }

    [Fact]
    public void A_circle_against_a_rotated_box_meets_its_corner_or_its_face()
    {
        var w = new World();
        // A diamond: corners at (±√2, 0) and (0, ±√2).
        var diamond = w.Box("diamond", Vector2.Zero, new Vector2(2, 2), angle: 45);
        float r2 = MathF.Sqrt(2);

        var corner = w.Physics.CircleCast(new Vector2(-5, 0), 0.5f, Vector2.UnitX);
        Assert.Same(diamond, corner.collider);
        PhysicsScene.Near(new Vector2(-r2, 0), corner.point);
        PhysicsScene.Near(new Vector2(-1, 0), corner.normal);
        PhysicsScene.Near(5 - r2 - 0.5f, corner.distance);

        // The direction is not unit length. The path runs through the origin at right angles to
        // the upper-left face, which is 1 away from the origin, so contact is at (-s, s) and the
        // centre stops 1.5 out.
        var face = w.Physics.CircleCast(new Vector2(-5, 5), 0.5f, new Vector2(1, -1));
        float s = MathF.Sqrt(0.5f);
        PhysicsScene.Near(new Vector2(-s, s), face.normal);
        PhysicsScene.Near(new Vector2(-s, s), face.point);
        PhysicsScene.Near(new Vector2(-s, s) * 1.5f, face.centroid);
    }

    [Fact]
    public void A_radius_of_zero_casts_a_ray()
    {
        var w = new World();
        w.Box("box", Vector2.Zero, new Vector2(2, 2));
        var ray = w.Physics.Raycast(new Vector2(-5, 0.3f), Vector2.UnitX);
        var thin = w.Physics.CircleCast(new Vector2(-5, 0.3f), 0, Vector2.UnitX);
        // Compares the whole hit, so every field must match the ray's and not just the distance.
        Assert.Equal(ray, thin);
    }

    [Fact]
    public void All_hits_come_nearest_first_with_overlaps_at_distance_zero()
    {
        var w = new World();
        // The farthest one is created first, so creation order cannot pass for distance order.
        var far = w.Circle("far", new Vector2(9, 0), 1);
        var overlapped = w.Box("overlapped", new Vector2(0, 0.4f), Vector2.One);
        // Its lower edge is at y = 0.4, out of reach for a ray along y = 0 but within the circle's
        // 0.5.
        var near = w.Box("near", new Vector2(4, 0.9f), Vector2.One);
        w.Box("clear", new Vector2(4, 3), Vector2.One);

        var hits = w.Physics.CircleCastAll(Vector2.Zero, 0.5f, Vector2.UnitX);
        Assert.Equal(new Collider2D[] { overlapped, near, far }, hits.Select(h => h.collider!));
        Assert.Equal(0, hits[0].distance);
        Assert.Equal(-Vector2.UnitX, hits[0].normal);
        Assert.True(hits[1].distance < hits[2].distance);

        var list = new List<RaycastHit2D>();
        // This overload fills the caller's list and returns the count; its hits must match the
        // array version in order too.
        Assert.Equal(3, w.Physics.CircleCastAll(Vector2.Zero, 0.5f, Vector2.UnitX, float.PositiveInfinity, LayerMask.AllLayers, list));
        Assert.Equal(hits, list);
        Assert.Same(overlapped, w.Physics.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitX).collider);
    }
}
