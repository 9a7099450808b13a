using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>Greys a kit button's face and label while its <see cref="AnimatedButton"/> is not interactable.</summary>
public sealed class UiKitButtonLook : Component
{
    private static readonly Color Dimmed = new(0.62f, 0.62f, 0.66f, 0.85f);

    public AnimatedButton? button;
    public Graphic[] graphics = Array.Empty<Graphic>();

    protected override void LateUpdate()
    {
        if (button == null) return;
        var tint = button.interactable ? Color.white : Dimmed;
        foreach (var g in graphics)
            if (g != null) g.color = g.color with { r = Base(g).r * tint.r, g = Base(g).g * tint.g, b = Base(g).b * tint.b };
    }

    private readonly Dictionary<Graphic, Color> baseColours = new();

    private Color Base(Graphic g)
    {
        if (!baseColours.TryGetValue(g, out var c)) baseColours[g] = c = g.color;
        return c;
    }

    /// <summary>Forgets the remembered colours, after a caller repainted the button.</summary>
    public void Repainted() => baseColours.Clear();
}
