namespace Kunaido.Engine.UI;

/// <summary>
/// The layout box of a user-interface object. Anchors are fractions of the parent's box; the pivot is a
/// fraction of this box; <see cref="anchoredPosition"/> (the object's local position) places the pivot
/// relative to the anchors. Boxes are in canvas units; the object's local scale and rotation turn the box
/// (and everything under it) about the pivot when it is drawn and hit.
/// </summary>
public sealed class RectTransform : Component
{
    private static int revisionCounter;

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100, 100);
    private int localVersion;

    private RectTransform? parentRect;
    private Canvas? ownCanvas;
    private int linksHierarchyVersion = -1;

    private int cachedLocalVersion = -1, cachedTransformVersion = -1, cachedParentRevision;
    private RectTransform? cachedParent;
    private int revision;
    private Rect layoutRect;
    private Vector2 pivotPoint;
    private Matrix3x2 toScreen = Matrix3x2.Identity;
    private Matrix3x2 parentToScreen = Matrix3x2.Identity;
    private Matrix3x2 fromScreen = Matrix3x2.Identity;
    private bool invertible = true;

    internal static int NextRevision() => Interlocked.Increment(ref revisionCounter);

    /// <summary>A box stands for its object's transform wherever one is asked for (as a parent, say).</summary>
    public static implicit operator Transform(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.transform;
    }

    /// <summary>The object's box, adding one when it has none.</summary>
    public static RectTransform Require(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { if (anchorMinValue != value) { anchorMinValue = value; localVersion++; } }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { if (anchorMaxValue != value) { anchorMaxValue = value; localVersion++; } }
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set { if (pivotValue != value) { pivotValue = value; localVersion++; } }
    }

    /// <summary>Size beyond the span of the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set { if (sizeDeltaValue != value) { sizeDeltaValue = value; localVersion++; } }
    }

    /// <summary>The pivot's offset from the anchor point; this is the object's local position, so moving tweens move the box.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var p = transform.localPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = transform.localPosition;
            if (p.X != value.X || p.Y != value.Y) transform.localPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The bottom-left corner's offset from the bottom-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var delta = value - offsetMin;
            sizeDelta = sizeDeltaValue - delta;
            anchoredPosition += delta * (Vector2.One - pivotValue);
        }
    }

    /// <summary>The top-right corner's offset from the top-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var delta = value - offsetMax;
            sizeDelta = sizeDeltaValue + delta;
            anchoredPosition += delta * pivotValue;
        }
    }

    /// <summary>The box relative to its own pivot, in canvas units.</summary>
    public Rect rect
    {
        get
        {
            Refresh();
            return new Rect(layoutRect.x - pivotPoint.X, layoutRect.y - pivotPoint.Y, layoutRect.width, layoutRect.height);
        }
    }

    /// <summary>The box in the canvas's units and frame (before any scale or rotation is applied).</summary>
    public Rect canvasRect
    {
        get
        {
            Refresh();
            return layoutRect;
        }
    }

    /// <summary>The pivot in screen pixels. Setting it moves the box by changing its anchored position.</summary>
    public Vector2 position
    {
        get
        {
            Refresh();
            return Vector2.Transform(pivotPoint, parentToScreen);
        }
        set
        {
            Refresh();
            if (!Matrix3x2.Invert(parentToScreen, out var inverse)) return;
            anchoredPosition += Vector2.Transform(value, inverse) - pivotPoint;
        }
    }

    /// <summary>Canvas units to screen pixels, with the scale and rotation of this box and its ancestors.</summary>
    public Matrix3x2 canvasToScreen
    {
        get
        {
            Refresh();
            return toScreen;
        }
    }

    /// <summary>Sets <see cref="sizeDelta"/> so that the box gets this size under its current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        Refresh();
        var span = layoutRect.size - sizeDeltaValue;
        sizeDelta = size - span;
    }

    /// <summary>The four corners in screen pixels, counter-clockwise from the bottom left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        Refresh();
        corners[0] = Vector2.Transform(layoutRect.min, toScreen);
        corners[1] = Vector2.Transform(new Vector2(layoutRect.xMax, layoutRect.y), toScreen);
        corners[2] = Vector2.Transform(layoutRect.max, toScreen);
        corners[3] = Vector2.Transform(new Vector2(layoutRect.x, layoutRect.yMax), toScreen);
    }

    /// <summary>The screen-aligned box around the corners, in pixels.</summary>
    public Rect screenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var lo = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var hi = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.MinMax(lo, hi);
        }
    }

    /// <summary>Maps a screen point into this box's canvas frame; false when the box is squashed flat.</summary>
    public bool ScreenToCanvas(Vector2 screen, out Vector2 canvasPoint)
    {
        Refresh();
        canvasPoint = invertible ? Vector2.Transform(screen, fromScreen) : default;
        return invertible;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToCanvas(screen, out var p) && layoutRect.Contains(p);

    /// <summary>Brings the cached box up to date; returns a number that changes whenever the box or its mapping does.</summary>
    internal int Refresh()
    {
        UpdateLinks();
        int parentRevision;
        Rect parentBox;
        Matrix3x2 parentMatrix;
        bool isRoot = ownCanvas != null;
        if (isRoot)
        {
            parentRevision = ownCanvas!.RootFrame(out parentBox, out float scale);
            parentMatrix = Matrix3x2.CreateScale(scale);
        }
        else if (parentRect != null)
        {
            parentRevision = parentRect.Refresh();
            parentBox = parentRect.layoutRect;
            parentMatrix = parentRect.toScreen;
        }
        else
        {
            var screen = World.Screen;
            parentRevision = -(screen.width * 65536 + screen.height) - 1;
            parentBox = new Rect(0, 0, screen.width, screen.height);
            parentMatrix = Matrix3x2.Identity;
        }

        int transformVersion = transform.Version;
        if (parentRevision == cachedParentRevision && cachedParent == parentRect && localVersion == cachedLocalVersion
            && transformVersion == cachedTransformVersion && revision != 0)
            return revision;

        cachedParentRevision = parentRevision;
        cachedParent = parentRect;
        cachedLocalVersion = localVersion;
        cachedTransformVersion = transformVersion;
        revision = NextRevision();
        parentToScreen = parentMatrix;

        if (isRoot)
        {
            // A root canvas is the screen itself; its own transform does not move it.
            layoutRect = parentBox;
            pivotPoint = parentBox.PointAt(pivotValue);
            toScreen = parentMatrix;
        }
        else
        {
            var lo = parentBox.PointAt(anchorMinValue);
            var hi = parentBox.PointAt(anchorMaxValue);
            var size = hi - lo + sizeDeltaValue;
            pivotPoint = lo + (hi - lo) * pivotValue + anchoredPosition;
            layoutRect = new Rect(pivotPoint.X - size.X * pivotValue.X, pivotPoint.Y - size.Y * pivotValue.Y, size.X, size.Y);
            toScreen = LocalTurn(pivotPoint) * parentMatrix;
        }
        invertible = Matrix3x2.Invert(toScreen, out fromScreen);
        return revision;
    }

    /// <summary>The object's scale and rotation about the pivot, seen flat (a half turn about y mirrors).</summary>
    private Matrix3x2 LocalTurn(Vector2 about)
    {
        var s = transform.localScale;
        var q = transform.localRotation;
        if (s == Vector3.One && q == Quaternion.Identity) return Matrix3x2.Identity;
        var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q);
        var linear = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, 0, 0);
        return Matrix3x2.CreateTranslation(-about) * linear * Matrix3x2.CreateTranslation(about);
    }

    private void UpdateLinks()
    {
        int version = World.Lifecycle.HierarchyVersion;
        if (version == linksHierarchyVersion) return;
        linksHierarchyVersion = version;
        ownCanvas = gameObject.GetComponent<Canvas>() is { } c && c.isRootCanvas ? c : null;
        parentRect = null;
        for (var t = transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<RectTransform>() is { } r) { parentRect = r; break; }
    }
}
