/*
 * Builds the whole level list in code and gives its LevelList component what it needs to run: the
 * content parent, a tile template, the star total's label, and delegates for placing tiles and
 * scrolling. Build stores those delegates on the list and does not call them itself. They capture
 * the scroll view and the list, so they go on working with the same objects after Build returns.
 * BuildButton sizes a tile to Tile, and the placing delegate counts on that size for its spacing.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>Composes the level list: a scrolling grid of level tiles (completed, current, locked) and a back button.</summary>
public static class LevelListView
{
    public const int Columns = 4;
    private static readonly Vector2 Tile = new(190, 190);
    private const float Gap = 30f;

    public static LevelList Build(Transform parent)
    {
        var root = UiKit.Stretch(parent, "LevelList");
        root.gameObject.SetActive(false);
        var list = root.gameObject.AddComponent<LevelList>();
        UiKit.Shape(root.transform, "Ground", Vector2.Zero, new Vector2(1400, 2600), UiKit.Night).raycastTarget = true;
        var board = UiKit.Panel(root.transform, "Board", "LEVELS", new Vector2(0, -40), new Vector2(1000, 1640), out _);

        var content = UiKit.ScrollView(board.transform, "View", new Vector2(0, -30), new Vector2(920, 1440), Gap, out var scroll);
        list.content = content.transform;
        list.originLevelBtn = new CodeTemplate("Level Button", BuildButton);
        list.placeButton = (button, n) =>
        {
            // The index n starts at zero: with four columns, n = 5 lands in row 1, column 1.
            int row = n / Columns, column = n % Columns;
            var rt = RectTransform.Require(button.gameObject);
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            // Tiles repeat every 190 + 30 = 220 units, so the columns sit at x = -330, -110, 110
            // and 330, and the first two rows at y = -125 and -345, measured from the content's
            // top centre.
            rt.anchoredPosition = new Vector2((column - (Columns - 1) * 0.5f) * (Tile.X + Gap), -Gap - Tile.Y * 0.5f - row * (Tile.Y + Gap));
            // The height comes from this tile's row alone, so row 2 gives 3 * 220 + 30 = 690.
            // Tiles must be placed in rising order, or an earlier row placed last would shorten
            // the scroll area.
            content.sizeDelta = new Vector2(content.sizeDelta.X, (row + 1) * (Tile.Y + Gap) + Gap);
        };
        // Open on the frontier, so the level to play is in view.
        void Centre()
        {
            int frontier = GameContext.Of(list.World).User?.userData.currentLevelId ?? 0;
            // Integer division drops the column, leaving the row: level 9 is in row 2, which gives
            // 30 + 2.5 * 220 = 580 units down from the top.
            scroll.CentreOn(Gap + (frontier / Columns + 0.5f) * (Tile.Y + Gap));
        }
        // One function serves both hooks. It reads the user's level when it runs, so progress made
        // since the last run moves the target.
        list.onBuilt = Centre;
        list.onShown = Centre;

        // Under the ribbon, at the right: the stars won so far out of all there are.
        var total = UiKit.Box(board.transform, "Total Stars", new Vector2(335, 706), new Vector2(240, 72));
        UiKit.Shape(total.transform, "Back", Vector2.Zero, new Vector2(240, 72), UiKit.Ink, 36);
        UiKit.Icon(total.transform, UiKitGlyph.Star, new Vector2(-78, 2), 54);
        list.totalStarsText = UiKit.Label(total.transform, "0/0", 38, new Vector2(30, 0), new Vector2(160, 60), UiKit.Light, TextAnchor.MiddleLeft);

        Editor.MyLevelsPage.Build(list, board.transform, content.transform.parent!.gameObject, total.gameObject);

        UiKit.Keys(UiKit.Button(board.transform, "Back Button", "", UiKitButtonStyle.Primary, new Vector2(-400, 770), new Vector2(130, 130), UiKitGlyph.Back, list._back), KeyRole.Back);
        UiKit.Closable(root.gameObject);
        return list;
    }

    /// <summary>
    /// Makes one tile with its passed, current and locked parts all built, and hands them to
    /// LevelButton; which of them should show is not decided here. The tile is returned switched
    /// off.
    /// </summary>
    private static GameObject BuildButton(World world)
    {
        var go = world.CreateObject("Level Button");
        var rt = RectTransform.Require(go);
        rt.sizeDelta = Tile;
        go.SetActive(false);
        var button = go.AddComponent<LevelButton>();

        UiKit.Shape(go.transform, "Lip", new Vector2(0, -6), Tile - new Vector2(0, 12), UiKit.Ink, 40);
        // The face reaches down to y = -82 and the lip behind it to -95, so 13 units of lip stay
        // visible as a raised edge.
        var face = UiKit.Shape(go.transform, "Face", new Vector2(0, 6), Tile - new Vector2(10, 14), UiKit.Primary, 36);
        button.image = face;
        UiKit.Shape(go.transform, "Shine", new Vector2(0, 48), new Vector2(Tile.X - 50, 34), Color.white with { a = 0.2f }, 17);
        button.levelText = UiKit.Label(go.transform, "01", 70, new Vector2(0, 14), new Vector2(Tile.X - 20, 90), UiKit.Light);

        var passed = UiKit.Box(go.transform, "Passed", new Vector2(0, -52), new Vector2(150, 50));
        button.stars = new UiKitIcon[3];
        for (int i = 0; i < 3; i++) button.stars[i] = UiKit.Icon(passed.transform, UiKitGlyph.Star, new Vector2((i - 1) * 46, i == 1 ? 6 : 0), 44);
        button.passedObj = passed.gameObject;
        var current = UiKit.Box(go.transform, "Current", new Vector2(0, -52), new Vector2(64, 64));
        UiKit.Shape(current.transform, "Badge", Vector2.Zero, new Vector2(64, 64), UiKit.Ink, 0, ImageShape.Circle);
        UiKit.Icon(current.transform, UiKitGlyph.Play, new Vector2(4, 0), 34, UiKit.Gold);
        current.gameObject.AddComponent<LoopAnim>();
        button.currentObj = current.gameObject;
        var locked = UiKit.Box(go.transform, "Locked", Vector2.Zero, Tile);
        UiKit.Shape(locked.transform, "Veil", new Vector2(0, 6), Tile - new Vector2(10, 14), UiKit.Night with { a = 0.45f }, 36);
        UiKit.Icon(locked.transform, UiKitGlyph.Lock, new Vector2(0, -50), 60, UiKit.Paper, UiKit.Ink);
        button.lockedObj = locked.gameObject;

        button.button = UiKit.Pressable(go, button._click);
        return go;
    }
}
