using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>
/// A message that needs the player before play can go on, such as a level that could not be loaded. Its
/// one way on is the level list, so the player is never left on a level that is not there.
/// </summary>
public sealed class MessageScreen : Component, INamedScreen
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    string INamedScreen.ScreenName => ScreenNames.Message;

    public Text? titleText;
    public Text? bodyText;

    protected override void Awake() => gameObject.SetActive(false);

    public void Show(string title, string body)
    {
        if (titleText != null) titleText.text = title;
        if (bodyText != null) bodyText.text = body;
        gameObject.SetActive(true);
    }

    public void _OpenLevelList()
    {
        var list = Shared.Hub?.levelListPanel;
        if (Shared.Fade is { } fade)
            fade.Fade(new ActionList(() => Leave(list)));
        else Leave(list);
    }

    private void Leave(LevelList? list)
    {
        list?.Show();
        gameObject.SetActive(false);
    }
}
