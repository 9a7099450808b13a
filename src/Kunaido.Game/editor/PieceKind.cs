namespace Kunaido.Game.Editor;

/// <summary>What a piece of a level is, for the palette's groups and the editor's rules.</summary>
public enum PieceKind
{
    Platform,
    Ninja,
    Enemy,
    Friend,
    Hazard,
    Item,
    Hint,
    Decoration,

    /// <summary>A piece that moves another one in play (the places a guard is carried between).</summary>
    Mover,

    /// <summary>Anything else a level file holds (markers, movers, picture endings): kept as it is, and movable.</summary>
    Other,
}
