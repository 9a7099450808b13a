namespace Kunaido.Desktop;

/// <summary>What the renderer does with its kept picture this frame.</summary>
public enum StillLayerMode
{
    /// <summary>No kept picture: every command is drawn into the target.</summary>
    Direct,
    /// <summary>The kept picture is copied into the target and only the other commands are drawn over it.</summary>
    Reuse,
    /// <summary>The cached commands are drawn into the kept picture first, then as for <see cref="Reuse"/>.</summary>
    Rebuild,
}

/// <summary>Target pixels a command may touch: x in [X0, X1), y in [Y0, Y1); empty when either span is.</summary>
public readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public PixelBox Intersect(PixelBox o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    /// <summary>The whole pixels that cover the given extent, one more on every side for rounding at the edges.</summary>
    public static PixelBox Around(float minX, float minY, float maxX, float maxY)
    {
        if (!(minX <= maxX && minY <= maxY)) return default;
        return new PixelBox(Clamp(MathF.Floor(minX) - 1), Clamp(MathF.Floor(minY) - 1), Clamp(MathF.Ceiling(maxX) + 1), Clamp(MathF.Ceiling(maxY) + 1));
    }

    // Far outside any target but safe to add to.
    private static int Clamp(float v) => (int)Math.Clamp(v, -1_000_000f, 1_000_000f);
}

/// <summary>
/// Picks the part of a frame that held still, so the renderer can keep it in a picture of its own and
/// draw only what moves. A command that has looked the same for <see cref="StillFrames"/> frames is kept,
/// unless a command drawn before it that is not kept touches its pixels: keeping it means drawing it
/// before such a command, which is the same picture only where the two do not meet. The kept picture is
/// reused while the same commands, in the same order and with nothing moving under them, appear again;
/// it is remade when that breaks, or when enough more has come to rest that remaking pays. An opaque
/// command with something moving under it stays kept and is drawn again over what moved: painting an
/// opaque shape twice leaves the same pixels, so sparks drifting behind a wall do not remake the picture.
/// Commands are known by a hash of everything that decides their pixels.
/// </summary>
public sealed class StillLayer
{
    /// <summary>Frames a command must look the same before it is kept: a short pause in motion does not remake the picture.</summary>
    public const int StillFrames = 8;

    /// <summary>Least cost worth keeping: below it, copying the kept picture costs more than it saves.</summary>
    public const int MinKeptCost = 256;

    /// <summary>Cost that must come to rest beyond what is kept before the picture is remade for it.</summary>
    public const int RemakeGain = 128;

    private readonly CoverageGrid underReuse = new();
    private readonly CoverageGrid underRemake = new();
    private readonly Dictionary<ulong, int> lastIndex = new();
    private bool lastIndexBuilt;
    private ulong[] lastHashes = new ulong[256];
    private int[] lastSince = new int[256];
    private int lastCount;
    private int cursor;
    private ulong[] hashes = new ulong[256];
    private int[] since = new int[256];
    private PixelBox[] boxes = new PixelBox[256];
    private int[] costs = new int[256];
    private bool[] reused = new bool[256];
    private bool[] kept = new bool[256];
    private bool[] opaque = new bool[256];
    private bool[] redrawIfReused = new bool[256];
    private bool[] redraw = new bool[256];
    private ulong[] keptHashes = new ulong[256];
    private int keptCount;
    private ulong keptScene;
    private bool haveKept;
    private bool usedSinceRemade;
    private int holdUntil;
    private int count;
    private int frame;
    private ulong scene;
    private StillLayerMode mode;

    public StillLayerMode Mode => mode;

    /// <summary>Commands drawn from the kept picture this frame.</summary>
    public int KeptCount { get; private set; }

    /// <summary>Commands drawn into the target this frame.</summary>
    public int DrawnCount => count - KeptCount;

    /// <summary>Starts a frame; <paramref name="sceneKey"/> covers what all commands share (target size, background, camera).</summary>
    public void Begin(ulong sceneKey, int width, int height)
    {
        count = 0;
        cursor = 0;
        scene = sceneKey;
        underReuse.Reset(width, height);
        underRemake.Reset(width, height);
    }

    /// <summary>
    /// The frame from which a command of this hash has looked the same, to call once for each command in
    /// drawing order (also those not added): this frame's if it is new.
    /// </summary>
    public int Since(ulong hash)
    {
        // Most frames list most commands as the last did, in the same order: compare in step first.
        if (cursor < lastCount && lastHashes[cursor] == hash) return lastSince[cursor++];
        if (!lastIndexBuilt)
        {
            lastIndex.Clear();
            for (int i = lastCount - 1; i >= 0; i--) lastIndex[lastHashes[i]] = i;
            lastIndexBuilt = true;
        }
        if (!lastIndex.TryGetValue(hash, out int at)) return frame + 1;
        cursor = at + 1;
        return lastSince[at];
    }

