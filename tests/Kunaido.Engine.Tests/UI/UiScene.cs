using Kunaido.Engine.UI;

namespace Kunaido.Engine.Tests.UI;

/// <summary>
/// A world on the headless host with a scaled canvas and an event system, and helpers that place boxes
/// and feed the touch in render pixels, one frame per step.
/// </summary>
internal sealed class UiScene
{
    public UiScene(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost();
        World.Screen.width = width;
        World.Screen.height = height;
        Canvas = NewCanvas("Canvas");
        Events = World.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Canvas Canvas { get; }
    public EventSystem Events { get; }

    public Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var go = World.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A box of the given size whose centre sits at <paramref name="center"/> in its parent's box (anchored bottom left).</summary>
    public RectTransform Box(string name, Component parent, Vector2 center, Vector2 size)
    {
        var go = World.CreateObject(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return rt;
    }

    public T Add<T>(string name, Component parent, Vector2 center, Vector2 size) where T : Component, new() =>
        Box(name, parent, center, size).gameObject.AddComponent<T>();

    /// <summary>An image that the pointer hits, with a handler recorder on it.</summary>
    public PointerLog Target(string name, Component parent, Vector2 center, Vector2 size)
    {
        var image = Add<Image>(name, parent, center, size);
        return image.gameObject.AddComponent<PointerLog>();
    }

    public void Down(Vector2 pixels)
    {
        World.Input.SetPointer(true, pixels);
        Host.Step();
    }

    public void Move(Vector2 pixels)
    {
        World.Input.SetPointer(true, pixels);
        Host.Step();
    }

    public void Up(Vector2 pixels)
    {
        World.Input.SetPointer(false, pixels);
        Host.Step();
    }

    public void Tap(Vector2 pixels)
    {
        Down(pixels);
        Up(pixels);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> equal steps to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Up(to);
    }
}

/// <summary>Writes every pointer event it receives as "kind name" lines.</summary>
internal sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler
{
    public List<string> Log { get; } = new();
    public List<bool> Primary { get; } = new();

    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
    public void OnPointerEnter(PointerEventData e) => Note("enter", e);
    public void OnPointerExit(PointerEventData e) => Note("exit", e);

    public string Presses => string.Join(" ", Log.Where(l => l is "down" or "up" or "click"));

    private void Note(string kind, PointerEventData e)
    {
        Log.Add(kind);
        Primary.Add(e.IsPrimary);
    }
}

/// <summary>Records the drag events it receives, with the pointer position of each.</summary>
internal sealed class DragLog : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log { get; } = new();

    public void OnBeginDrag(PointerEventData e) => Log.Add($"begin {e.position.X:0}");
    public void OnDrag(PointerEventData e) => Log.Add($"drag {e.position.X:0}");
    public void OnEndDrag(PointerEventData e) => Log.Add($"end {e.position.X:0}");
}
