namespace Kunaido.Engine.UI;

/// <summary>
/// Turns the pointer into user-interface events, once per frame. The touch (or the left mouse button)
/// and the right and middle mouse buttons are tracked as separate pointers. A press goes to the first
/// down handler from the hit graphic upwards; once the pointer has moved <see cref="pixelDragThreshold"/>
/// pixels from where it was pressed a drag begins; the release goes to the pressed object, and a click
/// follows only when the pointer is released over that same object. Graphics are hit top-most first:
/// the canvas drawn last, and within it the graphic drawn last.
/// </summary>
public sealed class EventSystem : Component
{
    private const float DoubleClickSeconds = 0.3f;

    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> MayDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);

    /// <summary>Pixels the pointer must move from its press position before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    private readonly PointerEventData[] pointers =
    {
        new() { pointerId = 0, button = PointerButton.Left },
        new() { pointerId = -2, button = PointerButton.Right },
        new() { pointerId = -3, button = PointerButton.Middle },
    };

    private readonly List<Entry> order = new();
    private readonly List<GameObject> walk = new();
    private int orderHierarchyVersion = -1, orderSortingVersion = -1;

    /// <summary>The event system of the world running on this thread, if one is active.</summary>
    public static EventSystem? current =>
        World.Current?.GetService<EventSystem>() is { } es && es.isActiveAndEnabled ? es : null;

    /// <summary>The pointer of the touch or left button (index 0), right (1) or middle (2) button.</summary>
    public PointerEventData GetPointer(int index) => pointers[index];

    protected internal override void OnEnable()
    {
        if (World.GetService<EventSystem>() is not { } other || !other.isActiveAndEnabled) World.SetService(this);
    }

    protected internal override void OnDisable()
    {
        foreach (var p in pointers) Cancel(p);
        if (World.GetService<EventSystem>() != this) return;
        World.Services.Remove(typeof(EventSystem));
        if (World.FindFirstActive<EventSystem>() is { } next) World.SetService(next);
    }

    protected internal override void Update()
    {
        if (World.GetService<EventSystem>() != this) return;
        var input = World.Input;
        var left = pointers[0];
        if (input.touchCount > 0)
        {
            var touch = input.GetTouch(0);
            bool began = touch.phase == TouchPhase.Began;
            bool ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (began && left.pressed) Cancel(left);
            if (!left.pressed) left.pointerId = input.TouchIsMouse ? -1 : touch.fingerId;
            Process(left, touch.position, began, ended, true);
            if (ended && !input.TouchIsMouse) Hover(left, null);
        }
        else
        {
            if (left.pressed) Cancel(left);
            if (input.TouchIsMouse) Hover(left, Raycast(input.mousePosition)?.gameObject);
            else Hover(left, null);
        }
        for (int b = 1; b < InputState.MouseButtonCount; b++)
        {
            bool down = input.GetMouseButtonDown(b), up = input.GetMouseButtonUp(b);
            if (down || up || pointers[b].pressed) Process(pointers[b], input.mousePosition, down, up, false);
        }
    }

    /// <summary>Whether the touch (or, without one, the mouse) is over a raycast target of a shown canvas.</summary>
    public bool IsPointerOverGameObject()
    {
        var input = World.Input;
        if (input.touchCount > 0) return Raycast(input.GetTouch(0).position) != null;
        return input.TouchIsMouse && Raycast(input.mousePosition) != null;
    }

    /// <summary>
    /// Whether the mouse hovers something that a click would work (a button, a toggle, anything with a
    /// click handler that is not switched off), so the backend can show a pointing hand.
    /// </summary>
    public bool IsPointerOverClickable()
    {
        var input = World.Input;
        if (!input.TouchIsMouse) return false;
        for (var t = pointers[0].pointerEnter?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is IPointerClickHandler && c.isActiveAndEnabled)
                    return c switch { Selectable s => s.IsInteractable(), IClickable k => k.IsClickable, _ => true };
        return false;
    }

    /// <summary>The top-most graphic hit at a screen point.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        RefreshOrder();
        for (int i = order.Count - 1; i >= 0; i--)
            if (order[i].Graphic.Raycast(screenPoint)) return order[i].Graphic;
        return null;
    }

    /// <summary>Every graphic hit at a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        RefreshOrder();
        for (int i = order.Count - 1; i >= 0; i--)
            if (order[i].Graphic.Raycast(screenPoint)) results.Add(order[i].Graphic);
    }

    private void Process(PointerEventData p, Vector2 position, bool pressedNow, bool releasedNow, bool hovers)
    {
        p.delta = p.pressed ? position - p.position : Vector2.Zero;
        p.position = position;
        var hit = Raycast(position)?.gameObject;
        p.pointerCurrentRaycast = hit;
        if (pressedNow && !p.pressed) Press(p, hit, hovers);
        else if (p.pressed)
        {
            if (hovers) Hover(p, hit);
            ProcessDrag(p);
        }
        if (releasedNow && p.pressed) Release(p, hit);
    }

    private void Press(PointerEventData p, GameObject? hit, bool hovers)
    {
        p.pressed = true;
        p.eligibleForClick = true;
        p.dragging = false;
        p.delta = Vector2.Zero;
        p.pressPosition = p.position;
        if (hovers) Hover(p, hit);

        p.pointerClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        var target = ExecuteEvents.ExecuteHierarchy(hit, p, Down) ?? p.pointerClick;
        float now = World.Time.unscaledTime;
        p.clickCount = target != null && target == p.pointerPress && now - p.clickTime < DoubleClickSeconds ? p.clickCount + 1 : 1;
        p.clickTime = now;
        p.pointerPress = target;
        p.useDragThreshold = true;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (p.pointerDrag != null) ExecuteEvents.Execute(p.pointerDrag, p, MayDrag);
    }

    private void ProcessDrag(PointerEventData p)
    {
        if (p.pointerDrag == null) return;
        if (!p.dragging && p.delta != Vector2.Zero)
        {
            float threshold = p.useDragThreshold ? Math.Max(0, pixelDragThreshold) : 0f;
            if ((p.position - p.pressPosition).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(p.pointerDrag, p, BeginDrag);
                p.dragging = true;
            }
        }
        if (!p.dragging) return;
        if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
        {
            // The drag takes the pointer: the pressed control is released without a click.
            ExecuteEvents.Execute(p.pointerPress, p, Up);
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.pointerClick = null;
        }
        if (p.delta != Vector2.Zero) ExecuteEvents.Execute(p.pointerDrag, p, Drag);
    }

    private void Release(PointerEventData p, GameObject? hit)
    {
        p.pressed = false;
        var pressed = p.pointerPress;
        ExecuteEvents.Execute(pressed, p, Up);
        var click = p.pointerClick;
        if (click != null && p.eligibleForClick && ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit) == click)
            ExecuteEvents.Execute(click, p, Click);
        if (p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, EndDrag);
        ClearPress(p);
    }

    /// <summary>Ends a press that can no longer finish normally: released, never clicked.</summary>
    private void Cancel(PointerEventData p)
    {
        if (p.pressed)
        {
            p.pressed = false;
            ExecuteEvents.Execute(p.pointerPress, p, Up);
            if (p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, EndDrag);
            ClearPress(p);
        }
        if (p.pointerEnter != null) Hover(p, null);
    }

    private static void ClearPress(PointerEventData p)
    {
        p.pointerPress = null;
        p.pointerClick = null;
        p.pointerDrag = null;
        p.dragging = false;
        p.eligibleForClick = false;
    }

    /// <summary>Exits what the pointer left and enters what it reached, below their common ancestor.</summary>
    private static void Hover(PointerEventData p, GameObject? target)
    {
        var old = p.pointerEnter;
        if (old == target) return;
        GameObject? common = null;
        if (old != null && target != null)
            for (var t = old.transform; t != null; t = t.parent)
                if (target.transform.IsChildOf(t)) { common = t.gameObject; break; }
        for (var t = old?.transform; t != null && t.gameObject != common; t = t.parent) ExecuteEvents.Execute(t.gameObject, p, Exit);
        p.pointerEnter = target;
        for (var t = target?.transform; t != null && t.gameObject != common; t = t.parent) ExecuteEvents.Execute(t.gameObject, p, Enter);
    }

    /// <summary>Graphics of active objects in drawing order; rebuilt only when the tree, its activity or a canvas's sorting changes.</summary>
    private void RefreshOrder()
    {
        int hv = World.Lifecycle.HierarchyVersion, sv = Canvas.SortingVersion;
        if (hv == orderHierarchyVersion && sv == orderSortingVersion) return;
        orderHierarchyVersion = hv;
        orderSortingVersion = sv;
        order.Clear();
        var scenes = World.Scenes;
        for (int s = 0; s < scenes.LoadedCount; s++)
        {
            var roots = scenes.LoadedAt(s).roots;
            for (int r = roots.Count - 1; r >= 0; r--) walk.Add(roots[r]);
            while (walk.Count > 0)
            {
                var go = walk[^1];
                walk.RemoveAt(walk.Count - 1);
                // Inactive subtrees are left out: most of the interface is hidden panels, and a hit test walks
                // this list every frame the pointer is down. Any change of activity bumps the hierarchy
                // version, so a panel that shows is in the next hit test.
                if (!go.IsAlive || !go.activeInHierarchyFlag) continue;
                var comps = go.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Graphic g && g.canvas is { } c)
                    {
                        var sorting = c.SortingCanvas;
                        order.Add(new Entry(g, sorting.sortingLayer, sorting.sortingOrder, order.Count));
                    }
                var children = go.transform.Children;
                for (int k = children.Count - 1; k >= 0; k--) walk.Add(children[k].gameObject);
            }
        }
        order.Sort(EntryOrder);
    }

    private readonly record struct Entry(Graphic Graphic, int Layer, int Order, int Sequence);

    // A cached comparison: the IComparer overloads wrap the comparer in a new delegate on every call.
    private static readonly Comparison<Entry> EntryOrder = static (x, y) =>
    {
        int c = x.Layer.CompareTo(y.Layer);
        if (c != 0) return c;
        c = x.Order.CompareTo(y.Order);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    };
}
