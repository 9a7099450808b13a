/*
 * Builds the pause menu's objects once and returns its PauseMenu, closed. Build stacks the buttons
 * from the top down and puts a row of three switches under them, with every position derived from
 * the number of buttons. The buttons call the menu's own methods, while the switches work through
 * setting components added to them, so PauseMenu knows nothing of the switches.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>Composes the pause menu: a dimmed level behind a panel of five buttons, Resume first.</summary>
public static class PauseMenuView
{
    private static readonly Vector2 ButtonSize = new(560, 130);
    private const float Step = 160f;
    private const float SwitchRow = 170f;
    private static readonly Vector2 SwitchSize = new(150, 130);

    public static PauseMenu Build(World world, Transform parent)
    {
        var root = UiKit.Stretch(parent, "Pause").gameObject;
        UiKit.Dimmer(root.transform);
        // Decided once, at build time: without a Quit action in the boot options the menu has four
        // rows, and the panel shrinks by one step.
        bool canQuit = world.GetService<BootOptions>()?.Quit != null;
        int rows = canQuit ? 5 : 4;
        var panel = UiKit.Panel(root.transform, "Panel", "Paused", Vector2.Zero, new Vector2(760, 200 + rows * Step + SwitchRow), out _);
        var menu = root.AddComponent<PauseMenu>();
        // With five rows the panel is 1170 high and the buttons sit at 375, 215, 55, -105 and
        // -265; with four it is 1010 high and they start at 295. Either way 145 stays free above
        // the first button.
        float y = (rows - 1) * Step * 0.5f - 30f + SwitchRow * 0.5f;
        var resume = UiKit.Button(panel.transform, "Resume", "Resume", UiKitButtonStyle.Primary, new Vector2(0, y), ButtonSize, UiKitGlyph.Play, menu._Resume);
        // KeyboardControls presses these roles for Escape and Enter, so both resume. P, Space and
        // R call the menu directly and need no role here.
        UiKit.Keys(resume, KeyRole.Back);
        UiKit.Keys(resume, KeyRole.Main);
        UiKit.Button(panel.transform, "Retry", "Retry", UiKitButtonStyle.Secondary, new Vector2(0, y -= Step), ButtonSize, UiKitGlyph.Replay, menu._Retry);
        UiKit.Button(panel.transform, "Levels", "Levels", UiKitButtonStyle.Secondary, new Vector2(0, y -= Step), ButtonSize, UiKitGlyph.List, menu._Levels);
        UiKit.Button(panel.transform, "Settings", "Settings", UiKitButtonStyle.Quiet, new Vector2(0, y -= Step), ButtonSize, UiKitGlyph.Gear, menu._Settings);
        if (canQuit) UiKit.Button(panel.transform, "Quit", "Quit", UiKitButtonStyle.Quiet, new Vector2(0, y -= Step), ButtonSize, UiKitGlyph.Power, menu._Quit);

        // Quick switches: sound and vibration flip through their on-off buttons, music through its toggle.
        float row = y - Step * 0.5f - SwitchRow * 0.5f + 10f;
        OnOff(panel.transform, "Sound", UiKitGlyph.Speaker, new Vector2(-200, row), ESetting.SOUND);
        MusicToggle(panel.transform, new Vector2(0, row));
        OnOff(panel.transform, "Vibration", UiKitGlyph.Buzz, new Vector2(200, row), ESetting.HAPTIC);
        UiKit.Closable(root);
        // The menu has to start inactive: PauseMenu.Open returns early on an active object, and
        // would then never hold the game.
        root.SetActive(false);
        return menu;
    }

    private static void OnOff(Transform panel, string name, UiKitGlyph glyph, Vector2 at, ESetting setting)
    {
        var button = UiKit.Button(panel, name + " On Off", "", UiKitButtonStyle.Quiet, at, SwitchSize, glyph);
        var marker = Marker(button.transform);
        var onOff = button.gameObject.AddComponent<OnOffSetting>();
        // The members are named by text, which the compiler does not check against OnOffSetting.
        onOff.Set("setting", setting).Set("onObj", marker);
        button.onClick.Add(onOff._click);
    }

    private static void MusicToggle(Transform panel, Vector2 at)
    {
        var box = UiKit.Button(panel, "Music Toggle", "", UiKitButtonStyle.Quiet, at, SwitchSize, UiKitGlyph.Note);
        // The toggle takes the clicks; the button only lends its look and its press.
        box.onClick = new ActionList();
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = Marker(box.transform).GetComponent<Graphic>();
        toggle.targetGraphic = null;
        var setting = box.gameObject.AddComponent<SettingToggle>();
        // This is SettingToggle's own ESetting, a different enum from the one OnOff takes.
        setting.eSetting = SettingToggle.ESetting.music;
        // The new value is dropped, so SettingToggle has to find out the state for itself.
        toggle.onValueChanged.Add(_ => setting._valueChanged());
    }

    /// <summary>The "on" mark in a switch's corner: a green disc with a check.</summary>
    private static GameObject Marker(Transform button)
    {
        var mark = UiKit.Icon(button, UiKitGlyph.Check, new Vector2(SwitchSize.X * 0.5f - 22, SwitchSize.Y * 0.5f - 18), 52f, UiKit.Primary, UiKit.Paper);
        // Lets a touch on the mark reach the switch beneath it.
        mark.raycastTarget = false;
        return mark.gameObject;
    }
}