    /// <summary>Whether a command that looked the same since <paramref name="from"/> counts as still.</summary>
    public bool IsStill(int from) => frame + 1 - from >= StillFrames;

    /// <summary>
    /// The next command in drawing order, with what <see cref="Since"/> gave for it; <paramref name="cost"/> is
    /// roughly what drawing it takes. <paramref name="isOpaque"/>: every pixel it touches it paints over
    /// whole, so drawing it again over itself changes nothing.
    /// </summary>
    public void Add(ulong hash, int from, PixelBox box, int cost, bool isOpaque = false)
    {
        if (count == hashes.Length || count == since.Length || count == boxes.Length)
        {
            int n = count * 2;
            // The hash and since arrays trade places with the last frame's, so each may be of another length.
            if (hashes.Length < n) Array.Resize(ref hashes, n);
            if (since.Length < n) Array.Resize(ref since, n);
            Array.Resize(ref boxes, n);
            Array.Resize(ref costs, n);
            Array.Resize(ref reused, n);
            Array.Resize(ref kept, n);
            Array.Resize(ref opaque, n);
            Array.Resize(ref redrawIfReused, n);
            Array.Resize(ref redraw, n);
        }
        hashes[count] = hash;
        since[count] = from;
        boxes[count] = box;
        costs[count] = cost;
        opaque[count] = isOpaque;
        count++;
    }

    /// <summary>Whether the frame's <paramref name="index"/>-th command comes from the kept picture (after <see cref="Decide"/>).</summary>
    public bool IsKept(int index) => mode != StillLayerMode.Direct && kept[index];

    /// <summary>Whether a kept command is drawn again over what moved under it this frame (after <see cref="Decide"/>).</summary>
    public bool IsRedrawn(int index) => mode == StillLayerMode.Reuse && redraw[index];

    /// <summary>Drops the kept picture, as when the renderer lost it.</summary>
    public void Forget() => haveKept = false;

    public StillLayerMode Decide()
    {
        frame++;

        // Reusing: the kept commands must come again in their order, none under a drawn one before it.
        bool canReuse = haveKept && keptScene == scene;
        int k = 0, drawnIfReused = 0;
        for (int i = 0; i < count && canReuse; i++)
        {
            if (k < keptCount && hashes[i] == keptHashes[k])
            {
                redrawIfReused[i] = false;
                if (underReuse.Hits(boxes[i]))
                {
                    if (opaque[i])
                    {
                        redrawIfReused[i] = true;
                        drawnIfReused += costs[i];
                        underReuse.Mark(boxes[i]);
                    }
                    else
                    {
                        // Something moves under it: it counts as moving itself until it has been clear a while.
                        canReuse = false;
                        since[i] = frame;
                    }
                }
                reused[i] = true;
                k++;
            }
            else
            {
                reused[i] = false;
                redrawIfReused[i] = false;
                drawnIfReused += costs[i];
                underReuse.Mark(boxes[i]);
            }
        }
        canReuse &= k == keptCount;

        // Remaking: whatever has held still and has nothing drawn under it, or is opaque and drawn again.
        int keptIfRemade = 0, drawnIfRemade = 0;
        for (int i = 0; i < count; i++)
        {
            bool still = frame - since[i] >= StillFrames;
            bool under = still && underRemake.Hits(boxes[i]);
            kept[i] = still && (!under || opaque[i]);
            if (kept[i] && !under) keptIfRemade += costs[i];
            else
            {
                drawnIfRemade += costs[i];
                underRemake.Mark(boxes[i]);
            }
        }

        (lastHashes, hashes) = (hashes, lastHashes);
        (lastSince, since) = (since, lastSince);
        lastCount = count;
        lastIndexBuilt = false;
        // The frame's own arrays are the last frame's from here on.
        var frameHashes = lastHashes;

        if (canReuse && drawnIfReused <= drawnIfRemade + RemakeGain)
        {
            Array.Copy(reused, kept, count);
            Array.Copy(redrawIfReused, redraw, count);
            KeptCount = keptCount;
            usedSinceRemade = true;
            return mode = StillLayerMode.Reuse;
        }
        // A picture remade and never used since is remade again only after a pause, so a scene that keeps
        // changing is drawn directly instead of twice a frame.
        if (haveKept && !usedSinceRemade) holdUntil = frame + StillFrames;
        if (keptIfRemade >= MinKeptCost && frame >= holdUntil)
        {
            usedSinceRemade = false;
            if (keptHashes.Length < count) keptHashes = new ulong[frameHashes.Length];
            keptCount = 0;
            for (int i = 0; i < count; i++)
                if (kept[i]) keptHashes[keptCount++] = frameHashes[i];
            keptScene = scene;
            haveKept = true;
            KeptCount = keptCount;
            return mode = StillLayerMode.Rebuild;
        }
        haveKept = false;
        KeptCount = 0;
        return mode = StillLayerMode.Direct;
    }
}

