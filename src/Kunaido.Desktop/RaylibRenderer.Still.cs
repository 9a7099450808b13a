using System.Numerics;
using System.Runtime.InteropServices;
using Kunaido.Engine.Rendering;
using Raylib_cs;
using EColor = Kunaido.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Kunaido.Desktop;

// What held still is kept in a picture of its own (see StillLayer) and copied into the target each frame,
// so only what moves is drawn again: with a software driver, every triangle costs on the game's thread.
public sealed partial class RaylibRenderer
{
    private readonly StillLayer still = new();
    private RenderTexture2D layer, spare;

    /// <summary>Boxes of what the last frame drew over the kept picture, and whether the rest of the target is that picture.</summary>
    private readonly List<PixelBox> drawnOver = new();
    private readonly RestoreArea restore = new();
    private bool targetMatchesLayer;

    /// <summary>More boxes than this and the whole picture is copied in one.</summary>
    private const int MaxRestoredBoxes = 512;
    private int[] drawable = new int[256];
    private int drawableCount;
    private int[] clipOf = new int[256];
    private int[] lineOf = new int[256];
    private int lineCount;
    private PixelBox[] boxOf = new PixelBox[256];
    private Occluder[] occluders = new Occluder[64];
    private int occluderCount;
    private Vector2[] occluderPoints = new Vector2[512];
    private int occluderPointCount;
    private readonly List<PixelBox> clipRects = new();
    private readonly List<int> clipStack = new();

    /// <summary>
    /// Whether what held still is kept and copied instead of drawn again (on by default). The picture is the
    /// same either way; off draws every command every frame.
    /// </summary>
    public bool KeepStillLayer { get; set; } = true;

    /// <summary>Frames so far that copied the kept picture, that remade it, and that drew every command.</summary>
    public (int Reused, int Remade, int Direct) StillFrameCounts => (modeCounts[(int)StillLayerMode.Reuse], modeCounts[(int)StillLayerMode.Rebuild], modeCounts[(int)StillLayerMode.Direct]);

    private readonly int[] modeCounts = new int[3];

    /// <summary>How the last frame used the kept picture, and how many of its commands came from it.</summary>
    public StillLayerMode LastStillMode => KeepStillLayer ? still.Mode : StillLayerMode.Direct;
    public int LastKeptCount => KeepStillLayer ? still.KeptCount : 0;

