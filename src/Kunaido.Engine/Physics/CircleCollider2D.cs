using Kunaido.Engine.Core;

namespace Kunaido.Engine.Physics;

/// <summary>
/// A circle around <see cref="Collider2D.offset"/>. It stays round under any scale: the radius grows
/// with the larger of the absolute world x and y scales.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;
    private float builtRadius;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            FieldChanged();
        }
    }

    internal override bool ShapeFieldsChanged() => !radiusValue.Equals(builtRadius);

    internal override void BuildShape(WorldShape target, Transform t)
    {
        builtRadius = radiusValue;
        var scale = t.lossyScale;
        float s = Math.Max(Math.Abs(scale.X), Math.Abs(scale.Y));
        target.SetCircle(TransformPoint(t.localToWorldMatrix, offset), radiusValue * s);
    }
}
