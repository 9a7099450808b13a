/*
 * Gives a field and a property one common face for name, type and assignment: the constructor used
 * sets exactly one of the two private references, and Set relies on that when it falls through to
 * the property.
 */
using System.Reflection;

namespace Kunaido.Engine.Templates;

/// <summary>A field or property that templates may set.</summary>
internal sealed class TemplateMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public TemplateMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public TemplateMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}
