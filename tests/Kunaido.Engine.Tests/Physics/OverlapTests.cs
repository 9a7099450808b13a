/*
 * Checks which colliders overlap a point, circle or box, and in what order they are returned.
 * Shapes are placed so that a test on bounds alone would give a different answer from one on the
 * exact outline. The single-result calls are compared with the first entry of the matching list.
 */
namespace Kunaido.Engine.Tests.Physics;

public class OverlapTests
{
    [Fact]
    public void Circle_overlaps_come_nearest_centre_first_with_ties_in_hierarchy_order()
    {
        var w = new World();
        var big = w.Box("big", new Vector2(3, 0), new Vector2(4, 4));    // centre 3 away, surface 1 away
        var small = w.Circle("small", new Vector2(0, 2), 0.5f);           // centre 2 away
        var tieA = w.Circle("tieA", new Vector2(-2.5f, 0), 1);
        var tieB = w.Circle("tieB", new Vector2(2.5f, 0), 1);
        w.Circle("outside", new Vector2(0, -4), 0.5f);
        // Puts tieB before tieA in the hierarchy although it was created later, so creation order
        // would fail the test.
        tieB.transform.SetAsFirstSibling();

        var all = w.Physics.OverlapCircleAll(Vector2.Zero, 2);
        // Centre distances are 2, 2.5, 2.5 and 3. Sorting by surface would put big, only 1 away,
        // level with or ahead of others.
        Assert.Equal(new Collider2D[] { small, tieB, tieA, big }, all);
        Assert.Same(small, w.Physics.OverlapCircle(Vector2.Zero, 2));

        // Starts with an entry in the list to show that the call replaces old contents instead of
        // adding to them.
        var list = new List<Collider2D> { big };
        Assert.Equal(4, w.Physics.OverlapCircleAll(Vector2.Zero, 2, LayerMask.AllLayers, list));
        Assert.Equal(all, list);
    }

    [Fact]
    public void Touching_counts_as_overlapping_and_a_hair_apart_does_not()
    {
        var w = new World();
        var box = w.Box("box", Vector2.Zero, new Vector2(2, 2));
        Assert.Same(box, w.Physics.OverlapCircle(new Vector2(-1.5f, 0), 0.5f));
        Assert.Null(w.Physics.OverlapCircle(new Vector2(-1.501f, 0), 0.5f));
        // Near a corner the distance is to the corner, not to the bounds.
        Assert.Null(w.Physics.OverlapCircle(new Vector2(-1.4f, 1.4f), 0.5f));
        // From the corner (-1, 1) this centre is 0.3 off on both axes, about 0.424 away; at 0.4 it
        // was about 0.566, beyond the radius.
        Assert.Same(box, w.Physics.OverlapCircle(new Vector2(-1.3f, 1.3f), 0.5f));
    }

    [Fact]
    public void Point_and_box_overlaps_see_the_exact_shapes()
    {
        var w = new World();
        var diamond = w.Box("diamond", Vector2.Zero, new Vector2(2, 2), angle: 45);
        var circle = w.Circle("circle", new Vector2(5, 0), 1);

        // The diamond covers |x| + |y| up to about 1.414: 0.7 + 0.6 = 1.3 is inside, 0.8 + 0.8 =
        // 1.6 is not.
        Assert.Same(diamond, w.Physics.OverlapPoint(new Vector2(0.7f, 0.6f)));
        Assert.Null(w.Physics.OverlapPoint(new Vector2(0.8f, 0.8f)));   // inside the bounds, outside the diamond
        Assert.Same(circle, w.Physics.OverlapPoint(new Vector2(5.6f, 0.8f)));
        Assert.Empty(w.Physics.OverlapPointAll(new Vector2(2.5f, 0)));

        // A box reaching from one to the other finds both; rotated, it slips between them.
        Assert.Equal(new Collider2D[] { diamond, circle }, w.Physics.OverlapBoxAll(new Vector2(2, 0), new Vector2(5.5f, 0.2f), 0));
        // Turned by 90 degrees it spans x from 2.4 to 2.6, between the diamond's tip at 1.414 and
        // the circle's edge at 4.
        Assert.Null(w.Physics.OverlapBox(new Vector2(2.5f, 0), new Vector2(2.5f, 0.2f), 90));
        Assert.Same(circle, w.Physics.OverlapBox(new Vector2(4.2f, 0), new Vector2(0.5f, 0.5f), 30));
    }

    [Fact]
    public void A_polygon_wholly_inside_a_box_query_overlaps_it()
    {
        var w = new World();
        var tri = w.Polygon("tri", Vector2.Zero, new(0, 0), new(0.5f, 0), new(0, 0.5f));
        // No edges cross here, so containment has to count as overlap, in both directions: the
        // next query lies wholly inside the triangle.
        Assert.Same(tri, w.Physics.OverlapBox(Vector2.Zero, new Vector2(10, 10), 0));
        Assert.Same(tri, w.Physics.OverlapCircle(new Vector2(0.1f, 0.1f), 0.01f));
    }
}
