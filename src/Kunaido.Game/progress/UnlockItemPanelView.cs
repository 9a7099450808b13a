/*
 * Builds the prize panel's objects and returns it hidden, ready for UnlockItemPanel.View to fill
 * in and open. The two buttons call the panel's _Collect and _LoseIt. The panel's open and close
 * events are bound here to the sparkles and the closing step, so the panel itself needs no
 * reference to either.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>Composes the prize panel: the outfit on a glowing stage, collect after an advert, or let it go.</summary>
public static class UnlockItemPanelView
{
    public static UnlockItemPanel Build(Transform parent)
    {
        var panel = UiKit.Screen<UnlockItemPanel>(parent, "UnlockItemPanel");
        var root = panel.gameObject;
        var board = UiKit.Panel(root.transform, "Board", "NEW OUTFIT!", new Vector2(0, 80), new Vector2(860, 980), out _);

        var stage = UiKit.Box(board.transform, "Stage", new Vector2(0, 150), new Vector2(460, 460));
        var glow = UiKit.Shape(stage.transform, "Glow", Vector2.Zero, new Vector2(460, 460), UiKit.Gold with { a = 0.35f }, 0, ImageShape.Circle);
        glow.gameObject.AddComponent<LoopAnim>();
        UiKit.Shape(stage.transform, "Disc", Vector2.Zero, new Vector2(360, 360), UiKit.Night, 0, ImageShape.Circle);
        panel.itemImage = OutfitPicture.Add(stage.transform, "Item", Vector2.Zero, 280);
        var sparkles = UiKit.Burst(stage.transform, "Sparkles", Vector2.Zero, 30);
        // Applied to the stage, so the glow, disc, outfit picture and sparkles scale in as one
        // group.
        UiKit.Appear(stage.gameObject, EAppearType.scale, Vector3.Zero, Ease.OutBack, 0.45f, 0.2f, 0.15f);

        UiKit.Label(board.transform, "Watch a short video to wear it now.", 38, new Vector2(0, -140), new Vector2(760, 60), UiKit.Muted);
        UiKit.Keys(UiKit.Button(board.transform, "Collect Button", "COLLECT", UiKitButtonStyle.Advert, new Vector2(0, -270), new Vector2(600, 160), UiKitGlyph.Advert, panel._Collect), KeyRole.Main);
        var lose = UiKit.Keys(UiKit.Button(root.transform, "Lose It Button", "NO, THANKS", UiKitButtonStyle.Quiet, new Vector2(0, -560), new Vector2(420, 110), UiKitGlyph.None, panel._LoseIt), KeyRole.Back);
        UiKit.Appear(lose.gameObject, EAppearType.scale, Vector3.Zero, Ease.OutBack, 0.3f, 0.15f, 1.2f);

        var close = UiKit.Closable(root);
        // View activates the panel before invoking openEvt, so the burst starts on an active
        // object.
        panel.openEvt.Add(sparkles.Play);
        // Finish invokes closeEvt after the caller's callback; without this handler neither button
        // would close the panel.
        panel.closeEvt.Add(() => close.Close(null));
        root.SetActive(true);
        root.SetActive(false);
        return panel;
    }
}
