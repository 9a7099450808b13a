namespace Kunaido.Engine.UI;

/// <summary>Delivers pointer events to the handlers on an object or the first object above it that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every active, enabled handler of the kind on the object; false when there is none.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || !target.activeInHierarchy || !target.IsAlive) return false;
        bool any = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.isActiveAndEnabled) continue;
            any = true;
            try { call(handler, data); }
            catch (Exception e) { target.World.Log.Error($"{typeof(T).Name} of {c}: {e}"); }
        }
        return any;
    }

    /// <summary>Delivers to the first object from <paramref name="target"/> upwards that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var handler = GetEventHandler<T>(target);
        if (handler != null) Execute(handler, data, call);
        return handler;
    }

    /// <summary>The first object from <paramref name="target"/> upwards with an active, enabled handler of the kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? target) where T : class
    {
        for (var t = target?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy || !go.IsAlive) return false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].isActiveAndEnabled) return true;
        return false;
    }
}
