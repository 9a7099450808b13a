namespace Kunaido.Game.App;

/// <summary>
/// The desktop's keys. Escape closes the screen in front (as its close or back button would), and in
/// play opens the pause menu; P or Space pause and resume; R retries the level at once, as the replay
/// button does (on the loss screen, its retry button); Enter presses the main button of the screen in front. Losing the window's focus stops
/// the game's time and, in play, opens the pause menu, which stays until the player resumes.
/// </summary>
public sealed class KeyboardControls : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public PauseMenu? pauseMenu;
    private AppFocus? focus;

    protected override void Awake()
    {
        focus = World.GetService<AppFocus>();
        if (focus != null) focus.FocusChanged += OnFocusChanged;
    }

    protected override void OnDestroy()
    {
        if (focus != null) focus.FocusChanged -= OnFocusChanged;
        if (World.GetService<GamePause>() is { } pause) pause.Release(this);
    }

    private void OnFocusChanged(bool hasFocus)
    {
        var pause = GamePause.Of(World);
        if (hasFocus)
        {
            pause.Release(this);
            return;
        }
        // A replay being watched plays on: nothing of it is the player's to lose, and a pause it did not record
        // would make it end otherwise.
        if (Shared.Play is { watching: true }) return;
        pause.Hold(this);
        if (InPlay(ScreenNames.Topmost(World))) pauseMenu?.Open();
    }

    protected override void Update()
    {
        var input = World.Input;
        bool back = input.GetKeyDown(Key.Escape);
        bool toggle = input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Space);
        bool retry = input.GetKeyDown(Key.R);
        bool confirm = input.GetKeyDown(Key.Enter);
        if (!(back || toggle || retry || confirm)) return;
        // In the editor's trial, R and Escape go back to the editor.
        if ((back || retry) && Shared.Play is { Trial: true }) return;

        var top = ScreenNames.Topmost(World);
        bool paused = top != null && ReferenceEquals(top, pauseMenu);
        if (back)
        {
            if (InPlay(top)) pauseMenu?.Open();
            else if (top is Component screen) KeyShortcut.Press(screen, KeyRole.Back);
        }
        else if (toggle)
        {
            if (paused) pauseMenu!._Resume();
            else if (InPlay(top)) pauseMenu?.Open();
        }
        else if (retry)
        {
            if (paused) pauseMenu!._Retry();
            else if (InPlay(top)) Shared.Play!.Replay();
            else if (top is Component screen) KeyShortcut.Press(screen, KeyRole.Retry);
        }
        else if (confirm && top is Component screen) KeyShortcut.Press(screen, KeyRole.Main);
    }

    /// <summary>A level is open and no screen stands in front of it.</summary>
    private bool InPlay(INamedScreen? top) => top == null && Shared.Play is { canControlUI: true };
}
