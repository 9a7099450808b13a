/*
 * Stores a node's local pose and its tree links, and derives world values from them on demand.
 * Pose setters write local fields and end in MarkDirty, which invalidates the cached matrices down
 * the subtree; localToWorldMatrix rebuilds them on the next read, climbing through the parents.
 * World-space setters first convert the value into the parent's space. SetParent and
 * SetSiblingIndex change the links and then notify the World's Lifecycle, which tracks the
 * hierarchy version and, for a new parent, scene membership and activity.
 */
using System.Numerics;

namespace Kunaido.Engine.Core;

/// <summary>
/// Position, rotation and scale relative to the parent. Y is up and the view looks along +z, so a 2D
/// rotation is a rotation about z; full Euler angles (applied z, then x, then y) serve flipping decorations.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// The order here is the sibling order, which also sets the order of lifecycle steps and
    /// searches.
    /// </summary>
    internal readonly List<Transform> children = new();
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    /// <summary>
    /// Kept beside the quaternion because conversion back loses the form of the angles: a z of -90
    /// would read as 270.
    /// </summary>
    private Vector3 localEulerHint;
    private Vector3 localScaleValue = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    /// <summary>
    /// While this is true, every descendant is dirty too, because a child can only become clean by
    /// reading its parent's matrix. MarkDirty relies on this to stop early.
    /// </summary>
    private bool worldDirty = true;

    /// <summary>Colliders of this object that exist; the broad phase hears when this transform changes.</summary>
    internal int colliderCount;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches of world shapes stay valid.</summary>
    public int Version { get; private set; }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            // Refreshes the hint so that localEulerAngles and RotateZ work from the new rotation.
            localEulerHint = Euler.FromQuaternion(localRotationValue);
            MarkDirty();
        }
    }

    /// <summary>Degrees. The angles last set are returned as set.</summary>
    public Vector3 localEulerAngles
    {
        get => localEulerHint;
        set
        {
            localEulerHint = value;
            localRotationValue = Euler.ToQuaternion(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set { localScaleValue = value; MarkDirty(); }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Vectors are rows here, so factors apply left to right: scale, rotate, translate,
                // then the parent. A child at x = 1 under an unrotated parent at x = 10 with scale
                // 2 lands at x = 12.
                var local = Matrix4x4.CreateScale(localScaleValue)
                            * Matrix4x4.CreateFromQuaternion(localRotationValue)
                            * Matrix4x4.CreateTranslation(localPositionValue);
                worldMatrix = parent == null ? local : local * parent.localToWorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Inverted anew on each read, unlike the cached forward matrix.
            Matrix4x4.Invert(localToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (parent == null) localPosition = value;
            else localPosition = Vector3.Transform(value, parent.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        // Quaternion products apply the right operand first, so the local rotation comes before
        // the parent's. Scale plays no part, as the matrix is not used.
        get => parent == null ? localRotationValue : Quaternion.Normalize(parent.rotation * localRotationValue);
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        // A root returns the angles as last set, perhaps 370, while a child gets them rebuilt from
        // its world rotation within [0, 360).
        get => parent == null ? localEulerHint : Euler.FromQuaternion(rotation);
        set
        {
            if (parent == null) localEulerAngles = value;
            else rotation = Euler.ToQuaternion(value);
        }
    }

    /// <summary>Scale in world space, ignoring any skew a rotated parent could add.</summary>
    public Vector3 lossyScale => parent == null ? localScaleValue : localScaleValue * parent.lossyScale;

    /// <summary>
    /// Normalising removes the size of the scale but not its sign: an x scale of -1 makes right
    /// point to -x. TransformDirection uses the rotation alone and does not mirror.
    /// </summary>
    public Vector3 right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, localToWorldMatrix));
    public Vector3 up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, localToWorldMatrix));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, localToWorldMatrix);

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Rotates about the view axis by the given degrees.</summary>
    public void RotateZ(float degrees) =>
        localEulerAngles = localEulerHint with { Z = localEulerHint.Z + degrees };

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Checked before anything changes, so a refused parent leaves the tree as it was.
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        if (newParent != null && newParent.gameObject.World != gameObject.World)
            throw new InvalidOperationException("parent belongs to another world");

        // World values must be read before the links change, since they are computed through the
        // current parent.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var oldParent = parent;

        if (parent != null) parent.children.Remove(this);
        parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // Written straight to the field because the setters below mark the transform dirty. A
            // world scale of 2 under a parent scale of 4 becomes 0.5.
            localScaleValue = Divide(worldScale, parentScale);
            localRotation = newParent == null ? worldRot : Quaternion.Inverse(newParent.rotation) * worldRot;
            position = worldPos;
        }
        // Needed when the local pose is kept: no setter ran, yet the new parent changes the world
        // matrix.
        MarkDirty();
        // Comes last because it may run OnEnable or OnDisable, which should find the final links
        // and pose. The old parent tells it whether the object must leave the scene's root list.
        gameObject.World.Lifecycle.ParentChanged(this, oldParent);
    }

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        return gameObject.scene?.roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children;
        if (list == null)
        {
            var roots = gameObject.scene?.roots;
            // A root without a scene has no sibling list, so nothing happens.
            if (roots == null) return;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
        }
        else
        {
            list.Remove(this);
            // The index counts positions after removal: moving A to 1 in A, B, C gives B, A, C.
            // Clamping lets int.MaxValue mean last.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        gameObject.World.Lifecycle.HierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a "A/B/C" path of child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/A//B" equals "A/B" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first child of that name wins, with no backtracking: if a later sibling of the
            // same name holds the rest of the path, the result is null.
            foreach (var c in current.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        Version++;
        // Placed before the early return so that a direct change is reported even when the matrix
        // was already dirty.
        if (colliderCount != 0) gameObject.World.Physics.Moved(gameObject);
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>
    /// An axis with a zero divisor keeps its value, avoiding infinities under a flattened parent.
    /// </summary>
    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);
}
