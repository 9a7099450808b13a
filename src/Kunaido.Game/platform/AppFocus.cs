namespace Kunaido.Game.Platform;

/// <summary>
/// The window gaining or losing focus, which on the desktop stands for the app going to the background
/// and coming back. The backend raises it on the main thread, between frames.
/// </summary>
public sealed class AppFocus
{
    public bool HasFocus { get; private set; } = true;

    public event Action<bool>? FocusChanged;

    public void Raise(bool hasFocus)
    {
        if (hasFocus == HasFocus) return;
        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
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
