using System.Numerics;

namespace Kunaido.Desktop;

/// <summary>The primary pointer as the game sees it: touch 0 in render pixels, bottom-left origin.</summary>
public readonly record struct MappedPointer(bool Down, Vector2 Position, bool FromMouse);
