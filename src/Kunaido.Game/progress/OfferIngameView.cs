using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>
/// Composes the in-level offer in the bottom row's right corner, beside the skip button, where it never
/// covers the level: a free-coins control (twice the usual amount, for an advert) with a gift badge and
/// a bar that empties over its ten seconds. Taking it ends the offer.
/// </summary>
public static class OfferIngameView
{
    private static readonly Vector2 Size = new(300, 150);

    public static OfferIngame Build(Transform parent, int coinsFactor)
    {
        var root = UiKit.Box(parent, "OfferIngame", new Vector2(365, GameHud.BottomY), Size, new Vector2(0.5f, 0f));
        var offer = root.gameObject.AddComponent<OfferIngame>();
        var target = UiKit.Box(root.transform, "Offer", Vector2.Zero, Size);
        var free = FreeCoinView.Build(target.transform, new Vector2(0, 8), coinsFactor, new Vector2(Size.X, Size.Y - 20));
        if (free.GetComponent<AnimatedButton>() is { } button) button.onClick.Add(offer.HideOffer);
        UiKit.Shape(target.transform, "Time Back", new Vector2(0, -Size.Y / 2 + 4), new Vector2(Size.X - 40, 12), UiKit.Ink with { a = 0.6f }, 6);
        var progress = UiKit.Shape(target.transform, "Time Left", new Vector2(0, -Size.Y / 2 + 4), new Vector2(Size.X - 40, 12), UiKit.Gold, 6);
        progress.type = ImageType.Filled;
        progress.fillMethod = FillMethod.Horizontal;
        progress.fillOrigin = 0;
        progress.raycastTarget = false;
        offer.progress = progress;
        var badge = UiKit.Icon(target.transform, UiKitGlyph.Gift, new Vector2(-Size.X / 2 + 12, Size.Y / 2 - 18), 64);
        badge.raycastTarget = false;
        target.gameObject.AddComponent<LoopAnim>();
        offer.target = target.gameObject;
        target.gameObject.SetActive(false);
        return offer;
    }
}
