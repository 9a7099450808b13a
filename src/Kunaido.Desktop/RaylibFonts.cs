using System.Numerics;
using System.Text;
using Kunaido.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kunaido.Desktop;

/// <summary>
/// Draws text with the font library's layout from glyph atlases rasterised at a few sizes; each run
/// uses the smallest atlas at least about as large as it is drawn, so glyphs are scaled down, not up.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    private static readonly int[] AtlasSizes = { 24, 40, 64, 96, 128, 192 };

    private readonly FontLibrary library;
    private readonly Dictionary<(string face, int size), GlyphAtlas> atlases = new();

    public RaylibFonts(FontLibrary library) => this.library = library;

    public FontLibrary Library => library;

    /// <summary>Text with its first baseline at <paramref name="anchor"/> (target pixels, y down), turned counter-clockwise about it.</summary>
    public void Draw(string text, Vector2 anchor, float size, RColor color, TextAlign align, string? font, float rotationDegrees)
    {
        bool turned = MathF.Abs(rotationDegrees) > 0.01f;
        var origin = anchor;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(anchor.X, anchor.Y, 0);
            // Counter-clockwise on a y-down target is a negative turn.
            Rlgl.Rotatef(-rotationDegrees, 0, 0, 1);
            origin = Vector2.Zero;
        }
        Lay(null, text, origin, size, color, align, font);
        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>
    /// Unturned text as <see cref="Draw"/> draws it, its glyphs gathered into <paramref name="batch"/> as the
    /// same quads raylib would make of them (one native call a glyph otherwise, and a draw of its own).
    /// </summary>
    internal void Gather(VertexBatch batch, string text, Vector2 anchor, float size, RColor color, TextAlign align, string? font) =>
        Lay(batch, text, anchor, size, color, align, font);

    private void Lay(VertexBatch? batch, string text, Vector2 origin, float size, RColor color, TextAlign align, string? font)
    {
        if (string.IsNullOrEmpty(text) || !(size >= 1f) || color.A == 0) return;
        string name = library.Resolve(font);
        var face = library.Face(name);
        var atlas = Atlas(name, size);
        float lineHeight = face.Metrics.LineSpacing * size;
        float ascent = face.Metrics.Ascent * size;

        var rest = text.AsSpan();
        int line = 0;
        while (true)
        {
            int end = rest.IndexOf('\n');
            var run = end < 0 ? rest : rest[..end];
            float width = library.Width(run, size, name);
            float x = align switch
            {
                TextAlign.Left => origin.X,
                TextAlign.Right => origin.X - width,
                _ => origin.X - width * 0.5f,
            };
            float top = origin.Y + line * lineHeight - ascent;
            foreach (Rune r in run.EnumerateRunes())
            {
                if (!FontLibrary.IsPrinted(r.Value)) continue;
                int cp = FontLibrary.Drawn(r.Value);
                if (cp != ' ' && cp != 0xA0)
                {
                    if (batch == null) Raylib.DrawTextCodepoint(atlas.Font, cp, new Vector2(x, top), size, color);
                    else atlas.Glyph(batch, cp, new Vector2(x, top), size, color);
                }
                x += face.Advance(cp) * size;
            }
            if (end < 0) break;
            rest = rest[(end + 1)..];
            line++;
        }
    }

    private GlyphAtlas Atlas(string face, float size)
    {
        int pick = AtlasSizes[^1];
        foreach (int s in AtlasSizes)
            if (s >= size * 0.85f) { pick = s; break; }
        return atlases.TryGetValue((face, pick), out var atlas) ? atlas : Load(face, pick);
    }

    private GlyphAtlas Load(string face, int size)
    {
        var font = Raylib.LoadFontEx(library.PathOf(face), size, FontLibrary.Codepoints, FontLibrary.Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var atlas = new GlyphAtlas(font);
        atlases[(face, size)] = atlas;
        return atlas;
    }

    /// <summary>
    /// Rasterises one atlas not made yet, the smallest first; false once every face has every size.
    /// Called once a frame from the start, it makes them all during the splash, so the first panel
    /// with large text does not stop a frame of play to make its atlas.
    /// </summary>
    public bool WarmNext()
    {
        foreach (int size in AtlasSizes)
            foreach (var face in library.Names)
                if (!atlases.ContainsKey((face, size)))
                {
                    Load(face, size);
                    return true;
                }
        return false;
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values) Raylib.UnloadFont(a.Font);
        atlases.Clear();
    }
}

/// <summary>A face rasterised at one size, with its glyphs found by codepoint as raylib finds them.</summary>
internal sealed unsafe class GlyphAtlas
{
    private readonly Dictionary<int, int> index = new();
    private readonly int fallback;

    public GlyphAtlas(Font font)
    {
        Font = font;
        // Raylib takes the first glyph of a codepoint, and the last '?' when there is none.
        for (int i = font.GlyphCount - 1; i >= 0; i--) index[font.Glyphs[i].Value] = i;
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value == '?') fallback = i;
    }

    public Font Font { get; }

    /// <summary>The glyph's quad, in raylib's own arithmetic for drawing a codepoint, so the pixels match.</summary>
    public void Glyph(VertexBatch batch, int codepoint, Vector2 position, float fontSize, RColor tint)
    {
        if (!index.TryGetValue(codepoint, out int i)) i = fallback;
        var glyph = Font.Glyphs[i];
        var rec = Font.Recs[i];
        float scale = fontSize / Font.BaseSize;
        float pad = Font.GlyphPadding;
        float x = position.X + glyph.OffsetX * scale - pad * scale;
        float y = position.Y + glyph.OffsetY * scale - pad * scale;
        float w = (rec.Width + 2.0f * pad) * scale;
        float h = (rec.Height + 2.0f * pad) * scale;
        float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2.0f * pad, sh = rec.Height + 2.0f * pad;
        float tw = Font.Texture.Width, th = Font.Texture.Height;
        batch.Use(Font.Texture.Id);
        batch.Quad(x, y, sx / tw, sy / th,
            x, y + h, sx / tw, (sy + sh) / th,
            x + w, y + h, (sx + sw) / tw, (sy + sh) / th,
            x + w, y, (sx + sw) / tw, sy / th, tint);
    }
}