    /// <summary>
    /// Works out each drawable command's clip and line number; with the still layer, also its pixels, cost
    /// and hash, which go to the still layer in drawing order, leaving out commands that a later opaque
    /// shape hides entirely (they would change nothing, and a hidden command that moves would otherwise
    /// keep what covers it out of the kept picture).
    /// </summary>
    private void Survey(DrawList list, ViewTransform view, RColor background)
    {
        var commands = list.Commands;
        if (drawable.Length < commands.Length)
        {
            drawable = new int[commands.Length * 2];
            clipOf = new int[commands.Length * 2];
            lineOf = new int[commands.Length * 2];
            boxOf = new PixelBox[commands.Length * 2];
        }
        clipRects.Clear();
        clipStack.Clear();
        occluderCount = 0;
        occluderPointCount = 0;
        drawableCount = 0;
        lineCount = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawKind.PushClip)
            {
                PushClip(list, c, view);
                continue;
            }
            if (c.Kind == DrawKind.PopClip)
            {
                if (clipStack.Count > 0) clipStack.RemoveAt(clipStack.Count - 1);
                continue;
            }
            int clip = clipStack.Count > 0 ? clipStack[^1] : -1;
            clipOf[i] = clip;
            if (c.Kind == DrawKind.Line && c.Text == null) lineOf[i] = lineCount++;
            drawable[drawableCount++] = i;
            if (!KeepStillLayer) continue;
            var box = Footprint(list, c, view);
            if (clip >= 0) box = box.Intersect(clipRects[clip]);
            boxOf[i] = box;
            // Small shapes hardly ever cover anything whole; leaving them out keeps the search short.
            if (clip < 0 && c.Kind == DrawKind.Polygon && c.Count >= 3 && To8(c.Color.a) == 255
                && box.X1 - box.X0 >= MinOccluderSize && box.Y1 - box.Y0 >= MinOccluderSize) AddOccluder(i, box);
        }
        if (!KeepStillLayer) return;

        still.Begin(Mix(Mix(Seed, (uint)Width | ((ulong)(uint)Height << 32)), Bits(background)), Width, Height);
        // World commands move with the camera; screen ones do not.
        ulong worldView = Bits(view.CameraPosition) ^ ((ulong)BitConverter.SingleToUInt32Bits(view.PixelsPerUnit) << 17);
        int shown = 0, next = 0;
        for (int k = 0; k < drawableCount; k++)
        {
            int i = drawable[k];
            while (next < occluderCount && occluders[next].Command <= i) next++;
            ref readonly var c = ref commands[i];
            ulong hash = Hash(list, c);
            if (c.Space == DrawSpace.World) hash = Mix(hash, worldView);
            if (clipOf[i] >= 0)
            {
                var r = clipRects[clipOf[i]];
                hash = Mix(hash, (uint)r.X0 | ((ulong)(uint)r.Y0 << 32));
                hash = Mix(hash, (uint)r.X1 | ((ulong)(uint)r.Y1 << 32));
            }
            // Only what moves is worth the search: what holds still may stay in the kept picture, hidden or not.
            int since = still.Since(hash);
            bool hid = !still.IsStill(since) && Hidden(list, view, boxOf[i], next);
            if (hid) continue;
            drawable[shown++] = i;
            still.Add(hash, since, boxOf[i], Cost(c), Opaque(list, c));
        }
        drawableCount = shown;
    }

    /// <summary>
    /// An opaque polygon can hide what was drawn before it if it is convex in target pixels. Its outline is
    /// looked at only when something moving lies inside its box, which few frames ask of most of them.
    /// </summary>
    private void AddOccluder(int command, PixelBox box)
    {
        if (occluderCount == occluders.Length) Array.Resize(ref occluders, occluderCount * 2);
        occluders[occluderCount++] = new Occluder { Command = command, Box = box, First = -1 };
    }

    /// <summary>The occluder's outline in target pixels and its turn (0: not convex), made on first use.</summary>
    private void Outline(DrawList list, ViewTransform view, ref Occluder oc)
    {
        ref readonly var c = ref list.Commands[oc.Command];
        if (occluderPoints.Length < occluderPointCount + c.Count) Array.Resize(ref occluderPoints, (occluderPointCount + c.Count) * 2);
        var pts = occluderPoints.AsSpan(occluderPointCount, c.Count);
        var source = list.Points.Slice(c.First, c.Count);
        for (int i = 0; i < pts.Length; i++) pts[i] = view.ToTarget(c.Space, source[i]);
        oc.First = occluderPointCount;
        oc.Count = c.Count;
        oc.Turn = ConvexShape.Turn(pts);
        occluderPointCount += c.Count;
    }

    /// <summary>
    /// Whether every pixel of <paramref name="box"/> is covered by one of the occluders from
    /// <paramref name="from"/> on (all drawn after the command): its pixel centres at the corners lie
    /// inside the convex shape, so all of them do.
    /// </summary>
    private bool Hidden(DrawList list, ViewTransform view, PixelBox box, int from)
    {
        if (box.IsEmpty) return false;
        float x0 = box.X0 + 0.5f, y0 = box.Y0 + 0.5f, x1 = box.X1 - 0.5f, y1 = box.Y1 - 0.5f;
        var all = occluders.AsSpan(0, occluderCount);
        for (int o = from; o < all.Length; o++)
        {
            ref var oc = ref all[o];
            var b = oc.Box;
            if (box.X0 < b.X0 || box.Y0 < b.Y0 || box.X1 > b.X1 || box.Y1 > b.Y1) continue;
            if (oc.First < 0) Outline(list, view, ref oc);
            if (oc.Turn == 0f) continue;
            var pts = occluderPoints.AsSpan(oc.First, oc.Count);
            if (ConvexShape.Holds(pts, oc.Turn, new Vector2(x0, y0)) && ConvexShape.Holds(pts, oc.Turn, new Vector2(x1, y0))
                && ConvexShape.Holds(pts, oc.Turn, new Vector2(x1, y1)) && ConvexShape.Holds(pts, oc.Turn, new Vector2(x0, y1))) return true;
        }
        return false;
    }

    private struct Occluder
    {
        public int Command;
        public PixelBox Box;
        /// <summary>Where its outline starts in the frame's occluder points; -1 until made.</summary>
        public int First;
        public int Count;
        public float Turn;
    }

    /// <summary>A clip inside a clip shows only what both let through.</summary>
    private void PushClip(DrawList list, in DrawCommand c, ViewTransform view)
    {
        var a = view.ToTarget(c.Space, list.Points[c.First]);
        var b = view.ToTarget(c.Space, list.Points[c.First + 1]);
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X)), y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        int x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X)), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        var rect = new PixelBox(x0, y0, x1, y1);
        if (clipStack.Count > 0) rect = rect.Intersect(clipRects[clipStack[^1]]);
        rect = rect with { X1 = Math.Max(rect.X0, rect.X1), Y1 = Math.Max(rect.Y0, rect.Y1) };
        clipStack.Add(clipRects.Count);
        clipRects.Add(rect);
    }

    /// <summary>Target pixels the command may touch, a little generously.</summary>
    private PixelBox Footprint(DrawList list, in DrawCommand c, ViewTransform view)
    {
        if (c.Count < 1) return default;
        var pts = list.Points.Slice(c.First, c.Count);
        if (c.Kind == DrawKind.Text) return TextFootprint(c, view.ToTarget(c.Space, pts[0]), view.Length(c.Space, c.FontSize));
        var min = pts[0];
        var max = pts[0];
        for (int i = 1; i < pts.Length; i++)
        {
            min = Vector2.Min(min, pts[i]);
            max = Vector2.Max(max, pts[i]);
        }
        // The view scales and flips axes, so the box's corners map to the box's corners.
        var p = view.ToTarget(c.Space, min);
        var q = view.ToTarget(c.Space, max);
        float pad = 0;
        if (c.Kind == DrawKind.Line)
        {
            float widest = 0;
            foreach (float w in list.Widths.Slice(c.First, c.Count)) widest = MathF.Max(widest, MathF.Abs(w));
            // Half the width, and a mitre reaches a little further on gentle bends.
            pad = view.Length(c.Space, widest) * 0.6f + 1f;
        }
        return PixelBox.Around(MathF.Min(p.X, q.X) - pad, MathF.Min(p.Y, q.Y) - pad, MathF.Max(p.X, q.X) + pad, MathF.Max(p.Y, q.Y) + pad);
    }

    /// <summary>As <see cref="RaylibFonts.Draw"/> lays the text out, with a quarter of the size to spare around the glyphs.</summary>
    private PixelBox TextFootprint(in DrawCommand c, Vector2 at, float size)
    {
        if (string.IsNullOrEmpty(c.Text) || !(size >= 1f)) return default;
        var library = fonts.Library;
        int lines = 1;
        foreach (char ch in c.Text) if (ch == '\n') lines++;
        float width = library.Width(c.Text, size, c.Font);
        float spare = size * 0.25f;
        float left = c.Align switch { TextAlign.Left => 0f, TextAlign.Right => width, _ => width * 0.5f } + spare;
        float right = width - left + 2 * spare;
        float up = library.Ascent(size, c.Font) + spare;
        float down = (lines - 1) * library.LineHeight(size, c.Font) + size - up + 2 * spare;
        if (MathF.Abs(c.Rotation) > 0.01f)
        {
            float x = MathF.Max(left, right), y = MathF.Max(up, down);
            left = right = up = down = MathF.Sqrt(x * x + y * y);
        }
        return PixelBox.Around(at.X - left, at.Y - up, at.X + right, at.Y + down);
    }

    /// <summary>Roughly the triangles the command sends, with a draw's worth for text and a texture switch.</summary>
    private static int Cost(in DrawCommand c) => c.Kind switch
    {
        DrawKind.Polygon => Math.Max(0, c.Count - 2),
        DrawKind.Triangles => c.IndexCount / 3,
        DrawKind.Line => c.Text != null ? 2 * c.Count + 16 : 4 * c.Count + 16,
        DrawKind.Texture => 18,
        DrawKind.Text => 48 + 2 * (c.Text?.Length ?? 0),
        _ => 0,
    };

    /// <summary>
    /// Whether the command paints every pixel it touches whole: a plain shape or line at full alpha (pictures
    /// and glyphs have soft edges). Blending such a shape leaves its own colour, whatever was under it.
    /// </summary>
    private static bool Opaque(DrawList list, in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Polygon:
                return To8(c.Color.a) == 255;
            case DrawKind.Line:
                return c.Text == null && To8(c.Color.a) == 255;
            case DrawKind.Triangles:
                foreach (var v in list.Colors.Slice(c.First, c.Count))
                    if (To8(v.a) != 255) return false;
                return true;
            default:
                return false;
        }
    }

    private const ulong Seed = 0x243F_6A88_85A3_08D3;

    /// <summary>Pixels an occluder must span each way.</summary>
    private const int MinOccluderSize = 8;

    /// <summary>Everything of the command that decides its pixels, apart from the view and its clip.</summary>
    private static ulong Hash(DrawList list, in DrawCommand c)
    {
        ulong h = Mix(Seed, (ulong)c.Kind | ((ulong)c.Space << 8) | ((ulong)(uint)c.Count << 32));
        h = Mix(h, Bits(c.Color));
        h = Mix(h, MemoryMarshal.Cast<Vector2, ulong>(list.Points.Slice(c.First, c.Count)));
        switch (c.Kind)
        {
            case DrawKind.Triangles:
                h = Mix(h, MemoryMarshal.Cast<EColor, ulong>(list.Colors.Slice(c.First, c.Count)));
                h = Mix(h, MemoryMarshal.AsBytes(list.Indices.Slice(c.IndexFirst, c.IndexCount)));
                break;
            case DrawKind.Line:
                h = Mix(h, MemoryMarshal.AsBytes(list.Widths.Slice(c.First, c.Count)));
                break;
            case DrawKind.Text:
                h = Mix(h, (ulong)BitConverter.SingleToUInt32Bits(c.FontSize) | ((ulong)BitConverter.SingleToUInt32Bits(c.Rotation) << 32));
                h = Mix(h, (ulong)c.Align);
                if (c.Font != null) h = Mix(h, MemoryMarshal.AsBytes(c.Font.AsSpan()));
                break;
            case DrawKind.Texture:
                h = Mix(h, MemoryMarshal.Cast<Vector4, ulong>(MemoryMarshal.CreateReadOnlySpan(in c.Source, 1)));
                break;
        }
        if (c.Text != null) h = Mix(h, MemoryMarshal.AsBytes(c.Text.AsSpan()));
        return h;
    }

    private static ulong Bits(EColor c) => Bits(new Vector2(c.r, c.g)) ^ (Bits(new Vector2(c.b, c.a)) * 0x9E37_79B9_7F4A_7C15);

    private static ulong Bits(RColor c) => (ulong)c.R | ((ulong)c.G << 8) | ((ulong)c.B << 16) | ((ulong)c.A << 24);

    private static ulong Bits(Vector2 v) => BitConverter.SingleToUInt32Bits(v.X) | ((ulong)BitConverter.SingleToUInt32Bits(v.Y) << 32);

    private static ulong Mix(ulong h, ulong v)
    {
        h = (h ^ v) * 0x9E37_79B9_7F4A_7C15;
        return h ^ (h >> 29);
    }

    private static ulong Mix(ulong h, ReadOnlySpan<ulong> values)
    {
        foreach (ulong v in values) h = Mix(h, v);
        return Mix(h, (ulong)values.Length);
    }

    private static ulong Mix(ulong h, ReadOnlySpan<byte> bytes)
    {
        h = Mix(h, MemoryMarshal.Cast<byte, ulong>(bytes));
        ulong tail = 0;
        for (int i = bytes.Length & ~7; i < bytes.Length; i++) tail = (tail << 8) | bytes[i];
        return Mix(h, tail ^ ((ulong)bytes.Length << 56));
    }

    /// <summary>
    /// Makes both pictures the first time a frame is drawn at this size (the program's first frame), not when
    /// the first picture is remade: under the day's bonus, that frame took 16–17 ms with making one.
    /// </summary>
    private void EnsureLayers()
    {
        if (layer.Id == 0) layer = NewLayer();
        if (spare.Id == 0) spare = NewLayer();
    }

    private RenderTexture2D NewLayer()
    {
        var picture = Raylib.LoadRenderTexture(Width, Height);
        // Copied texel for texel.
        Raylib.SetTextureFilter(picture.Texture, TextureFilter.Point);
        return picture;
    }

    /// <summary>
    /// The kept picture into the target as it is, alpha included: blending it would change the pixels that
    /// translucent shapes left less than opaque. When the target already holds it outside what moved last
    /// frame, only those boxes are copied back, so the driver shades a few spots instead of the screen.
    /// </summary>
    private void CopyLayer()
    {
        var white = new RColor((byte)255, (byte)255, (byte)255, (byte)255);
        batch.Flush();
        Rlgl.DisableColorBlend();
        batch.Use(layer.Texture.Id);
        var whole = new PixelBox(0, 0, Width, Height);
        if (!targetMatchesLayer || drawnOver.Count > MaxRestoredBoxes) CopyBox(whole, white);
        else
        {
            // Merged: a quad per box is hundreds of triangles for the driver to bin.
            restore.Reset(Width, Height);
            foreach (var box in drawnOver) restore.Add(box);
            foreach (var r in restore.Rectangles()) CopyBox(r, white);
        }
        batch.Flush();
        Rlgl.EnableColorBlend();
    }

    private void CopyBox(PixelBox b, RColor white)
    {
        if (b.IsEmpty) return;
        float u0 = (float)b.X0 / Width, u1 = (float)b.X1 / Width;
        // Texel rows of a render target run bottom up.
        float v0 = 1f - (float)b.Y0 / Height, v1 = 1f - (float)b.Y1 / Height;
        batch.Quad(b.X0, b.Y0, u0, v0, b.X0, b.Y1, u0, v1, b.X1, b.Y1, u1, v1, b.X1, b.Y0, u1, v0, white);
    }
}
