using System.Numerics;
using Kunaido.Engine.Core;
using Kunaido.Engine.Rendering;
using Kunaido.Engine.Storage;
using Raylib_cs;
using EColor = Kunaido.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Kunaido.Desktop;

/// <summary>
/// Draws the frame's draw list into a render target (1080 pixels wide, as tall as the window's aspect
/// asks), then scales that target into the window. World commands go through the list's camera,
/// screen commands are target pixels with the origin at the bottom left. Shapes, lines and pictures are
/// gathered into one vertex batch and drawn a texture or state change at a time. Needs an open window.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibFonts fonts;
    private readonly TextureStore textures;
    private readonly PolylineMesher mesher = new() { ArcStep = 2.5f };
    private readonly VertexBatch batch = new();
    private readonly List<MeshedLineCache> lineCache = new();
    private Vector2[] scratch = new Vector2[64];
    private float[] scratchWidths = new float[64];
    private RenderTexture2D target;
    private int frame;

    public RaylibRenderer(FontLibrary fontLibrary, TextureStore textures, int width, int height)
    {
        fonts = new RaylibFonts(fontLibrary);
        this.textures = textures;
        Resize(width, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Drawn over the game's picture inside the target, when set.</summary>
    public ScreenRumble? Rumble { get; set; }

    /// <summary>The last frame's rumble strength (0 when still), for the window's shake.</summary>
    public float LastRumble { get; private set; }

    public RaylibFonts Fonts => fonts;

    /// <summary>Makes a new target when the size changes; the old picture is dropped.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "the render target must have a size");
        if (width == Width && height == Height && target.Id != 0) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (layer.Id != 0) Raylib.UnloadRenderTexture(layer);
        if (spare.Id != 0) Raylib.UnloadRenderTexture(spare);
        layer = spare = default;
        still.Forget();
        targetMatchesLayer = false;
        target = Raylib.LoadRenderTexture(width, height);
        // Scaling the target into a smaller window averages its pixels, which smooths edges for free.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Width = width;
        Height = height;
    }

    public void Render(DrawList list)
    {
        list.Sort();
        frame++;
        var view = ViewTransform.For(list, Width, Height);
        var background = ToRaylib(list.Background with { a = 1f });
        if (KeepStillLayer) EnsureLayers();
        Survey(list, view, background);
        var mode = KeepStillLayer ? still.Decide() : StillLayerMode.Direct;
        modeCounts[(int)mode]++;
        Raylib.BeginTextureMode(target);
        // Copying the kept picture covers every pixel.
        if (mode != StillLayerMode.Reuse) Raylib.ClearBackground(background);
        // Draw lists do not promise a winding; nothing here has a back face.
        Rlgl.DisableBackfaceCulling();
        // A picture just remade is not copied yet: reading it back now would wait for the driver to finish
        // drawing it, so this frame draws everything and the next copies it.
        if (mode == StillLayerMode.Reuse) CopyLayer();
        DrawPass(list, view, mode == StillLayerMode.Reuse ? Pass.Moving : Pass.All);
        // Lines the frame did not draw again are forgotten.
        if (lineCache.Count > lineCount) lineCache.RemoveRange(lineCount, lineCache.Count - lineCount);
        DrawRumble();
        // Outside what moved, the target is now the kept picture (also after remaking it: what moved is all
        // that was drawn beside the kept commands).
        targetMatchesLayer = mode != StillLayerMode.Direct && LastRumble <= 0f;
        // Batched triangles reach the GPU when the batch is flushed; flush while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        // Remade after the target, so the target's drawing is on its way to the driver first.
        if (mode == StillLayerMode.Rebuild)
        {
            // Two pictures take turns: the driver may still be reading the last one.
            (layer, spare) = (spare, layer);
            Raylib.BeginTextureMode(layer);
            Raylib.ClearBackground(background);
            Rlgl.DisableBackfaceCulling();
            DrawPass(list, view, Pass.Kept);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
        }
    }

    private enum Pass { All, Kept, Moving }

    /// <summary>Draws the commands of the pass in their order.</summary>
    private void DrawPass(DrawList list, ViewTransform view, Pass pass)
    {
        if (pass != Pass.Kept) drawnOver.Clear();
        var commands = list.Commands;
        int activeClip = -1;
        for (int k = 0; k < drawableCount; k++)
        {
            bool kept = still.IsKept(k);
            if (pass == Pass.Kept ? !kept : pass == Pass.Moving && kept && !still.IsRedrawn(k)) continue;
            int i = drawable[k];
            if (pass != Pass.Kept && KeepStillLayer && (!kept || pass == Pass.Moving)) drawnOver.Add(boxOf[i]);
            ref readonly var c = ref commands[i];
            if (clipOf[i] != activeClip)
            {
                batch.Flush();
                activeClip = clipOf[i];
                if (activeClip < 0) Raylib.EndScissorMode();
                else
                {
                    var r = clipRects[activeClip];
                    Raylib.BeginScissorMode(r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
                }
            }
            switch (c.Kind)
            {
                case DrawKind.Polygon: Polygon(list, c, view); break;
                case DrawKind.Triangles: Triangles(list, c, view); break;
                case DrawKind.Line: Line(list, c, view, lineOf[i]); break;
                case DrawKind.Text: Text(list, c, view); break;
                case DrawKind.Texture: Texture(list, c, view); break;
            }
        }
        batch.Flush();
        if (activeClip >= 0) Raylib.EndScissorMode();
    }

    /// <summary>Draws the target into the window, fitted and centred, moved by <paramref name="shake"/> window pixels.</summary>
    public void Present(Letterbox box, Vector2 shake)
    {
        var source = new Rectangle(0, 0, Width, -Height);
        var size = box.PictureSize;
        var dest = new Rectangle(box.OffsetX + shake.X, box.OffsetY + shake.Y, size.X, size.Y);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, RColor.White);
    }

    /// <summary>Saves the target as it stands as a PNG file, whatever the name's extension; written atomically.</summary>
    public unsafe void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) throw new IOException($"could not encode the screenshot for {path}");
            try
            {
                var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                AtomicFile.WriteAllBytes(path, bytes);
            }
            finally { Raylib.MemFree(data); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    private void Polygon(DrawList list, in DrawCommand c, ViewTransform view)
    {
        if (c.Count < 3 || c.Color.a <= 0f) return;
        var pts = list.Points.Slice(c.First, c.Count);
        var color = ToRaylib(c.Color);
        batch.Use(0);
        if (!VertexBatch.Fits(pts.Length, 3 * (pts.Length - 2))) return;
        int first = batch.Begin(pts.Length, 3 * (pts.Length - 2));
        for (int i = 0; i < pts.Length; i++) batch.Vertex(view.ToTarget(c.Space, pts[i]), color);
        for (int i = 2; i < pts.Length; i++) batch.Triangle(first, first + i - 1, first + i);
    }

    private void Triangles(DrawList list, in DrawCommand c, ViewTransform view)
    {
        if (c.IndexCount < 3) return;
        var pts = list.Points.Slice(c.First, c.Count);
        var colors = list.Colors.Slice(c.First, c.Count);
        var idx = list.Indices.Slice(c.IndexFirst, c.IndexCount);
        batch.Use(0);
        if (VertexBatch.Fits(pts.Length, idx.Length))
        {
            int first = batch.Begin(pts.Length, idx.Length);
            for (int i = 0; i < pts.Length; i++) batch.Vertex(view.ToTarget(c.Space, pts[i]), ToRaylib(colors[i]));
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], d = idx[t + 2];
                if ((uint)a >= (uint)pts.Length || (uint)b >= (uint)pts.Length || (uint)d >= (uint)pts.Length) continue;
                batch.Triangle(first + a, first + b, first + d);
            }
            return;
        }
        // A mesh larger than one draw goes triangle by triangle.
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], d = idx[t + 2];
            if ((uint)a >= (uint)pts.Length || (uint)b >= (uint)pts.Length || (uint)d >= (uint)pts.Length) continue;
            int first = batch.Begin(3, 3);
            batch.Vertex(view.ToTarget(c.Space, pts[a]), ToRaylib(colors[a]));
            batch.Vertex(view.ToTarget(c.Space, pts[b]), ToRaylib(colors[b]));
            batch.Vertex(view.ToTarget(c.Space, pts[d]), ToRaylib(colors[d]));
            batch.Triangle(first, first + 1, first + 2);
        }
    }

    private void Line(DrawList list, in DrawCommand c, ViewTransform view, int ordinal)
    {
        if (c.Count < 1 || c.Color.a <= 0f) return;
        var pts = list.Points.Slice(c.First, c.Count);
        var widths = list.Widths.Slice(c.First, c.Count);
        if (scratch.Length < c.Count)
        {
            Array.Resize(ref scratch, c.Count * 2);
            Array.Resize(ref scratchWidths, c.Count * 2);
        }
        for (int i = 0; i < c.Count; i++)
        {
            scratch[i] = view.ToTarget(c.Space, pts[i]);
            scratchWidths[i] = view.Length(c.Space, widths[i]);
        }
        var color = ToRaylib(c.Color);
        if (c.Text != null && c.Count >= 2)
        {
            TexturedLine(textures.Get(c.Text, tiled: true), c.Count, color);
            return;
        }
        var mesh = MeshedLine(ordinal, c.Count);
        batch.Use(0);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        if (VertexBatch.Fits(v.Length, idx.Length))
        {
            int first = batch.Begin(v.Length, idx.Length);
            for (int i = 0; i < v.Length; i++) batch.Vertex(v[i], color);
            for (int t = 0; t + 2 < idx.Length; t += 3) batch.Triangle(first + idx[t], first + idx[t + 1], first + idx[t + 2]);
            return;
        }
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int first = batch.Begin(3, 3);
            batch.Vertex(v[idx[t]], color);
            batch.Vertex(v[idx[t + 1]], color);
            batch.Vertex(v[idx[t + 2]], color);
            batch.Triangle(first, first + 1, first + 2);
        }
    }

    /// <summary>
    /// The triangles of the line in <see cref="scratch"/>: the frame's n-th line is meshed again only when
    /// its points or widths differ from the last frame's n-th line, so lines that hold still cost a compare.
    /// </summary>
    private MeshedLineCache MeshedLine(int ordinal, int count)
    {
        while (lineCache.Count <= ordinal) lineCache.Add(new MeshedLineCache());
        var cache = lineCache[ordinal];
        var points = scratch.AsSpan(0, count);
        var widths = scratchWidths.AsSpan(0, count);
        if (cache.Matches(points, widths)) return cache;
        mesher.Build(points, widths);
        cache.Store(points, widths, mesher.Vertices, mesher.Indices);
        return cache;
    }

    /// <summary>A texture tiled along the line, one quad per segment; a tile is as long as the line is wide, times the texture's aspect.</summary>
    private void TexturedLine(Texture2D texture, int count, RColor color)
    {
        float aspect = texture.Height > 0 ? (float)texture.Width / texture.Height : 1f;
        float along = 0;
        batch.Use(texture.Id);
        for (int i = 0; i + 1 < count; i++)
        {
            var a = scratch[i];
            var b = scratch[i + 1];
            float len = Vector2.Distance(a, b);
            if (len < 1e-4f) continue;
            // The picture's top row runs along the left of the line's travel, as seen in the y-up world.
            var n = new Vector2(b.Y - a.Y, -(b.X - a.X)) / len;
            float wa = scratchWidths[i] * 0.5f, wb = scratchWidths[i + 1] * 0.5f;
            float tile = MathF.Max(1f, (wa + wb) * aspect);
            float u0 = along / tile, u1 = (along + len) / tile;
            along += len;
            batch.Quad(a.X + n.X * wa, a.Y + n.Y * wa, u0, 0,
                a.X - n.X * wa, a.Y - n.Y * wa, u0, 1,
                b.X - n.X * wb, b.Y - n.Y * wb, u1, 1,
                b.X + n.X * wb, b.Y + n.Y * wb, u1, 0, color);
        }
    }

    private void Text(DrawList list, in DrawCommand c, ViewTransform view)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        var at = view.ToTarget(c.Space, list.Points[c.First]);
        float size = view.Length(c.Space, c.FontSize);
        if (MathF.Abs(c.Rotation) <= 0.01f)
        {
            fonts.Gather(batch, c.Text, at, size, ToRaylib(c.Color), c.Align, c.Font);
            return;
        }
        // Turned text goes through raylib's matrix, as it always has.
        batch.Flush();
        fonts.Draw(c.Text, at, size, ToRaylib(c.Color), c.Align, c.Font, c.Rotation);
    }

    private void Texture(DrawList list, in DrawCommand c, ViewTransform view)
    {
        if (c.Count != 4 || c.Text == null || c.Color.a <= 0f) return;
        var tex = textures.Get(c.Text);
        var s = c.Source;
        float tw = MathF.Max(1, tex.Width), th = MathF.Max(1, tex.Height);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (s.Z > 0 && s.W > 0)
        {
            u0 = s.X / tw;
            v0 = s.Y / th;
            u1 = (s.X + s.Z) / tw;
            v1 = (s.Y + s.W) / th;
        }
        var pts = list.Points.Slice(c.First, 4);
        // Corners come bottom-left, bottom-right, top-right, top-left; texel rows run from the top.
        var tl = view.ToTarget(c.Space, pts[3]);
        var bl = view.ToTarget(c.Space, pts[0]);
        var br = view.ToTarget(c.Space, pts[1]);
        var tr = view.ToTarget(c.Space, pts[2]);
        batch.Use(tex.Id);
        batch.Quad(tl.X, tl.Y, u0, v0, bl.X, bl.Y, u0, v1, br.X, br.Y, u1, v1, tr.X, tr.Y, u1, v0, ToRaylib(c.Color));
    }

    /// <summary>Bands of light along the edges, fading inwards, their depth jittering with the shake.</summary>
    private void DrawRumble()
    {
        float s = Rumble?.Strength ?? 0f;
        LastRumble = s;
        if (s <= 0f) return;
        var jitter = ScreenRumble.Shake(s, frame);
        int t = Math.Max(2, (int)MathF.Round(ScreenRumble.MaxEdge * (0.5f + 0.5f * s) + jitter.X));
        var glow = new RColor((byte)255, (byte)255, (byte)255, (byte)(150 * s));
        var none = new RColor((byte)255, (byte)255, (byte)255, (byte)0);
        int w = Width, h = Height;
        Raylib.DrawRectangleGradientV(0, 0, w, t, glow, none);
        Raylib.DrawRectangleGradientV(0, h - t, w, t, none, glow);
        Raylib.DrawRectangleGradientH(0, 0, t, h, glow, none);
        Raylib.DrawRectangleGradientH(w - t, 0, t, h, none, glow);
    }

    public static RColor ToRaylib(EColor c) =>
        new(To8(c.r), To8(c.g), To8(c.b), To8(c.a));

    private static byte To8(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    public void Dispose()
    {
        if (layer.Id != 0) Raylib.UnloadRenderTexture(layer);
        if (spare.Id != 0) Raylib.UnloadRenderTexture(spare);
        layer = spare = default;
        batch.Dispose();
        fonts.Dispose();
        textures.Dispose();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}

/// <summary>One line's input (target pixels and widths) and the mesh made from it.</summary>
internal sealed class MeshedLineCache
{
    private Vector2[] points = new Vector2[16];
    private float[] widths = new float[16];
    private Vector2[] vertices = new Vector2[64];
    private int[] indices = new int[64];
    private int count = -1;
    private int vertexCount, indexCount;

    public ReadOnlySpan<Vector2> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    public bool Matches(ReadOnlySpan<Vector2> p, ReadOnlySpan<float> w) =>
        p.Length == count && p.SequenceEqual(points.AsSpan(0, count)) && w.SequenceEqual(widths.AsSpan(0, count));

    public void Store(ReadOnlySpan<Vector2> p, ReadOnlySpan<float> w, ReadOnlySpan<Vector2> v, ReadOnlySpan<int> idx)
    {
        if (points.Length < p.Length)
        {
            points = new Vector2[p.Length * 2];
            widths = new float[p.Length * 2];
        }
        p.CopyTo(points);
        w.CopyTo(widths);
        count = p.Length;
        if (vertices.Length < v.Length) vertices = new Vector2[v.Length * 2];
        v.CopyTo(vertices);
        vertexCount = v.Length;
        int n = idx.Length - idx.Length % 3;
        if (indices.Length < n) indices = new int[n * 2];
        idx[..n].CopyTo(indices);
        indexCount = n;
    }
}
