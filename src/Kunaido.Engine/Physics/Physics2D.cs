using Kunaido.Engine.Core;

namespace Kunaido.Engine.Physics;

/// <summary>
/// 2D physics queries against the colliders of the loaded scenes, and trigger-enter notifications.
/// Queries read the colliders' current transforms; results that tie on distance come in hierarchy order.
/// </summary>
public sealed partial class Physics2D
{
    private readonly World world;
    private readonly List<Collider2D> colliders = new();
    private readonly List<GameObject> walkStack = new();
    private int orderVersion = int.MinValue;

    internal Physics2D(World world) => this.world = world;

    /// <summary>The colliders that exist now (active object, enabled collider), in the order they appeared.</summary>
    public IReadOnlyList<Collider2D> Colliders => colliders;

    internal void Register(Collider2D c)
    {
        if (c.registered) return;
        c.registered = true;
        colliders.Add(c);
        AddLeaf(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        colliders.Remove(c);
        RemoveLeaf(c);
        ForgetContacts(c);
    }

    private static bool Exists(Collider2D c) => c.registered && c.isActiveAndEnabled;

    private static bool Visible(Collider2D c, int layerMask) =>
        (layerMask & (1 << c.gameObject.layer)) != 0 && c.isActiveAndEnabled;

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/> in hierarchy order.</summary>
    private static bool Before(Collider2D a, Collider2D b) =>
        a.hierarchyOrder != b.hierarchyOrder ? a.hierarchyOrder < b.hierarchyOrder : a.serial < b.serial;

    /// <summary>Numbers every collider in hierarchy order; redone only after the tree changed.</summary>
    private void EnsureOrder()
    {
        int version = world.Lifecycle.HierarchyVersion;
        if (version == orderVersion) return;
        orderVersion = version;
        for (int i = 0; i < colliders.Count; i++) colliders[i].hierarchyOrder = int.MaxValue;
        int next = 0;
        for (int s = 0; s < world.Scenes.LoadedCount; s++)
        {
            var roots = world.Scenes.LoadedAt(s).roots;
            for (int r = roots.Count - 1; r >= 0; r--) walkStack.Add(roots[r]);
            while (walkStack.Count > 0)
            {
                var go = walkStack[^1];
                walkStack.RemoveAt(walkStack.Count - 1);
                if (!go.activeInHierarchyFlag) continue;
                var components = go.components;
                for (int k = 0; k < components.Count; k++)
                    if (components[k] is Collider2D c) c.hierarchyOrder = next++;
                var children = go.transform.children;
                for (int k = children.Count - 1; k >= 0; k--) walkStack.Add(children[k].gameObject);
            }
        }
    }
}
