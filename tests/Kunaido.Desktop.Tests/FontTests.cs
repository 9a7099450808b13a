/*
 * Checks the program's own reading of font files and the text layout built on it. TrueTypeFont
 * gives metrics and advances as fractions of the font size, and FontLibrary picks a face by name
 * and scales those numbers to pixels. The advances are compared with what raylib finds in the same
 * file, since text laid out with one and drawn with the other must line up. The remaining tests
 * cover line widths, name lookup and the errors for unusable fonts.
 */
using Kunaido.Desktop;
using Kunaido.Engine.Core;
using Raylib_cs;

namespace Kunaido.Desktop.Tests;

public class FontTests
{
    private static string Fonts => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    [Fact]
    public unsafe void Advances_read_from_the_font_file_match_what_raylib_rasterises()
    {
        foreach (var name in new[] { FontLibrary.DefaultName, FontLibrary.BoldName })
        {
            var path = Path.Combine(Fonts, name + ".ttf");
            var face = TrueTypeFont.Load(path);
            var bytes = File.ReadAllBytes(path);
            const int size = 100;
            var cps = FontLibrary.Codepoints;
            // raylib reads both arrays through raw pointers, so they are pinned to keep the
            // garbage collector from moving them during the call.
            fixed (byte* data = bytes)
            fixed (int* codes = cps)
            {
                var glyphs = Raylib.LoadFontData(data, bytes.Length, size, codes, cps.Length, FontType.Default);
                Assert.True(glyphs != null);
                try
                {
                    for (int i = 0; i < cps.Length; i++)
                    {
                        // Blank glyphs other than the space get no advance from raylib; we lay them out by the font's own.
                        if (glyphs[i].Image.Data == null && cps[i] != ' ') continue;
                        // raylib keeps whole-pixel advances; ours are exact.
                        float ours = face.Advance(cps[i]) * size;
                        // At size 100 an exact advance of 60.4 pixels may be kept by raylib as 60,
                        // so a difference of up to one pixel is only rounding.
                        Assert.True(MathF.Abs(ours - glyphs[i].AdvanceX) <= 1f, $"{name} U+{cps[i]:X4}: {ours} against raylib's {glyphs[i].AdvanceX}");
                    }
                }
                finally { Raylib.UnloadFontData(glyphs, cps.Length); }
            }
            Assert.InRange(face.Metrics.Ascent, 0.75f, 0.85f);
            Assert.InRange(face.Metrics.Descent, -0.25f, -0.15f);
            // Descent is negative, below the baseline, so subtracting it gives the full height:
            // about 0.8 and -0.2 make one font size.
            Assert.Equal(1f, face.Metrics.Ascent - face.Metrics.Descent, 4);
        }
    }

    [Fact]
    public void Layout_measures_the_widest_line_and_shows_missing_characters_as_a_question_mark()
    {
        var lib = FontLibrary.Load(Fonts);
        float cde = lib.Width("cde", 50, null);
        // The line break splits the text and the wider line counts, so adding "ab" above changes
        // nothing.
        Assert.Equal(cde, lib.Width("ab\ncde", 50, null), 3);
        Assert.Equal(2 * lib.Width("?", 40, null), lib.Width("漢字", 40, null), 3);
        Assert.Equal(0f, lib.Width("\t\r", 40, null));
        Assert.True(lib.Width("Coins", 40, "bold") > lib.Width("Coins", 40, "regular"));
        // Width grows in proportion to size, which holds only while advances are not rounded to
        // whole pixels.
        Assert.Equal(lib.Width("Coins", 40, null) * 2, lib.Width("Coins", 80, null), 2);
        Assert.Equal(lib.LineHeight(40, null), 40f * lib.Face(null).Metrics.LineSpacing, 3);
        Assert.Equal(lib.Ascent(40, null), 40f * lib.Face(null).Metrics.Ascent, 3);
        Assert.True(FontLibrary.Codepoints.Length > 300);
        Assert.Contains((int)'·', FontLibrary.Codepoints);
    }

    [Fact]
    public void Font_names_resolve_case_blind_with_aliases_and_unknown_names_fall_back_once()
    {
        var log = new Log();
        var lines = new List<string>();
        log.AddSink((_, line) => lines.Add(line));
        var lib = FontLibrary.Load(Fonts, log);
        Assert.Equal(FontLibrary.DefaultName, lib.Resolve(null));
        Assert.Equal(FontLibrary.BoldName, lib.Resolve("BOLD"));
        Assert.Equal(FontLibrary.BoldName, lib.Resolve("dejavusans-bold"));
        Assert.Equal(FontLibrary.DefaultName, lib.Resolve("Comic"));
        Assert.Equal(FontLibrary.DefaultName, lib.Resolve("Comic"));
        // "Comic" was asked for twice but logged once, and the names that resolved added no line.
        Assert.Single(lines);
        Assert.Contains("Comic", lines[0]);
    }

    [Fact]
    public void A_broken_font_or_a_missing_default_face_is_reported_by_name()
    {
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeFont.FromBytes(new byte[40], "junk.ttf"));
        Assert.Contains("junk.ttf", e.Message);
        // The first 200 bytes of a real font keep its beginning but lose the data behind it, a
        // different failure from the junk above.
        var truncated = File.ReadAllBytes(Path.Combine(Fonts, FontLibrary.DefaultName + ".ttf"))[..200];
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.FromBytes(truncated, "cut.ttf"));

        var empty = Directory.CreateTempSubdirectory("kunaido-fonts");
        try
        {
            // An unknown name can fall back to the default face, but nothing can stand in for that
            // face itself, so loading fails at once.
            var missing = Assert.Throws<FileNotFoundException>(() => FontLibrary.Load(empty.FullName));
            Assert.Contains(FontLibrary.DefaultName, missing.Message);
        }
        finally { empty.Delete(true); }
    }
}
