namespace Kunaido.Engine.Core;

/// <summary>The render target the game draws into, in pixels; the backend maps window pixels onto it.</summary>
public sealed class Screen
{
    public int width { get; set; } = 1080;
    public int height { get; set; } = 1920;

    /// <summary>Dots per inch of the display (the drag threshold scales with it).</summary>
    public float dpi { get; set; } = 96f;

    /// <summary>Frame rate the game asked for; the window paces itself by it.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Render resolution the game asked for (the backend honours the width and the aspect).</summary>
    public void SetResolution(int w, int h, bool fullScreen)
    {
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), "resolution must be positive");
        RequestedWidth = w;
        RequestedHeight = h;
        RequestedFullScreen = fullScreen;
    }

    public int RequestedWidth { get; private set; }
    public int RequestedHeight { get; private set; }
    public bool RequestedFullScreen { get; private set; }
}
