using System.Numerics;

namespace Kunaido.Engine.Input;

/// <summary>A finger (or the primary mouse button) in render-target pixels, origin bottom left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
