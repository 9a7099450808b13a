using System.Text;
using Kunaido.Engine.Core;
using Kunaido.Engine.UI;

namespace Kunaido.Desktop;

/// <summary>
/// The game's fonts by name (the file name without ".ttf"; "regular" and "bold" also name the two
/// shipped faces) with the layout rules both the window and headless runs use: a size is the pixel
/// height raylib rasterises at, a line is that high times the font's spacing, and characters outside
/// the drawn set show as '?'.
/// </summary>
public sealed class FontLibrary : ITextMeasurer
{
    public const string DefaultName = "DejaVuSans";
    public const string BoldName = "DejaVuSans-Bold";

    /// <summary>Every character the atlases hold: Latin with its accents, typographic punctuation and the few symbols the screens use.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();
    private static readonly HashSet<int> CodepointSet = new(Codepoints);

    private readonly Dictionary<string, TrueTypeFont> faces = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> paths = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> canonical = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.OrdinalIgnoreCase);
    private readonly Log? log;

    private FontLibrary(Log? log) => this.log = log;

    /// <summary>Every .ttf file in the folder. A folder without the default face is an installation fault and throws.</summary>
    public static FontLibrary Load(string folder, Log? log = null)
    {
        var lib = new FontLibrary(log);
        if (Directory.Exists(folder))
            foreach (var file in Directory.EnumerateFiles(folder, "*.ttf").Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                lib.faces[name] = TrueTypeFont.Load(file);
                lib.paths[name] = file;
                lib.canonical[name] = name;
            }
        if (!lib.faces.ContainsKey(DefaultName))
            throw new FileNotFoundException($"the default font {DefaultName}.ttf is missing from {folder}");
        return lib;
    }

    public IEnumerable<string> Names => faces.Keys;

    public string PathOf(string name) => paths[name];

    /// <summary>The face a draw command's font name means; unknown names fall back to the default, reported once.</summary>
    public string Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Equals("regular", StringComparison.OrdinalIgnoreCase)) return DefaultName;
        if (name.Equals("bold", StringComparison.OrdinalIgnoreCase)) return faces.ContainsKey(BoldName) ? BoldName : DefaultName;
        if (canonical.TryGetValue(name, out var known)) return known;
        if (reportedUnknown.Add(name)) log?.Warning($"Font \"{name}\" is not in the fonts folder; drawing it as {DefaultName}");
        return DefaultName;
    }

    public TrueTypeFont Face(string? name) => faces[Resolve(name)];

    /// <summary>The character that is drawn for <paramref name="codepoint"/>.</summary>
    public static int Drawn(int codepoint) => CodepointSet.Contains(codepoint) ? codepoint : '?';

    /// <summary>Whether a character takes part in layout at all (control characters do not).</summary>
    public static bool IsPrinted(int codepoint) => codepoint >= 32 && codepoint != 127;

    /// <summary>Width of the widest line of the text, in the units of <paramref name="size"/>.</summary>
    public float Width(ReadOnlySpan<char> text, float size, string? font)
    {
        var face = Face(font);
        float widest = 0, line = 0;
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                continue;
            }
            if (!IsPrinted(r.Value)) continue;
            line += face.Advance(Drawn(r.Value)) * size;
        }
        return MathF.Max(widest, line);
    }

    public float LineHeight(float size, string? font) => Face(font).Metrics.LineSpacing * size;

    public float Ascent(float size, string? font) => Face(font).Metrics.Ascent * size;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c <= 0x17F; c++) list.Add(c);
        foreach (Rune r in "\u2018\u2019\u201A\u201C\u201D\u201E\u2013\u2014\u2026\u2022\u00B7\u2039\u203A\u20AC\u2122\u2190\u2191\u2192\u2193\u21BA\u2605\u2606\u2665\u266A\u2713\u2714\u2715\u2716\u00D7\u00F7\u00B0\u00B1\u2264\u2265\u221E".EnumerateRunes()) list.Add(r.Value);
        return list.Distinct().Order().ToArray();
    }
}
