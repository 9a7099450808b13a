/*
 * Checks that CurvedLine hands world-space points to its Line, taken from child objects if there
 * are any and from its own points array otherwise. After a change to the transforms or the points,
 * Refresh has to run before the line is read.
 */
namespace Kunaido.Engine.Tests.Rendering;

public class CurvedLineTests
{
    [Fact]
    public void The_line_runs_through_the_child_points_and_follows_them_when_they_move()
    {
        var world = new World();
        var root = world.CreateObject("hint");
        root.transform.position = new Vector3(1, 0, 0);
        var a = world.CreateObject("p0", root.transform);
        var b = world.CreateObject("p1", root.transform);
        a.transform.localPosition = new Vector3(0, 0, 0);
        b.transform.localPosition = new Vector3(0, 2, 0);
        var curve = root.AddComponent<CurvedLine>();

        // No Refresh came before this: adding the component already builds the line, so the
        // children must exist by then.
        Assert.Equal(2, curve.Line!.positionCount);
        Assert.Equal(new Vector3(1, 2, 0), curve.Line.GetPosition(1));

        b.transform.localPosition = new Vector3(3, 2, 0);
        curve.Refresh();
        // The root's x of 1 plus the local 3 gives 4; with the root back at zero it becomes 3.
        Assert.Equal(new Vector3(4, 2, 0), curve.Line.GetPosition(1));

        root.transform.position = new Vector3(0, 0, 0);
        curve.Refresh();
        Assert.Equal(new Vector3(3, 2, 0), curve.Line.GetPosition(1));
    }

    [Fact]
    public void Without_children_the_authored_points_are_local_to_the_object()
    {
        var world = new World();
        var root = world.CreateObject("hint");
        root.transform.position = new Vector3(0, -1, 0);
        var curve = root.AddComponent<CurvedLine>();
        curve.points = new[] { new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 0, 0) };
        curve.Refresh();
        Assert.Equal(3, curve.Line!.positionCount);
        // The local point (1, 1) is lowered by the object's y of -1.
        Assert.Equal(new Vector3(1, 0, 0), curve.Line.GetPosition(1));
        Assert.True(curve.Line.smooth);
    }
}
