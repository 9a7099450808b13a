using System.Runtime.InteropServices;
using Kunaido.Engine.Core;

namespace Kunaido.Engine.Physics;

// Trigger enters. Each physics step finds the pairs (at least one side a trigger, on different
// objects) whose shapes overlap; a pair that did not overlap at the previous step is an entry. Both
// objects' components hear of it, the pair earlier in hierarchy order first, and within a pair the
// earlier collider's object first. A collider that stops existing drops its pairs at once, so it
// enters again when it comes back.
public sealed partial class Physics2D
{
    private HashSet<long> touching = new();
    private HashSet<long> touchingNext = new();
    private readonly List<Collider2D> stepOrder = new();
    private readonly List<(Collider2D a, Collider2D b)> entries = new();
    private readonly List<long> forgetScratch = new();

    /// <summary>One physics step's notifications (trigger enters).</summary>
    internal void Step()
    {
        EnsureOrder();
        stepOrder.Clear();
        stepOrder.AddRange(colliders);
        CollectionsMarshal.AsSpan(stepOrder).Sort(HierarchyOrder);

        touchingNext.Clear();
        entries.Clear();
        for (int i = 0; i < stepOrder.Count; i++)
        {
            var a = stepOrder[i];
            if (!Exists(a)) continue;
            var shapeA = a.Shape;
            for (int j = i + 1; j < stepOrder.Count; j++)
            {
                var b = stepOrder[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (!Exists(b) || ReferenceEquals(a.gameObject, b.gameObject)) continue;
                if (!ShapesOverlap(shapeA, b.Shape)) continue;
                long key = PairKey(a, b);
                touchingNext.Add(key);
                if (!touching.Contains(key)) entries.Add((a, b));
            }
        }
        (touching, touchingNext) = (touchingNext, touching);

        // Handlers may switch colliders off; a pair whose side no longer exists is not reported.
        for (int i = 0; i < entries.Count; i++)
        {
            var (a, b) = entries[i];
            if (Exists(a) && Exists(b)) Notify(a.gameObject, b);
            if (Exists(a) && Exists(b)) Notify(b.gameObject, a);
        }
        entries.Clear();
    }

    /// <summary>Every component of the object hears of it, enabled or not, as in the mainstream engine.</summary>
    private void Notify(GameObject target, Collider2D other)
    {
        var components = target.components;
        // By index: a handler may add components.
        for (int k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (c.destroyed || (c.hooks & ComponentHooks.Trigger) == 0) continue;
            try { c.OnTriggerEnter2D(other); }
            catch (Exception e) { world.Log.Error($"OnTriggerEnter2D of {c}: {e}"); }
        }
    }

    private void ForgetContacts(Collider2D c)
    {
        if (touching.Count == 0) return;
        forgetScratch.Clear();
        foreach (long key in touching)
            if ((int)(key >> 32) == c.serial || (int)key == c.serial) forgetScratch.Add(key);
        foreach (long key in forgetScratch) touching.Remove(key);
        forgetScratch.Clear();
    }

    private static long PairKey(Collider2D a, Collider2D b)
    {
        int lo = Math.Min(a.serial, b.serial), hi = Math.Max(a.serial, b.serial);
        return ((long)hi << 32) | (uint)lo;
    }

    // Cached comparisons: sorting with a struct comparer boxes it and wraps it in a new delegate every call.
    private static readonly Comparison<Collider2D> HierarchyOrder = OrderCompare;
}
