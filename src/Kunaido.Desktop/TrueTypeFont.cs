/*
 * Turns a font file's bytes into relative character widths without rasterising anything. Load and
 * FromBytes both lead to the private constructor, which locates the tables, checks the vertical
 * and horizontal metrics and picks one character map, throwing InvalidDataException when the font
 * does not fit. Afterwards Advance and HasGlyph map a character to a glyph through GlyphIndex,
 * reading straight from the retained bytes. The advance cache is the only state that changes after
 * construction, and it is an ordinary dictionary without locking.
 */
using System.Buffers.Binary;

namespace Kunaido.Desktop;

/// <summary>
/// What text layout needs from a TrueType file: vertical metrics and each character's advance, as
/// fractions of the pixel size raylib rasterises at (ascent minus descent). Read from the file itself,
/// so runs without a window lay text out exactly as the window draws it.
/// </summary>
public sealed class TrueTypeFont
{
    private readonly byte[] data;
    private readonly string name;
    private readonly int cmapOffset;
    private readonly int cmapFormat;
    private readonly int hmtxOffset;
    private readonly int metricCount;
    private readonly float unitsToSize;
    private readonly Dictionary<int, float> advances = new();

    public FontMetrics Metrics { get; }

    private TrueTypeFont(byte[] data, string name)
    {
        this.data = data;
        this.name = name;
        var span = data.AsSpan();
        // The table count and the directory start within or right after these 12 bytes, so Table
        // relies on this check.
        if (span.Length < 12) throw Bad("too short to be a TrueType font");
        int head = Table("head"), hhea = Table("hhea"), hmtx = Table("hmtx"), cmap = Table("cmap");
        Need(hhea, 36);
        float ascent = I16(hhea + 4), descent = I16(hhea + 6), gap = I16(hhea + 8);
        // Descent is negative below the baseline, so subtracting adds the two: 1900 and -500 give
        // 2400, and an advance of 1200 units becomes 0.5.
        float height = ascent - descent;
        if (height <= 0) throw Bad("its ascent is not above its descent");
        Metrics = new FontMetrics(ascent / height, descent / height, gap / height);
        unitsToSize = 1f / height;
        metricCount = U16(hhea + 34);
        hmtxOffset = hmtx;
        Need(hmtx, metricCount * 4);
        // Advance indexes entry metricCount - 1, so at least one must exist.
        if (metricCount == 0) throw Bad("no horizontal metrics");
        Need(head, 54);
        (cmapOffset, cmapFormat) = PickCharacterMap(cmap);
    }

    public static TrueTypeFont Load(string path) => new(File.ReadAllBytes(path), Path.GetFileName(path));

    public static TrueTypeFont FromBytes(byte[] data, string name) => new(data, name);

    /// <summary>Advance of one character as a fraction of the pixel size; characters the font lacks advance like its missing-glyph box.</summary>
    public float Advance(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out float a)) return a;
        int glyph = GlyphIndex(codepoint);
        // Glyphs past the last metric share its advance: with 3 metrics, glyph 10 uses entry 2.
        int m = Math.Min(glyph, metricCount - 1);
        a = U16(hmtxOffset + m * 4) * unitsToSize;
        advances[codepoint] = a;
        return a;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    private int GlyphIndex(int c)
    {
        if (c < 0) return 0;
        if (cmapFormat == 12)
        {
            long groups = U32(cmapOffset + 12);
            for (long g = 0; g < groups; g++)
            {
                int at = cmapOffset + 16 + (int)g * 12;
                if (at + 12 > data.Length) break;
                long start = U32(at), end = U32(at + 4);
                // Groups are sorted by start, so no later one can hold c. In a group 65 to 90
                // whose first glyph is 36, character 67 gives 38.
                if (c < start) break;
                if (c <= end) return (int)(U32(at + 8) + (c - start));
            }
            return 0;
        }
        if (c > 0xFFFF) return 0;
        int segments = U16(cmapOffset + 6) / 2;
        // Four parallel arrays, with 2 padding bytes after the ends: 3 segments put them at +14,
        // +22, +28 and +34.
        int ends = cmapOffset + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int i = 0; i < segments; i++)
        {
            // Ends ascend, so the first one not below c is the sole candidate; a start above c
            // then means a gap.
            if (U16(ends + i * 2) < c) continue;
            int start = U16(starts + i * 2);
            if (start > c) return 0;
            int delta = I16(deltas + i * 2);
            int rangeAt = ranges + i * 2;
            int range = U16(rangeAt);
            // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
            if (range == 0) return (c + delta) & 0xFFFF;
            // The range offset counts bytes from its own position: 100 + 8 + 2 * 3 reads at 114.
            int at = rangeAt + range + 2 * (c - start);
            if (at + 2 > data.Length) return 0;
            int glyph = U16(at);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private (int offset, int format) PickCharacterMap(int cmap)
    {
        Need(cmap, 4);
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            Need(rec, 8);
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            Need(sub, 2);
            int format = U16(sub);
            // Full Unicode tables first, then the Basic Multilingual Plane ones.
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) => 2,
                (4, 0, _) => 1,
                _ => -1,
            };
            // Strictly greater keeps the first of equal rank and leaves out unsupported formats,
            // whose rank equals the initial -1.
            if (rank > bestRank) (best, bestFormat, bestRank) = (sub, format, rank);
        }
        if (best < 0) throw Bad("no Unicode character map");
        return (best, bestFormat);
    }

    /// <summary>
    /// Returns the table's offset from the start of the file. One too large for an int turns
    /// negative, which Need rejects.
    /// </summary>
    private int Table(string tag)
    {
        int tables = U16(4);
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + i * 16;
            Need(entry, 16);
            if (data[entry] == tag[0] && data[entry + 1] == tag[1] && data[entry + 2] == tag[2] && data[entry + 3] == tag[3])
                return (int)U32(entry + 8);
        }
        throw Bad($"no '{tag}' table");
    }

    private void Need(int offset, int length)
    {
        // Summed as long so that a large offset cannot wrap round and pass.
        if (offset < 0 || (long)offset + length > data.Length) throw Bad("a table runs past the end of the file");
    }

    /// <summary>
    /// Values are big-endian. A read outside the file gives 0 instead of throwing, so callers that
    /// must reject a short table call Need first.
    /// </summary>
    private int U16(int at) => at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : 0;
    private int I16(int at) => at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at)) : 0;
    private long U32(int at) => at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)) : 0;

    private InvalidDataException Bad(string why) => new($"font {name}: {why}");
}
