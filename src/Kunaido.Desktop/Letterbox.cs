using System.Numerics;

namespace Kunaido.Desktop;

/// <summary>
/// How the render target sits in the window: scaled uniformly to fit, centred, with bars on the two
/// sides that are left over. The picture is never squatter than the 9:16 portrait screen the levels are
/// made for, so a landscape window shows the whole level between bars at its sides (a pillarbox) rather
/// than a slice of it. Window pixels are top-left (as the windowing system gives them); render
/// pixels are bottom-left (as the game reads them), and this is the one place that flips y.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int RenderWidth, int RenderHeight, float Scale, float OffsetX, float OffsetY)
{
    /// <summary>The render target is always this wide; its height follows the window's aspect.</summary>
    public const int TargetWidth = 1080;

    /// <summary>Height over width of the squattest picture we make (9:16 portrait); wider windows get side bars.</summary>
    public const float MinAspect = 16f / 9f;

    /// <summary>Height over width of the tallest picture we make (about the tallest phones); taller windows get bars above and below.</summary>
    public const float MaxAspect = 2.4f;

    /// <summary>Render-target height for a window: the window's portrait aspect, clamped to sane phone-like shapes.</summary>
    public static int RenderHeightFor(int windowWidth, int windowHeight)
    {
        float aspect = windowWidth <= 0 || windowHeight <= 0 ? 16f / 9f : (float)windowHeight / windowWidth;
        aspect = Math.Clamp(aspect, MinAspect, MaxAspect);
        // Even heights keep the centre of the picture on a pixel boundary.
        int h = (int)MathF.Round(TargetWidth * aspect);
        return h + (h & 1);
    }

    /// <summary>Fits a render target of the given size into the window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int renderWidth, int renderHeight)
    {
        if (renderWidth <= 0 || renderHeight <= 0) throw new ArgumentOutOfRangeException(nameof(renderWidth), "the render target must have a size");
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        float scale = MathF.Min((float)ww / renderWidth, (float)wh / renderHeight);
        float ox = (ww - renderWidth * scale) * 0.5f, oy = (wh - renderHeight * scale) * 0.5f;
        return new Letterbox(ww, wh, renderWidth, renderHeight, scale, ox, oy);
    }

    /// <summary>The render target's size for a window, fitted into it.</summary>
    public static Letterbox ForWindow(int windowWidth, int windowHeight) =>
        Fit(windowWidth, windowHeight, TargetWidth, RenderHeightFor(windowWidth, windowHeight));

    /// <summary>Width and height of the picture in the window, in window pixels.</summary>
    public Vector2 PictureSize => new(RenderWidth * Scale, RenderHeight * Scale);

    /// <summary>A window point (top-left origin) in render pixels (bottom-left origin). Points on the bars map outside the target.</summary>
    public Vector2 WindowToRender(Vector2 window)
    {
        float x = (window.X - OffsetX) / Scale;
        float yFromTop = (window.Y - OffsetY) / Scale;
        return new Vector2(x, RenderHeight - yFromTop);
    }

    /// <summary>The inverse of <see cref="WindowToRender"/>.</summary>
    public Vector2 RenderToWindow(Vector2 render) =>
        new(OffsetX + render.X * Scale, OffsetY + (RenderHeight - render.Y) * Scale);

    /// <summary>Whether a render point lies on the picture (not on a bar).</summary>
    public bool Contains(Vector2 render) => render.X >= 0 && render.Y >= 0 && render.X <= RenderWidth && render.Y <= RenderHeight;

    /// <summary>A render point pulled onto the picture, so a drag that leaves it keeps a sane position.</summary>
    public Vector2 Clamp(Vector2 render) => new(Math.Clamp(render.X, 0, RenderWidth), Math.Clamp(render.Y, 0, RenderHeight));
}
