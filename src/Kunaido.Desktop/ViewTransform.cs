using System.Numerics;
using Kunaido.Engine.Rendering;

namespace Kunaido.Desktop;

/// <summary>
/// Maps the draw list's coordinates onto the render target as raylib addresses it (top-left origin, y
/// down): world units through the frame's camera, and screen pixels (bottom-left origin) by a flip.
/// </summary>
public readonly record struct ViewTransform(Vector2 CameraPosition, float PixelsPerUnit, int Width, int Height)
{
    public static ViewTransform For(DrawList list, int width, int height)
    {
        float half = list.CameraHalfHeight > 1e-6f ? list.CameraHalfHeight : 5f;
        return new ViewTransform(list.CameraPosition, height / (2f * half), width, height);
    }

    public Vector2 WorldToTarget(Vector2 world) =>
        new((world.X - CameraPosition.X) * PixelsPerUnit + Width * 0.5f, Height * 0.5f - (world.Y - CameraPosition.Y) * PixelsPerUnit);

    public Vector2 ScreenToTarget(Vector2 screen) => new(screen.X, Height - screen.Y);

    public Vector2 ToTarget(DrawSpace space, Vector2 p) => space == DrawSpace.World ? WorldToTarget(p) : ScreenToTarget(p);

    /// <summary>Lengths (widths, text sizes) in target pixels.</summary>
    public float Length(DrawSpace space, float length) => space == DrawSpace.World ? length * PixelsPerUnit : length;
}
