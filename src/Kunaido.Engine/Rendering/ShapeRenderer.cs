namespace Kunaido.Engine.Rendering;

/// <summary>One procedural shape at its object's origin: a filled rect, circle, rounded rect or polygon with an optional outline.</summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind shape = ShapeKind.Rect;
    public Vector2 size = Vector2.One;
    public float radius = 0.5f;
    public float cornerRadius = 0.1f;

    /// <summary>Polygon corners in the object's local units.</summary>
    public Vector2[] points = Array.Empty<Vector2>();

    /// <summary>False draws only the outline.</summary>
    public bool fill = true;
    public Color outlineColor = Color.black;

    /// <summary>Outline width in world units; 0 draws no outline.</summary>
    public float outlineWidth;
    public int segments;

    private readonly ShapeDrawer shapes = new();

    public override void Draw(DrawList list) =>
        shapes.Draw(list, transform.localToWorldMatrix, shape, Vector2.Zero, size, radius, cornerRadius, 0f, points, segments,
            fill, color, outlineColor, outlineWidth, sortingLayer, sortingOrder);
}
