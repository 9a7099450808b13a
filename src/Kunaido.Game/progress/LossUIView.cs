/*
 * Builds the loss screen's objects and fills in the fields that LossUI works with. The buttons
 * call LossUI's own methods, while the cause label and the button references are used when
 * LossUI.Show runs, so they have to be set before that.
 */
namespace Kunaido.Game.Progress;

/// <summary>Composes the loss screen: the board with the skip offer, then replay and the level list under it.</summary>
public static class LossUIView
{
    public static LossUI Build(Transform parent)
    {
        var ui = UiKit.Screen<LossUI>(parent, "LossUI");
        var root = ui.gameObject;

        var board = UiKit.Panel(root.transform, "Board", "LEVEL FAILED", new Vector2(0, 210), new Vector2(880, 820), out _);
        var face = UiKit.Box(board.transform, "Caught", new Vector2(0, 170), new Vector2(260, 260));
        UiKit.Shape(face.transform, "Halo", Vector2.Zero, new Vector2(260, 260), UiKit.PaperShade, 0, Kunaido.Engine.UI.ImageShape.Circle);
        OutfitPicture.Add(face.transform, "Ninja", Vector2.Zero, 210).followEquipped = true;
        UiKit.Icon(face.transform, UiKitGlyph.Close, new Vector2(95, -90), 80, UiKit.Ribbon);
        UiKit.Appear(face.gameObject, EAppearType.rotate, new Vector3(0, 0, -25), Ease.OutBack, 0.4f, 0.15f, 0.2f);
        // The unknown reason only fills the label until LossUI.Show writes the cause of the
        // attempt just lost.
        ui.causeText = UiKit.Label(board.transform, LossReasons.Unknown, UiKit.BodySize, new Vector2(0, -20), new Vector2(760, 60), UiKit.Ink);
        ui.causeText.gameObject.name = "Cause";
        UiKit.Label(board.transform, "Skip this level or try again.", 36, new Vector2(0, -80), new Vector2(760, 50), UiKit.Muted);

        var skip = UiKit.Button(board.transform, "Skip Button", "SKIP LEVEL", UiKitButtonStyle.Advert, new Vector2(0, -230), new Vector2(620, 160), UiKitGlyph.Advert, ui._Skip);
        ui.skipBtn = skip;

        // The nested calls give the one button two key roles, Main and then Retry.
        var replay = UiKit.Keys(UiKit.Keys(UiKit.Button(root.transform, "Replay Button", "RETRY", UiKitButtonStyle.Primary, new Vector2(0, -415), new Vector2(560, 150), UiKitGlyph.Replay, ui._Replay), KeyRole.Main), KeyRole.Retry);
        var list = UiKit.Button(root.transform, "Level List Button", "LEVELS", UiKitButtonStyle.Secondary, new Vector2(0, -585), new Vector2(460, 130), UiKitGlyph.List, ui._OpenLevelList);
        // Fits between the board's bottom edge at -200 and the retry button's top at -340, with 20
        // units free on either side, so resizing any of the three means moving the others.
        ui.watchBtn = UiKit.Button(root.transform, "Watch Button", "WATCH", UiKitButtonStyle.Secondary, new Vector2(0, -270), new Vector2(360, 100), UiKitGlyph.Play, ui._Watch);
        // LossUI shrinks these two and the watch button to nothing and later grows them back.
        ui.continueBtn = replay.transform;
        ui.levelBtn = list.transform;

        UiKit.Closable(root);
        root.SetActive(true);
        return ui;
    }
}
