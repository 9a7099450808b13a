using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Kunaido.Game.LevelPlay;

/// <summary>
/// A fingerprint of a level as it plays: its template file and every template it places, at any depth. A
/// replay carries the fingerprint of the level it was recorded on, so a changed level is noticed before the
/// replay plays something else.
/// </summary>
public static partial class TemplateHash
{
    [GeneratedRegex("\"template\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex Placement();

    /// <summary>Sixteen hex digits, or null when the template file is missing.</summary>
    public static string? Of(ContentStore content, string templatePath)
    {
        ArgumentNullException.ThrowIfNull(content);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var pending = new Stack<string>();
        pending.Push(templatePath);
        while (pending.Count > 0)
        {
            var path = pending.Pop();
            if (files.ContainsKey(path)) continue;
            var file = content.GetTemplateFile(path);
            if (!File.Exists(file))
            {
                if (path == templatePath) return null;
                // A placement of a missing template is the loader's error to report; it still marks this level.
                files[path] = Array.Empty<byte>();
                continue;
            }
            var bytes = File.ReadAllBytes(file);
            files[path] = bytes;
            foreach (Match m in Placement().Matches(Encoding.UTF8.GetString(bytes))) pending.Push(m.Groups[1].Value);
        }
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (path, bytes) in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(path + "\n" + bytes.Length + "\n"));
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset().AsSpan(0, 8));
    }
}
