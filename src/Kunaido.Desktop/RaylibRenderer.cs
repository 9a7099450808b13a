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
/// screen commands are target pixels with the origin at the bottom left. Needs an open window.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Triangles per batch submission, well inside raylib's default batch.</summary>
    private const int ChunkTriangles = 2000;

    private readonly RaylibFonts fonts;
    private readonly TextureStore textures;
    private readonly PolylineMesher mesher = new() { ArcStep = 2.5f };
    private readonly List<(int x, int y, int w, int h)> clips = new();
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
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRaylib(list.Background with { a = 1f }));
        // Draw lists do not promise a winding; nothing here has a back face.
        Rlgl.DisableBackfaceCulling();
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Polygon: Polygon(list, c, view); break;
                case DrawKind.Triangles: Triangles(list, c, view); break;
                case DrawKind.Line: Line(list, c, view); break;
                case DrawKind.Text: Text(list, c, view); break;
                case DrawKind.Texture: Texture(list, c, view); break;
                case DrawKind.PushClip: PushClip(list, c, view); break;
                case DrawKind.PopClip: PopClip(); break;
            }
        }
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
        DrawRumble();
        // Batched triangles reach the GPU when the batch is flushed; flush while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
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
        var p0 = view.ToTarget(c.Space, pts[0]);
        var prev = view.ToTarget(c.Space, pts[1]);
        int done = 0;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 2; i < pts.Length; i++)
        {
            if (++done % ChunkTriangles == 0) Restart(color);
            var p = view.ToTarget(c.Space, pts[i]);
            Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.Vertex2f(prev.X, prev.Y);
            Rlgl.Vertex2f(p.X, p.Y);
            prev = p;
        }
        Rlgl.End();
    }

    private void Triangles(DrawList list, in DrawCommand c, ViewTransform view)
    {
        if (c.IndexCount < 3) return;
        var pts = list.Points.Slice(c.First, c.Count);
        var colors = list.Colors.Slice(c.First, c.Count);
        var idx = list.Indices.Slice(c.IndexFirst, c.IndexCount);
        Rlgl.Begin(DrawMode.Triangles);
        int done = 0;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], d = idx[t + 2];
            if ((uint)a >= (uint)pts.Length || (uint)b >= (uint)pts.Length || (uint)d >= (uint)pts.Length) continue;
            if (++done % ChunkTriangles == 0)
            {
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.Begin(DrawMode.Triangles);
            }
            Vertex(view.ToTarget(c.Space, pts[a]), colors[a]);
            Vertex(view.ToTarget(c.Space, pts[b]), colors[b]);
            Vertex(view.ToTarget(c.Space, pts[d]), colors[d]);
        }
        Rlgl.End();
    }

    private void Line(DrawList list, in DrawCommand c, ViewTransform view)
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
        mesher.Build(scratch.AsSpan(0, c.Count), scratchWidths.AsSpan(0, c.Count));
        var v = mesher.Vertices;
        var idx = mesher.Indices;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (t > 0 && t / 3 % ChunkTriangles == 0) Restart(color);
            Rlgl.Vertex2f(v[idx[t]].X, v[idx[t]].Y);
            Rlgl.Vertex2f(v[idx[t + 1]].X, v[idx[t + 1]].Y);
            Rlgl.Vertex2f(v[idx[t + 2]].X, v[idx[t + 2]].Y);
        }
        Rlgl.End();
    }

    /// <summary>A texture tiled along the line, one quad per segment; a tile is as long as the line is wide, times the texture's aspect.</summary>
    private void TexturedLine(Texture2D texture, int count, RColor color)
    {
        float aspect = texture.Height > 0 ? (float)texture.Width / texture.Height : 1f;
        float along = 0;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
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
            Rlgl.TexCoord2f(u0, 0); Rlgl.Vertex2f(a.X + n.X * wa, a.Y + n.Y * wa);
            Rlgl.TexCoord2f(u0, 1); Rlgl.Vertex2f(a.X - n.X * wa, a.Y - n.Y * wa);
            Rlgl.TexCoord2f(u1, 1); Rlgl.Vertex2f(b.X - n.X * wb, b.Y - n.Y * wb);
            Rlgl.TexCoord2f(u1, 0); Rlgl.Vertex2f(b.X + n.X * wb, b.Y + n.Y * wb);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Text(DrawList list, in DrawCommand c, ViewTransform view)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        var at = view.ToTarget(c.Space, list.Points[c.First]);
        fonts.Draw(c.Text, at, view.Length(c.Space, c.FontSize), ToRaylib(c.Color), c.Align, c.Font, c.Rotation);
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
        var color = ToRaylib(c.Color);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Corners come bottom-left, bottom-right, top-right, top-left; texel rows run from the top.
        TexVertex(view.ToTarget(c.Space, pts[3]), u0, v0);
        TexVertex(view.ToTarget(c.Space, pts[0]), u0, v1);
        TexVertex(view.ToTarget(c.Space, pts[1]), u1, v1);
        TexVertex(view.ToTarget(c.Space, pts[2]), u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void PushClip(DrawList list, in DrawCommand c, ViewTransform view)
    {
        var a = view.ToTarget(c.Space, list.Points[c.First]);
        var b = view.ToTarget(c.Space, list.Points[c.First + 1]);
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X)), y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        int x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X)), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        if (clips.Count > 0)
        {
            // A clip inside a clip shows only what both let through.
            var p = clips[^1];
            x0 = Math.Max(x0, p.x);
            y0 = Math.Max(y0, p.y);
            x1 = Math.Min(x1, p.x + p.w);
            y1 = Math.Min(y1, p.y + p.h);
        }
        var rect = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips.Add(rect);
        Raylib.BeginScissorMode(rect.Item1, rect.Item2, rect.Item3, rect.Item4);
    }

    private void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 0) Raylib.EndScissorMode();
        else
        {
            var p = clips[^1];
            Raylib.BeginScissorMode(p.x, p.y, p.w, p.h);
        }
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

    private static void Restart(RColor color)
    {
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    private static void Vertex(Vector2 p, EColor color)
    {
        var c = ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void TexVertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public static RColor ToRaylib(EColor c) =>
        new(To8(c.r), To8(c.g), To8(c.b), To8(c.a));

    private static byte To8(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
