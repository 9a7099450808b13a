/*
 * Draws the demo's fixed screen layer straight into the draw list: the status bar, the help panel
 * and a ring of light under the finger. Everything sits on one layer, and the number passed after
 * it, 0 to 5, sets what lies over what. Positions are worked out from the screen size on each
 * call, so the layout follows a resize.
 */
using System.Globalization;
using System.Numerics;
using Kunaido.Engine.Core;
using Kunaido.Engine.Rendering;
using Color = Kunaido.Engine.Rendering.Color;

namespace Kunaido.Desktop.Demo;

/// <summary>Screen-space drawing in target pixels: a bar with the frame count, a clipped panel and the touch marker.</summary>
public sealed class DemoOverlay : Component, IDrawable
{
    private const int Layer = 100;
    private string frameText = "";
    private int shownFrame = -1;

    public void Draw(DrawList list)
    {
        float w = World.Screen.width, h = World.Screen.height;
        list.Rect(DrawSpace.Screen, new Vector2(w / 2, h - 60), new Vector2(w, 120), 0, new Color(0, 0, 0, 0.45f), Layer, 0);
        int frame = World.Time.frameCount;
        // The string is rebuilt only when the frame count moves on, so drawing the same frame
        // again allocates nothing; -1 forces the first build.
        if (frame != shownFrame)
        {
            shownFrame = frame;
            frameText = string.Create(CultureInfo.InvariantCulture, $"frame {frame} · {w:0}×{h:0}");
        }
        list.Text(DrawSpace.Screen, frameText, new Vector2(40, h - 78), 44, Color.white, TextAlign.Left, null, Layer, 1);
        list.Text(DrawSpace.Screen, "Coins 2000", new Vector2(w - 40, h - 78), 44, new Color(1f, 0.8f, 0.25f), TextAlign.Right, "bold", Layer, 1);

        // A panel whose contents are clipped to it.
        var lo = new Vector2(60, 30);
        var hi = new Vector2(w - 60, 240);
        list.Rect(DrawSpace.Screen, (lo + hi) / 2, hi - lo, 0, new Color(0.15f, 0.17f, 0.26f, 0.92f), Layer, 2);
        // The push, the contents and the pop share order 3, so the clip encloses just the circle
        // and the help text.
        list.PushClip(DrawSpace.Screen, lo, hi, Layer, 3);
        // Reaches 130 pixels past the panel's right edge (170 - 40), so the clipping can be seen
        // to work.
        list.Circle(DrawSpace.Screen, new Vector2(hi.X - 40, hi.Y - 20), 170, new Color(0.3f, 0.5f, 0.9f, 0.5f), 64, Layer, 3);
        list.Text(DrawSpace.Screen, "Drag to move the kunai\nSpace: rumble · R: reset · Esc: quit", new Vector2(lo.X + 40, hi.Y - 80), 46,
            Color.white, TextAlign.Left, null, Layer, 3);
        list.PopClip(DrawSpace.Screen, Layer, 3);

        var input = World.Input;
        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            list.Circle(DrawSpace.Screen, t.position, 36, new Color(1, 1, 1, 0.35f), 32, Layer, 5);
        }
    }
}
