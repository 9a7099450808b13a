using Kunaido.Engine.UI;

namespace Kunaido.Game.Editor;

/// <summary>
/// Composes the editor's interface over the level: the tool bar in the top band and the palette in the bottom
/// band, exactly where the in-level interface sits in play, so the open middle is what a player sees; a status
/// line and the selected piece's properties under the tool bar; and the bar shown during a trial.
/// </summary>
public sealed class EditorView
{
    public const int CanvasOrder = 15;

    /// <summary>The tool bar covers exactly the band of play's top row, so the framed level between the bands is the player's.</summary>
    public const float TopBand = GameHud.TopBand;
    /// <summary>The palette's drawer of pieces, open above the tabs while a tab is chosen.</summary>
    public const float Drawer = 220f;

    /// <summary>The advert banner's strip at the foot of the screen, which the palette stays above.</summary>
    public const float BannerStrip = ScreenZoom.BannerStrip;

    /// <summary>
    /// The palette's tabs fill the band of play's replay, hint and skip buttons, so they hide no more of the
    /// level than play does; the drawer of pieces opens above them only while a piece is being chosen.
    /// </summary>
    public const float TabBand = GameHud.BottomBand - BannerStrip;
    private static readonly Color Band = UiKit.Night;

    public required GameObject Root { get; init; }
    public required GameObject EditPanel { get; init; }
    public required GameObject TrialPanel { get; init; }
    public required Text Title { get; init; }
    public required Text Status { get; init; }
    public required Text TrialBanner { get; init; }
    public required RectTransform Properties { get; init; }
    public required RectTransform PieceRow { get; init; }
    public required AnimatedButton UndoButton { get; init; }
    public required AnimatedButton RedoButton { get; init; }
    public required AnimatedButton SaveButton { get; init; }
    public required List<(PaletteGroup group, Image face)> Tabs { get; init; }

