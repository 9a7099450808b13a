using Kunaido.Engine.UI;

namespace Kunaido.Game.Editor;

/// <summary>
/// Says why a level file cannot be played or edited, naming the file and the problem, with the way on to the
/// level list. Nothing of the file was loaded, so no empty level stands behind it.
/// </summary>
public sealed class LevelProblemScreen : Component, INamedScreen
{
    string INamedScreen.ScreenName => ScreenNames.Message;

    public Text? titleText;
    public Text? bodyText;

    public static LevelProblemScreen Build(World world, Transform parent)
    {
        var screen = UiKit.Screen<LevelProblemScreen>(parent, "LevelProblemScreen");
        var board = UiKit.Panel(screen.transform, "Board", "", new Vector2(0, 120), new Vector2(940, 900), out var title);
        UiKit.Icon(board.transform, UiKitGlyph.Close, new Vector2(0, 280), 130, UiKit.Ribbon);
        screen.titleText = title;
        screen.bodyText = UiKit.Label(board.transform, "", UiKit.BodySize * 0.8f, new Vector2(0, -20), new Vector2(840, 420), UiKit.Ink);
        UiKit.Button(board.transform, "Level List Button", "LEVELS", UiKitButtonStyle.Secondary, new Vector2(0, -340), new Vector2(460, 140),
            UiKitGlyph.List, screen._OpenLevelList);
        world.SetService(screen);
        return screen;
    }

    public static void Show(World world, string title, string body)
    {
        if (world.GetService<LevelProblemScreen>() is not { } screen) return;
        if (screen.titleText != null) screen.titleText.text = title;
        if (screen.bodyText != null) screen.bodyText.text = body;
        screen.gameObject.SetActive(true);
    }

    public void _OpenLevelList()
    {
        gameObject.SetActive(false);
        GameManager.instance?.levelListPanel?.Show();
    }
}
