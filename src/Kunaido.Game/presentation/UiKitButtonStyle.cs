namespace Kunaido.Game.Presentation;

/// <summary>How a kit button is painted: the main way on, a lesser choice, an advert offer, or a coin price.</summary>
public enum UiKitButtonStyle
{
    Primary,
    Secondary,
    Advert,
    Coin,
    Quiet,
}
