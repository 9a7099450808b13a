using System.Numerics;
using Kunaido.Engine.Core;

namespace Kunaido.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider exists for queries and triggers only while its object is
/// active in the hierarchy and the collider is enabled. It is on its object's layer, with its tag.
/// </summary>
public abstract class Collider2D : Component
{
    private static int nextSerial;

    private Vector2 offsetValue;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            offsetValue = value;
            FieldChanged();
        }
    }

    /// <summary>A trigger reports entries through OnTriggerEnter2D; queries still hit it.</summary>
    public bool isTrigger;

    private readonly WorldShape shape = new();
    private int shapeTransformVersion = -1;
    private Vector2 shapeOffset;

    internal readonly int serial = Interlocked.Increment(ref nextSerial);
    internal int hierarchyOrder = int.MaxValue;
    internal bool registered;
    internal bool queued;
    internal int leaf = -1;

    public int layer => gameObject.layer;

    /// <summary>The world shape, rebuilt when the transform or the collider's fields changed since the last use.</summary>
    internal WorldShape Shape
    {
        get
        {
            var t = transform;
            int version = t.Version;
            if (version != shapeTransformVersion || offsetValue != shapeOffset || ShapeFieldsChanged())
            {
                shapeOffset = offsetValue;
                BuildShape(shape, t);
                shapeTransformVersion = version;
                // Whoever noticed the change first, the broad phase must move the collider too.
                if (registered) World.Physics.ShapeChanged(this);
            }
            return shape;
        }
    }

    /// <summary>A field the shape is built from was set: the broad phase moves the collider before the next query.</summary>
    protected void FieldChanged()
    {
        if (registered) World.Physics.ShapeChanged(this);
    }

    /// <summary>The shape as last built: current for every collider in the broad phase once it is brought up to date.</summary>
    internal WorldShape BuiltShape => shape;

    /// <summary>Compares the subclass's fields with those the cached shape was built from.</summary>
    internal abstract bool ShapeFieldsChanged();

    /// <summary>Remembers the subclass's fields and writes the world shape.</summary>
    internal abstract void BuildShape(WorldShape target, Transform t);

    /// <summary>Whether the point lies inside the collider or on its edge.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var s = Shape;
        if (!s.IsValid) return false;
        return s.IsCircle ? Geometry2D.CircleContains(point, s.Center, s.Radius) : Geometry2D.PolygonContains(point, s.Vertices);
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>: the position itself when inside.</summary>
    public Vector2 ClosestPoint(Vector2 position)
    {
        var s = Shape;
        if (!s.IsValid || OverlapPoint(position)) return position;
        if (s.IsCircle)
        {
            var away = position - s.Center;
            return s.Center + away * (s.Radius / away.Length());
        }
        Geometry2D.DistanceSqToBoundary(position, s.Vertices, out var closest);
        return closest;
    }

    internal static Vector2 TransformPoint(in Matrix4x4 m, Vector2 p) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);
}
