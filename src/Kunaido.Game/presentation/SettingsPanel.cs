/*
 * Assembles the settings screen in code and hands it back inactive, so the caller has to activate
 * it to show it. Build adds a Settings component to the root, then gives it the popup, the switch
 * sprites and the four switch images it works with. Its methods also become the callbacks of the
 * buttons. Row lays out one switch line and Switch draws one state of the pill.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>Builds the in-level settings panel: the switches, replay, the level list, the assists and a close button.</summary>
public static class SettingsPanel
{
    /// <summary>The switch pictures: a green pill with its knob to the right for on, grey with it to the left for off.</summary>
    public static Sprite[] SwitchSprites() => new[] { Switch("switch_on", UiKit.Primary, true), Switch("switch_off", UiKit.Locked, false) };

    /// <summary>The keys, in one line (docs/desktop.md has the full list).</summary>
    public const string ControlsLine = "Controls: Esc back or pause · P pause · R retry\nEnter OK · wheel scrolls · F11 full screen";

    /// <summary>
    /// Closable comes last because it collects the animated elements that exist under the root at
    /// that moment; one added later would not be registered to close with the rest.
    /// </summary>
    public static GameObject Build(World world, Transform parent)
    {
        var root = UiKit.Stretch(parent, "Settings").gameObject;
        UiKit.Dimmer(root.transform);
        var panel = UiKit.Panel(root.transform, "Panel", "Settings", new Vector2(0, 40), new Vector2(860, 1080), out _);
        var settings = root.AddComponent<Settings>();
        settings.popup = panel.transform;
        // The order matters: index 0 is the on picture and index 1 the off picture.
        settings.state = SwitchSprites();

        // Rows sit 120 units apart (330, 210, 90, -30), exactly the height of a switch button, so
        // neighbouring touch areas meet without overlapping.
        settings.soundImg = Row(panel.transform, "Sound", UiKitGlyph.Speaker, 330f, settings.PressedSoundBtn);
        settings.musicImg = Row(panel.transform, "Music", UiKitGlyph.Note, 210f, settings.PressedMusicBtn);
        settings.vibrateImg = Row(panel.transform, "Vibration", UiKitGlyph.Buzz, 90f, settings.PressedVibrateBtn);
        settings.ghostImg = Row(panel.transform, "Ghost", UiKitGlyph.Replay, -30f, settings.PressedGhostBtn);
        UiKit.Label(panel.transform, "of the last attempt", 30, new Vector2(-60, -78), new Vector2(340, 40), UiKit.Muted, TextAnchor.MiddleLeft);

        UiKit.Button(panel.transform, "Replay", "Replay", UiKitButtonStyle.Secondary, new Vector2(-160, -190), new Vector2(310, 130), UiKitGlyph.Replay, settings._replay);
        UiKit.Button(panel.transform, "Levels", "Levels", UiKitButtonStyle.Primary, new Vector2(160, -190), new Vector2(310, 130), UiKitGlyph.List, settings._showLevelList);
        // Built under the same parent as the settings root, not inside it, so Closable(root) does
        // not collect its elements.
        var assists = AssistsPanel.Build(world, parent);
        UiKit.Button(panel.transform, "Assists", "Assists", UiKitButtonStyle.Quiet, new Vector2(0, -330), new Vector2(590, 120), UiKitGlyph.Eye, assists.Show);
        // The empty label makes the kit centre the icon. The 110-unit button at (380, 500) reaches
        // 435 and 555, just past the panel's corner at (430, 540).
        UiKit.Keys(UiKit.Button(panel.transform, "Close", "", UiKitButtonStyle.Quiet, new Vector2(380, 500), new Vector2(110, 110), UiKitGlyph.Close, settings.PressedBackBtn), KeyRole.Back);
        UiKit.Icon(panel.transform, UiKitGlyph.Keys, new Vector2(-350, -455), 60f, UiKit.Ink, UiKit.Paper);
        // The height of 80 exceeds 2.2 × 28 = 61.6, so the label has wrapping turned on; a box
        // under that height would turn it off.
        var keys = UiKit.Label(panel.transform, ControlsLine, 28f, new Vector2(55, -455), new Vector2(660, 80), UiKit.Ink, TextAnchor.MiddleLeft);
        keys.gameObject.name = "Controls";
        UiKit.Closable(root);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Returns the still empty state image; no sprite is assigned here, that is left to the holder
    /// of the image.
    /// </summary>
    private static Image Row(Transform panel, string name, UiKitGlyph glyph, float y, Action onPress)
    {
        UiKit.Icon(panel, glyph, new Vector2(-300, y), 80f, UiKit.Ink, UiKit.Paper);
        UiKit.Label(panel, name, UiKit.BodySize + 6, new Vector2(-60, y), new Vector2(340, 100), UiKit.Ink, TextAnchor.MiddleLeft);
        var button = UiKit.Button(panel, name + " Switch", "", UiKitButtonStyle.Quiet, new Vector2(250, y), new Vector2(240, 120), UiKitGlyph.None, onPress);
        var picture = UiKit.Box(button.transform, "State", new Vector2(0, 6), new Vector2(220, 100)).gameObject.AddComponent<Image>();
        // The picture lies over the button, so it must not take the touches meant for it.
        picture.raycastTarget = false;
        return picture;
    }

    /// <summary>
    /// The corner radius 0.45 is half the height, which gives round ends. The knob reaches 0.55 +
    /// 0.36 = 0.91 of the half width 1.0, leaving the same 0.09 gap as above and below it.
    /// </summary>
    private static Sprite Switch(string name, Color colour, bool on) => new Sprite(name,
        ShapePart.RoundedRect(Vector2.Zero, new Vector2(2.0f, 0.9f), 0.45f, colour).WithOutline(UiKit.Ink, 0.05f),
        ShapePart.Circle(new Vector2(on ? 0.55f : -0.55f, 0), 0.36f, UiKit.Paper).WithOutline(UiKit.Ink, 0.04f))
    { size = new Vector2(2.2f, 1f) };
}
