using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>The interface scale's row of the assists panel: one button for each scale, the chosen one marked.</summary>
public sealed class UiScaleChoice : Component
{
    public AnimatedButton[] buttons = Array.Empty<AnimatedButton>();
    public RectTransform? marker;

    protected override void OnEnable() => Show();

    public void Choose(int percent)
    {
        UiScale.SetPercent(World, percent);
        Show();
    }

    private void Show()
    {
        int chosen = Array.IndexOf(UiScale.Choices, UiScale.Percent(World));
        if (marker == null || chosen < 0 || chosen >= buttons.Length) return;
        marker.anchoredPosition = RectTransform.Require(buttons[chosen].gameObject).anchoredPosition;
    }
}
