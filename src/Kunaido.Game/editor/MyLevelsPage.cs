using Kunaido.Engine.UI;

namespace Kunaido.Game.Editor;

/// <summary>
/// The level list's "My levels" tab: the player's own levels from levels/ in the data folder, each with Play
/// and Edit, and Create for a new one. A file that does not pass its checks is listed with its problem and
/// cannot be played.
/// </summary>
public sealed class MyLevelsPage : Component
{
    public const float RowHeight = 150f;
    private const float Gap = 20f;

    public LevelList? list;
    public RectTransform? content;
    public Text? emptyText;

    /// <summary>The files listed at the last refresh, in their order.</summary>
    public IReadOnlyList<PlayerLevelEntry> Entries { get; private set; } = Array.Empty<PlayerLevelEntry>();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (content == null) return;
        var t = content.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).gameObject;
            child.SetActive(false);
            World.Destroy(child);
        }
        Entries = PlayerLevels.Of(World).List();
        for (int i = 0; i < Entries.Count; i++) AddRow(Entries[i], i);
        content.sizeDelta = new Vector2(content.sizeDelta.X, Gap + Entries.Count * (RowHeight + Gap));
        emptyText?.gameObject.SetActive(Entries.Count == 0);
    }

    private void AddRow(PlayerLevelEntry entry, int index)
    {
        var row = UiKit.Box(content!.transform, "Row " + entry.FileName, new Vector2(0, -Gap - RowHeight / 2 - index * (RowHeight + Gap)), new Vector2(900, RowHeight), new Vector2(0.5f, 1f));
        UiKit.Shape(row.transform, "Face", Vector2.Zero, new Vector2(900, RowHeight), UiKit.PaperShade, 30);
        UiKit.Label(row.transform, entry.Title, 40, new Vector2(-200, 25), new Vector2(480, 60), UiKit.Ink, TextAnchor.MiddleLeft);
        var title = entry.Title;
        string state = entry.Level == null ? "Cannot be played: " + Short(entry.Problem ?? "")
            : entry.Level.Finished ? "Finished: proven winnable" : "Draft: not won yet";
        UiKit.Label(row.transform, state, 26, new Vector2(-200, -35), new Vector2(480, 60), entry.Level == null ? UiKit.Ribbon : UiKit.Muted, TextAnchor.MiddleLeft);
        if (entry.Level?.Finished == true) UiKit.Icon(row.transform, UiKitGlyph.Check, new Vector2(80, 25), 50, UiKit.Primary);
        var path = entry.Path;
        var playButton = UiKit.Button(row.transform, "Play", "Play", UiKitButtonStyle.Primary, new Vector2(200, 28), new Vector2(170, 80), onClick: () => PlayLevel(path));
        playButton.interactable = entry.Level != null;
        var editButton = UiKit.Button(row.transform, "Edit", "Edit", UiKitButtonStyle.Secondary, new Vector2(360, 28), new Vector2(140, 80), onClick: () => EditLevel(path));
        editButton.interactable = entry.Level != null;
        var renameButton = UiKit.Button(row.transform, "Rename", "Rename", UiKitButtonStyle.Quiet, new Vector2(200, -42), new Vector2(170, 56), onClick: () => RenameLevel(path, title));
        renameButton.interactable = entry.Level != null;
        // A broken file can still be deleted: it is the player's to throw away.
        UiKit.Button(row.transform, "Delete", "Delete", UiKitButtonStyle.Advert, new Vector2(360, -42), new Vector2(140, 56), onClick: () => DeleteLevel(path, title));
    }

    private static string Short(string problem)
    {
        int colon = problem.IndexOf(": ", StringComparison.Ordinal);
        var s = colon >= 0 ? problem[(colon + 2)..] : problem;
        return s.Length > 48 ? s[..45] + "..." : s;
    }

    /// <summary>Asks, then deletes the level's file; nothing else in the folder is touched.</summary>
    public void DeleteLevel(string path, string title)
    {
        if (LevelDialog.Of(World) is not { } dialog) return;
        dialog.Confirm($"Delete \"{title}\"?\nIt cannot be brought back.", "Delete", () =>
        {
            try { PlayerLevels.Of(World).Delete(path); }
            catch (LevelFileException e) { Notice.Show(World, e.Problem); }
            Refresh();
        });
    }

    /// <summary>Asks for a new title and writes it into the level's file.</summary>
    public void RenameLevel(string path, string title)
    {
        if (LevelDialog.Of(World) is not { } dialog) return;
        dialog.AskText("The level's title", title, LevelEditor.MaxTitle, "Rename", accept: LevelEditor.TitleChar, commit: typed =>
        {
            try { PlayerLevels.Of(World).Rename(path, typed); }
            catch (LevelFileException e) { Notice.Show(World, e.Problem); }
            Refresh();
        });
    }

    public void PlayLevel(string path) => Covered(() =>
    {
        list?.Hide();
        OwnLevelLauncher.Play(World, path);
    });

    // The editor stops the level's time, so the list goes at once rather than by its closing animation.
    public void EditLevel(string path) => Covered(() =>
    {
        list?.gameObject.SetActive(false);
        EditorSession.Of(World)?.OpenFile(path);
    });

    public void _Create() => Covered(() =>
    {
        list?.gameObject.SetActive(false);
        EditorSession.Of(World)?.OpenNew();
    });

    private void Covered(Action action)
    {
        if (GameContext.Of(World).Fade is { } fade) fade.Fade(new ActionList(action));
        else action();
    }

    /// <summary>Adds the two tabs and the page to the level list's board; the campaign's view and its star count show on the first tab.</summary>
    public static MyLevelsPage Build(LevelList list, Transform board, GameObject campaignView, GameObject campaignStars)
    {
        var page = UiKit.Box(board, "My Levels", new Vector2(0, -30), new Vector2(920, 1440));
        page.gameObject.SetActive(false);
        var component = page.gameObject.AddComponent<MyLevelsPage>();
        component.list = list;
        UiKit.Button(page.transform, "Create Button", "Create", UiKitButtonStyle.Primary, new Vector2(300, 650), new Vector2(280, 100), UiKitGlyph.Star, component._Create);
        component.content = UiKit.ScrollView(page.transform, "View", new Vector2(0, -70), new Vector2(920, 1300), Gap, out _);
        component.emptyText = UiKit.Label(page.transform, "No levels of your own yet.\nPress Create to build one, then Save it\nin the editor: it shows up here.", 40,
            new Vector2(0, 200), new Vector2(800, 200), UiKit.Muted);

        Image? levelsFace = null, mineFace = null;
        void Choose(bool mine)
        {
            campaignView.SetActive(!mine);
            campaignStars.SetActive(!mine);
            page.gameObject.SetActive(mine);
            if (levelsFace != null) levelsFace.color = mine ? UiKit.PaperShade : UiKit.Secondary;
            if (mineFace != null) mineFace.color = mine ? UiKit.Secondary : UiKit.PaperShade;
        }
        levelsFace = Tab(board, "Levels Tab", "Levels", new Vector2(-190, 706), () => Choose(false));
        mineFace = Tab(board, "My Levels Tab", "My levels", new Vector2(75, 706), () => Choose(true));
        Choose(false);
        return component;
    }

    private static Image Tab(Transform board, string name, string label, Vector2 at, Action choose)
    {
        var tab = UiKit.Box(board, name, at, new Vector2(250, 72));
        var face = UiKit.Shape(tab.transform, "Face", Vector2.Zero, new Vector2(250, 72), UiKit.PaperShade, 36);
        UiKit.Label(tab.transform, label, 36, Vector2.Zero, new Vector2(230, 70), UiKit.Ink);
        UiKit.Pressable(tab.gameObject, choose);
        return face;
    }
}
