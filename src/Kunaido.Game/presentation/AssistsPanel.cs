/*
 * Builds the assists panel in code and runs its few actions. Build lays out a full-screen root
 * holding a dimmer, a panel, four switch rows, a row of size choices and the delete and close
 * buttons, then hands back the screen component with the root inactive. Show and _close only flip
 * that active state, so the same objects are used again at each opening. The rows keep no values
 * here: each switch is given a read and a write function of Assists, and this component holds just
 * the label that reports a deletion.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>
/// The assists panel, opened from the settings: reduced motion, colour-safe vision cones, the aim guide,
/// and whether play statistics are kept, with a button that deletes those kept so far.
/// </summary>
public sealed class AssistsPanel : Component, INamedScreen
{
    string INamedScreen.ScreenName => ScreenNames.Assists;

    public Text? deletedText;

    public void Show() => gameObject.SetActive(true);

    /// <summary>
    /// Deactivates the root and destroys nothing, so a later Show finds every row still wired.
    /// </summary>
    public void _close() => gameObject.SetActive(false);

    public void _deleteStatistics()
    {
        // The deletion runs even when there is no label to report it; its result only picks the
        // message.
        bool ok = Assists.DeleteStatistics(World);
        if (deletedText != null) deletedText.text = ok ? "Statistics deleted." : "The statistics could not be deleted.";
    }

    protected override void OnEnable()
    {
        // Clears the message of the last visit, or a reopened panel would still say "Statistics
        // deleted." The label is assigned after the component is added in Build, hence the null
        // check.
        if (deletedText != null) deletedText.text = "";
    }

    public static AssistsPanel Build(World world, Transform parent)
    {
        var root = UiKit.Stretch(parent, "Assists").gameObject;
        UiKit.Dimmer(root.transform);
        var panel = UiKit.Panel(root.transform, "Panel", "Assists", new Vector2(0, 0), new Vector2(900, 1300), out _);
        var screen = root.AddComponent<AssistsPanel>();
        // One sprite array is shared by all four rows, so changing an element of it would change
        // every switch.
        var sprites = SettingsPanel.SwitchSprites();
        // The rows step down by 140 units (460, 320, 180, 40). The size row starts at -100, the
        // same step again, but it is taller because its buttons sit below its name.
        Row(panel.transform, "Reduced motion", "no shake, no rumble, no flashes", UiKitGlyph.Pause, 460f, sprites, Assists.ReducedMotion, Assists.SetReducedMotion);
        Row(panel.transform, "Colour-safe cones", "outlined and striped", UiKitGlyph.Eye, 320f, sprites, Assists.ColourSafeCones, Assists.SetColourSafeCones);
        Row(panel.transform, "Aim guide", "an arrow shows the throw", UiKitGlyph.Play, 180f, sprites, Assists.AimGuide, Assists.SetAimGuide);
        Row(panel.transform, "Keep play statistics", "events in the data folder", UiKitGlyph.List, 40f, sprites, Assists.KeepStatistics, Assists.SetKeepStatistics);
        ScaleRow(panel.transform, -100f);
        UiKit.Button(panel.transform, "Delete Statistics", "Delete statistics", UiKitButtonStyle.Quiet, new Vector2(0, -390), new Vector2(560, 120), UiKitGlyph.Close, screen._deleteStatistics);
        screen.deletedText = UiKit.Label(panel.transform, "", 32f, new Vector2(0, -490), new Vector2(760, 50), UiKit.Muted);
        screen.deletedText.gameObject.name = "Deleted";
        // The Back role ties this button to Escape, which then runs the same _close as a click.
        UiKit.Keys(UiKit.Button(panel.transform, "Close", "", UiKitButtonStyle.Quiet, new Vector2(400, 610), new Vector2(110, 110), UiKitGlyph.Close, screen._close), KeyRole.Back);
        UiKit.Closable(root);
        // Hidden last, once everything is wired; the panel stays out of sight until Show is
        // called.
        root.SetActive(false);
        return screen;
    }

    /// <summary>The interface scale: its name over a row of the three choices, the chosen one ringed in gold.</summary>
    private static void ScaleRow(Transform panel, float y)
    {
        UiKit.Icon(panel, UiKitGlyph.Eye, new Vector2(-340, y), 70f, UiKit.Ink, UiKit.Paper);
        UiKit.Label(panel, "Interface size", UiKit.BodySize, new Vector2(-60, y + 18), new Vector2(440, 60), UiKit.Ink, TextAnchor.MiddleLeft);
        UiKit.Label(panel, "screens and buttons", 28f, new Vector2(-60, y - 30), new Vector2(440, 40), UiKit.Muted, TextAnchor.MiddleLeft);
        // The box is centred 140 units below the row's name: for y = -100 it sits at -240 and,
        // being 130 high, ends at -305, above the delete button, whose top is at -330.
        var row = UiKit.Box(panel, "UI Scale", new Vector2(0, y - 140), new Vector2(760, 130));
        var choice = row.gameObject.AddComponent<UiScaleChoice>();
        // The marker is 16 units larger than a button each way, so 8 units of gold show on every
        // side of the chosen one.
        choice.marker = UiKit.Shape(row.transform, "Chosen", Vector2.Zero, new Vector2(236, 126), UiKit.Gold, 40f).rectTransform;
        choice.buttons = new AnimatedButton[UiScale.Choices.Length];
        for (int i = 0; i < UiScale.Choices.Length; i++)
        {
            // Declared inside the loop so that each button's click handler captures its own
            // percentage; a captured i would have moved on by the time of the click.
            int percent = UiScale.Choices[i];
            string label = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
            choice.buttons[i] = UiKit.Button(row.transform, "Scale " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture), label,
                UiKitButtonStyle.Quiet, new Vector2((i - 1) * 250f, 0), new Vector2(220, 110), UiKitGlyph.None, () => choice.Choose(percent));
        }
    }

    private static void Row(Transform panel, string name, string detail, UiKitGlyph glyph, float y, Sprite[] sprites,
        Func<World, bool> read, Action<World, bool> write)
    {
        UiKit.Icon(panel, glyph, new Vector2(-340, y), 70f, UiKit.Ink, UiKit.Paper);
        UiKit.Label(panel, name, UiKit.BodySize, new Vector2(-60, y + 18), new Vector2(440, 60), UiKit.Ink, TextAnchor.MiddleLeft);
        UiKit.Label(panel, detail, 28f, new Vector2(-60, y - 30), new Vector2(440, 40), UiKit.Muted, TextAnchor.MiddleLeft);
        var toggle = UiKit.Button(panel, name + " Switch", "", UiKitButtonStyle.Quiet, new Vector2(290, y), new Vector2(240, 120), UiKitGlyph.None);
        var picture = UiKit.Box(toggle.transform, "State", new Vector2(0, 6), new Vector2(220, 100)).gameObject.AddComponent<Image>();
        // The picture lies over the button, so it must let the pointer through for the press to
        // reach the button.
        picture.raycastTarget = false;
        var assist = toggle.gameObject.AddComponent<AssistSwitch>();
        assist.picture = picture;
        assist.state = sprites;
        // The switch gets functions and not a value, so it can ask for the current setting
        // whenever it needs it.
        assist.read = read;
        assist.write = write;
        toggle.onClick.Add(assist._click);
    }
}
