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
    private Vector2 scrollPending;
    private readonly System.Text.StringBuilder textPending = new();

    /// <summary>Characters a frame may take at most: a paste of a whole file is not typing.</summary>
    public const int MaxTextPerFrame = 256;

    /// <summary>
    /// Reports the primary finger (touch 0). <paramref name="fromMouse"/> marks the left mouse button. A report
    /// with a position that is not a finite number is dropped; positions off the screen are brought onto its
    /// edge when the frame begins, so the game only ever sees points it could have been touched at.
    /// </summary>
    public void SetPointer(bool down, Vector2 position, bool fromMouse = false)
    {
        if (!IsFinite(position)) return;
        pointerDown = down;
        pointerPosition = position;
        touchFromMouse = fromMouse;
        if (fromMouse) buttonsNow[0] = down;
    }

    /// <summary>The primary pointer as last reported, not yet read by a frame (what the player's hand is doing now).</summary>
    public (bool down, Vector2 position) PendingPointer => (pointerDown, pointerPosition);

    public void SetMouseButton(int button, bool down, Vector2 position)
    {
        if ((uint)button >= MouseButtonCount || !IsFinite(position)) return;
        buttonsNow[button] = down;
        mousePosition = position;
        if (button == 0) SetPointer(down, position, true);
    }

    public void SetMousePosition(Vector2 position)
    {
        if (IsFinite(position)) mousePosition = position;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private static Vector2 Clamp(Vector2 v, Vector2 size) =>
        new(Math.Clamp(v.X, 0f, Math.Max(0f, size.X)), Math.Clamp(v.Y, 0f, Math.Max(0f, size.Y)));

    /// <summary>Adds wheel notches turned since the last frame (y up is away from the player, x right).</summary>
    public void AddMouseScroll(Vector2 notches)
    {
        if (float.IsFinite(notches.X) && float.IsFinite(notches.Y)) scrollPending += notches;
    }

    /// <summary>
    /// Reports characters typed since the last frame (the window's character queue, or a script's text line);
    /// control characters are dropped: Backspace and Enter are keys.
    /// </summary>
    public void AddText(string text)
    {
        foreach (char c in text ?? "")
            if (!char.IsControl(c) && textPending.Length < MaxTextPerFrame) textPending.Append(c);
    }

    /// <summary>The characters typed for this frame, in order; empty when none were.</summary>
    public string inputString { get; private set; } = "";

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

    internal void BeginFrame(Vector2 screenSize)
    {
        pointerPosition = Clamp(pointerPosition, screenSize);
        mousePosition = Clamp(mousePosition, screenSize);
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
        mouseScrollDelta = scrollPending;
        scrollPending = Vector2.Zero;
        inputString = textPending.Length == 0 ? "" : textPending.ToString();
        textPending.Clear();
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

    /// <summary>Wheel notches turned for this frame; zero when the wheel did not move.</summary>
    public Vector2 mouseScrollDelta { get; private set; }

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && buttonsFrame[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && buttonsFrame[button] && !buttonsFramePrev[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && !buttonsFrame[button] && buttonsFramePrev[button];

    /// <summary>Whether the player holds the key now, as last reported; a script's key lines do not count.</summary>
    public bool IsHeldByPlayer(Key key) => keysNow.Contains(key);

    public bool GetKey(Key key) => keysFrame.Contains(key);
    public bool GetKeyDown(Key key) => keysPressed.Contains(key);
    public bool GetKeyUp(Key key) => !keysFrame.Contains(key) && keysFramePrev.Contains(key);
}