    public static EditorView Build(World world, EditorSession session)
    {
        var canvas = UiKit.CreateCanvas(world, "Editor", CanvasOrder);
        canvas.gameObject.AddComponent<CanvasAdapter>().canvasScaler = canvas.gameObject.GetComponent<CanvasScaler>();
        var root = UiKit.Stretch(canvas.transform, "Editor Interface");
        var edit = UiKit.Stretch(root.transform, "Edit");
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        var topBand = UiKit.Box(edit.transform, "Top Band", new Vector2(0, -TopBand / 2), new Vector2(1080, TopBand), top);
        var topFace = topBand.gameObject.AddComponent<Image>();
        topFace.color = Band;
        var back = UiKit.Button(topBand.transform, "Back", "", UiKitButtonStyle.Quiet, new Vector2(-475, 0), new Vector2(100, 100), UiKitGlyph.Back, session._Back);
        var undo = UiKit.Button(topBand.transform, "Undo", "Undo", UiKitButtonStyle.Secondary, new Vector2(-335, 0), new Vector2(155, 100), onClick: session._Undo);
        var redo = UiKit.Button(topBand.transform, "Redo", "Redo", UiKitButtonStyle.Secondary, new Vector2(-170, 0), new Vector2(155, 100), onClick: session._Redo);
        var title = UiKit.Label(topBand.transform, "", 36, new Vector2(30, 0), new Vector2(220, 110), UiKit.Paper);
        // The title opens the level's own settings: its name, its pictures.
        UiKit.Pressable(title.gameObject, session._ToggleLevelPanel);
        var save = UiKit.Button(topBand.transform, "Save", "Save", UiKitButtonStyle.Secondary, new Vector2(235, 0), new Vector2(170, 100), onClick: () => session._Save());
        // Wide enough that its label keeps clear of the edge beside the glyph.
        UiKit.Button(topBand.transform, "Play", "Play", UiKitButtonStyle.Primary, new Vector2(432, 0), new Vector2(206, 100), UiKitGlyph.Play, session._Play);

        var statusBox = UiKit.Box(edit.transform, "Status", new Vector2(0, -TopBand - 35), new Vector2(1080, 70), top);
        statusBox.gameObject.AddComponent<Image>().color = UiKit.Ink with { a = 0.7f };
        var status = UiKit.Label(statusBox.transform, "", 34, Vector2.Zero, new Vector2(1040, 70), UiKit.Paper);

        var properties = UiKit.Box(edit.transform, "Properties", new Vector2(0, -TopBand - 70 - 150), new Vector2(1080, 300), top);

        var bottomBand = UiKit.Box(edit.transform, "Bottom Band", new Vector2(0, BannerStrip + TabBand / 2), new Vector2(1080, TabBand), bottom);
        bottomBand.gameObject.AddComponent<Image>().color = Band;
        var tabs = new List<(PaletteGroup, Image)>();
        float tabWidth = 1060f / PaletteGroup.All.Count;
        for (int i = 0; i < PaletteGroup.All.Count; i++)
        {
            var group = PaletteGroup.All[i];
            var tab = UiKit.Box(bottomBand.transform, "Tab " + group.Label, new Vector2((i - (PaletteGroup.All.Count - 1) / 2f) * tabWidth, 0), new Vector2(tabWidth - 8, TabBand - 30));
            var face = UiKit.Shape(tab.transform, "Face", Vector2.Zero, new Vector2(tabWidth - 8, TabBand - 30), UiKit.Ink, 24);
            UiKit.Label(tab.transform, group.Label, 28, Vector2.Zero, new Vector2(tabWidth - 16, TabBand - 30), UiKit.Paper);
            UiKit.Pressable(tab.gameObject, () => session._ShowGroup(group));
            tabs.Add((group, face));
        }
        var pieceRow = UiKit.Box(edit.transform, "Pieces", new Vector2(0, BannerStrip + TabBand + Drawer / 2), new Vector2(1080, Drawer), bottom);
        pieceRow.gameObject.AddComponent<Image>().color = Band with { a = 0.85f };
        pieceRow.gameObject.SetActive(false);

        var trial = UiKit.Stretch(root.transform, "Trial");
        var editButton = UiKit.Button(trial.transform, "Edit", "Edit", UiKitButtonStyle.Secondary, new Vector2(0, -330), new Vector2(240, 110), UiKitGlyph.Back, session._ReturnToEditor);
        var editRect = RectTransform.Require(editButton.gameObject);
        editRect.anchorMin = editRect.anchorMax = top;
        var bannerBox = UiKit.Box(trial.transform, "Banner", new Vector2(0, 200), new Vector2(940, 200));
        var bannerFace = bannerBox.gameObject.AddComponent<Image>();
        bannerFace.color = UiKit.Ink with { a = 0.88f };
        bannerFace.raycastTarget = false;
        var banner = UiKit.Label(bannerBox.transform, "", 44, Vector2.Zero, new Vector2(900, 190), UiKit.Paper);
        bannerBox.gameObject.SetActive(false);
        trial.gameObject.SetActive(false);

        return new EditorView
        {
            Root = canvas.gameObject, EditPanel = edit.gameObject, TrialPanel = trial.gameObject, Title = title, Status = status,
            TrialBanner = banner, Properties = properties, PieceRow = pieceRow, UndoButton = undo, RedoButton = redo, SaveButton = save, Tabs = tabs,
        };
    }

    /// <summary>
    /// Opens the drawer on one tab's pieces, or closes it for null; the tab of the armed piece (placed by the
    /// next press on the level) stays lit, and the piece itself is gold.
    /// </summary>
    public void ShowPieces(PaletteGroup? group, PieceType? armed, Action<PieceType> arm)
    {
        foreach (var (g, face) in Tabs) face.color = g == group || (group == null && armed != null && g.Pieces.Contains(armed)) ? UiKit.Secondary : UiKit.Ink;
        Clear(PieceRow);
        PieceRow.gameObject.SetActive(group != null);
        // The open drawer stands where a panel at the bottom would: the panel waits until it closes.
        Properties.gameObject.SetActive(group == null);
        if (group == null) return;
        int n = group.Pieces.Count;
        const float width = 170f;
        for (int i = 0; i < n; i++)
        {
            var type = group.Pieces[i];
            var box = UiKit.Box(PieceRow.transform, type.Id, new Vector2((i - (n - 1) / 2f) * (width + 6), 0), new Vector2(width, 190));
            UiKit.Shape(box.transform, "Face", Vector2.Zero, new Vector2(width, 190), type == armed ? UiKit.Gold : UiKit.Paper, 28);
            UiKit.Shape(box.transform, "Swatch", new Vector2(0, 45), new Vector2(width - 50, 56), Swatch(type), 14);
            UiKit.Label(box.transform, type.Label, 28, new Vector2(0, -42), new Vector2(width - 12, 90), UiKit.Ink);
            UiKit.Pressable(box.gameObject, () => arm(type));
        }
    }

