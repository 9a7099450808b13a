namespace Kunaido.Engine.UI;

/// <summary>Point-in-box queries between screen pixels (origin bottom left) and user-interface boxes.</summary>
public static class RectTransformUtility
{
    /// <summary>Whether the screen point lies in the box as drawn (turned and scaled with its ancestors); edges count.</summary>
    public static bool Contains(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ContainsScreenPoint(screenPoint);
    }

    /// <summary>The screen point relative to the box's pivot, in its canvas units; false when the box is squashed flat.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!rect.ScreenToCanvas(screenPoint, out var p))
        {
            localPoint = default;
            return false;
        }
        var box = rect.rect;
        localPoint = p - (rect.canvasRect.min - box.min);
        return true;
    }
}
