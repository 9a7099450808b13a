using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kunaido.Engine.Physics;

/// <summary>
/// A dynamic bounding-volume tree over the colliders' world bounds, so that a query visits only the
/// colliders near it. Leaves keep a box grown by <see cref="Margin"/>: a collider that moves or
/// resizes a little stays inside it and the tree does not change. Inserting picks the sibling that
/// grows the tree's perimeter least; rotations keep the heights balanced.
/// </summary>
internal sealed class BoundsTree
{
    /// <summary>How far a leaf's box reaches past its collider's bounds.</summary>
    public const float Margin = 0.05f;

    private const int None = -1;

    private struct Node
    {
        public float MinX, MinY, MaxX, MaxY;
        public int Parent;
        public int Child1; // None for a leaf
        public int Child2;
        public int Height; // 0 for a leaf
        public int Slot; // a leaf's place in the packed boxes
        public Collider2D? Collider;

        public readonly bool IsLeaf => Child1 == None;
    }

    private Node[] nodes = new Node[16];
    private int root = None;
    private int freeList = None;
    private int nodeCount;
    private int[] stack = new int[64];
    private float[] stackT = new float[64];

    // Every leaf's box again, packed by coordinate for a scan with vector instructions: up to a
    // level's worth of colliders that scan is quicker than walking the tree.
    private const int PackedLimit = 128;
    private float[] packedMinX = new float[16], packedMinY = new float[16], packedMaxX = new float[16], packedMaxY = new float[16];
    private int[] packedLeaf = new int[16];
    private int[] candidates = new int[16];
    private float[] candidateT = new float[16];

    public int LeafCount { get; private set; }

    /// <summary>Checks the tree's structure; returns what is wrong, or null.</summary>
    internal string? Check()
    {
        if (root == None) return LeafCount == 0 ? null : $"{LeafCount} leaves but no root";
        if (nodes[root].Parent != None) return "the root has a parent";
        int leaves = 0;
        string? error = null;
        int Walk(int i)
        {
            ref var n = ref nodes[i];
            if (n.IsLeaf)
            {
                leaves++;
                var s = n.Collider!.Shape;
                if (n.Collider.leaf != i) error ??= $"leaf {i} is not its collider's";
                else if (!(n.MinX <= s.Min.X && n.MinY <= s.Min.Y && n.MaxX >= s.Max.X && n.MaxY >= s.Max.Y)) error ??= $"leaf {i} does not hold {n.Collider}";
                return 0;
            }
            foreach (int c in new[] { n.Child1, n.Child2 })
            {
                if (nodes[c].Parent != i) error ??= $"node {c} has the wrong parent";
                ref var k = ref nodes[c];
                if (k.MinX < n.MinX || k.MinY < n.MinY || k.MaxX > n.MaxX || k.MaxY > n.MaxY) error ??= $"node {i} does not hold child {c}";
            }
            int h = 1 + Math.Max(Walk(n.Child1), Walk(n.Child2));
            if (h != n.Height) error ??= $"node {i} height {n.Height}, should be {h}";
            return h;
        }
        Walk(root);
        return error ?? (leaves != LeafCount ? $"{leaves} leaves, counted {LeafCount}" : null);
    }

    /// <summary>Adds a leaf for <paramref name="c"/> over the bounds; returns its id.</summary>
    public int Insert(Collider2D c, Vector2 min, Vector2 max)
    {
        int leaf = Allocate();
        ref var n = ref nodes[leaf];
        SetFat(ref n, min, max);
        n.Collider = c;
        n.Height = 0;
        InsertLeaf(leaf);
        if (LeafCount == packedLeaf.Length) GrowPacked();
        nodes[leaf].Slot = LeafCount;
        packedLeaf[LeafCount] = leaf;
        Pack(leaf);
        LeafCount++;
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        // The last packed box takes the removed one's place.
        int slot = nodes[leaf].Slot, last = LeafCount - 1;
        if (slot != last)
        {
            int moved = packedLeaf[last];
            packedLeaf[slot] = moved;
            nodes[moved].Slot = slot;
            Pack(moved);
        }
        Free(leaf);
        LeafCount--;
    }

