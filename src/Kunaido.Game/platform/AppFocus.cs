namespace Kunaido.Game.Platform;

/// <summary>
/// The window's focus and the app's place in the foreground or background, as a desktop window maps them.
/// A phone's app goes to the background when the player leaves it; a desktop window loses focus all the
/// time (an alt-tab, a click on another window), so losing focus only pauses play, and the app counts as
/// in the background once the window is minimised or hidden, or has been without focus for more than
/// <see cref="BackgroundAfterSeconds"/>. Coming back from that is the return to the foreground. The
/// backend reports the window's state once a frame, on the main thread.
/// </summary>
public sealed class AppFocus
{
    /// <summary>Unfocused for longer than this, the player has gone to do something else.</summary>
    public const double BackgroundAfterSeconds = 60;

    private double unfocusedSince;

    public bool HasFocus { get; private set; } = true;
    public bool IsMinimised { get; private set; }
    public bool InBackground { get; private set; }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The app went to the background or came back to the foreground.</summary>
    public event Action<AppState>? StateChanged;

    /// <summary>The window's state now; <paramref name="realSeconds"/> is unscaled time, which runs on while minimised.</summary>
    public void Report(bool hasFocus, bool minimised, double realSeconds)
    {
        IsMinimised = minimised;
        if (hasFocus != HasFocus)
        {
            HasFocus = hasFocus;
            if (!hasFocus) unfocusedSince = realSeconds;
            FocusChanged?.Invoke(hasFocus);
        }
        bool background = minimised || (!hasFocus && realSeconds - unfocusedSince > BackgroundAfterSeconds);
        if (background == InBackground) return;
        InBackground = background;
        StateChanged?.Invoke(background ? AppState.Background : AppState.Foreground);
    }

    public static AppFocus Of(World world)
    {
        var focus = world.GetService<AppFocus>();
        if (focus != null) return focus;
        focus = new AppFocus();
        world.SetService(focus);
        return focus;
    }
}
