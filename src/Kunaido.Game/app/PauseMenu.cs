namespace Kunaido.Game.App;

/// <summary>
/// The pause menu: Resume, Retry, Levels, Settings and Quit over a stopped level. It opens from the
/// keyboard or when the window loses focus, and stays until the player resumes.
/// </summary>
public sealed class PauseMenu : Component, INamedScreen
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    string INamedScreen.ScreenName => ScreenNames.Pause;

    public bool IsOpen => gameObject.activeSelf;

    public void Open()
    {
        if (IsOpen) return;
        GamePause.Of(World).Hold(this);
        gameObject.SetActive(true);
    }

    public void _Resume()
    {
        if (!IsOpen) return;
        gameObject.SetActive(false);
        GamePause.Of(World).Release(this);
    }

    public void _Retry()
    {
        _Resume();
        // The settings panel's replay: the same fade, the same "EndLevel".
        if (Shared.Play?.settingObj?.GetComponent<Presentation.Settings>() is { } settings) settings._replay();
        else Shared.Play?.Replay();
    }

    public void _Levels()
    {
        _Resume();
        if (Shared.Play?.settingObj?.GetComponent<Presentation.Settings>() is { } settings) settings._showLevelList();
        else Shared.Hub?.levelListPanel?.Show();
    }

    /// <summary>The settings open over the menu; closing them comes back to it.</summary>
    public void _Settings() => Shared.Play?.settingObj?.SetActive(true);

    public void _Quit() => World.GetService<BootOptions>()?.Quit?.Invoke();

    protected override void OnDisable()
    {
        // Hidden by a scene change or a parent: the level must not stay stopped.
        GamePause.Of(World).Release(this);
    }
}