    private void Pack(int leaf)
    {
        ref var n = ref nodes[leaf];
        packedMinX[n.Slot] = n.MinX;
        packedMinY[n.Slot] = n.MinY;
        packedMaxX[n.Slot] = n.MaxX;
        packedMaxY[n.Slot] = n.MaxY;
    }

    private void GrowPacked()
    {
        int size = packedLeaf.Length * 2;
        Array.Resize(ref packedMinX, size);
        Array.Resize(ref packedMinY, size);
        Array.Resize(ref packedMaxX, size);
        Array.Resize(ref packedMaxY, size);
        Array.Resize(ref packedLeaf, size);
        Array.Resize(ref candidates, size);
        Array.Resize(ref candidateT, size);
    }

    /// <summary>Moves the leaf when the bounds left its box or its box is far too big for them.</summary>
    public void Update(int leaf, Vector2 min, Vector2 max)
    {
        ref var n = ref nodes[leaf];
        const float loose = 4 * Margin;
        bool inside = n.MinX <= min.X && n.MinY <= min.Y && n.MaxX >= max.X && n.MaxY >= max.Y;
        bool snug = n.MinX >= min.X - loose && n.MinY >= min.Y - loose && n.MaxX <= max.X + loose && n.MaxY <= max.Y + loose;
        if (inside && snug) return;
        RemoveLeaf(leaf);
        SetFat(ref nodes[leaf], min, max);
        InsertLeaf(leaf);
        Pack(leaf);
    }

    /// <summary>
    /// Visits the leaves whose box, grown by <paramref name="grow"/>, meets the segment from
    /// <paramref name="o"/> along unit <paramref name="d"/>, nearer boxes first. The visitor returns the
    /// segment's new length: a first-hit cast shortens it to its best hit so far, and boxes that start
    /// beyond it are not visited.
    /// </summary>
    public void Ray<T>(ref T visitor, Vector2 o, Vector2 d, float length, float grow) where T : struct, IRayLeaf
    {
        if (root == None) return;
        var slab = new Slab(o, d, grow);
        if (LeafCount <= PackedLimit)
        {
            ScanRay(ref visitor, in slab, length);
            return;
        }
        EnsureStack();
        ref var first = ref MemoryMarshal.GetArrayDataReference(nodes);
        ref int stack = ref MemoryMarshal.GetArrayDataReference(this.stack);
        ref float stackT = ref MemoryMarshal.GetArrayDataReference(this.stackT);
        float t0 = slab.Entry(in Unsafe.Add(ref first, root), length);
        if (t0 > length) return;
        stack = root;
        stackT = t0;
        int sp = 1;
        while (sp > 0)
        {
            sp--;
            if (Unsafe.Add(ref stackT, sp) > length) continue;
            ref var n = ref Unsafe.Add(ref first, Unsafe.Add(ref stack, sp));
            if (n.Child1 == None)
            {
                length = visitor.Leaf(n.Collider!, length);
                continue;
            }
            int a = n.Child1, b = n.Child2;
            float ta = slab.Entry(in Unsafe.Add(ref first, a), length);
            float tb = slab.Entry(in Unsafe.Add(ref first, b), length);
            // The nearer one on top, so it is visited first and can shorten the segment for the other.
            if (ta > tb)
            {
                (a, b) = (b, a);
                (ta, tb) = (tb, ta);
            }
            if (tb <= length)
            {
                Unsafe.Add(ref stack, sp) = b;
                Unsafe.Add(ref stackT, sp++) = tb;
            }
            if (ta <= length)
            {
                Unsafe.Add(ref stack, sp) = a;
                Unsafe.Add(ref stackT, sp++) = ta;
            }
        }
    }

