/*
 * Gives the physics tests short ways to fill a World with colliders, advance it and compare
 * floats. Box, Circle and Polygon go through Place, which creates the object and sets its layer
 * and pose, and then add and size the collider. The collider is returned, so a test can compare it
 * with query results or reach its object.
 */
namespace Kunaido.Engine.Tests.Physics;

/// <summary>Builds colliders in a real world's default scene.</summary>
internal static class PhysicsScene
{
    public static GameObject Place(this World w, string name, Vector2 position, float angle = 0, int layer = 0, Transform? parent = null)
    {
        var go = w.CreateObject(name, parent);
        go.layer = layer;
        // The position is in world space, while the angle set next is relative to the parent, if
        // there is one.
        go.transform.position = new Vector3(position, 0);
        go.transform.localEulerAngles = new Vector3(0, 0, angle);
        return go;
    }

    public static BoxCollider2D Box(this World w, string name, Vector2 position, Vector2 size, float angle = 0, int layer = 0)
    {
        var box = w.Place(name, position, angle, layer).AddComponent<BoxCollider2D>();
        box.size = size;
        return box;
    }

    public static CircleCollider2D Circle(this World w, string name, Vector2 position, float radius, int layer = 0)
    {
        var circle = w.Place(name, position, 0, layer).AddComponent<CircleCollider2D>();
        circle.radius = radius;
        return circle;
    }

    public static PolygonCollider2D Polygon(this World w, string name, Vector2 position, params Vector2[] points)
    {
        var polygon = w.Place(name, position).AddComponent<PolygonCollider2D>();
        polygon.points = points;
        return polygon;
    }

    /// <summary>Frames of 1/60 s; three of them always contain at least one 0.02 s physics step.</summary>
    public static void StepFrames(this World w, int frames = 3)
    {
        // Six frames are 0.1 s, or five physics steps.
        for (int i = 0; i < frames; i++) w.Step();
    }

    /// <summary>
    /// A difference equal to the tolerance passes; NaN fails, since no comparison with it is true.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
