using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

public static partial class Extension
{
    /// <summary>Whether the pointer is within half the rectangle's size of its pivot, on both axes.</summary>
    public static bool isMouseInside(RectTransform rectTransform)
    {
        var world = World.Current ?? throw new InvalidOperationException("no running world");
        return Contains(rectTransform, world.Input.mousePosition);
    }

    /// <summary>
    /// Whether the screen point is within half the rectangle's size of its pivot, on both axes. The test is
    /// centred on the pivot, so for a pivot off the centre it is not the drawn box; callers rely on that.
    /// </summary>
    public static bool Contains(RectTransform rectTransform, Vector2 screenPos)
    {
        if (!rectTransform.ScreenToCanvas(screenPos, out var canvasPoint)) return false;
        var box = rectTransform.rect;
        var pivotPoint = rectTransform.canvasRect.min - box.min;
        var local = canvasPoint - pivotPoint;
        localpoint = local;
        return MathF.Abs(local.Y) <= box.height * 0.5f && MathF.Abs(local.X) <= box.width * 0.5f;
    }
}
