using System.Reflection;

namespace Kunaido.Game.Tests.Presentation;

/// <summary>Reads an authored field that only the scene sets (events whose listeners a test adds).</summary>
internal static class FieldAccess
{
    public static T Get<T>(this object target, string field) =>
        (T)(target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"{target.GetType().Name} has no field {field}")).GetValue(target)!;
}
