/*
 * Finds by reflection which per-frame methods a component type overrides and keeps the answer per
 * type as combined flags, so later requests for that type are a dictionary lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kunaido.Engine.Core;

/// <summary>Which per-frame steps a component type overrides, so the frame loop skips the rest.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Trigger = 8,
}

internal static class HookCache
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> cache = new();

    public static ComponentHooks For(Type type) => cache.GetOrAdd(type, Compute);

    private static ComponentHooks Compute(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, "Update")) hooks |= ComponentHooks.Update;
        if (Overrides(type, "FixedUpdate")) hooks |= ComponentHooks.FixedUpdate;
        if (Overrides(type, "LateUpdate")) hooks |= ComponentHooks.LateUpdate;
        if (Overrides(type, "OnTriggerEnter2D")) hooks |= ComponentHooks.Trigger;
        return hooks;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The base definition must belong to Component, so a method of the same name that hides it
        // with "new" does not count. The last test rejects types that merely inherit Component's
        // own version; an override in an intermediate base class still counts.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
