using Kunaido.Engine.Skeleton;
using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>Builds the screen fade on a canvas above everything: the fade skeleton and the input blocker.</summary>
public static class FadeView
{
    public const string SkeletonName = "Skeletons/fade";

    public static FadeScreen Build(World world, int sortingOrder)
    {
        var canvas = UiKit.CreateCanvas(world, "Fade", sortingOrder);
        var root = UiKit.Stretch(canvas.transform, "Fade Screen").gameObject;
        var graphic = UiKit.Stretch(root.transform, "Fade Animation").gameObject.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataName = SkeletonName;
        graphic.raycastTarget = false;
        // A screen change finishes uncovering on the real clock: a screen that stops the level's time as it
        // opens (the level editor) would otherwise stay covered for good.
        graphic.unscaledTime = true;
        var block = UiKit.Stretch(root.transform, "Blocker", -40f).gameObject;
        var blocker = block.AddComponent<Image>();
        blocker.color = Color.clear;
        blocker.raycastTarget = true;
        block.SetActive(false);
        var fade = root.AddComponent<FadeScreen>();
        fade.fadeAnim = graphic;
        fade.blockObj = block;
        return fade;
    }
}
