namespace Kunaido.Engine.UI;

/// <summary>One pointer as the event system tracks it, handed to every handler it notifies.</summary>
public sealed class PointerEventData
{
    /// <summary>0 for the touch, -1, -2, -3 for the left, right and middle mouse buttons.</summary>
    public int pointerId { get; set; }
    public PointerButton button { get; set; }

    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }

    /// <summary>The object under the pointer (the hit graphic's), if any.</summary>
    public GameObject? pointerCurrentRaycast { get; set; }

    /// <summary>The object that took the press: its down handler, or the click handler above the hit.</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The first click handler above the hit at the press; it is clicked if the release finds it again.</summary>
    public GameObject? pointerClick { get; set; }

    /// <summary>The object whose drag handler the press found, whether or not a drag has begun.</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>The object the pointer is over, as last reported by enter and exit.</summary>
    public GameObject? pointerEnter { get; set; }

    public bool dragging { get; set; }

    /// <summary>Reset at each press; a drag handler may clear it (on the potential drag) to drag at once.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Cleared once a drag takes the pointer away from the pressed object.</summary>
    public bool eligibleForClick { get; set; }

    public int clickCount { get; set; }
    public float clickTime { get; set; }

    /// <summary>Whether the pointer is held down now.</summary>
    public bool pressed { get; set; }

    /// <summary>Touches and the left mouse button; the buttons of the game react only to these.</summary>
    public bool IsPrimary => button == PointerButton.Left;
}
