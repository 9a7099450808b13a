/*
 * Builds the whole outfit screen once and returns its OutfitUI, hidden, with the button arrays
 * filled. Build makes a preview, then one scroll view per outfit kind through Grid, which makes
 * one TileFor per catalogue entry; the tabs come last, because their shared Select handler
 * switches both the views and the tabs. Array position is the outfit's number throughout:
 * OutfitUnlocks supplies the entry, the tile carries it as id, and OutfitUI looks buttons up by
 * it. TileFor creates every control a tile can need, and changes of state afterwards only show or
 * hide them.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>
/// Composes the outfit screen: the ninja as now dressed, tabs for skins, kunais and ropes, and a
/// scrolling grid with one tile per outfit showing its price or unlock way, or its equip state.
/// </summary>
public static class OutfitUIView
{
    private const int Columns = 3;
    private static readonly Vector2 Tile = new(280, 340);
    private const float Gap = 24f;

    /// <summary>
    /// The pieces are made in dependency order: OutfitUI first, since its arrays and back handler
    /// are used below, then the grids, then the tabs, then the first selection.
    /// </summary>
    public static OutfitUI Build(Transform parent)
    {
        var ui = UiKit.Screen<OutfitUI>(parent, "OutfitUI");
        var root = ui.gameObject;

        var board = UiKit.Panel(root.transform, "Board", "OUTFITS", new Vector2(0, 0), new Vector2(1000, 1560), out _);

        var preview = UiKit.Box(board.transform, "Preview", new Vector2(0, 560), new Vector2(900, 240));
        UiKit.Shape(preview.transform, "Stage", Vector2.Zero, new Vector2(900, 240), UiKit.Night, 40);
        Figure(preview.transform, EOutfit.skin, new Vector2(-250, 0), 230);
        Figure(preview.transform, EOutfit.kunai, new Vector2(40, 0), 170);
        Figure(preview.transform, EOutfit.rope, new Vector2(290, 0), 170);

        // These arrays and the two below run in parallel: index 0 is skins, 1 kunais and 2 ropes.
        // Reordering one without the others would pair a tab with the wrong grid.
        var grids = new GameObject[3];
        var tabs = new AnimatedButton[3];
        string[] names = { "NINJA", "KUNAI", "ROPE" };
        EOutfit[] kinds = { EOutfit.skin, EOutfit.kunai, EOutfit.rope };
        for (int t = 0; t < 3; t++)
        {
            var content = UiKit.ScrollView(board.transform, names[t] + " View", new Vector2(0, -170), new Vector2(920, 900), 100, out var scroll);
            var buttons = Grid(content, kinds[t]);
            // Hands the grid to the matching OutfitUI array, which its lookup and refresh methods
            // read. The default branch takes ropes, so a fourth kind would overwrite them unless
            // it got its own case.
            switch (kinds[t])
            {
                case EOutfit.skin: ui.skins = buttons; break;
                case EOutfit.kunai: ui.kunais = buttons; break;
                default: ui.ropes = buttons; break;
            }
            // Keeps the scroll view's object, not the content inside it, so that Select hides the
            // whole view. The three views share one position and size, and only one may be active.
            grids[t] = scroll.gameObject;
        }

        // Sets all three views and tabs each time instead of only the two that change, so it needs
        // no memory of the previous choice and can also set the starting state.
        void Select(int chosen)
        {
            for (int i = 0; i < 3; i++)
            {
                grids[i].SetActive(i == chosen);
                tabs[i].transform.localScale = i == chosen ? new Vector3(1.06f, 1.06f, 1f) : Vector3.One;
                // A tab without this component still gets the scale change above, but keeps its
                // colours.
                if (tabs[i].GetComponent<UiKitButtonLook>() is { } look) SetTabLook(tabs[i], i == chosen, look);
            }
        }
        for (int t = 0; t < 3; t++)
        {
            // The loop variable is shared by all closures of a for loop, so capturing t itself
            // would make each tab call Select(3). The copy gives each tab its own number.
            int index = t;
            tabs[t] = UiKit.Button(board.transform, names[t] + " Tab", names[t], UiKitButtonStyle.Secondary, new Vector2((t - 1) * 300, 370), new Vector2(280, 110), UiKitGlyph.None, () => Select(index));
        }
        // Can run only now: Select reads every entry of tabs, which the loop above has just
        // filled. It opens the screen on skins.
        Select(0);

        UiKit.Keys(UiKit.Button(board.transform, "Back Button", "", UiKitButtonStyle.Primary, new Vector2(-410, 730), new Vector2(130, 130), UiKitGlyph.Back, ui.PressedBackBtn), KeyRole.Back);

        UiKit.Closable(root);
        // Activated once with the whole tree in place, then left inactive, so the caller receives
        // a hidden screen and has to activate it to show it.
        root.SetActive(true);
        root.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Finds the painted parts by child name. If "Face" or "Lip" is missing, that part is skipped
    /// silently, so renaming those children would stop the recolouring without an error.
    /// </summary>
    private static void SetTabLook(AnimatedButton tab, bool chosen, UiKitButtonLook look)
    {
        var face = tab.transform.Find("Face")?.gameObject.GetComponent<Image>();
        var lip = tab.transform.Find("Lip")?.gameObject.GetComponent<Image>();
        if (face != null) face.color = chosen ? UiKit.Secondary : UiKit.PaperShade;
        if (lip != null) lip.color = chosen ? UiKit.SecondaryShade : UiKit.Muted;
        if (UiKit.ButtonText(tab) is { } text) text.color = chosen ? UiKit.Light : UiKit.Ink;
        // Comes after the colour changes, so that the look component is notified when the new
        // colours are already in place.
        look.Repainted();
    }

    /// <summary>
    /// Adds a preview picture that follows what is worn. It gets a kind but no outfit number,
    /// unlike the tile pictures, which are given a fixed id through Show.
    /// </summary>
    private static void Figure(Transform parent, EOutfit kind, Vector2 at, float size)
    {
        var picture = OutfitPicture.Add(parent, kind + " Worn", at, size);
        picture.kind = kind;
        picture.followEquipped = true;
    }

    /// <summary>
    /// Lays the tiles out left to right, then down, and returns them in catalogue order, so
    /// buttons[n] is outfit n.
    /// </summary>
    private static OutfitBtn[] Grid(RectTransform content, EOutfit kind)
    {
        var entries = OutfitUnlocks.Of(kind);
        var buttons = new OutfitBtn[entries.Length];
        // Division rounded up, so a part-filled last row counts: 8 skins give (8 + 2) / 3 = 3
        // rows, 13 kunais give 5.
        int rows = (entries.Length + Columns - 1) / Columns;
        // Only the height is set; the width is kept. Each row takes 340 + 24, plus one closing
        // gap: 3 rows give 1116, more than the 900 high view, so the skins scroll.
        content.sizeDelta = new Vector2(content.sizeDelta.X, rows * (Tile.Y + Gap) + Gap);
        for (int n = 0; n < entries.Length; n++)
        {
            int row = n / Columns, column = n % Columns;
            // Measured from the top centre of the content, with y falling downwards. Outfit 4 is
            // row 1, column 1: x = 0 and y = -24 - 170 - 364 = -558. The column - 1 centres the
            // grid only while there are three columns.
            var at = new Vector2((column - 1) * (Tile.X + Gap), -Gap - Tile.Y * 0.5f - row * (Tile.Y + Gap));
            buttons[n] = TileFor(content.transform, kind, n, entries[n], at);
        }
        return buttons;
    }

    private static OutfitBtn TileFor(Transform parent, EOutfit kind, int id, OutfitUnlocks.Entry entry, Vector2 at)
    {
        var tile = UiKit.Box(parent, kind + " " + id, at, Tile);
        // Anchors the tile to the top centre of the content, the point from which Grid measures
        // its positions.
        tile.anchorMin = tile.anchorMax = new Vector2(0.5f, 1f);
        // Inactive until the end of the method, so that activation finds the button's fields and
        // child objects already assigned.
        tile.gameObject.SetActive(false);
        var btn = tile.gameObject.AddComponent<OutfitBtn>();
        btn.type = kind;
        btn.id = id;
        btn.unlockType = entry.unlock;
        btn.coinPrize = entry.price;

        UiKit.Shape(tile.transform, "Rim", Vector2.Zero, Tile, UiKit.Ink, 30);
        // Smaller than the rim and raised by 4, which leaves a border of 6 at the sides, 4 at the
        // top and 12 at the bottom, like a thick lower edge.
        UiKit.Shape(tile.transform, "Card", new Vector2(0, 4), Tile - new Vector2(12, 16), UiKit.Paper, 26);
        UiKit.Shape(tile.transform, "Spot", new Vector2(0, 55), new Vector2(200, 200), UiKit.PaperShade with { a = 0.7f }, 0, ImageShape.Circle);
        // The sprite passed is null when the world has no hub.
        OutfitPicture.Add(tile.transform, "Picture", new Vector2(0, 55), 180).Show(kind, id, GameContext.Of(tile.gameObject.World).Hub?.GetOutfitUISpr(kind, id));
        var burst = UiKit.Burst(tile.transform, "Unlock Sparkles", new Vector2(0, 55), 24);
        burst.speed = 600;
        btn.unlockPS = burst;

        // All six bottom controls share this spot because they are alternatives; two active at
        // once would overlap.
        var low = new Vector2(0, -110);
        var control = new Vector2(236, 88);
        var coin = UiKit.Button(tile.transform, "Buy", Extension.AddDot(entry.price), UiKitButtonStyle.Coin, low, control, UiKitGlyph.Coin, btn._unlockWithCoin);
        btn.coinObj = coin.gameObject;
        btn.coinPrizeText = UiKit.ButtonText(coin);
        var ad = UiKit.Button(tile.transform, "Watch", "FREE", UiKitButtonStyle.Advert, low, control, UiKitGlyph.Advert, btn._unlockWithRewardAd);
        btn.rewardObj = ad.gameObject;
        // Shop and daily outfits get a plain marker with no handler, since they can't be unlocked
        // from the tile itself.
        btn.purchaseObj = Marker(tile.transform, "Shop", "SHOP", UiKit.Secondary, UiKitGlyph.Lock, low);
        btn.dailyBonusObj = Marker(tile.transform, "Day 7", "DAY 7", UiKit.Ribbon, UiKitGlyph.Gift, low);
        var equip = UiKit.Button(tile.transform, "Equip", "EQUIP", UiKitButtonStyle.Primary, low, control, UiKitGlyph.None, btn._equip);
        btn.equipObj = equip.gameObject;
        btn.unequipObj = Marker(tile.transform, "Equipped", "WORN", UiKit.PrimaryShade, UiKitGlyph.Check, low);

        // Locked tiles show exactly their own marker, as authored; Load() swaps in the owned controls.
        coin.gameObject.SetActive(entry.unlock == EUnlock.Coin);
        ad.gameObject.SetActive(entry.unlock == EUnlock.RewardAd);
        btn.purchaseObj.SetActive(entry.unlock == EUnlock.Money);
        btn.dailyBonusObj.SetActive(entry.unlock == EUnlock.DailyBonus);
        // Ownership isn't consulted here, so even outfit 0, listed as Coin at price 0, is built
        // with its buy button showing and this one hidden.
        equip.gameObject.SetActive(false);
        btn.unequipObj.SetActive(false);
        tile.gameObject.SetActive(true);
        return btn;
    }

    private static GameObject Marker(Transform parent, string name, string text, Color colour, UiKitGlyph glyph, Vector2 at)
    {
        var marker = UiKit.Shape(parent, name, at, new Vector2(236, 80), colour, 34);
        // Picks icon colours that stand out on each marker's background; glyphs not listed, such
        // as the lock, get paper and ink.
        var (main, accent) = glyph switch
        {
            UiKitGlyph.Check => (UiKit.Light, UiKit.PrimaryShade),
            UiKitGlyph.Gift => (UiKit.Gold, UiKit.RibbonShade),
            _ => (UiKit.Paper, UiKit.Ink),
        };
        UiKit.Icon(marker.transform, glyph, new Vector2(-82, 0), 54, main, accent);
        UiKit.Label(marker.transform, text, 36, new Vector2(26, 0), new Vector2(160, 70), UiKit.Light);
        return marker.gameObject;
    }
}
