using System.Globalization;

namespace Kunaido.Engine.Hosting;

/// <summary>One line of an input script: on frame <see cref="Frame"/>, press, move or release at a point.</summary>
public readonly record struct PointerEvent(int Frame, PointerAction Action, CoordinateSpace Space, Vector2 Position)
{
    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"{Frame} {Action.ToString().ToLowerInvariant()} {(Space == CoordinateSpace.World ? "w" : "px")} {Position.X:0.####} {Position.Y:0.####}");
}
