namespace Kunaido.Engine.UI;

/// <summary>
/// The root of a user interface drawn in screen space over the world. A root canvas covers the whole
/// screen, in canvas units of <see cref="scaleFactor"/> pixels each. Canvases draw in
/// (<see cref="sortingLayer"/>, <see cref="sortingOrder"/>) order, equal ones in hierarchy order, and the
/// event system hits them in the reverse of that order.
/// </summary>
public sealed class Canvas : Component
{
    private static int sortingVersion;

    private int sortingOrderValue;
    private int sortingLayerValue;
    private bool overrideSortingValue;
    private Canvas? parentCanvas;
    private int parentHierarchyVersion = -1;
    private int rootWidth, rootHeight;
    private float rootScale;
    private int rootRevision;

    /// <summary>Changes whenever any canvas changes its sorting, so hit-test orders can be cached.</summary>
    internal static int SortingVersion => Volatile.Read(ref sortingVersion);

    public int sortingOrder
    {
        get => sortingOrderValue;
        set { if (sortingOrderValue != value) { sortingOrderValue = value; Interlocked.Increment(ref sortingVersion); } }
    }

    public int sortingLayer
    {
        get => sortingLayerValue;
        set { if (sortingLayerValue != value) { sortingLayerValue = value; Interlocked.Increment(ref sortingVersion); } }
    }

    /// <summary>A nested canvas draws in its own sorting only when this is set; otherwise in its root's.</summary>
    public bool overrideSorting
    {
        get => overrideSortingValue;
        set { if (overrideSortingValue != value) { overrideSortingValue = value; Interlocked.Increment(ref sortingVersion); } }
    }

    public bool isRootCanvas => ParentCanvas == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Pixels per canvas unit, from the root canvas's scaler (1 without one).</summary>
    public float scaleFactor
    {
        get
        {
            var root = rootCanvas;
            return root.GetComponent<CanvasScaler>() is { enabled: true } s ? s.scaleFactor : 1f;
        }
    }

    /// <summary>The canvas whose sorting this one draws in.</summary>
    internal Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.overrideSortingValue && c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Drawn and hit only while this canvas and every canvas above it are enabled.</summary>
    internal bool IsShown
    {
        get
        {
            for (Canvas? c = this; c != null; c = c.ParentCanvas)
                if (!c.isActiveAndEnabled) return false;
            return true;
        }
    }

    internal Canvas? ParentCanvas
    {
        get
        {
            int version = World.Lifecycle.HierarchyVersion;
            if (version != parentHierarchyVersion)
            {
                parentHierarchyVersion = version;
                parentCanvas = transform.parent?.gameObject.GetComponentInParent<Canvas>(true);
            }
            return parentCanvas;
        }
    }

    /// <summary>The screen in canvas units; the revision changes whenever the size or scale does.</summary>
    internal int RootFrame(out Rect rect, out float scale)
    {
        var screen = World.Screen;
        scale = scaleFactor;
        if (!(scale > 0)) scale = 1f;
        if (screen.width != rootWidth || screen.height != rootHeight || scale != rootScale || rootRevision == 0)
        {
            rootWidth = screen.width;
            rootHeight = screen.height;
            rootScale = scale;
            rootRevision = RectTransform.NextRevision();
        }
        rect = new Rect(0, 0, rootWidth / scale, rootHeight / scale);
        return rootRevision;
    }

    protected internal override void Awake() => RectTransform.Require(gameObject);
}
