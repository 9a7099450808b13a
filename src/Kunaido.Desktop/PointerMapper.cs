using System.Numerics;

namespace Kunaido.Desktop;

/// <summary>
/// Turns the window's mouse and touch points into touch 0 of the render target. A touch point, when the
/// window has any, wins over the mouse (touch screens also move the mouse). A press that starts on a
/// letterbox bar is not the game's and is ignored until it is released; a press that starts on the
/// picture and is dragged off it stays down, clamped to the picture's edge, so no drag is cut short.
/// </summary>
public sealed class PointerMapper
{
    private bool held;
    private bool ignoring;
    private Vector2 last;
    private bool lastFromMouse = true;

    public MappedPointer Map(RawPointer raw, Letterbox box)
    {
        bool fromMouse = raw.TouchCount <= 0;
        bool down = fromMouse ? raw.MouseLeftDown : true;
        var window = fromMouse ? raw.MousePosition : raw.FirstTouchPosition;
        var p = box.WindowToRender(window);

        if (!down)
        {
            held = ignoring = false;
            // A release reports where the pointer was last on the picture.
            var at = box.Contains(p) ? p : last;
            last = at;
            return new MappedPointer(false, at, lastFromMouse);
        }
        if (!held && !ignoring)
        {
            if (!box.Contains(p))
            {
                ignoring = true;
                return new MappedPointer(false, last, fromMouse);
            }
            held = true;
        }
        if (ignoring) return new MappedPointer(false, last, fromMouse);
        last = box.Clamp(p);
        lastFromMouse = fromMouse;
        return new MappedPointer(true, last, fromMouse);
    }
}
