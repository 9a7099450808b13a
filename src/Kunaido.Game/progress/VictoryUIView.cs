/*
 * Builds the victory screen's widget tree once and stores in the VictoryUI fields the widgets it
 * later changes. Positions are relative to the parent box, so moving the board carries the stars,
 * coins, meter and advert button along, while Watch and Continue hang from the root. Button
 * presses go to the component's _GetReward, _Watch and _NextLevel. The amounts and the count
 * written here are first texts that Show and ShowMeter overwrite.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>Composes the victory screen: the board with its stars, the coins won, the collection meter, the advert offer and the continue button.</summary>
public static class VictoryUIView
{
    public static VictoryUI Build(Transform parent, GameConfig config)
    {
        var ui = UiKit.Screen<VictoryUI>(parent, "VictoryUI");
        var root = ui.gameObject;

        var board = UiKit.Panel(root.transform, "Board", "VICTORY!", new Vector2(0, 150), new Vector2(900, 980), out _);
        ui.victoryPS = UiKit.Burst(root.transform, "Confetti", new Vector2(0, 620), 70, sparkles: false);

        // Three stars over the ribbon, the middle one raised, popping in one after another.
        var stars = UiKit.Box(board.transform, "Stars", new Vector2(0, 340), new Vector2(600, 200));
        ui.stars = new UiKitIcon[3];
        for (int i = 0; i < 3; i++)
        {
            bool middle = i == 1;
            // i - 1 runs from -1 to 1, which puts the stars at x -190, 0 and 190; the middle one
            // sits 40 higher and is 190 in size against 150.
            var star = UiKit.Icon(stars.transform, UiKitGlyph.Star, new Vector2((i - 1) * 190, middle ? 30 : -10), middle ? 190 : 150);
            // The last argument, 0.25, 0.40 and 0.55 for the three stars, staggers them.
            UiKit.Appear(star.gameObject, EAppearType.scale, Vector3.Zero, Ease.OutBack, 0.35f, 0.15f, 0.25f + i * 0.15f);
            // Stored left to right, the order in which ShowStars lights them.
            ui.stars[i] = star;
        }
        ui.throwsText = UiKit.Label(board.transform, "", 32, new Vector2(0, 222), new Vector2(600, 40), UiKit.Muted);

        UiKit.Label(board.transform, "REWARD", UiKit.BodySize, new Vector2(0, 168), new Vector2(600, 60), UiKit.Muted);
        var coins = UiKit.CoinAmount(board.transform, "+100", new Vector2(20, 95), 110);
        coins.fontSize = 96;
        ui.coinText = coins;
        // Found by name beside the amount label. If that child were renamed, bonusCoin would be
        // null and AddGold would get no source transform.
        ui.bonusCoin = coins.transform.parent?.Find("Coin Icon");

        // The collection meter: a track with a gold fill, the count on it and the prize at its end.
        var collector = UiKit.Box(board.transform, "Collector", new Vector2(0, -85), new Vector2(780, 190));
        UiKit.Shape(collector.transform, "Back", Vector2.Zero, new Vector2(780, 190), UiKit.PaperShade with { a = 0.6f }, 36);
        UiKit.Label(collector.transform, "NEW OUTFIT", 38, new Vector2(-110, 52), new Vector2(500, 50), UiKit.Ink);
        var track = UiKit.Box(collector.transform, "Meter", new Vector2(-110, -22), new Vector2(480, 64));
        UiKit.Shape(track.transform, "Track", Vector2.Zero, new Vector2(480, 64), UiKit.Ink, 32);
        var fillArea = UiKit.Stretch(track.transform, "Fill Area", 8);
        var fill = UiKit.Stretch(fillArea.transform, "Fill").gameObject.AddComponent<Image>();
        fill.color = UiKit.Gold;
        fill.shape = ImageShape.RoundedRectangle;
        // The inset of 8 on both sides leaves 48 of the track's 64 height, and 24 is half of that,
        // so the fill has round ends like the track.
        fill.cornerRadius = 24;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        // The slider serves as a display: it takes no input, and ShowMeter sets its range and
        // value in whole wins.
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.wholeNumbers = true;
        slider.interactable = false;
        slider.targetGraphic = null;
        ui.collectSlider = slider;
        ui.currentCollectText = UiKit.Label(track.transform, "0/3", 40, Vector2.Zero, new Vector2(300, 60), UiKit.Light);
        // Rim and badge share a centre, so 190 against 172 leaves a dark ring 9 wide around the
        // prize.
        UiKit.Shape(collector.transform, "Badge Rim", new Vector2(265, 0), new Vector2(190, 190), UiKit.Ink, 0, ImageShape.Circle);
        UiKit.Shape(collector.transform, "Badge", new Vector2(265, 0), new Vector2(172, 172), UiKit.Paper, 0, ImageShape.Circle);
        ui.collectOutfitImage = OutfitPicture.Add(collector.transform, "Outfit", new Vector2(265, 0), 140);
        UiKit.Icon(collector.transform, UiKitGlyph.Gift, new Vector2(340, 70), 70);
        // Background, meter and prize share this one box, so loadCollectReward can hide them
        // together when there is no outfit to win.
        ui.collector = collector.gameObject;

        var reward = UiKit.Button(board.transform, "Reward Button", "+500", UiKitButtonStyle.Advert, new Vector2(0, -330), new Vector2(620, 160), UiKitGlyph.Advert, ui._GetReward);
        ui.rewardBtn = reward;
        ui.coinAdsText = UiKit.ButtonText(reward);
        ui.rewardAdsCoin = reward.transform;
        var badge = UiKit.Shape(reward.transform, "Multiplier Badge", new Vector2(270, 62), new Vector2(120, 70), UiKit.Ribbon, 30);
        // Taken from the same setting Show multiplies by, so the badge agrees with the amount on
        // the button.
        UiKit.Label(badge.transform, "x" + config.victoryAdvertMultiplier.ToString(System.Globalization.CultureInfo.InvariantCulture), 44, Vector2.Zero, new Vector2(110, 60), UiKit.Light);
        UiKit.Appear(reward.gameObject, EAppearType.scale, new Vector3(0.2f, 0.2f, 1f), Ease.OutBack, 0.3f, 0.15f, 0.5f);

        // No Appear effect here or on Continue: ContinueAfterGate sets the scale of both, and a
        // second scale animation would compete with it. Show hides this button when there is no
        // last attempt to replay.
        ui.watchBtn = UiKit.Button(root.transform, "Watch Button", "WATCH", UiKitButtonStyle.Secondary, new Vector2(0, -432), new Vector2(380, 110), UiKitGlyph.Play, ui._Watch);

        ui.continueBtn = UiKit.Keys(UiKit.Button(root.transform, "Continue Button", "CONTINUE", UiKitButtonStyle.Primary, new Vector2(0, -600), new Vector2(560, 150), UiKitGlyph.Play, ui._NextLevel), KeyRole.Main);

        UiKit.Closable(root);
        // Activated after the fields are filled, since Awake draws the meter and its prize before
        // hiding the screen until Show.
        root.SetActive(true);
        return ui;
    }
}
