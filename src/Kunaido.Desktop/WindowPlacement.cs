using System.Globalization;
using System.Text.Json;
using Kunaido.Engine.Storage;

namespace Kunaido.Desktop;

/// <summary>
/// Where the window was and how big, in desktop pixels, and whether it filled the screen: remembered in the
/// data folder so the next run opens the same way. Sizes are of the window, not of the whole screen.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";

    /// <summary>Smallest window the game opens; below it the buttons are too small to hit.</summary>
    public const int MinWidth = 180, MinHeight = 240;

    /// <summary>
    /// The remembered placement, or null when there is none or it does not read; <paramref name="ignored"/>
    /// hears of keys the file has but the game does not know.
    /// </summary>
    public static WindowPlacement? Load(string path, Action<string>? ignored = null)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var f = FlatJson.Read(File.ReadAllBytes(path), DesktopJson.Default.WindowFile, out var unknown);
            if (unknown.Count > 0) ignored?.Invoke($"The window's place in {path}: {FlatJson.Ignored(unknown)}");
            var p = new WindowPlacement(f.x, f.y, f.width, f.height, f.fullScreen);
            return p.Width >= MinWidth && p.Height >= MinHeight ? p : null;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Save(string path) =>
        AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(
            new WindowFile { x = X, y = Y, width = Width, height = Height, fullScreen = FullScreen }, DesktopJson.Default.WindowFile));

    /// <summary>
    /// The placement made to fit the desktop as it is now (a monitor may be gone or smaller): no bigger than
    /// the monitor it lands on, and moved onto it when less than a grip of its title bar would show.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<(int x, int y, int width, int height)> monitors)
    {
        if (monitors.Count == 0) return this;
        const int Grip = 64;
        foreach (var m in monitors)
        {
            bool titleShows = X + Grip <= m.x + m.width && X + Width - Grip >= m.x && Y >= m.y && Y + Grip <= m.y + m.height;
            if (titleShows) return this with { Width = Fit(Width, MinWidth, m.width), Height = Fit(Height, MinHeight, m.height) };
        }
        // Off every monitor: centred on the first.
        var home = monitors[0];
        int w = Fit(Width, MinWidth, home.width), h = Fit(Height, MinHeight, home.height);
        return this with { X = home.x + (home.width - w) / 2, Y = home.y + (home.height - h) / 2, Width = w, Height = h };
    }

    private static int Fit(int size, int min, int monitor) => Math.Clamp(size, min, Math.Max(min, monitor));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height} at {X},{Y}{(FullScreen ? " full screen" : "")}");
}
