using System.Text;

namespace Kunaido.Engine.Hosting;

/// <summary>
/// One text line of an input script: on frame <see cref="Frame"/> these characters are typed. The line writes
/// them with spaces, '#', '%' and control characters as %XX (their UTF-8 bytes), so it stays one word.
/// </summary>
public readonly record struct TextEvent(int Frame, string Text)
{
    public string ToLine() => $"{Frame} text {Escape(Text)}";

    public static string Escape(string text)
    {
        var sb = new StringBuilder();
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || rune.Value is '#' or '%')
            {
                int n = rune.EncodeToUtf8(bytes);
                for (int i = 0; i < n; i++) sb.Append('%').Append(bytes[i].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    /// <summary>The text a line's word stands for; false when a %XX is not one or the bytes are not UTF-8.</summary>
    public static bool TryUnescape(string word, out string text)
    {
        text = "";
        var bytes = new List<byte>();
        var utf8 = Encoding.UTF8.GetBytes(word);
        for (int i = 0; i < utf8.Length; i++)
        {
            if (utf8[i] != '%') { bytes.Add(utf8[i]); continue; }
            if (i + 2 >= utf8.Length || !byte.TryParse(Encoding.ASCII.GetString(utf8, i + 1, 2), System.Globalization.NumberStyles.HexNumber, null, out byte b)) return false;
            bytes.Add(b);
            i += 2;
        }
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray()); }
        catch (DecoderFallbackException) { return false; }
        return text.Length > 0;
    }
}
