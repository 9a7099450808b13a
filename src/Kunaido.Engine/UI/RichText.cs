/*
 * Splits label markup into runs of plain text, each carrying the colour and size in force. Parse
 * makes one left-to-right pass: ReadTag classifies what starts at each '<', and plain characters
 * collect in a buffer. Push and Pop flush that buffer as a run before they touch a style stack, so
 * text keeps the style it was read under. The buffer and both stacks are scratch storage reused
 * between calls on a thread, so Parse must clear them before it scans.
 */
using System.Globalization;
using System.Text;

namespace Kunaido.Engine.UI;

/// <summary>
/// Reads the markup labels use: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a plain colour name) and
/// &lt;size=N&gt;, each closed by its end tag and nestable; &lt;b&gt; and &lt;i&gt; are accepted and dropped.
/// Anything else that looks like a tag, and an end tag with nothing open, stays as literal text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Measured from '&lt;' to '&gt;', so the text between them can have at most 39 characters.
    /// </summary>
    private const int LongestTag = 40;

    /// <summary>
    /// Each thread has its own set, created on first use in Parse; a field initialiser would run
    /// for one thread only.
    /// </summary>
    [ThreadStatic] private static StringBuilder? builder;
    [ThreadStatic] private static List<Color>? colours;
    [ThreadStatic] private static List<float>? sizes;

    private enum Tag { None, Colour, ColourEnd, Size, SizeEnd, Ignored }

    /// <summary>Fills <paramref name="runs"/> with the text split into styled stretches, in order.</summary>
    public static void Parse(string source, List<RichTextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(source);
        runs.Clear();
        if (source.IndexOf('<') < 0)
        {
            // Without a '<' the source string itself becomes the single run; an empty source gives
            // no runs.
            if (source.Length > 0) runs.Add(new RichTextRun(source, null, null));
            return;
        }
        var sb = builder ??= new StringBuilder();
        var colourStack = colours ??= new List<Color>();
        var sizeStack = sizes ??= new List<float>();
        // Tags left unclosed by the previous call are still on the stacks here.
        sb.Clear();
        colourStack.Clear();
        sizeStack.Clear();

        int i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<')
            {
                var tag = ReadTag(source, i, out int end, out var colour, out float size);
                // Colour and size have separate stacks, so crossed tags work: in
                // <color=red><size=20>a</color>b</size>, "a" is red at 20 and "b" has only the
                // size.
                bool taken = tag switch
                {
                    Tag.Colour => Push(colourStack, colour, sb, runs, colourStack, sizeStack),
                    Tag.ColourEnd => Pop(colourStack, sb, runs, colourStack, sizeStack),
                    Tag.Size => Push(sizeStack, size, sb, runs, colourStack, sizeStack),
                    Tag.SizeEnd => Pop(sizeStack, sb, runs, colourStack, sizeStack),
                    Tag.Ignored => true,
                    _ => false,
                };
                if (taken)
                {
                    i = end + 1;
                    continue;
                }
            }
            // A refused tag gives up just its '<'; scanning resumes at the next character, so
            // "<<b>x" yields "<x".
            sb.Append(source[i]);
            i++;
        }
        // Emits the tail; a tag never closed styles everything up to here.
        Flush(sb, runs, colourStack, sizeStack);
    }

    private static bool Push<T>(List<T> stack, T value, StringBuilder sb, List<RichTextRun> runs, List<Color> c, List<float> s)
    {
        Flush(sb, runs, c, s);
        stack.Add(value);
        return true;
    }

    private static bool Pop<T>(List<T> stack, StringBuilder sb, List<RichTextRun> runs, List<Color> c, List<float> s)
    {
        // Refused before flushing, so the stray end tag joins the pending text as literal
        // characters.
        if (stack.Count == 0) return false;
        Flush(sb, runs, c, s);
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private static void Flush(StringBuilder sb, List<RichTextRun> runs, List<Color> c, List<float> s)
    {
        // Adjacent tags therefore produce no empty runs.
        if (sb.Length == 0) return;
        // The innermost open tag wins; null means none of that kind is open.
        runs.Add(new RichTextRun(sb.ToString(), c.Count > 0 ? c[^1] : null, s.Count > 0 ? s[^1] : null));
        sb.Clear();
    }

    private static Tag ReadTag(string source, int open, out int close, out Color colour, out float size)
    {
        colour = default;
        size = 0;
        close = source.IndexOf('>', open + 1);
        if (close < 0 || close - open > LongestTag) return Tag.None;
        var body = source.AsSpan(open + 1, close - open - 1);
        // "a < b" is a comparison, not a tag.
        if (body.Length == 0 || char.IsWhiteSpace(body[0]) || char.IsWhiteSpace(body[^1])) return Tag.None;
        if (IsAny(body, "b", "/b", "i", "/i")) return Tag.Ignored;
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) return Tag.ColourEnd;
        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase)) return Tag.SizeEnd;
        int eq = body.IndexOf('=');
        // Refuses a body with no '=' or with nothing before it.
        if (eq <= 0) return Tag.None;
        var name = body[..eq].Trim();
        var value = Unquote(body[(eq + 1)..].Trim());
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
            return TryColour(value, out colour) ? Tag.Colour : Tag.None;
        // The comparison with zero also rejects NaN; the invariant culture makes "1.5" read alike
        // everywhere.
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0 && float.IsFinite(size)
                ? Tag.Size
                : Tag.None;
        return Tag.None;
    }

    private static bool IsAny(ReadOnlySpan<char> body, string a, string b, string c, string d) =>
        body.Equals(a, StringComparison.OrdinalIgnoreCase) || body.Equals(b, StringComparison.OrdinalIgnoreCase)
        || body.Equals(c, StringComparison.OrdinalIgnoreCase) || body.Equals(d, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The length check stops a lone quote from counting as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool TryColour(ReadOnlySpan<char> value, out Color colour)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value.ToString(), out colour);
        colour = value.ToString().ToLowerInvariant() switch
        {
            "black" => Color.black,
            "white" => Color.white,
            "red" => Color.red,
            "green" => Color.green,
            "blue" => Color.blue,
            "yellow" => Color.yellow,
            "cyan" => new Color(0, 1, 1),
            "magenta" => new Color(1, 0, 1),
            "orange" => new Color(1, 0.647f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            _ => default,
        };
        // The default colour marks an unknown name, so no name in the list may map to it.
        return colour != default;
    }
}
