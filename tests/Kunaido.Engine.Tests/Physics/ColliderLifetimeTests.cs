/*
 * Checks when a collider takes part in physics queries and which state those queries see. The
 * lifetime tests switch objects, parents and components off and on, or destroy them, and probe
 * after each change with a ray or an overlap query. The other tests edit transforms and shape
 * fields and expect the next query to use the new values, with no step in between.
 */
namespace Kunaido.Engine.Tests.Physics;

public class ColliderLifetimeTests
{
    /// <summary>
    /// Shoots a ray to the right from x = -10 at the collider's own height and requires it to be
    /// the first hit, so nothing else may stand to its left.
    /// </summary>
    private static bool Sees(World w, Collider2D c) =>
        w.Physics.Raycast(new Vector2(-10, c.transform.position.Y), Vector2.UnitX).collider == c;

    [Fact]
    public void Inactive_objects_and_disabled_colliders_do_not_exist_until_they_come_back()
    {
        var w = new World();
        var box = w.Box("box", Vector2.Zero, Vector2.One);
        var parent = w.CreateObject("parent");
        box.transform.SetParent(parent.transform);
        Assert.True(Sees(w, box));

        box.gameObject.SetActive(false);
        Assert.False(Sees(w, box));
        Assert.Null(w.Physics.OverlapPoint(Vector2.Zero));
        box.gameObject.SetActive(true);
        Assert.True(Sees(w, box));

        // The box's own flag stays on here; being under an inactive parent is enough to take it
        // out of the collider list.
        parent.SetActive(false);
        Assert.False(Sees(w, box));
        Assert.DoesNotContain(box, w.Physics.Colliders);
        parent.SetActive(true);
        Assert.True(Sees(w, box));

        box.enabled = false;
        Assert.False(Sees(w, box));
        Assert.Empty(w.Physics.OverlapCircleAll(Vector2.Zero, 5));
        box.enabled = true;
        Assert.True(Sees(w, box));
    }

    [Fact]
    public void A_destroyed_collider_works_until_the_end_of_the_frame_and_then_is_gone()
    {
        var w = new World();
        var box = w.Box("box", Vector2.Zero, Vector2.One);
        w.Destroy(box.gameObject);
        // Destroy only marks the object, so it still answers queries until Step ends the frame.
        Assert.True(Sees(w, box));
        w.Step();
        Assert.False(Sees(w, box));
        Assert.Empty(w.Physics.Colliders);
    }

    [Fact]
    public void An_object_created_inactive_gets_its_collider_when_activated()
    {
        var w = new World();
        var go = w.CreateObject("late");
        // Deactivated before the component is added, so the collider's first activation happens
        // later, through SetActive.
        go.SetActive(false);
        var circle = go.AddComponent<CircleCollider2D>();
        Assert.False(Sees(w, circle));
        go.SetActive(true);
        Assert.True(Sees(w, circle));
    }

    [Fact]
    public void Queries_see_current_transforms_and_fields_without_a_physics_step()
    {
        var w = new World();
        var parent = w.CreateObject("parent");
        var box = w.Box("box", Vector2.Zero, Vector2.One);
        box.transform.SetParent(parent.transform);

        PhysicsScene.Near(new Vector2(-0.5f, 0), w.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX).point);
        parent.transform.position = new Vector3(2, 0, 0);
        PhysicsScene.Near(new Vector2(1.5f, 0), w.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX).point);
        box.size = new Vector2(3, 1);
        PhysicsScene.Near(new Vector2(0.5f, 0), w.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX).point);
        box.offset = new Vector2(1, 0);
        PhysicsScene.Near(new Vector2(1.5f, 0), w.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX).point);
        // The x scale applies to offset and size alike: the centre is 2 + 1 × 2 = 4 and the half
        // width 1.5 × 2 = 3, so the left edge is at 1.
        parent.transform.localScale = new Vector3(2, 1, 1);
        PhysicsScene.Near(new Vector2(1, 0), w.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX).point);

        // The box now starts at x = 1, so the downward rays at x = 0 can meet only this polygon,
        // whose tip is at 5 + 1 = 6.
        var polygon = w.Polygon("poly", new Vector2(0, 5), new(-1, -1), new(1, -1), new(0, 1));
        PhysicsScene.Near(new Vector2(0, 6), w.Physics.Raycast(new Vector2(0, 9), -Vector2.UnitY).point);
        // Changes an element in place without assigning points, and the next query must still see
        // it.
        polygon.points[2] = new Vector2(0, 2);
        PhysicsScene.Near(new Vector2(0, 7), w.Physics.Raycast(new Vector2(0, 9), -Vector2.UnitY).point);
        // Two points enclose no area, so the polygon drops out of queries instead of acting as an
        // edge.
        polygon.points = new[] { new Vector2(-1, -1), new Vector2(1, -1) };
        Assert.False(w.Physics.Raycast(new Vector2(0, 9), -Vector2.UnitY));
    }

    [Fact]
    public void A_circle_stays_round_and_grows_with_the_larger_absolute_scale()
    {
        var w = new World();
        // The radius scales by the larger of |2| and |-3|, giving 0.5 × 3 = 1.5, while the offset
        // scales by its own axis.
        var circle = w.Circle("circle", Vector2.Zero, 0.5f);
        circle.offset = new Vector2(1, 0);
        circle.transform.localScale = new Vector3(2, -3, 1);
        // Offset is scaled with the object: the centre is at (2, 0), the radius 1.5.
        PhysicsScene.Near(new Vector2(2, 1.5f), w.Physics.Raycast(new Vector2(2, 5), -Vector2.UnitY).point);
        PhysicsScene.Near(new Vector2(0.5f, 0), w.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX).point);
        PhysicsScene.Near(new Vector2(2, -1.5f), circle.ClosestPoint(new Vector2(2, -4)));
        // 3.4 is inside the right edge at 3.5; scaling the radius by x alone would end the circle
        // at 3.
        Assert.True(circle.OverlapPoint(new Vector2(3.4f, 0)));
    }
}