    /// <summary>
    /// The property panel of a piece: its actions, then its size and tunable fields, or (on its second page) its
    /// wires to other pieces. It sits under the tool bar, or over the palette when the piece is in the upper half
    /// of the view, so it never hides the piece itself.
    /// </summary>
    public void ShowProperties(EditorSession session, EditorPiece? piece, bool atTop, bool wires)
    {
        Clear(Properties);
        if (piece == null) return;
        var editor = session.Editor;
        var doc = editor.Document;
        // Several pieces are moved, copied and deleted together; their fields are set one by one.
        bool many = editor.Selection.Count > 1;
        wires &= piece.Type.Links.Count > 0 && !many;
        var rows = new List<(string label, string value, Action less, Action more)>();
        var links = new List<(PieceLink link, string value)>();
        if (wires)
        {
            foreach (var link in piece.Type.Links)
                links.Add((link, piece.Wired(link) is { Count: > 0 } names ? string.Join(", ", names) : "none"));
        }
        else if (!many)
        {
            if (piece.Resizable)
            {
                var size = piece.Size;
                rows.Add(("Width", TemplateText.Number(size.X), () => editor.Resize(-1, 0), () => editor.Resize(1, 0)));
                if (piece.Type.SizeMode is SizeMode.Platform or SizeMode.Shape)
                    rows.Add(("Height", TemplateText.Number(size.Y), () => editor.Resize(0, -1), () => editor.Resize(0, 1)));
            }
            foreach (var field in piece.Type.Fields.Where(f => f.ShownFor(piece)))
            {
                var f = field;
                rows.Add((f.Label, f.Show(piece, doc), () => editor.SetField(f, f.Get(piece, doc) - f.Step), () => editor.SetField(f, f.Get(piece, doc) + f.Step)));
            }
            if (piece.Type.HasPoints)
                rows.Add(("Points", piece.Points().Count.ToString(System.Globalization.CultureInfo.InvariantCulture), editor.RemovePoint, editor.AddPoint));
        }
        int shown = Math.Min(rows.Count, MaxRows);
        int lines = 1 + (wires ? links.Count : (shown + 1) / 2);
        float height = lines * LineHeight + 16;
        float LineY(int line) => height / 2 - 8 - LineHeight / 2 - line * LineHeight;

        var anchor = new Vector2(0.5f, atTop ? 1f : 0f);
        Properties.anchorMin = Properties.anchorMax = anchor;
        Properties.sizeDelta = new Vector2(1080, height);
        Properties.anchoredPosition = atTop ? new Vector2(0, -TopBand - 70 - height / 2) : new Vector2(0, BannerStrip + TabBand + height / 2);

        var panel = UiKit.Box(Properties.transform, "Panel", Vector2.Zero, new Vector2(1080, height));
        panel.gameObject.AddComponent<Image>().color = UiKit.Ink with { a = 0.6f };
        UiKit.Label(panel.transform, many ? $"{editor.Selection.Count} pieces" : piece.Name, 32, new Vector2(-430, LineY(0)), new Vector2(200, 80), UiKit.Gold);
        bool removable = editor.SelectedPieces.Any(p => p.Kind is not (PieceKind.Ninja or PieceKind.Hint));
        var actions = new (string label, Action act, bool on)[]
        {
            ("Turn -", () => editor.Rotate(-LevelEditor.RotateStep), !many && Turns(piece)),
            ("Turn +", () => editor.Rotate(LevelEditor.RotateStep), !many && Turns(piece)),
            ("Flip", editor.Flip, !many && piece.Type.Faces),
            ("Copy", () => editor.Duplicate(), removable),
            ("Delete", () => editor.Delete(), removable),
            (wires ? "Fields" : "Wires", session._ToggleWires, !many && piece.Type.Links.Count > 0),
        };
        float x = -260;
        foreach (var (label, act, on) in actions)
        {
            if (!on) continue;
            var style = label == "Delete" ? UiKitButtonStyle.Advert : label is "Wires" or "Fields" ? UiKitButtonStyle.Secondary : UiKitButtonStyle.Quiet;
            UiKit.Button(panel.transform, label, label, style, new Vector2(x, LineY(0)), new Vector2(130, 80), onClick: act);
            x += 140;
        }
        for (int i = 0; i < shown; i++)
        {
            var (label, value, less, more) = rows[i];
            var at = new Vector2(i % 2 == 0 ? -270 : 270, LineY(1 + i / 2));
            UiKit.Label(panel.transform, label, 30, at + new Vector2(-160, 0), new Vector2(190, 80), UiKit.Paper);
            UiKit.Button(panel.transform, label + " Less", "-", UiKitButtonStyle.Quiet, at + new Vector2(-15, 0), new Vector2(80, 80), onClick: less);
            UiKit.Label(panel.transform, value, 30, at + new Vector2(100, 0), new Vector2(150, 80), UiKit.Gold);
            UiKit.Button(panel.transform, label + " More", "+", UiKitButtonStyle.Quiet, at + new Vector2(215, 0), new Vector2(80, 80), onClick: more);
        }
        for (int i = 0; i < links.Count; i++)
        {
            var (link, value) = links[i];
            float y = LineY(1 + i);
            bool armed = session.Wiring == link;
            UiKit.Label(panel.transform, link.Label, 30, new Vector2(-370, y), new Vector2(300, 80), UiKit.Paper, TextAnchor.MiddleLeft);
            UiKit.Label(panel.transform, value.Length > 22 ? value[..20] + "..." : value, 30, new Vector2(-20, y), new Vector2(380, 80), UiKit.Gold, TextAnchor.MiddleLeft);
            UiKit.Button(panel.transform, link.Label + " Wire", armed ? "Press..." : link.Many ? "Add" : "Set", armed ? UiKitButtonStyle.Primary : UiKitButtonStyle.Quiet,
                new Vector2(300, y), new Vector2(150, 80), onClick: () => session._Wire(link));
            UiKit.Button(panel.transform, link.Label + " Clear", "Clear", UiKitButtonStyle.Quiet, new Vector2(460, y), new Vector2(140, 80), onClick: () => editor.Unlink(link));
        }
    }

