namespace Kunaido.Engine.Rendering;

/// <summary>
/// One filled piece of a drawn picture, in the sprite's units relative to its pivot: a rectangle, a
/// circle, a rounded rectangle or a polygon (any simple polygon; concave ones are triangulated).
/// </summary>
public sealed class ShapePart
{
    public ShapeKind kind;

    /// <summary>Centre of a rect, circle or rounded rect; the origin a polygon's points are relative to.</summary>
    public Vector2 center;

    /// <summary>Width and height of a rect or rounded rect.</summary>
    public Vector2 size = Vector2.One;
    public float radius = 0.5f;
    public float cornerRadius = 0.1f;

    /// <summary>Degrees counter-clockwise about <see cref="center"/>.</summary>
    public float rotation;
    public Vector2[] points = Array.Empty<Vector2>();
    public Color color = Color.white;
    public Color outlineColor = Color.black;

    /// <summary>Outline width in world units; 0 draws no outline.</summary>
    public float outlineWidth;

    /// <summary>Circle and corner segments; 0 picks a count from the drawn size.</summary>
    public int segments;

    public static ShapePart Rect(Vector2 center, Vector2 size, Color color, float rotation = 0f) =>
        new() { kind = ShapeKind.Rect, center = center, size = size, color = color, rotation = rotation };

    public static ShapePart Circle(Vector2 center, float radius, Color color) =>
        new() { kind = ShapeKind.Circle, center = center, radius = radius, color = color };

    public static ShapePart RoundedRect(Vector2 center, Vector2 size, float cornerRadius, Color color, float rotation = 0f) =>
        new() { kind = ShapeKind.RoundedRect, center = center, size = size, cornerRadius = cornerRadius, color = color, rotation = rotation };

    public static ShapePart Polygon(Color color, params Vector2[] points) =>
        new() { kind = ShapeKind.Polygon, points = points, color = color };

    public ShapePart WithOutline(Color outline, float width)
    {
        outlineColor = outline;
        outlineWidth = width;
        return this;
    }
}
