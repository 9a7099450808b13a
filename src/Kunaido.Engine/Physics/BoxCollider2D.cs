/*
 * Supplies the base class's cached world shape with four transformed corners, rebuilt on the next
 * read of Shape after the size changes.
 */
using Kunaido.Engine.Core;

namespace Kunaido.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>, rotated, scaled (and skewed) with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;
    private Vector2 builtSize;

    public Vector2 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            FieldChanged();
        }
    }

    internal override bool ShapeFieldsChanged() => sizeValue != builtSize;

    internal override void BuildShape(WorldShape target, Transform t)
    {
        // Recorded so that ShapeFieldsChanged turns false; otherwise each read of Shape would
        // rebuild.
        builtSize = sizeValue;
        var m = t.localToWorldMatrix;
        var h = sizeValue * 0.5f;
        var c = offset;
        var v = target.BeginPolygon(4);
        // Corners run counter-clockwise in local space for a positive size: (2, 1) at zero offset
        // starts (-1, -0.5), (1, -0.5).
        v[0] = TransformPoint(m, new Vector2(c.X - h.X, c.Y - h.Y));
        v[1] = TransformPoint(m, new Vector2(c.X + h.X, c.Y - h.Y));
        v[2] = TransformPoint(m, new Vector2(c.X + h.X, c.Y + h.Y));
        v[3] = TransformPoint(m, new Vector2(c.X - h.X, c.Y + h.Y));
        target.FinishPolygon();
    }
}
