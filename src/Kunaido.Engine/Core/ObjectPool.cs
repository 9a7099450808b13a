namespace Kunaido.Engine.Core;

/// <summary>Keeps copies of templates for reuse: take one (made on demand), give it back when done.</summary>
public sealed class ObjectPool
{
    private readonly World world;
    private readonly Dictionary<ITemplate, Stack<GameObject>> free = new();
    private readonly Dictionary<GameObject, ITemplate> origin = new();

    public ObjectPool(World world) => this.world = world;

    /// <summary>An active copy of the template under <paramref name="parent"/>.</summary>
    public GameObject Take(ITemplate template, Transform? parent = null)
    {
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (!go.IsAlive || go.IsDestroyRequested) { origin.Remove(go); continue; }
                if (go.transform.parent != parent) go.transform.SetParent(parent, false);
                go.SetActive(true);
                return go;
            }
        }
        var made = world.Instantiate(template, parent);
        origin[made] = template;
        return made;
    }

    /// <summary>Deactivates the object and keeps it for the next take; objects not from this pool are destroyed.</summary>
    public void Give(GameObject go)
    {
        if (!go.IsAlive) return;
        if (!origin.TryGetValue(go, out var template))
        {
            world.Destroy(go);
            return;
        }
        go.SetActive(false);
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<GameObject>();
        if (!stack.Contains(go)) stack.Push(go);
    }

    public int FreeCount(ITemplate template) => free.TryGetValue(template, out var s) ? s.Count : 0;
}
