using System.Numerics;

namespace Kunaido.Desktop;

/// <summary>What the window reports for the primary pointer in one frame, in window pixels (top-left origin).</summary>
public readonly record struct RawPointer(bool MouseLeftDown, Vector2 MousePosition, int TouchCount, Vector2 FirstTouchPosition);
