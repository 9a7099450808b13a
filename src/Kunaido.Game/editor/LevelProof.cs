using System.Security.Cryptography;
using System.Text;

namespace Kunaido.Game.Editor;

/// <summary>
/// The winning attempt a finished level carries, so every shared level is proven winnable. It is written at
/// the top of the level file as a block comment, which the template format allows, so the level stays one
/// file: copying it shares the proof too. The proof names the hash of the level text below it; a level edited
/// after it was won no longer counts as finished.
/// </summary>
public static class LevelProof
{
    private const string Open = "/* kunaido-proof";
    private const string Close = "*/";

    /// <summary>The level text without its proof.</summary>
    public static string Body(string text)
    {
        var (_, body) = Split(text);
        return body;
    }

    /// <summary>The proof's attempt, or null when the file has none, it is unreadable, or it does not prove this level.</summary>
    public static AttemptFile? Read(string text)
    {
        var (proof, body) = Split(text);
        if (proof == null) return null;
        AttemptFile attempt;
        try { attempt = AttemptFile.Parse(proof, "proof"); }
        catch (FormatException) { return null; }
        if (attempt.Outcome != GamePlay.OutcomeVictory || attempt.LevelHash != Hash(body) || attempt.Script.Events.Count == 0) return null;
        return attempt;
    }

    /// <summary>The file text of a level with the attempt that won it.</summary>
    public static string Write(string body, AttemptFile win)
    {
        ArgumentNullException.ThrowIfNull(win);
        if (win.Outcome != GamePlay.OutcomeVictory) throw new ArgumentException("only a won attempt proves a level", nameof(win));
        var stamped = new AttemptFile
        {
            GameVersion = win.GameVersion, Number = win.Number, LevelHash = Hash(body), Outcome = win.Outcome, Throws = win.Throws,
            HintBought = win.HintBought, Stars = win.Stars, SkinOutfit = win.SkinOutfit, KunaiOutfit = win.KunaiOutfit,
            RopeOutfit = win.RopeOutfit, Recorded = win.Recorded, Script = win.Script,
        };
        string attempt = stamped.ToText();
        if (attempt.Contains(Close, StringComparison.Ordinal)) throw new ArgumentException("the attempt cannot be kept in a comment", nameof(win));
        return Open + "\n" + attempt.TrimEnd('\n') + "\n" + Close + "\n" + body;
    }

    /// <summary>Sixteen hex digits of the level text, line endings made alike.</summary>
    public static string Hash(string body)
    {
        var normal = body.Replace("\r\n", "\n", StringComparison.Ordinal).Trim();
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(normal)).AsSpan(0, 8));
    }

    private static (string? proof, string body) Split(string text)
    {
        var trimmed = text.TrimStart('\uFEFF', ' ', '\t', '\r', '\n');
        if (!trimmed.StartsWith(Open, StringComparison.Ordinal)) return (null, text);
        int end = trimmed.IndexOf(Close, Open.Length, StringComparison.Ordinal);
        if (end < 0) return (null, text);
        return (trimmed[Open.Length..end], trimmed[(end + Close.Length)..].TrimStart('\r', '\n'));
    }
}
