namespace Kunaido.Engine.UI;

/// <summary>
/// Something visible on a canvas: drawn in its canvas's sorting, in hierarchy order, with the opacity of
/// its groups, clipped by the masks above it; hit by the pointer over its box when it is a raycast target.
/// </summary>
public abstract class Graphic : Component, IDrawable
{
    private RectTransform? rectTransformValue;
    private Canvas? canvasValue;
    private int canvasHierarchyVersion = -1;

    public Color color = Color.white;

    /// <summary>Whether the pointer can hit this graphic (an invisible one still blocks when it is).</summary>
    public bool raycastTarget = true;

    /// <summary>Set by controls (press tint, toggle mark); multiplies <see cref="color"/> without changing it.</summary>
    internal Color stateTint = Color.white;

    /// <summary>Set by a toggle on its mark: 0 hides the graphic without disabling it.</summary>
    internal float shownAlpha = 1f;

    public RectTransform rectTransform => rectTransformValue is { IsAlive: true } r ? r : rectTransformValue = RectTransform.Require(gameObject);

    /// <summary>The nearest canvas on this object or above it, or none.</summary>
    public Canvas? canvas
    {
        get
        {
            int version = World.Lifecycle.HierarchyVersion;
            if (version != canvasHierarchyVersion)
            {
                canvasHierarchyVersion = version;
                canvasValue = gameObject.GetComponentInParent<Canvas>(true);
            }
            return canvasValue;
        }
    }

    /// <summary>Opacity after the groups above it and its state tint.</summary>
    public float effectiveAlpha => color.a * stateTint.a * shownAlpha * CanvasGroup.AlphaAt(gameObject);

    protected internal override void Awake() => _ = rectTransform;

    void IDrawable.Draw(DrawList list)
    {
        if (!isActiveAndEnabled || canvas is not { } c || !c.IsShown) return;
        float groupAlpha = CanvasGroup.AlphaAt(gameObject) * shownAlpha;
        if (groupAlpha <= 0f) return;
        var rt = rectTransform;
        bool clipped = RectMask.ClipFor(gameObject, out var clip);
        if (clipped && (clip.width <= 0 || clip.height <= 0 || !clip.Overlaps(rt.screenBounds))) return;

        var sorting = c.SortingCanvas;
        var tint = stateTint with { a = stateTint.a * groupAlpha };
        var ctx = new UiDrawContext(list, rt.canvasToScreen, tint, sorting.sortingLayer, sorting.sortingOrder, clipped, clip);
        if (clipped) list.PushClip(DrawSpace.Screen, clip.min, clip.max, ctx.SortingLayer, ctx.Order);
        OnPopulate(ctx, rt.canvasRect);
        if (clipped) list.PopClip(DrawSpace.Screen, ctx.SortingLayer, ctx.Order);
    }

    /// <summary>Draws the graphic into its box (canvas units).</summary>
    protected abstract void OnPopulate(in UiDrawContext ctx, Rect box);

    /// <summary>Whether a screen point hits this graphic: a raycast target, shown, reachable and inside its box and masks.</summary>
    public bool Raycast(Vector2 screenPoint)
    {
        if (!raycastTarget || !isActiveAndEnabled || canvas is not { } c || !c.IsShown) return false;
        if (!CanvasGroup.BlocksRaycastsAt(gameObject)) return false;
        if (RectMask.ClipFor(gameObject, out var clip) && !clip.Contains(screenPoint)) return false;
        return rectTransform.ContainsScreenPoint(screenPoint);
    }
}
