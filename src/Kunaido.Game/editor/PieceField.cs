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

    public static PieceField Number(string label, string target, string field, double min, double max, double step, double @default) =>
        new(label, target, field, FieldKind.Number, min, max, step, @default);

    public static PieceField Integer(string label, string target, string field, int min, int max, int step, int @default) =>
        new(label, target, field, FieldKind.Integer, min, max, step, @default);

    public static PieceField Toggle(string label, string target, string field, bool @default) =>
        new(label, target, field, FieldKind.Toggle, 0, 1, 1, @default ? 1 : 0);

    public static PieceField Choice(string label, string target, string field, IReadOnlyList<string> choices, int @default) =>
        new(label, target, field, FieldKind.Choice, 0, choices.Count - 1, 1, @default) { Choices = choices };

    /// <summary>The field's value in the piece: a number, 0/1 for a toggle, the index for a choice.</summary>
    public double Get(EditorPiece piece)
    {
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
    public void Set(EditorPiece piece, double value)
    {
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
    public string Show(EditorPiece piece)
    {
        double v = Get(piece);
        return Kind switch
        {
            FieldKind.Toggle => v >= 0.5 ? "on" : "off",
            FieldKind.Choice => Choices[(int)Math.Clamp(v, Min, Max)],
            FieldKind.Integer => ((int)v).ToString(CultureInfo.InvariantCulture),
            _ => TemplateText.Number(v),
        };
    }
}
