using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>
/// Composes the in-level offer at the right edge: a free-coins control (twice the usual amount, for an
/// advert) with a ring that empties over its ten seconds. Taking it ends the offer.
/// </summary>
public static class OfferIngameView
{
    public static OfferIngame Build(Transform parent)
    {
        var root = UiKit.Box(parent, "OfferIngame", new Vector2(-160, 260), new Vector2(220, 260), new Vector2(1f, 0.5f));
        var offer = root.gameObject.AddComponent<OfferIngame>();
        var target = UiKit.Box(root.transform, "Offer", Vector2.Zero, new Vector2(200, 260));
        UiKit.Shape(target.transform, "Ring Back", new Vector2(0, 40), new Vector2(180, 180), UiKit.Ink with { a = 0.6f }, 0, ImageShape.Circle);
        var progress = UiKit.Shape(target.transform, "Time Left", new Vector2(0, 40), new Vector2(180, 180), UiKit.Gold, 0, ImageShape.Circle);
        progress.type = ImageType.Filled;
        progress.fillMethod = FillMethod.Radial360;
        progress.fillOrigin = 2;
        offer.progress = progress;
        UiKit.Shape(target.transform, "Inner", new Vector2(0, 40), new Vector2(140, 140), UiKit.AdvertColour, 0, ImageShape.Circle);
        UiKit.Icon(target.transform, UiKitGlyph.Gift, new Vector2(0, 44), 90);
        var free = FreeCoinView.Build(target.transform, new Vector2(0, -80), MetaScreens.OfferCoinsFactor, new Vector2(220, 100));
        if (free.GetComponent<AnimatedButton>() is { } button) button.onClick.Add(offer.HideOffer);
        target.gameObject.AddComponent<LoopAnim>();
        offer.target = target.gameObject;
        target.gameObject.SetActive(false);
        return offer;
    }
}
