namespace Kunaido.Engine.Core;

/// <summary>
/// Runs the creation, activation, deactivation and destruction steps in hierarchy order, and defers
/// destruction to the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    private readonly World world;
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<GameObject> staged = new();
    private readonly Stack<List<GameObject>> scratch = new();
    private int staging;
    private int deferActivation;

    internal Lifecycle(World world) => this.world = world;

    /// <summary>Changes whenever the tree's shape or order changes.</summary>
    public int HierarchyVersion { get; private set; }

    internal bool IsStaging => staging > 0;

    /// <summary>
    /// Objects created inside <paramref name="build"/> stay detached (no creation steps) until it returns;
    /// then the new roots join <paramref name="parent"/> (or the active scene) and their creation and
    /// activation steps run in hierarchy order.
    /// </summary>
    public void Stage(Action build, Transform? parent = null, Scene? scene = null)
    {
        var roots = new List<GameObject>();
        StageInto(roots, build);
        AttachStaged(roots, parent, scene);
    }

    /// <summary>
    /// Runs <paramref name="build"/> with the objects it creates kept detached, and adds the roots among them to
    /// <paramref name="roots"/>: a scene may be made in several goes before <see cref="AttachStaged"/> wakes it.
    /// </summary>
    internal void StageInto(List<GameObject> roots, Action build)
    {
        int mark = staged.Count;
        staging++;
        try { build(); }
        finally
        {
            staging--;
            roots.AddRange(staged.GetRange(mark, staged.Count - mark));
            staged.RemoveRange(mark, staged.Count - mark);
        }
    }

    /// <summary>Attaches staged roots, then runs their creation and activation steps in hierarchy order.</summary>
    internal void AttachStaged(List<GameObject> roots, Transform? parent, Scene? scene)
    {
        // Attach everything first so that creation steps can find every new object, as in a loaded scene.
        var nodes = Rent();
        try
        {
            foreach (var root in roots)
            {
                if (root.destroyed || root.transform.parent != null) continue;
                deferActivation++;
                try
                {
                    if (parent != null) root.transform.SetParent(parent, false);
                    else Attach(root, scene ?? world.Scenes.ActiveScene);
                }
                finally { deferActivation--; }
                Mark(root, nodes, out _);
            }
            Run(nodes, true);
        }
        finally { Return(nodes); }
    }

    internal void ObjectCreated(GameObject go)
    {
        if (staging > 0) { staged.Add(go); return; }
        Attach(go, world.Scenes.ActiveScene);
    }

    internal void Attach(GameObject root, Scene scene)
    {
        SetScene(root, scene);
        scene.roots.Add(root);
        HierarchyVersion++;
        RefreshActivity(root);
    }

    internal void ComponentAdded(Component c)
    {
        HierarchyVersion++;
        if (c.gameObject.activeInHierarchyFlag) Activate(c);
    }

    internal void ParentChanged(Transform t, Transform? oldParent)
    {
        var go = t.gameObject;
        HierarchyVersion++;
        if (oldParent == null) go.scene?.roots.Remove(go);
        if (t.parent == null)
        {
            if (go.scene != null) go.scene.roots.Add(go);
        }
        else SetScene(go, t.parent.gameObject.scene);
        RefreshActivity(go);
    }

    internal void HierarchyChanged() => HierarchyVersion++;

    internal void MoveToScene(GameObject root, Scene scene)
    {
        if (root.transform.parent != null) throw new InvalidOperationException("only a root object can change scene");
        root.scene?.roots.Remove(root);
        SetScene(root, scene);
        scene.roots.Add(root);
        HierarchyVersion++;
    }

    private static void SetScene(GameObject go, Scene? scene)
    {
        go.scene = scene;
        go.attached = scene != null;
        foreach (var c in go.transform.children) SetScene(c.gameObject, scene);
    }

    /// <summary>Brings the subtree's effective activity up to date and runs the steps that changed.</summary>
    internal void RefreshActivity(GameObject go)
    {
        if (deferActivation > 0) return;
        var nodes = Rent();
        try
        {
            if (Mark(go, nodes, out bool target)) Run(nodes, target);
        }
        finally { Return(nodes); }
    }

    /// <summary>Sets the new effective activity on the subtree; collects the objects that changed.</summary>
    private bool Mark(GameObject go, List<GameObject> nodes, out bool target)
    {
        target = false;
        if (go.destroyed) return false;
        bool parentActive = go.transform.parent == null ? go.attached : go.transform.parent.gameObject.activeInHierarchyFlag;
        target = go.activeSelf && parentActive;
        if (target == go.activeInHierarchyFlag) return false;
        int from = nodes.Count;
        CollectChanging(go, target, nodes);
        for (int i = from; i < nodes.Count; i++) nodes[i].activeInHierarchyFlag = target;
        HierarchyVersion++;
        return true;
    }

    private void Run(List<GameObject> nodes, bool target)
    {
        foreach (var node in nodes)
        {
            if (node.activeInHierarchyFlag != target || node.destroyed) continue;
            // By index: a step may add components to its own object.
            for (int i = 0; i < node.components.Count; i++)
            {
                if (node.activeInHierarchyFlag != target) break;
                var c = node.components[i];
                if (target) Activate(c);
                else Deactivate(c);
            }
            if (!target) world.Coroutines.StopObject(node);
        }
    }

    private static void CollectChanging(GameObject go, bool target, List<GameObject> nodes)
    {
        if (go.activeInHierarchyFlag == target) return;
        if (target && !go.activeSelf) return;
        nodes.Add(go);
        foreach (var c in go.transform.children) CollectChanging(c.gameObject, target, nodes);
    }

    internal void RefreshComponent(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchyFlag) return;
        if (c.enabled) Activate(c);
        else Deactivate(c);
    }

    private void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, LifecycleStep.Awake);
            if (!c.gameObject.activeInHierarchyFlag || c.destroyed) return;
        }
        if (c.enabled && !c.enableCalled)
        {
            c.enableCalled = true;
            Guard(c, LifecycleStep.OnEnable);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        Guard(c, LifecycleStep.OnDisable);
    }

    /// <summary>An exception in one component's step is logged and does not stop the frame.</summary>
    /// <remarks>Dispatched by a switch: a method group passed as a delegate would allocate one per call.</remarks>
    internal void Guard(Component c, LifecycleStep step)
    {
        try
        {
            switch (step)
            {
                case LifecycleStep.Awake: c.Awake(); break;
                case LifecycleStep.OnEnable: c.OnEnable(); break;
                case LifecycleStep.Start: c.Start(); break;
                case LifecycleStep.FixedUpdate: c.FixedUpdate(); break;
                case LifecycleStep.Update: c.Update(); break;
                case LifecycleStep.LateUpdate: c.LateUpdate(); break;
                case LifecycleStep.OnDisable: c.OnDisable(); break;
                case LifecycleStep.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) { world.Log.Error($"{step} of {c}: {e}"); }
    }

    public void Destroy(GameObject? go)
    {
        if (go == null || go.destroyPending || go.destroyed) return;
        go.destroyPending = true;
        if (!go.attached && go.transform.parent == null && staging == 0) { DestroyNow(go); return; }
        destroyQueue.Add(go);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.destroyed || componentDestroyQueue.Contains(c)) return;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Runs at the end of the frame: deactivation, then destruction, of everything requested.</summary>
    internal void FlushDestroyed()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (c.destroyed) continue;
            Deactivate(c);
            c.destroyed = true;
            if (c.awoken) Guard(c, LifecycleStep.OnDestroy);
            world.Coroutines.StopAll(c);
            c.gameObject.components.Remove(c);
        }
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal bool HasPendingDestruction => destroyQueue.Count > 0 || componentDestroyQueue.Count > 0;

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        go.destroyPending = true;
        if (go.activeInHierarchyFlag)
        {
            // Deactivate the whole subtree first, as if its root had been switched off.
            var nodes = Rent();
            CollectActive(go, nodes);
            foreach (var n in nodes) n.activeInHierarchyFlag = false;
            foreach (var n in nodes)
            {
                foreach (var c in n.components) Deactivate(c);
                world.Coroutines.StopObject(n);
            }
            Return(nodes);
        }
        var all = Rent();
        CollectAll(go, all);
        foreach (var n in all)
        {
            n.destroyed = true;
            foreach (var c in n.components)
            {
                if (c.destroyed) continue;
                c.destroyed = true;
                if (c.awoken) Guard(c, LifecycleStep.OnDestroy);
            }
            world.Coroutines.StopObject(n);
        }
        Return(all);
        if (go.transform.parent != null) go.transform.parent.children.Remove(go.transform);
        else go.scene?.roots.Remove(go);
        HierarchyVersion++;
    }

    private static void CollectActive(GameObject go, List<GameObject> nodes)
    {
        if (!go.activeInHierarchyFlag) return;
        nodes.Add(go);
        foreach (var c in go.transform.children) CollectActive(c.gameObject, nodes);
    }

    private static void CollectAll(GameObject go, List<GameObject> nodes)
    {
        nodes.Add(go);
        foreach (var c in go.transform.children) CollectAll(c.gameObject, nodes);
    }

    private List<GameObject> Rent() => scratch.Count > 0 ? scratch.Pop() : new List<GameObject>();

    private void Return(List<GameObject> list)
    {
        list.Clear();
        scratch.Push(list);
    }
}
