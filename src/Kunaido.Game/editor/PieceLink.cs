namespace Kunaido.Game.Editor;

/// <summary>
/// A wire from a piece to others, written as references in one of its fields: the platform a guard's fall
/// moves, the characters who cheer at it, the guard a set of places carries. <see cref="Target"/> is the
/// component holding the field, as for <see cref="PieceField"/>.
/// </summary>
public sealed record PieceLink(string Id, string Label, string Target, string Field, bool Many, IReadOnlyList<PieceKind> Accepts)
{
    /// <summary>The component a reference names on the target object, when the field wants one of several.</summary>
    public string? Component { get; init; }

    /// <summary>Fields that belong to the wire and go with it when it is cleared (a bridge's steps).</summary>
    public IReadOnlyList<string> Companions { get; init; } = Array.Empty<string>();

    /// <summary>
    /// Whether a target takes this wire from one piece only: a platform moved by two falls, or a guard
    /// carried by two sets of places, would fight over it.
    /// </summary>
    public bool OneOwner { get; init; }

    /// <summary>Written after the wire is made: the steps of a bridge, the first of a guard's places.</summary>
    public Action<EditorPiece, EditorPiece, LevelDocument>? Made { get; init; }

    /// <summary>What the panel says the wire does, with the kinds it takes.</summary>
    public string Describe() => $"{Label} ({string.Join(" or ", Accepts.Select(KindWord))})";

    public static string KindWord(PieceKind kind) => kind switch
    {
        PieceKind.Platform => "a platform",
        PieceKind.Enemy => "a guard",
        PieceKind.Friend => "a friend",
        PieceKind.Ninja => "the ninja",
        PieceKind.Hazard => "a hazard",
        PieceKind.Item => "a pick-up",
        PieceKind.Hint => "the hint line",
        PieceKind.Mover => "a mover",
        PieceKind.Decoration => "a decoration",
        _ => "a piece",
    };

    public override string ToString() => Id;
}
