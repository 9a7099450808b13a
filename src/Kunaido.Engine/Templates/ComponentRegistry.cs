/*
 * Maps short class names to component types, matching case exactly. Types enter singly through Add
 * or in bulk through AddAssembly, and both refuse a name already held by a different type.
 * Registering the same type again changes nothing, so an assembly can be added twice.
 */
using System.Reflection;

namespace Kunaido.Engine.Templates;

/// <summary>The component types templates may name, by short class name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => byName.Keys;

    /// <summary>Registers every concrete component class of the assembly; a name clash registers none of them.</summary>
    public void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type[] types;
        // When some types fail to load, the exception's array holds null in their places; the rest
        // are still registered.
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }

        // Sorting by full name makes a clash report the same pair whatever order reflection
        // returns.
        var found = types.Where(IsConcreteComponent).OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();
        var pending = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in found)
        {
            // Name omits the namespace, so A.Door and B.Door in one assembly clash here; Check
            // compares only with types registered earlier.
            if (pending.TryGetValue(type.Name, out var other)) throw Clash(other, type);
            Check(type);
            pending[type.Name] = type;
        }
        // Runs only after every type has passed, so a throw above leaves byName untouched.
        foreach (var (name, type) in pending) byName[name] = type;
    }

    public void Add(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsConcreteComponent(type))
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        Check(type);
        byName[type.Name] = type;
    }

    public bool TryGet(string name, out Type type) => byName.TryGetValue(name, out type!);

    private void Check(Type type)
    {
        if (byName.TryGetValue(type.Name, out var existing) && existing != type) throw Clash(existing, type);
    }

    private static InvalidOperationException Clash(Type a, Type b) =>
        new($"two component types are named \"{a.Name}\": {a.FullName} ({a.Assembly.GetName().Name}) and {b.FullName} ({b.Assembly.GetName().Name})");

    /// <summary>
    /// Open generic types are refused because they can't be instantiated.
    /// </summary>
    private static bool IsConcreteComponent(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters;
}
