using System.Numerics;
using System.Text;
using Kunaido.Engine.Input;
using Raylib_cs;

namespace Kunaido.Desktop;

/// <summary>Reads the window's mouse, touch points and keys once per frame into the engine's input state.</summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey raylib, Key key)[] Keys = BuildKeyTable();
    private readonly PointerMapper pointer = new();
    private readonly bool[] keyDown = new bool[Enum.GetValues<Key>().Max(k => (int)k) + 1];

    /// <summary>Mouse buttons and touch points, mapped into the render target.</summary>
    public void PollPointer(InputState input, Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        int touches = Raylib.GetTouchPointCount();
        var touch = touches > 0 ? Raylib.GetTouchPosition(0) : Vector2.Zero;
        // On a desktop the windowing layer reports the held mouse as a touch point too; that one is the mouse.
        if (touches > 0 && left && Vector2.DistanceSquared(touch, mouse) < 0.25f) touches = 0;

        var mapped = pointer.Map(new RawPointer(left, mouse, touches, touch), box);
        if (mapped.FromMouse) input.SetMouseButton(0, mapped.Down, mapped.Position);
        else input.SetPointer(mapped.Down, mapped.Position);

        var hover = box.Clamp(box.WindowToRender(mouse));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right), hover);
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle), hover);
        if (!mapped.Down) input.SetMousePosition(hover);
        input.AddMouseScroll(Raylib.GetMouseWheelMoveV());
    }

    /// <summary>The game's keys; a mouse's back button is the back key too.</summary>
    public void PollKeys(InputState input)
    {
        // Several raylib keys can stand for one game key (Escape and Back): the game key is down if any is.
        Array.Clear(keyDown);
        foreach (var (raylib, key) in Keys) keyDown[(int)key] |= Raylib.IsKeyDown(raylib);
        keyDown[(int)Key.Escape] |= Raylib.IsMouseButtonDown(MouseButton.Back);
        foreach (var (_, key) in Keys) input.SetKey(key, keyDown[(int)key]);
        // A tap shorter than a frame is already up again when polled; the window's key queue still saw it.
        foreach (var (raylib, key) in Keys)
            if (Raylib.IsKeyPressed(raylib) && !keyDown[(int)key]) input.TapKey(key);
        // Typed characters come from the window's own queue, which knows the keyboard layout and dead keys.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) input.AddText(char.ConvertFromUtf32(c));
    }

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) table.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 12; i++) table.Add((KeyboardKey.F1 + i, Key.F1 + i));
        table.Add((KeyboardKey.Escape, Key.Escape));
        // A phone's back button, as raylib names it.
        table.Add((KeyboardKey.Back, Key.Escape));
        table.Add((KeyboardKey.Space, Key.Space));
        table.Add((KeyboardKey.Enter, Key.Enter));
        table.Add((KeyboardKey.KpEnter, Key.Enter));
        table.Add((KeyboardKey.Backspace, Key.Backspace));
        table.Add((KeyboardKey.Tab, Key.Tab));
        table.Add((KeyboardKey.LeftControl, Key.Control));
        table.Add((KeyboardKey.RightControl, Key.Control));
        table.Add((KeyboardKey.LeftShift, Key.Shift));
        table.Add((KeyboardKey.RightShift, Key.Shift));
        table.Add((KeyboardKey.Delete, Key.Delete));
        table.Add((KeyboardKey.Left, Key.Left));
        table.Add((KeyboardKey.Right, Key.Right));
        table.Add((KeyboardKey.Up, Key.Up));
        table.Add((KeyboardKey.Down, Key.Down));
        return table.ToArray();
    }
}
