namespace Kunaido.Game.Presentation;

/// <summary>
/// Marks a screen's button as the one a key presses: Escape for its way out, Enter for its main button.
/// The key presses the button itself, so it does exactly what a click does, and nothing while the button
/// is hidden, shrunk to nothing (still growing in) or switched off.
/// </summary>
public sealed class KeyShortcut : Component
{
    public KeyRole role;

    /// <summary>Presses the shown button of that role under <paramref name="screen"/>; false if it has none now.</summary>
    public static bool Press(Component screen, KeyRole role)
    {
        ArgumentNullException.ThrowIfNull(screen);
        foreach (var key in screen.GetComponentsInChildren<KeyShortcut>())
        {
            if (key.role != role || !key.IsVisible()) continue;
            if (key.GetComponent<AnimatedButton>() is { interactable: true } button && button.isActiveAndEnabled)
            {
                button.Click();
                return true;
            }
        }
        return false;
    }

    private bool IsVisible()
    {
        for (var t = transform; t != null; t = t.parent)
            if (MathF.Abs(t.localScale.X) < 0.01f || MathF.Abs(t.localScale.Y) < 0.01f) return false;
        return true;
    }
}
