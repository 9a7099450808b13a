namespace Kunaido.Engine.Hosting;

/// <summary>Writes the player's primary pointer, in world units, and the keys pressed as an input script.</summary>
public sealed class InputRecorder
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly List<PointerEvent> events = new();
    private readonly List<KeyEvent> keys = new();
    private readonly List<KeyValuePair<int, double>> frameTimes = new();
    private bool wasDown;
    private Vector2 last;
    private bool pressElsewhere;

    public IReadOnlyList<PointerEvent> Events => events;
    public IReadOnlyList<KeyEvent> Keys => keys;

    /// <summary>Call once per frame, after the frame's input is known, with the frame number of the script.</summary>
    /// <param name="elsewhere">
    /// The frame's input goes to something the recording will not have in front of it: its keys are left out,
    /// and so is a press that begins on it, until it is released.
    /// </param>
    public void Capture(World world, int frame, bool elsewhere = false)
    {
        if (frame < 0) return;
        var input = world.Input;
        // Frames of another length than the deterministic clock's are written down, so a wall-clock game replays exactly.
        if (world.Time.FrameSeconds64 != DeterministicClock.FrameSeconds) frameTimes.Add(new(frame, world.Time.FrameSeconds64));
        // A key line is a press; how long the key was held does not matter to the game's key handling.
        if (!elsewhere)
            foreach (var key in AllKeys)
                if (input.GetKeyDown(key)) keys.Add(new KeyEvent(frame, key));
        bool down = input.touchCount > 0 && input.GetTouch(0).phase != TouchPhase.Ended;
        if (!wasDown && down && elsewhere) pressElsewhere = true;
        if (pressElsewhere)
        {
            if (!down) pressElsewhere = false;
            return;
        }
        if (input.touchCount == 0 && !wasDown) return;
        var pixels = input.touchCount > 0 ? input.GetTouch(0).position : last;
        var cam = world.FindMainCamera();
        var point = cam == null ? pixels : ToWorld(cam, pixels);
        var space = cam == null ? CoordinateSpace.Pixels : CoordinateSpace.World;
        if (down && !wasDown) events.Add(new PointerEvent(frame, PointerAction.Down, space, point));
        else if (down && pixels != last) events.Add(new PointerEvent(frame, PointerAction.Move, space, point));
        else if (!down && wasDown) events.Add(new PointerEvent(frame, PointerAction.Up, space, point));
        wasDown = down;
        last = pixels;
    }

    /// <summary>What was recorded so far, as a script.</summary>
    public InputScript ToScript() => new(events, keys, frameTimes);

    public void Save(string path) => Storage.AtomicFile.WriteAllText(path, ToScript().ToText());

    private static Vector2 ToWorld(Camera cam, Vector2 px)
    {
        var w = cam.ScreenToWorldPoint(new Vector3(px, 0));
        return new Vector2(w.X, w.Y);
    }
}
