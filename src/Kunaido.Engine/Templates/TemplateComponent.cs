namespace Kunaido.Engine.Templates;

/// <summary>A component of a template object and the field values to set on it, in order.</summary>
internal sealed class TemplateComponent(Type type)
{
    public Type Type { get; } = type;
    public List<FieldAssignment> Fields { get; private init; } = new();

    public TemplateComponent Clone() => new(Type) { Fields = new List<FieldAssignment>(Fields) };
}
