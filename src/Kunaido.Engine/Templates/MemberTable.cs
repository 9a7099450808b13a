/*
 * Finds by reflection which members of a type may be set by name, and caches the table per type.
 * Build walks from the type up to its base classes, and the first member found under a name stays.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kunaido.Engine.Templates;

/// <summary>
/// The members a template can set on a type: public writable fields and properties, and non-public
/// fields marked <see cref="FieldAttribute"/>, including inherited ones (the most derived wins).
/// </summary>
internal static class MemberTable
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, TemplateMember>> cache = new();

    /// <summary>
    /// Threads racing on a new type may each run Build, but they all get the one table that was
    /// stored.
    /// </summary>
    public static IReadOnlyDictionary<string, TemplateMember> For(Type type) => cache.GetOrAdd(type, Build);

    private static IReadOnlyDictionary<string, TemplateMember> Build(Type type)
    {
        var members = new Dictionary<string, TemplateMember>(StringComparer.Ordinal);
        // DeclaredOnly makes each step see one class's own members; reflection on a derived type
        // would omit the private fields of its bases.
        const BindingFlags own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(own))
            {
                // Skips readonly fields, constants and the backing fields of auto-properties.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(FieldAttribute), true)) continue;
                members.TryAdd(f.Name, new TemplateMember(f));
            }
            foreach (var p in t.GetProperties(own))
            {
                // A property with a private setter is skipped, and so are indexers. A skipped
                // member doesn't reserve its name, so a settable base member of that name can
                // still be added.
                if (p.GetIndexParameters().Length != 0 || p.SetMethod is not { IsPublic: true }) continue;
                members.TryAdd(p.Name, new TemplateMember(p));
            }
        }
        return members;
    }
}
