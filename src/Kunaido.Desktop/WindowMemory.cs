using Kunaido.Engine.Core;
using Raylib_cs;

namespace Kunaido.Desktop;

/// <summary>
/// Opens the window as the player left it and remembers it at the end of the run. Without a file (a run
/// that does not remember) it does nothing.
/// </summary>
public sealed class WindowMemory
{
    private readonly string? path;
    private WindowPlacement? windowed;

    public WindowMemory(string? path)
    {
        this.path = path;
        Remembered = path != null ? WindowPlacement.Load(path, note => Note = note) : null;
    }

    /// <summary>What reading the file had to say (keys it left out), for the log once there is one.</summary>
    public string? Note { get; private set; }

    /// <summary>The placement read at start, if any.</summary>
    public WindowPlacement? Remembered { get; }

    public static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Puts the open window where it was, kept on a monitor that is there now.</summary>
    public void Restore()
    {
        if (Remembered is not { } last)
        {
            Track();
            return;
        }
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var fit = last.FitTo(monitors);
        Raylib.SetWindowSize(fit.Width, fit.Height);
        Raylib.SetWindowPosition(fit.X, fit.Y);
        windowed = fit with { FullScreen = false };
        if (fit.FullScreen && !IsFullScreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Notes the window's place while it is an ordinary window (full screen and minimised do not count).</summary>
    public void Track()
    {
        if (path == null || IsFullScreen || Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()) return;
        var at = Raylib.GetWindowPosition();
        windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    public void Save(Log log)
    {
        if (path == null || windowed is not { } place) return;
        try
        {
            // Saved as an ordinary window; full screen is a flag on top, so leaving it restores this size.
            (place with { FullScreen = IsFullScreen }).Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window's size could not be remembered in {path}: {e.Message}");
        }
    }
}
