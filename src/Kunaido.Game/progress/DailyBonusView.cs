/*
 * Builds the panel's objects in code and wires them to a DailyBonus, which does the work
 * afterwards. Build lays out the board, asks Day for each tile, then adds the claim, advert and
 * close buttons with the panel's own methods as their actions. Day hangs the prize and the marks
 * on a DailyBonusBtn, whose fields the panel later uses to fill in amounts and show progress. No
 * prize or streak is read here.
 */
using System.Globalization;

namespace Kunaido.Game.Progress;

/// <summary>Composes the daily bonus panel: six coin days, the seventh day (outfit or coins), claim and claim doubled.</summary>
public static class DailyBonusView
{
    private static readonly Vector2 DayTile = new(260, 290);

    public static DailyBonus Build(Transform parent)
    {
        var bonus = UiKit.Screen<DailyBonus>(parent, "DailyBonus");
        var root = bonus.gameObject;
        var board = UiKit.Panel(root.transform, "Board", "DAILY BONUS", new Vector2(0, 60), new Vector2(960, 1320), out _);

        var days = new DailyBonusBtn[DailyBonus.WeekDays];
        for (int i = 0; i < DailyBonus.WeekDays - 1; i++)
        {
            // Two rows of three: i = 4 gives row 1, column 1, so the fifth day sits at (0, 65).
            int row = i / 3, column = i % 3;
            days[i] = Day(board.transform, i + 1, EBonus.Coin, new Vector2((column - 1) * 285, 380 - row * 315), DayTile);
        }
        var wide = new Vector2(830, 250);
        // Day 7 has two tiles in the same place, one for coins and one for the outfit;
        // DailyBonus.Activate shows one and hides the other.
        days[6] = Day(board.transform, 7, EBonus.Coin, new Vector2(0, -255), wide);
        // DailyBonus hands the prizes to its tiles only once, so both fields must be set before
        // the panel first wakes.
        bonus.coinDays = days;
        bonus.skinDay = Day(board.transform, 7, EBonus.Outfit, new Vector2(0, -255), wide);

        bonus.claimBtn = UiKit.Keys(UiKit.Button(board.transform, "Claim Button", "CLAIM", UiKitButtonStyle.Primary, new Vector2(-215, -520), new Vector2(380, 150), UiKitGlyph.None, bonus._GetTodayBonus), KeyRole.Main);
        var ads = UiKit.Button(board.transform, "Claim x2 Button", "x2", UiKitButtonStyle.Advert, new Vector2(215, -520), new Vector2(380, 150), UiKitGlyph.Advert, bonus.PressedClaimAdsBtn);
        // Kept as an object because Activate hides the whole button when the streak stands at 6,
        // the seventh day.
        bonus.claimAds = ads.gameObject;
        UiKit.Keys(UiKit.Button(board.transform, "Close Button", "", UiKitButtonStyle.Quiet, new Vector2(420, 620), new Vector2(110, 110), UiKitGlyph.Close, bonus.close), KeyRole.Back);

        UiKit.Closable(root);
        return bonus;
    }

    private static DailyBonusBtn Day(Transform parent, int day, EBonus kind, Vector2 at, Vector2 size)
    {
        var tile = UiKit.Box(parent, (kind == EBonus.Outfit ? "Outfit Day " : "Day ") + day.ToString(CultureInfo.InvariantCulture), at, size);
        // Inactive until its fields and children are in place; the last step before returning
        // switches it on.
        tile.gameObject.SetActive(false);
        var btn = tile.gameObject.AddComponent<DailyBonusBtn>();
        btn.bonusType = kind;

        UiKit.Shape(tile.transform, "Rim", Vector2.Zero, size, UiKit.Ink, 30);
        UiKit.Shape(tile.transform, "Card", new Vector2(0, 3), size - new Vector2(12, 14), UiKit.PaperShade, 26);
        // Covers the darker card when the day is taken or can be claimed; otherwise SetData hides
        // it and the card shows.
        var pass = UiKit.Shape(tile.transform, "Pass", new Vector2(0, 3), size - new Vector2(12, 14), UiKit.Paper, 26);
        btn.passObj = pass.gameObject;
        var head = UiKit.Shape(tile.transform, "Head", new Vector2(0, size.Y * 0.5f - 36), new Vector2(size.X - 12, 60), kind == EBonus.Outfit ? UiKit.Ribbon : UiKit.Secondary, 24);
        UiKit.Label(head.transform, "DAY " + day.ToString(CultureInfo.InvariantCulture), 38, Vector2.Zero, new Vector2(size.X - 30, 56), UiKit.Light);

        if (kind == EBonus.Outfit)
        {
            var skin = OutfitPicture.Add(tile.transform, "Skin", new Vector2(-150, -20), 160);
            var kunai = OutfitPicture.Add(tile.transform, "Kunai", new Vector2(20, -20), 130);
            kunai.kind = EOutfit.kunai;
            // The pictures follow the prize's number once the panel has given it to the tile.
            tile.gameObject.AddComponent<DailyBonusOutfitPictures>().Bind(btn, skin, kunai);
            UiKit.Label(tile.transform, "NINJA + KUNAI", 40, new Vector2(250, -20), new Vector2(300, 120), UiKit.Ink);
        }
        else
        {
            // The width tells the wide day 7 tile (830) from the ordinary ones (260).
            float icon = size.X > 400 ? 110 : 90;
            UiKit.Icon(tile.transform, UiKitGlyph.Coin, new Vector2(0, size.X > 400 ? -10 : 10), icon);
            // The +0 stands only until SetValue writes the day's amount.
            btn.bonusText = UiKit.Label(tile.transform, "+0", 46, new Vector2(0, -size.Y * 0.5f + 50), new Vector2(size.X - 20, 60), UiKit.Ink);
        }

        var today = UiKit.Box(tile.transform, "Today", Vector2.Zero, size + new Vector2(16, 16));
        UiKit.Shape(today.transform, "Frame", Vector2.Zero, size + new Vector2(16, 16), UiKit.Gold with { a = 0.55f }, 36);
        // Moved behind the rest of the tile, so the frame, 16 larger each way, shows as an 8-wide
        // edge around it.
        today.transform.SetAsFirstSibling();
        today.gameObject.AddComponent<LoopAnim>();
        btn.todayObj = today.gameObject;

        // Added after the prize so that it dims what is beneath; _click also reads its active
        // state to refuse a day already received.
        var received = UiKit.Shape(tile.transform, "Received", new Vector2(0, 3), size - new Vector2(12, 14), UiKit.Night with { a = 0.55f }, 26);
        UiKit.Icon(received.transform, UiKitGlyph.Check, Vector2.Zero, 110);
        btn.receiveObj = received.gameObject;

        btn.takePS = UiKit.Burst(tile.transform, "Sparkles", Vector2.Zero, 20);
        UiKit.Pressable(tile.gameObject, btn._click);

        tile.gameObject.SetActive(true);
        return btn;
    }
}
