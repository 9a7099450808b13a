namespace Kunaido.Engine.Rendering;

/// <summary>
/// A smooth guide line through authored points, drawn by the <see cref="LineRenderer"/> on the same object.
/// The points are the object's children in order (so they can be placed and moved like any object) or,
/// when it has none, <see cref="points"/> in local coordinates.
/// </summary>
public sealed class CurvedLine : Component
{
    public Vector3[] points = Array.Empty<Vector3>();
    public float lineWidth = 0.12f;
    public float smoothStep = 0.08f;

    private LineRenderer? line;
    private Vector3[] world = Array.Empty<Vector3>();
    private int[] seen = Array.Empty<int>();
    private int seenOwn = -1;

    public LineRenderer? Line => line;

    protected internal override void Awake()
    {
        line = GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.smooth = true;
        line.smoothStep = smoothStep;
        line.startWidth = line.endWidth = lineWidth;
        Refresh();
    }

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Copies the points into the line when any of them moved since the last frame.</summary>
    public void Refresh()
    {
        if (line == null) return;
        var children = transform.children;
        int n = children.Count > 0 ? children.Count : points.Length;
        if (!Changed(children, n)) return;
        if (world.Length != n) world = new Vector3[n];
        if (children.Count > 0)
            for (int i = 0; i < n; i++) world[i] = children[i].position;
        else
            for (int i = 0; i < n; i++) world[i] = transform.TransformPoint(points[i]);
        line.SetPositions(world);
    }

    private bool Changed(IReadOnlyList<Transform> children, int n)
    {
        bool changed = seenOwn != transform.Version || world.Length != n || seen.Length != children.Count;
        seenOwn = transform.Version;
        if (seen.Length != children.Count) seen = new int[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            if (seen[i] != children[i].Version) changed = true;
            seen[i] = children[i].Version;
        }
        return changed;
    }
}