    public void ShowNothing() => Clear(Properties);

    /// <summary>With nothing selected, the panel holds the level's own settings: its title, and which of play and its pictures the view shows.</summary>
    public void ShowLevel(EditorSession session)
    {
        Clear(Properties);
        var editor = session.Editor;
        float height = LineHeight + 16;
        Properties.anchorMin = Properties.anchorMax = new Vector2(0.5f, 0f);
        Properties.sizeDelta = new Vector2(1080, height);
        Properties.anchoredPosition = new Vector2(0, BannerStrip + TabBand + height / 2);
        var panel = UiKit.Box(Properties.transform, "Panel", Vector2.Zero, new Vector2(1080, height));
        panel.gameObject.AddComponent<Image>().color = UiKit.Ink with { a = 0.6f };
        UiKit.Label(panel.transform, "Shows", 30, new Vector2(-420, 0), new Vector2(160, 80), UiKit.Paper);
        UiKit.Button(panel.transform, "Scene Less", "-", UiKitButtonStyle.Quiet, new Vector2(-300, 0), new Vector2(80, 80), onClick: () => session._ShowNextScene(-1));
        UiKit.Label(panel.transform, editor.View == Scenes.Always ? "Play" : Scenes.Labels[editor.View], 30, new Vector2(-145, 0), new Vector2(220, 80), UiKit.Gold);
        UiKit.Button(panel.transform, "Scene More", "+", UiKitButtonStyle.Quiet, new Vector2(10, 0), new Vector2(80, 80), onClick: () => session._ShowNextScene(1));
        UiKit.Button(panel.transform, "Rename", "Rename", UiKitButtonStyle.Secondary, new Vector2(380, 0), new Vector2(240, 80), onClick: session._Rename);
    }

    /// <summary>Rows of fields the panel shows, two to a line.</summary>
    public const int MaxRows = 6;

    private const float LineHeight = 92f;

    private static bool Turns(EditorPiece piece) => !piece.Type.HasPoints && piece.Kind is PieceKind.Platform or PieceKind.Hazard or PieceKind.Item or PieceKind.Decoration or PieceKind.Other;

    private static Color Swatch(PieceType type) => type.Kind switch
    {
        PieceKind.Platform => type.Look switch
        {
            PlatformLook.Wood => new Color(0.62f, 0.42f, 0.24f),
            PlatformLook.Bamboo => new Color(0.55f, 0.68f, 0.30f),
            PlatformLook.Stone => new Color(0.55f, 0.56f, 0.60f),
            _ => new Color(0.36f, 0.38f, 0.44f),
        },
        PieceKind.Ninja => UiKit.Night,
        PieceKind.Enemy => UiKit.Ribbon,
        PieceKind.Friend => UiKit.Primary,
        PieceKind.Hazard => UiKit.AdvertColour,
        PieceKind.Item => UiKit.Gold,
        PieceKind.Mover => UiKit.Primary,
        _ => UiKit.Secondary,
    };

    private static void Clear(RectTransform parent)
    {
        var world = parent.gameObject.World;
        var t = parent.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).gameObject;
            child.SetActive(false);
            world.Destroy(child);
        }
    }
}
