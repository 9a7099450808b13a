using System.Text.Json.Nodes;

namespace Kunaido.Game.Editor;

/// <summary>
/// A kind of piece the palette offers: how a new one is written into the level, how big it is for picking
/// and framing, and which of its fields the property panel tunes.
/// </summary>
public sealed class PieceType
{
    public required string Id { get; init; }
    public required string Label { get; init; }
    public required PieceKind Kind { get; init; }

    /// <summary>The content path of the template it places, or null for a piece built in the level.</summary>
    public string? Template { get; init; }

    /// <summary>The platform material of a platform piece.</summary>
    public PlatformLook? Look { get; init; }

    public SizeMode SizeMode { get; init; }
    public Vector2 DefaultSize { get; init; } = Vector2.One;
    public Vector2 MinSize { get; init; } = new(0.2f, 0.2f);
    public Vector2 MaxSize { get; init; } = new(LevelDocument.ViewWidth, 16f);

    /// <summary>The picking box of an unsized piece in its own space, from its origin (a character's feet).</summary>
    public Vector2 BoxOffset { get; init; }
    public Vector2 BoxSize { get; init; } = new(0.8f, 0.8f);

    /// <summary>
    /// Where the piece's feet are, from its origin, for a piece that stands on a platform (characters, traps);
    /// null for one that floats (pick-ups, platforms, decorations). Standing pieces settle on the platform top under them.
    /// </summary>
    public float? FeetY { get; init; }

    /// <summary>Whether the piece has a facing: its picture's <c>EnemyPictures.faceRight</c>.</summary>
    public bool Faces { get; init; }

    /// <summary>Whether flipping also turns its vision cone (<c>Cone:FieldOfView.aimAngle</c> 0 or 180).</summary>
    public bool HasCone { get; init; }

    /// <summary>Override fields that hold world positions (a trap's jaw target): they move with the piece.</summary>
    public IReadOnlyList<(string target, string field)> WorldPoints { get; init; } = Array.Empty<(string, string)>();

    /// <summary>The panel's fields: the type's own, and where the piece shows for all but the ninja and the hint line.</summary>
    public IReadOnlyList<PieceField> Fields
    {
        get => all ??= Kind is PieceKind.Ninja or PieceKind.Hint ? own : [.. own, Scenes.Shown];
        init => own = value;
    }

    private readonly IReadOnlyList<PieceField> own = Array.Empty<PieceField>();
    private IReadOnlyList<PieceField>? all;

    /// <summary>The wires the piece can hold to others (whose fall a platform follows, who cheers at it).</summary>
    public IReadOnlyList<PieceLink> Links { get; init; } = Array.Empty<PieceLink>();

    /// <summary>Whether it carries the characters' <c>Enemy</c> logic, so wires to characters may lead to it (a dog has its own).</summary>
    public bool Character { get; init; }

    /// <summary>Whether the piece is a run of points, its children (a hint line, a rope, a guard's places): they are dragged one by one.</summary>
    public bool HasPoints { get; init; }

    /// <summary>The fewest points such a piece keeps.</summary>
    public int MinPoints { get; init; } = 2;

    /// <summary>A field that lists the points by reference, in order, and is rewritten when a point is added or removed.</summary>
    public (string target, string field)? PointRefs { get; init; }

    /// <summary>Writes a new piece of this type named <paramref name="name"/> at a level-local position.</summary>
    public required Func<string, Vector2, JsonObject> Create { get; init; }

    /// <summary>Whether the editor may add one from the palette (the hint line and unknown pieces come only with a level).</summary>
    public bool InPalette { get; init; } = true;

    public override string ToString() => Id;
}
