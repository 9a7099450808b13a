using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>
/// Composes the replay controls: a banner under the top bar, and speed, end and close buttons over the
/// level's bottom row. None of it is a touch target: the recording's pointer must reach what it reached
/// when it was played, so the controls test the player's own pointer themselves.
/// </summary>
public static class ReplayWatchView
{
    public static ReplayWatch Build(Transform parent)
    {
        var root = UiKit.Stretch(parent, "ReplayWatch");
        var watch = root.gameObject.AddComponent<ReplayWatch>();

        var blocker = UiKit.Stretch(root.transform, "Blocker").gameObject;
        UiKit.TouchArea(blocker);
        blocker.SetActive(false);
        watch.blocker = blocker;

        var controls = UiKit.Stretch(root.transform, "Controls");
        var top = new Vector2(0.5f, 1f);
        var strip = UiKit.Box(controls.transform, "Banner", new Vector2(0, -250), new Vector2(980, 110), top);
        UiKit.Shape(strip.transform, "Back", Vector2.Zero, new Vector2(980, 110), UiKit.Night with { a = 0.82f }, 40);
        UiKit.Icon(strip.transform, UiKitGlyph.Play, new Vector2(-430, 0), 56, UiKit.Ribbon);
        watch.banner = UiKit.Label(strip.transform, "REPLAY", 44, new Vector2(30, 0), new Vector2(860, 90), UiKit.Light);

        var bottom = new Vector2(0.5f, 0f);
        var row = UiKit.Box(controls.transform, "Buttons", new Vector2(0, 250), new Vector2(1064, 180), bottom);
        UiKit.Shape(row.transform, "Back", Vector2.Zero, new Vector2(1064, 180), UiKit.Night, 48);
        var speed = UiKit.Button(row.transform, "Speed Button", "2×", UiKitButtonStyle.Secondary, new Vector2(-320, 0), new Vector2(280, 130), UiKitGlyph.Play);
        var skip = UiKit.Button(row.transform, "End Button", "END", UiKitButtonStyle.Secondary, new Vector2(0, 0), new Vector2(280, 130), UiKitGlyph.Skip);
        var close = UiKit.Button(row.transform, "Close Button", "CLOSE", UiKitButtonStyle.Primary, new Vector2(320, 0), new Vector2(280, 130), UiKitGlyph.Close);
        watch.speedButton = speed.GetComponent<RectTransform>();
        watch.skipButton = skip.GetComponent<RectTransform>();
        watch.closeButton = close.GetComponent<RectTransform>();
        watch.speedLabel = UiKit.ButtonText(speed);
        watch.skipLabel = UiKit.ButtonText(skip);
        foreach (var graphic in controls.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.raycastTarget = false;
        // Pressed by hand, not by the event system.
        foreach (var button in controls.gameObject.GetComponentsInChildren<AnimatedButton>(includeInactive: true)) button.enabled = false;

        controls.gameObject.SetActive(false);
        watch.controls = controls.gameObject;
        return watch;
    }
}
