namespace Kunaido.Engine.Templates;

/// <summary>
/// Sets a component's authored fields from code, by the same rules as a template: public fields and
/// properties, and non-public fields marked <see cref="FieldAttribute"/>. Scene builders use it for the
/// fields that only authoring may set; a wrong name or type fails at once, naming both.
/// </summary>
public static class Authoring
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (!MemberTable.For(type).TryGetValue(field, out var member))
            throw new ArgumentException($"{type.Name} has no authored field \"{field}\"", nameof(field));
        if (value == null
            ? member.Type.IsValueType && Nullable.GetUnderlyingType(member.Type) == null
            : !member.Type.IsInstanceOfType(value))
            throw new ArgumentException($"{type.Name}.{field} is a {member.Type.Name}, not {(value == null ? "null" : value.GetType().Name)}", nameof(value));
        member.Set(target, value);
        return target;
    }
}
