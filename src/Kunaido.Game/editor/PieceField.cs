using System.Globalization;
using System.Text.Json.Nodes;

namespace Kunaido.Game.Editor;

/// <summary>
/// One tunable field of a piece, as the property panel shows it. <see cref="Target"/> is the component the
/// field belongs to: an override key (<c>"Cone:FieldOfView"</c>) for a placed template, the component type
/// for a piece built in the level itself (<c>"Platform"</c>).
/// </summary>
public sealed record PieceField(string Label, string Target, string Field, FieldKind Kind, double Min, double Max, double Step, double Default)
{
    /// <summary>The member names of a <see cref="FieldKind.Choice"/> field; its value is the index.</summary>
    public IReadOnlyList<string> Choices { get; init; } = Array.Empty<string>();

    /// <summary>What the panel calls each choice, when the values themselves do not read well (colours).</summary>
    public IReadOnlyList<string>? ChoiceNames { get; init; }

    /// <summary>For a field the level holds in another form (a fall worked out into steps): reads its value.</summary>
    public Func<EditorPiece, LevelDocument, double>? Read { get; init; }

    /// <summary>Writes a value of a field with <see cref="Read"/>, already clamped to its range.</summary>
    public Action<EditorPiece, LevelDocument, double>? Write { get; init; }

    /// <summary>Whether the panel offers the field for this piece now (a bridge's opening only once a bridge is wired).</summary>
    public Func<EditorPiece, bool>? Shown { get; init; }

    public bool ShownFor(EditorPiece piece) => Shown?.Invoke(piece) ?? true;

    /// <summary>A field worked out by <paramref name="read"/> and <paramref name="write"/>, with the given choices.</summary>
    public static PieceField Derived(string label, IReadOnlyList<string> choices, int @default,
        Func<EditorPiece, LevelDocument, double> read, Action<EditorPiece, LevelDocument, double> write, Func<EditorPiece, bool>? shown = null) =>
        new(label, "", label, FieldKind.Choice, 0, choices.Count - 1, 1, @default) { Choices = choices, Read = read, Write = write, Shown = shown };

    public static PieceField Number(string label, string target, string field, double min, double max, double step, double @default) =>
        new(label, target, field, FieldKind.Number, min, max, step, @default);

    public static PieceField Integer(string label, string target, string field, int min, int max, int step, int @default) =>
        new(label, target, field, FieldKind.Integer, min, max, step, @default);

    public static PieceField Toggle(string label, string target, string field, bool @default) =>
        new(label, target, field, FieldKind.Toggle, 0, 1, 1, @default ? 1 : 0);

    public static PieceField Choice(string label, string target, string field, IReadOnlyList<string> choices, int @default) =>
        new(label, target, field, FieldKind.Choice, 0, choices.Count - 1, 1, @default) { Choices = choices };

    /// <summary>The field's value in the piece: a number, 0/1 for a toggle, the index for a choice.</summary>
    public double Get(EditorPiece piece, LevelDocument? document = null)
    {
        if (Read != null) return document != null ? Read(piece, document) : Default;
        var node = piece.FieldHolder(Target, create: false)?[Field];
        if (node is not JsonValue value) return Default;
        switch (Kind)
        {
            case FieldKind.Toggle:
                return value.TryGetValue<bool>(out var b) ? (b ? 1 : 0) : Default;
            case FieldKind.Choice:
                if (!value.TryGetValue<string>(out var name)) return Default;
                int index = Choices.ToList().IndexOf(name);
                return index >= 0 ? index : Default;
            default:
                return value.TryGetValue<double>(out var d) ? d : Default;
        }
    }

    /// <summary>Sets the value, clamped to the field's range and rounded to its step.</summary>
    public void Set(EditorPiece piece, double value, LevelDocument? document = null)
    {
        if (Write != null)
        {
            if (document == null) throw new ArgumentNullException(nameof(document), $"{Label} is worked out from the level");
            Write(piece, document, Clamp(value));
            return;
        }
        var holder = piece.FieldHolder(Target, create: true)!;
        holder[Field] = Kind switch
        {
            FieldKind.Toggle => JsonValue.Create(value >= 0.5),
            FieldKind.Choice => JsonValue.Create(Choices[(int)Math.Clamp(Math.Round(value), Min, Max)]),
            FieldKind.Integer => JsonValue.Create((int)Clamp(value)),
            _ => JsonValue.Create(Clamp(value)),
        };
    }

    public double Clamp(double value)
    {
        if (!double.IsFinite(value)) value = Default;
        double stepped = Step > 0 ? Math.Round(value / Step) * Step : value;
        return Math.Round(Math.Clamp(stepped, Min, Max), 4);
    }

    /// <summary>The value as the panel writes it.</summary>
    public string Show(EditorPiece piece, LevelDocument? document = null)
    {
        double v = Get(piece, document);
        return Kind switch
        {
            FieldKind.Toggle => v >= 0.5 ? "on" : "off",
            FieldKind.Choice => (ChoiceNames ?? Choices)[(int)Math.Clamp(v, Min, Max)],
            FieldKind.Integer => ((int)v).ToString(CultureInfo.InvariantCulture),
            _ => TemplateText.Number(v),
        };
    }
}
