/*
 * Assembles the button and hands its parts to a FreeCoin, which runs the advert and pays the coins
 * when clicked.
 */
namespace Kunaido.Game.Progress;

/// <summary>Composes a free-coins button: an advert offer with its amount and a coin, sparkling when paid.</summary>
public static class FreeCoinView
{
    public static FreeCoin Build(Transform parent, Vector2 at, int xbonus, Vector2? size = null)
    {
        var box = size ?? new Vector2(300, 120);
        // The 500 is replaced in FreeCoin.Start by the configured amount times xbonus.
        var button = UiKit.Button(parent, "Free Coins", "500", UiKitButtonStyle.Advert, at, box, UiKitGlyph.Coin);
        // Held inactive until xbonus, the text and the burst are set, then switched on complete.
        button.gameObject.SetActive(false);
        var free = button.gameObject.AddComponent<FreeCoin>();
        free.xbonus = xbonus;
        free.text = UiKit.ButtonText(button);
        UiKit.Icon(button.transform, UiKitGlyph.Advert, new Vector2(box.X * 0.5f - 20, box.Y * 0.5f - 12), 56);
        free.ps = UiKit.Burst(button.transform, "Sparkles", Vector2.Zero, 18);
        button.onClick.Add(free._Click);
        button.gameObject.SetActive(true);
        return free;
    }
}
