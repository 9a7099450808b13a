using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>
/// The in-level interface: settings and outfits at the top left, the level label in the middle, the coin
/// counter at the top right, and replay, hint and skip along the bottom edge, leaving the bottom right
/// corner to the in-level offer. The level is framed between the two rows (see <see cref="GameManager"/>),
/// so no button stands over the ninja or anything it must reach.
/// </summary>
public static class GameHud
{
    public const string CanvasName = "HUD";
    public const float BarY = -110f;
    public const float TopButtonSize = 130f;
    // Above the 150-pixel banner strip.
    public const float BottomY = 250f;
    public const float BottomButtonHeight = 150f;

    /// <summary>Canvas pixels the top row covers, from the top edge.</summary>
    public const float TopBand = -BarY + TopButtonSize / 2;

    /// <summary>Canvas pixels the banner and the bottom row cover, from the bottom edge.</summary>
    public const float BottomBand = BottomY + BottomButtonHeight / 2;

    public static Canvas Build(World world, GamePlay play, GameConfig config)
    {
        var canvas = UiKit.CreateCanvas(world, CanvasName, GameScene.HudOrder);
        canvas.gameObject.AddComponent<CanvasAdapter>().canvasScaler = canvas.gameObject.GetComponent<CanvasScaler>();
        var root = canvas.transform;
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        var settings = UiKit.Button(root, "Settings", "", UiKitButtonStyle.Quiet, new Vector2(100, BarY), new Vector2(TopButtonSize, TopButtonSize), UiKitGlyph.Gear, play._Setting);
        Anchor(settings.transform, topLeft);
        var outfit = UiKit.Button(root, "Outfit", "", UiKitButtonStyle.Quiet, new Vector2(250, BarY), new Vector2(TopButtonSize, TopButtonSize), UiKitGlyph.Star, play.ShowOutfit);
        Anchor(outfit.transform, topLeft);

        var labelBox = UiKit.Box(root, "Level Label", new Vector2(-10, BarY), new Vector2(340, 110), top);
        UiKit.Shape(labelBox.transform, "Plate", Vector2.Zero, new Vector2(340, 100), UiKit.Ink with { a = 0.75f }, 40f);
        var label = UiKit.Label(labelBox.transform, "Level 01", 60f, Vector2.Zero, new Vector2(320, 100), UiKit.Paper);
        play.Set("levelText", label);

        var coinBox = UiKit.Box(root, "Coins", new Vector2(-185, BarY), new Vector2(300, 110), topRight);
        UiKit.Shape(coinBox.transform, "Plate", Vector2.Zero, new Vector2(300, 100), UiKit.Ink with { a = 0.75f }, 40f);
        var coinIcon = UiKit.Icon(coinBox.transform, UiKitGlyph.Coin, new Vector2(-100, 0), 80f);
        var coinImage = coinIcon.gameObject.AddComponent<Image>();
        coinImage.color = Color.clear;
        coinImage.raycastTarget = false;
        var coinText = UiKit.Label(coinBox.transform, "0", 56f, new Vector2(45, 0), new Vector2(190, 100), UiKit.Gold, TextAnchor.MiddleLeft);
        var coins = coinBox.gameObject.AddComponent<CoinUI>();
        coins.coinText = coinText;
        coins.coinImg = coinImage;
        coins.coinUITemplate = new CodeTemplate("Flying Coin", w =>
        {
            var go = w.CreateObject("Flying Coin");
            var rt = RectTransform.Require(go);
            rt.sizeDelta = new Vector2(72, 72);
            var icon = go.AddComponent<UiKitIcon>();
            icon.glyph = UiKitGlyph.Coin;
            icon.color = UiKit.Gold;
            icon.accent = UiKit.GoldShade;
            icon.raycastTarget = false;
            return go;
        });

        var replay = UiKit.Button(root, "Replay", "", UiKitButtonStyle.Secondary, new Vector2(-445, BottomY), new Vector2(BottomButtonHeight, BottomButtonHeight), UiKitGlyph.Replay, play.Replay);
        Anchor(replay.transform, bottom);
        var hint = UiKit.Button(root, "Hint", config.hintPrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
            UiKitButtonStyle.Coin, new Vector2(-195, BottomY), new Vector2(270, BottomButtonHeight), UiKitGlyph.Coin, play._Hint);
        Anchor(hint.transform, bottom);
        play.Set("hintBtn", hint);
        var skip = UiKit.Button(root, "Skip", "Skip", UiKitButtonStyle.Advert, new Vector2(65, BottomY), new Vector2(230, BottomButtonHeight), UiKitGlyph.Advert, play._Skip);
        Anchor(skip.transform, bottom);
        play.Set("skipBtn", skip.gameObject);

        var hand = UiKit.Box(root, "Tutorial Hand", new Vector2(0, 700), new Vector2(160, 160), bottom);
        // The play glyph turned to point down at the ninja.
        hand.transform.localEulerAngles = new Vector3(0, 0, -90);
        hand.gameObject.AddComponent<DragHintMarker>();
        var handIcon = hand.gameObject.AddComponent<UiKitIcon>();
        handIcon.glyph = UiKitGlyph.Play;
        handIcon.color = UiKit.Paper;
        handIcon.accent = UiKit.Ink;
        handIcon.raycastTarget = false;
        hand.gameObject.AddComponent<LoopAnim>();
        hand.gameObject.SetActive(false);
        play.tutorialAnim = hand.gameObject;

        var zoom = canvas.gameObject.AddComponent<HudZoom>();
        foreach (var t in new Transform[] { settings.transform, outfit.transform, labelBox, coinBox }) zoom.AddTop(RectTransform.Require(t.gameObject));
        foreach (var t in new Transform[] { replay.transform, hint.transform, skip.transform }) zoom.AddBottom(RectTransform.Require(t.gameObject));
        return canvas;
    }

    private static void Anchor(Transform t, Vector2 anchor)
    {
        var rt = RectTransform.Require(t.gameObject);
        rt.anchorMin = rt.anchorMax = anchor;
    }
}
