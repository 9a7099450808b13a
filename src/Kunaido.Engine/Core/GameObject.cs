/*
 * Holds an object's own state and its component list, and answers component queries over the
 * object, its subtree or its ancestors. Creation, activation and component adding update local
 * state first and then call the World's Lifecycle, which runs the component steps synchronously
 * and maintains the internal flags. Queries read the live lists and the cached
 * activeInHierarchyFlag, so they see whatever state the Lifecycle has reached, even from inside a
 * step.
 */
namespace Kunaido.Engine.Core;

/// <summary>A node of the scene tree: a name, an active flag, a layer, a tag, a transform and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool activeSelfFlag = true;
    /// <summary>
    /// Cached result of activeSelf combined with the parent's effective state, or with attached for
    /// a root. Lifecycle writes it for a whole subtree before running any step, so steps see
    /// consistent values.
    /// </summary>
    internal bool activeInHierarchyFlag;
    /// <summary>
    /// True while the object belongs to a scene; staged objects have it false, which keeps them
    /// inactive and their components asleep.
    /// </summary>
    internal bool attached;
    internal bool destroyPending;
    internal bool destroyed;
    private int layerValue;

    public GameObject(World world, string name = "GameObject")
    {
        World = world;
        this.name = name;
        transform = new Transform(this);
        // Must come last: unless a staging is in progress, this attaches the object to the active
        // scene at once, which walks the transform.
        world.Lifecycle.ObjectCreated(this);
    }

    public World World { get; }
    public string name;
    public string tag = "Untagged";
    public Transform transform { get; }

    public int layer
    {
        get => layerValue;
        set
        {
            // The cast turns negatives into huge values, so one comparison covers both ends: -1
            // becomes 4294967295.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            layerValue = value;
        }
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;

    /// <summary>False once the deferred destruction has run; a C# reference may outlive the object.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True once destruction is requested (the object still works until the end of the frame).</summary>
    public bool IsDestroyRequested => destroyPending || destroyed;

    public Scene? scene { get; internal set; }

    public bool CompareTag(string other) => tag == other;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        // Only effective changes run steps: switching on a child of an inactive parent records the
        // flag, and OnEnable waits until the parent becomes active.
        World.Lifecycle.RefreshActivity(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        component.Bind(this);
        components.Add(component);
        // Binding and listing come first because this call runs Awake and OnEnable immediately on
        // an active object, and those steps may look the component up. On an inactive object they
        // wait for activation.
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    public IReadOnlyList<Component> Components => components;

    public T? GetComponent<T>() where T : class
    {
        // Returns the earliest added match. A component whose destruction is only queued is still
        // found; the destroyed test hides it once its OnDestroy begins, while it is still in the
        // list.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into
        // one list.
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cannot have active descendants, so the whole branch is skipped.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in transform.children)
            child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object first, then each ancestor up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            // Skips this level but keeps climbing, since an inactive object may have an active
            // ancestor.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => name;

    /// <summary>The path from the root, "Root/Child/Leaf".</summary>
    public string Path => transform.parent == null ? name : transform.parent.gameObject.Path + "/" + name;

}
