namespace Kunaido.Game.Editor;

/// <summary>How a tunable field is shown and changed in the property panel.</summary>
public enum FieldKind
{
    Number,
    Integer,
    Toggle,
    Choice,
}
