using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>Composes the pause menu: a dimmed level behind a panel of five buttons, Resume first.</summary>
public static class PauseMenuView
{
    private static readonly Vector2 ButtonSize = new(560, 130);
    private const float Step = 160f;

    public static PauseMenu Build(World world, Transform parent)
    {
        var root = UiKit.Stretch(parent, "Pause").gameObject;
        UiKit.Dimmer(root.transform);
        bool canQuit = world.GetService<BootOptions>()?.Quit != null;
        int rows = canQuit ? 5 : 4;
        var panel = UiKit.Panel(root.transform, "Panel", "Paused", Vector2.Zero, new Vector2(760, 200 + rows * Step), out _);
        var menu = root.AddComponent<PauseMenu>();
        float y = (rows - 1) * Step * 0.5f - 30f;
        var resume = UiKit.Button(panel.transform, "Resume", "Resume", UiKitButtonStyle.Primary, new Vector2(0, y), ButtonSize, UiKitGlyph.Play, menu._Resume);
        UiKit.Keys(resume, KeyRole.Back);
        UiKit.Keys(resume, KeyRole.Main);
        UiKit.Button(panel.transform, "Retry", "Retry", UiKitButtonStyle.Secondary, new Vector2(0, y -= Step), ButtonSize, UiKitGlyph.Replay, menu._Retry);
        UiKit.Button(panel.transform, "Levels", "Levels", UiKitButtonStyle.Secondary, new Vector2(0, y -= Step), ButtonSize, UiKitGlyph.List, menu._Levels);
        UiKit.Button(panel.transform, "Settings", "Settings", UiKitButtonStyle.Quiet, new Vector2(0, y -= Step), ButtonSize, UiKitGlyph.Gear, menu._Settings);
        if (canQuit) UiKit.Button(panel.transform, "Quit", "Quit", UiKitButtonStyle.Quiet, new Vector2(0, y -= Step), ButtonSize, UiKitGlyph.Power, menu._Quit);
        UiKit.Closable(root);
        root.SetActive(false);
        return menu;
    }
}
