/*
 * Assembles the tutorial's object tree and returns its panel still hidden. Build hands the board,
 * the demonstration graphic and the OK button to the panel's fields, which TutorialPanel animates.
 * Nothing appears until Show activates the root, and pressing OK runs Hide.
 */
using Kunaido.Engine.Skeleton;

namespace Kunaido.Game.Progress;

/// <summary>Builds the first-play tutorial: a board with the hand demonstration and an OK button.</summary>
public static class TutorialView
{
    public const string SkeletonName = "Skeletons/tutorial";

    public static TutorialPanel Build(World world, Transform parent)
    {
        var root = UiKit.Stretch(parent, "Tutorial").gameObject;
        UiKit.Dimmer(root.transform);
        var board = UiKit.Panel(root.transform, "Board", "How to play", new Vector2(0, 60), new Vector2(900, 1100), out _);
        UiKit.Label(board.transform, "Hold the mouse button on the ninja\nand drag to throw the kunai.\nKeep holding to steer it in flight.\nThe rope pulls the ninja along.",
            UiKit.BodySize, new Vector2(0, -275), new Vector2(800, 300), UiKit.Ink);
        var demo = UiKit.Box(board.transform, "Demonstration", new Vector2(0, 130), new Vector2(600, 500));
        var graphic = demo.gameObject.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataName = SkeletonName;
        graphic.raycastTarget = false;
        var panel = root.AddComponent<TutorialPanel>();
        // The first lesson opens with a chime, the first time it shows in a run.
        if (world.GetService<ClipLibrary>()?.Clip("unlockItemUI") is { } chime) root.AddComponent<AudioScene>().audioClip = chime;
        panel.board = board.transform;
        panel.skeletonGraphic = graphic;
        // Parented to the root, not the board, so the board's scale tweens leave it alone and
        // DoneTutorial can grow it on its own after the delay. It carries both key roles because
        // it is the only button built here.
        var ok = UiKit.Keys(UiKit.Keys(UiKit.Button(root.transform, "OK", "OK", UiKitButtonStyle.Primary, new Vector2(0, -620), new Vector2(420, 140), UiKitGlyph.None, panel.Hide), KeyRole.Main), KeyRole.Back);
        panel.okBtn = ok.transform;
        root.SetActive(false);
        return panel;
    }
}
