using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>Composes the message screen: a board with a title and a line of text, and the way to the level list.</summary>
public static class MessageScreenView
{
    public static MessageScreen Build(Transform parent)
    {
        var screen = UiKit.Screen<MessageScreen>(parent, "MessageScreen");
        var root = screen.gameObject;
        var board = UiKit.Panel(root.transform, "Board", "", new Vector2(0, 120), new Vector2(880, 640), out var title);
        UiKit.Icon(board.transform, UiKitGlyph.Close, new Vector2(0, 140), 150, UiKit.Ribbon);
        screen.titleText = title;
        screen.bodyText = UiKit.Label(board.transform, "", UiKit.BodySize, new Vector2(0, -40), new Vector2(760, 150), UiKit.Ink);
        UiKit.Button(board.transform, "Level List Button", "LEVELS", UiKitButtonStyle.Secondary, new Vector2(0, -220), new Vector2(460, 140),
            UiKitGlyph.List, screen._OpenLevelList);
        UiKit.Closable(root);
        root.SetActive(true);
        return screen;
    }
}
