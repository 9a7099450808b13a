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
    private readonly Dictionary<(string face, int size), Font> atlases = new();

    public RaylibFonts(FontLibrary library) => this.library = library;

    public FontLibrary Library => library;

    /// <summary>Text with its first baseline at <paramref name="anchor"/> (target pixels, y down), turned counter-clockwise about it.</summary>
    public void Draw(string text, Vector2 anchor, float size, RColor color, TextAlign align, string? font, float rotationDegrees)
    {
        if (string.IsNullOrEmpty(text) || !(size >= 1f) || color.A == 0) return;
        string name = library.Resolve(font);
        var face = library.Face(name);
        var atlas = Atlas(name, size);
        float lineHeight = face.Metrics.LineSpacing * size;
        float ascent = face.Metrics.Ascent * size;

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
                if (cp != ' ' && cp != 0xA0) Raylib.DrawTextCodepoint(atlas, cp, new Vector2(x, top), size, color);
                x += face.Advance(cp) * size;
            }
            if (end < 0) break;
            rest = rest[(end + 1)..];
            line++;
        }

        if (turned) Rlgl.PopMatrix();
    }

    private Font Atlas(string face, float size)
    {
        int pick = AtlasSizes[^1];
        foreach (int s in AtlasSizes)
            if (s >= size * 0.85f) { pick = s; break; }
        return atlases.TryGetValue((face, pick), out var font) ? font : Load(face, pick);
    }

    private Font Load(string face, int size)
    {
        var font = Raylib.LoadFontEx(library.PathOf(face), size, FontLibrary.Codepoints, FontLibrary.Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlases[(face, size)] = font;
        return font;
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
        foreach (var f in atlases.Values) Raylib.UnloadFont(f);
        atlases.Clear();
    }
}