    /// <summary>The same visits from the packed boxes: every box the segment enters, then the nearer first.</summary>
    private void ScanRay<T>(ref T visitor, in Slab slab, float length) where T : struct, IRayLeaf
    {
        int count = LeafCount, found = 0;
        ref float minX = ref MemoryMarshal.GetArrayDataReference(packedMinX);
        ref float minY = ref MemoryMarshal.GetArrayDataReference(packedMinY);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(packedMaxX);
        ref float maxY = ref MemoryMarshal.GetArrayDataReference(packedMaxY);
        ref int cand = ref MemoryMarshal.GetArrayDataReference(candidates);
        ref float candT = ref MemoryMarshal.GetArrayDataReference(candidateT);
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var ox = Vector256.Create(slab.Ox);
            var oy = Vector256.Create(slab.Oy);
            var ix = Vector256.Create(slab.Ix);
            var iy = Vector256.Create(slab.Iy);
            var g = Vector256.Create(slab.G);
            var len = Vector256.Create(length);
            for (; i + 8 <= count; i += 8)
            {
                var x1 = (Vector256.LoadUnsafe(ref minX, (nuint)i) - g - ox) * ix;
                var x2 = (Vector256.LoadUnsafe(ref maxX, (nuint)i) + g - ox) * ix;
                var y1 = (Vector256.LoadUnsafe(ref minY, (nuint)i) - g - oy) * iy;
                var y2 = (Vector256.LoadUnsafe(ref maxY, (nuint)i) + g - oy) * iy;
                var lo = Vector256.MaxNative(Vector256.MaxNative(Vector256.MinNative(x1, x2), Vector256.MinNative(y1, y2)), Vector256<float>.Zero);
                var hi = Vector256.MinNative(Vector256.MinNative(Vector256.MaxNative(x1, x2), Vector256.MaxNative(y1, y2)), len);
                uint bits = Vector256.LessThanOrEqual(lo, hi).ExtractMostSignificantBits();
                while (bits != 0)
                {
                    int lane = BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    Unsafe.Add(ref cand, found) = i + lane;
                    Unsafe.Add(ref candT, found++) = lo.GetElement(lane);
                }
            }
        }
        for (; i < count; i++)
        {
            float t = slab.Entry(Unsafe.Add(ref minX, i), Unsafe.Add(ref minY, i), Unsafe.Add(ref maxX, i), Unsafe.Add(ref maxY, i), length);
            if (t > length) continue;
            Unsafe.Add(ref cand, found) = i;
            Unsafe.Add(ref candT, found++) = t;
        }
        // Nearest entry first (insertion sort: a segment enters few boxes).
        for (int a = 1; a < found; a++)
        {
            int c = Unsafe.Add(ref cand, a);
            float t = Unsafe.Add(ref candT, a);
            int b = a - 1;
            for (; b >= 0 && Unsafe.Add(ref candT, b) > t; b--)
            {
                Unsafe.Add(ref cand, b + 1) = Unsafe.Add(ref cand, b);
                Unsafe.Add(ref candT, b + 1) = Unsafe.Add(ref candT, b);
            }
            Unsafe.Add(ref cand, b + 1) = c;
            Unsafe.Add(ref candT, b + 1) = t;
        }
        for (int k = 0; k < found; k++)
        {
            if (Unsafe.Add(ref candT, k) > length) break;
            length = visitor.Leaf(nodes[packedLeaf[Unsafe.Add(ref cand, k)]].Collider!, length);
        }
    }

    /// <summary>Visits every leaf whose box touches the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Query<T>(ref T visitor, Vector2 min, Vector2 max) where T : struct, IBoxLeaf, allows ref struct
    {
        if (root == None) return;
        EnsureStack();
        ref var first = ref MemoryMarshal.GetArrayDataReference(nodes);
        ref int stack = ref MemoryMarshal.GetArrayDataReference(this.stack);
        int sp = 0;
        Unsafe.Add(ref stack, sp++) = root;
        while (sp > 0)
        {
            ref var n = ref Unsafe.Add(ref first, Unsafe.Add(ref stack, --sp));
            if (n.MinX > max.X || n.MinY > max.Y || n.MaxX < min.X || n.MaxY < min.Y) continue;
            if (n.Child1 == None) visitor.Leaf(n.Collider!);
            else
            {
                Unsafe.Add(ref stack, sp++) = n.Child2;
                Unsafe.Add(ref stack, sp++) = n.Child1;
            }
        }
    }

    /// <summary>A segment's slab test against boxes grown by a margin, without branches.</summary>
    private readonly struct Slab
    {
        public readonly float Ox, Oy, Ix, Iy, G;

        public Slab(Vector2 o, Vector2 d, float grow)
        {
            Ox = o.X;
            Oy = o.Y;
            G = grow;
            // An axis the segment does not move along gets a huge finite inverse: a box beside the
            // segment then starts beyond any length, and one around it never ends, with no 0 x infinity.
            Ix = 1f / (MathF.Abs(d.X) < 1e-30f ? (d.X < 0 ? -1e-30f : 1e-30f) : d.X);
            Iy = 1f / (MathF.Abs(d.Y) < 1e-30f ? (d.Y < 0 ? -1e-30f : 1e-30f) : d.Y);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Entry(in Node n, float length) => Entry(n.MinX, n.MinY, n.MaxX, n.MaxY, length);

        /// <summary>Where the segment enters the grown box; +infinity when it misses it within <paramref name="length"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Entry(float minX, float minY, float maxX, float maxY, float length)
        {
            float x1 = (minX - G - Ox) * Ix, x2 = (maxX + G - Ox) * Ix;
            float y1 = (minY - G - Oy) * Iy, y2 = (maxY + G - Oy) * Iy;
            float lo = float.MaxNative(float.MaxNative(float.MinNative(x1, x2), float.MinNative(y1, y2)), 0);
            float hi = float.MinNative(float.MinNative(float.MaxNative(x1, x2), float.MaxNative(y1, y2)), length);
            return lo <= hi ? lo : float.PositiveInfinity;
        }
    }

    private void EnsureStack()
    {
        // A depth-first walk holds at most one pending sibling per level below the root, plus the node itself.
        int need = nodes[root].Height + 2;
        if (stack.Length >= need) return;
        int size = Math.Max(need, stack.Length * 2);
        stack = new int[size];
        stackT = new float[size];
    }

    private static void SetFat(ref Node n, Vector2 min, Vector2 max)
    {
        n.MinX = min.X - Margin;
        n.MinY = min.Y - Margin;
        n.MaxX = max.X + Margin;
        n.MaxY = max.Y + Margin;
    }

    private int Allocate()
    {
        if (freeList == None)
        {
            if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
            freeList = nodeCount++;
            nodes[freeList].Parent = None;
        }
        int id = freeList;
        ref var n = ref nodes[id];
        freeList = n.Parent;
        n.Parent = None;
        n.Child1 = None;
        n.Child2 = None;
        n.Height = 0;
        n.Collider = null;
        return id;
    }

    private void Free(int id)
    {
        ref var n = ref nodes[id];
        n.Collider = null;
        n.Height = -1;
        n.Child1 = None;
        n.Parent = freeList;
        freeList = id;
    }

    private static float Perimeter(float minX, float minY, float maxX, float maxY) => 2 * ((maxX - minX) + (maxY - minY));

    private static float UnionPerimeter(in Node a, in Node b) =>
        Perimeter(Math.Min(a.MinX, b.MinX), Math.Min(a.MinY, b.MinY), Math.Max(a.MaxX, b.MaxX), Math.Max(a.MaxY, b.MaxY));

    private void SetUnion(int target, int a, int b)
    {
        ref var t = ref nodes[target];
        ref var na = ref nodes[a];
        ref var nb = ref nodes[b];
        t.MinX = Math.Min(na.MinX, nb.MinX);
        t.MinY = Math.Min(na.MinY, nb.MinY);
        t.MaxX = Math.Max(na.MaxX, nb.MaxX);
        t.MaxY = Math.Max(na.MaxY, nb.MaxY);
        t.Height = 1 + Math.Max(na.Height, nb.Height);
    }

    private void InsertLeaf(int leaf)
    {
        if (root == None)
        {
            root = leaf;
            nodes[leaf].Parent = None;
            return;
        }

        // The sibling whose union with the leaf adds the least perimeter to the tree.
        int index = root;
        while (!nodes[index].IsLeaf)
        {
            ref var n = ref nodes[index];
            ref var l = ref nodes[leaf];
            int c1 = n.Child1, c2 = n.Child2;
            float area = Perimeter(n.MinX, n.MinY, n.MaxX, n.MaxY);
            float combined = UnionPerimeter(in n, in l);
            float cost = 2 * combined;
            float inherited = 2 * (combined - area);
            float cost1 = ChildCost(c1, leaf) + inherited;
            float cost2 = ChildCost(c2, leaf) + inherited;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }

        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        int newParent = Allocate();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Child1 = sibling;
        nodes[newParent].Child2 = leaf;
        SetUnion(newParent, sibling, leaf);
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        if (oldParent == None) root = newParent;
        else if (nodes[oldParent].Child1 == sibling) nodes[oldParent].Child1 = newParent;
        else nodes[oldParent].Child2 = newParent;

        Refit(nodes[leaf].Parent);
    }

    private float ChildCost(int child, int leaf)
    {
        ref var c = ref nodes[child];
        float union = UnionPerimeter(in c, in nodes[leaf]);
        return c.IsLeaf ? union : union - Perimeter(c.MinX, c.MinY, c.MaxX, c.MaxY);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = None;
            return;
        }
        int parent = nodes[leaf].Parent;
        int grand = nodes[parent].Parent;
        int sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grand == None)
        {
            root = sibling;
            nodes[sibling].Parent = None;
            Free(parent);
            return;
        }
        if (nodes[grand].Child1 == parent) nodes[grand].Child1 = sibling;
        else nodes[grand].Child2 = sibling;
        nodes[sibling].Parent = grand;
        Free(parent);
        Refit(grand);
    }

    /// <summary>Rebalances and recomputes the boxes and heights from <paramref name="index"/> up to the root.</summary>
    private void Refit(int index)
    {
        while (index != None)
        {
            index = Balance(index);
            SetUnion(index, nodes[index].Child1, nodes[index].Child2);
            index = nodes[index].Parent;
        }
    }

    /// <summary>Rotates the taller grandchild up when <paramref name="iA"/>'s children differ in height by more than one; returns the subtree's new top.</summary>
    private int Balance(int iA)
    {
        ref var a = ref nodes[iA];
        if (a.IsLeaf || a.Height < 2) return iA;
        int iB = a.Child1, iC = a.Child2;
        int balance = nodes[iC].Height - nodes[iB].Height;
        if (balance > 1) return Rotate(iA, iC, iB, up: false);
        if (balance < -1) return Rotate(iA, iB, iC, up: true);
        return iA;
    }

    /// <summary>Lifts child <paramref name="iUp"/> of <paramref name="iA"/> above it; <paramref name="iStay"/> remains A's child.</summary>
    private int Rotate(int iA, int iUp, int iStay, bool up)
    {
        ref var a = ref nodes[iA];
        ref var u = ref nodes[iUp];
        int iF = u.Child1, iG = u.Child2;

        u.Child1 = iA;
        u.Parent = a.Parent;
        a.Parent = iUp;
        if (u.Parent == None) root = iUp;
        else if (nodes[u.Parent].Child1 == iA) nodes[u.Parent].Child1 = iUp;
        else nodes[u.Parent].Child2 = iUp;

        // The taller grandchild stays with the lifted node; the other takes the lifted node's place under A.
        int keep = nodes[iF].Height > nodes[iG].Height ? iF : iG;
        int give = keep == iF ? iG : iF;
        u.Child2 = keep;
        if (up) a.Child1 = give;
        else a.Child2 = give;
        nodes[give].Parent = iA;
        SetUnion(iA, iStay, give);
        SetUnion(iUp, iA, keep);
        return iUp;
    }
}

/// <summary>What a ray walk does at a leaf: returns the segment's new length.</summary>
internal interface IRayLeaf
{
    float Leaf(Collider2D c, float length);
}

/// <summary>What a box walk does at a leaf.</summary>
internal interface IBoxLeaf
{
    void Leaf(Collider2D c);
}
