/*
 * Keeps one bone's local pose, which callers and timelines write, apart from the skeleton-space
 * transform derived from it. Changing the pose leaves A to WorldY as they were until the skeleton
 * runs UpdateWorldTransform over its bones, parents first, because a child reads its parent's
 * finished result. LocalToWorld and the world getters read only that last result.
 */
namespace Kunaido.Engine.Skeleton;

/// <summary>
/// A bone's current local pose and, after <see cref="Skeleton.UpdateWorldTransform"/>, its transform
/// in skeleton space: world = (A·x + B·y + WorldX, C·x + D·y + WorldY) for a point (x, y) on the bone.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }

    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    /// <summary>Direction of the bone's x axis in skeleton space, degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * 180f / MathF.PI;
    /// <summary>
    /// A length, so a mirrored bone still gives a positive scale.
    /// </summary>
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    internal void UpdateWorldTransform(Skeleton skeleton)
    {
        float rad = Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent == null)
        {
            // Only a root applies the skeleton's scale and position; children inherit them through
            // their parent. The scale multiplies whole rows, so ScaleX -1 mirrors the picture
            // whatever the bone's rotation.
            float sx = skeleton.ScaleX, sy = skeleton.ScaleY;
            A = la * sx;
            B = lb * sx;
            C = lc * sy;
            D = ld * sy;
            WorldX = X * sx + skeleton.X;
            WorldY = Y * sy + skeleton.Y;
            return;
        }
        var p = Parent;
        // Parent matrix times local matrix. With an unscaled parent turned 90° at the origin (A 0,
        // B -1, C 1, D 0), X = 10 and Y = 0 give WorldX 0 and WorldY 10.
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }

    public override string ToString() => Data.Name;
}
