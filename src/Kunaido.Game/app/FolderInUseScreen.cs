/*
 * Fills a world with a camera, a canvas holding one centred message, and a component that watches
 * the input. Build hands the caller's quit action to that component, whose Update invokes it on a
 * touch or a closing key.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>The whole window of a second copy started on a data folder in use: what happened and what to do.</summary>
public static class FolderInUseScreen
{
    public static void Build(World world, string message, Action quit)
    {
        var cam = world.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().backgroundColor = new Color(0.08f, 0.09f, 0.13f);
        var root = world.CreateObject("Folder In Use");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0;
        var textObject = world.CreateObject("Text", root.transform);
        var rt = textObject.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0.08f, 0.3f);
        rt.anchorMax = new Vector2(0.92f, 0.7f);
        var label = textObject.AddComponent<Text>();
        label.text = message + "\n\nClick, or press Enter or Escape, to close.";
        label.fontSize = 52;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        label.wrap = true;
        root.AddComponent<QuitOnAnyInput>().Quit = quit;
    }

    private sealed class QuitOnAnyInput : Component
    {
        public Action? Quit;

        protected override void Update()
        {
            var input = World.Input;
            // A touch counts for as long as it lasts, not just on its first frame, so a held one
            // invokes Quit again on each update; the action has to bear repeated calls. With Quit
            // unset, input does nothing.
            if (input.touchCount > 0 || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) Quit?.Invoke();
        }
    }
}
