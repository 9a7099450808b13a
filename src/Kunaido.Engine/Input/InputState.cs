using System.Numerics;

namespace Kunaido.Engine.Input;

/// <summary>
/// Pointer and key state as the game reads it during a frame. Backends and the headless host report the
/// raw state between frames; the phases are worked out once at the start of each frame.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;

    private bool pointerDown;
    private Vector2 pointerPosition;
    private bool wasDown;
    private Vector2 lastPosition;
    private Touch touch;
    private bool hasTouch;
    private bool touchFromMouse;

    private readonly bool[] buttonsNow = new bool[MouseButtonCount];
    private readonly bool[] buttonsPrev = new bool[MouseButtonCount];
    private readonly bool[] buttonsFrame = new bool[MouseButtonCount];
    private readonly bool[] buttonsFramePrev = new bool[MouseButtonCount];
    private readonly HashSet<Key> keysNow = new();
    private readonly HashSet<Key> keysFrame = new();
    private readonly HashSet<Key> keysFramePrev = new();
    private readonly HashSet<Key> keysTapped = new();
    private readonly HashSet<Key> keysPressed = new();

    /// <summary>Reports the primary finger (touch 0). <paramref name="fromMouse"/> marks the left mouse button.</summary>
    public void SetPointer(bool down, Vector2 position, bool fromMouse = false)
    {
        pointerDown = down;
        pointerPosition = position;
        touchFromMouse = fromMouse;
        if (fromMouse) buttonsNow[0] = down;
    }

    /// <summary>The primary pointer as last reported, not yet read by a frame (what the player's hand is doing now).</summary>
    public (bool down, Vector2 position) PendingPointer => (pointerDown, pointerPosition);

    public void SetMouseButton(int button, bool down, Vector2 position)
    {
        if ((uint)button >= MouseButtonCount) return;
        buttonsNow[button] = down;
        mousePosition = position;
        if (button == 0) SetPointer(down, position, true);
    }

    public void SetMousePosition(Vector2 position) => mousePosition = position;

    public void SetKey(Key key, bool down)
    {
        if (down) keysNow.Add(key);
        else keysNow.Remove(key);
    }

    /// <summary>
    /// A press and release that both came before the next frame (a quick tap between two polls, or a
    /// script's key line): the key reads as down for exactly that frame and as released on the one after.
    /// </summary>
    public void TapKey(Key key)
    {
        if (key != Key.None) keysTapped.Add(key);
    }

    internal void BeginFrame()
    {
        if (pointerDown)
        {
            var phase = !wasDown ? TouchPhase.Began : pointerPosition != lastPosition ? TouchPhase.Moved : TouchPhase.Stationary;
            touch = new Touch(0, pointerPosition, wasDown ? pointerPosition - lastPosition : Vector2.Zero, phase);
            hasTouch = true;
        }
        else if (wasDown)
        {
            touch = new Touch(0, pointerPosition, pointerPosition - lastPosition, TouchPhase.Ended);
            hasTouch = true;
        }
        else hasTouch = false;
        wasDown = pointerDown;
        lastPosition = pointerPosition;
        if (hasTouch && !touchFromMouse) mousePosition = pointerPosition;

        for (int i = 0; i < MouseButtonCount; i++)
        {
            buttonsFramePrev[i] = buttonsFrame[i];
            buttonsFrame[i] = buttonsNow[i];
        }
        keysFramePrev.Clear();
        keysFramePrev.UnionWith(keysFrame);
        keysFrame.Clear();
        keysFrame.UnionWith(keysNow);
        keysFrame.UnionWith(keysTapped);
        keysPressed.Clear();
        foreach (var key in keysFrame)
            if (!keysFramePrev.Contains(key)) keysPressed.Add(key);
        // A tap on the frame after another tap or while the key is held is still a new press.
        keysPressed.UnionWith(keysTapped);
        keysTapped.Clear();
    }

    internal void EndFrame() { }

    public int touchCount => hasTouch ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || !hasTouch) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        return touch;
    }

    /// <summary>True when the touch comes from the mouse (its button decides whether it is primary).</summary>
    public bool TouchIsMouse => touchFromMouse;

    public Vector2 mousePosition { get; private set; }

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && buttonsFrame[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && buttonsFrame[button] && !buttonsFramePrev[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && !buttonsFrame[button] && buttonsFramePrev[button];

    /// <summary>Whether the player holds the key now, as last reported; a script's key lines do not count.</summary>
    public bool IsHeldByPlayer(Key key) => keysNow.Contains(key);

    public bool GetKey(Key key) => keysFrame.Contains(key);
    public bool GetKeyDown(Key key) => keysPressed.Contains(key);
    public bool GetKeyUp(Key key) => !keysFrame.Contains(key) && keysFramePrev.Contains(key);
}