/// <summary>Which 8-pixel cells of the target something has been drawn on.</summary>
internal sealed class CoverageGrid
{
    private const int Shift = 3;
    private ulong[] bits = Array.Empty<ulong>();
    private int columns, rows, words;

    public void Reset(int width, int height)
    {
        int c = Math.Max(1, (width + (1 << Shift) - 1) >> Shift), r = Math.Max(1, (height + (1 << Shift) - 1) >> Shift);
        if (c != columns || r != rows)
        {
            columns = c;
            rows = r;
            words = (c + 63) >> 6;
            bits = new ulong[words * r];
        }
        else Array.Clear(bits);
    }

    public void Mark(PixelBox box)
    {
        if (!Cells(box, out int x0, out int y0, out int x1, out int y1)) return;
        for (int y = y0; y <= y1; y++)
            for (int w = x0 >> 6; w <= x1 >> 6; w++) bits[y * words + w] |= Span(w, x0, x1);
    }

    public bool Hits(PixelBox box)
    {
        if (!Cells(box, out int x0, out int y0, out int x1, out int y1)) return false;
        for (int y = y0; y <= y1; y++)
            for (int w = x0 >> 6; w <= x1 >> 6; w++)
                if ((bits[y * words + w] & Span(w, x0, x1)) != 0) return true;
        return false;
    }

    /// <summary>The bits of word <paramref name="w"/> for columns x0..x1.</summary>
    private static ulong Span(int w, int x0, int x1)
    {
        int lo = Math.Max(x0 - (w << 6), 0), hi = Math.Min(x1 - (w << 6), 63);
        ulong upTo = hi == 63 ? ulong.MaxValue : (1UL << (hi + 1)) - 1;
        return upTo & ~((1UL << lo) - 1);
    }

    /// <summary>The cells a box covers, clipped to the target; false when it covers none.</summary>
    private bool Cells(PixelBox box, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(box.X0, 0) >> Shift;
        y0 = Math.Max(box.Y0, 0) >> Shift;
        x1 = Math.Min(box.X1 - 1, (columns << Shift) - 1) >> Shift;
        y1 = Math.Min(box.Y1 - 1, (rows << Shift) - 1) >> Shift;
        return !box.IsEmpty && box.X1 > 0 && box.Y1 > 0 && x0 <= x1 && y0 <= y1;
    }
}

/// <summary>
/// Boxes of the target to copy back from the kept picture, merged on a grid of <see cref="Cell"/>-pixel
/// cells into a few rectangles. Copying more than asked changes nothing where the target already is the
/// kept picture, and every rectangle costs the driver work of its own.
/// </summary>
public sealed class RestoreArea
{
    public const int Cell = 16;
    private bool[] marked = Array.Empty<bool>();
    private readonly List<PixelBox> rectangles = new();
    private int columns, rows, width, height;
    private bool any;

    public void Reset(int targetWidth, int targetHeight)
    {
        width = targetWidth;
        height = targetHeight;
        int c = Math.Max(1, (width + Cell - 1) / Cell), r = Math.Max(1, (height + Cell - 1) / Cell);
        if (c != columns || r != rows || marked.Length != c * r)
        {
            columns = c;
            rows = r;
            marked = new bool[c * r];
        }
        else if (any) Array.Clear(marked);
        any = false;
    }

    public void Add(PixelBox box)
    {
        box = box.Intersect(new PixelBox(0, 0, width, height));
        if (box.IsEmpty) return;
        int x0 = box.X0 / Cell, x1 = (box.X1 - 1) / Cell, y0 = box.Y0 / Cell, y1 = (box.Y1 - 1) / Cell;
        for (int y = y0; y <= y1; y++) marked.AsSpan(y * columns + x0, x1 - x0 + 1).Fill(true);
        any = true;
    }

    /// <summary>Rectangles that together cover every box added, in target pixels; the cells they take are used up.</summary>
    public List<PixelBox> Rectangles()
    {
        rectangles.Clear();
        if (!any) return rectangles;
        for (int y = 0; y < rows; y++)
        {
            int row = y * columns;
            for (int x = 0; x < columns; x++)
            {
                if (!marked[row + x]) continue;
                int end = x + 1;
                while (end < columns && marked[row + end]) end++;
                // Grown downwards while the row below has the whole run.
                int bottom = y + 1;
                while (bottom < rows && marked.AsSpan(bottom * columns + x, end - x).IndexOf(false) < 0) bottom++;
                for (int r = y; r < bottom; r++) marked.AsSpan(r * columns + x, end - x).Clear();
                rectangles.Add(new PixelBox(x * Cell, y * Cell, Math.Min(end * Cell, width), Math.Min(bottom * Cell, height)));
                x = end - 1;
            }
        }
        any = false;
        return rectangles;
    }
}
