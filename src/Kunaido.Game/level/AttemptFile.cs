using System.Globalization;
using System.Text;

namespace Kunaido.Game.LevelPlay;

/// <summary>
/// One recorded attempt at a level: an input script whose first comment lines say what it was played on
/// ("# template 13", "# level-hash …") and how it went. Being an input script, it plays with --input too;
/// the shipped lines under content/Levels/solutions are read by the same reader and simply have no header.
/// </summary>
public sealed class AttemptFile
{
    public const int CurrentFormat = 1;
    public const string Extension = ".replay";
    private const string MagicKey = "kunaido-attempt";

    public int Format { get; init; } = CurrentFormat;
    public string GameVersion { get; init; } = "";

    /// <summary>The level template played, or null for a line that does not say.</summary>
    public int? Template { get; init; }

    /// <summary>The number the player saw on the level.</summary>
    public int? Number { get; init; }

    /// <summary>The level's <see cref="TemplateHash"/> when it was recorded.</summary>
    public string LevelHash { get; init; } = "";

    public string Outcome { get; init; } = GamePlay.OutcomeNone;
    public int Throws { get; init; }
    public bool HintBought { get; init; }
    public int Stars { get; init; }
    public int SkinOutfit { get; init; }
    public int KunaiOutfit { get; init; }
    public int RopeOutfit { get; init; }
    public string Recorded { get; init; } = "";
    public required InputScript Script { get; init; }

    /// <summary>The level label this attempt names ("level 14").</summary>
    public int ShownNumber => Number ?? (Template ?? 0) + 1;

    public static AttemptFile Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads the header and the script; a malformed value in a known header line is an error naming the line.</summary>
    public static AttemptFile Parse(string text, string source = "attempt")
    {
        var script = InputScript.Parse(text, source);
        var header = new Dictionary<string, (string value, int line)>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            // The header is the comment block at the top.
            if (!line.StartsWith('#')) break;
            var body = line[1..].Trim();
            int space = body.IndexOf(' ');
            if (space > 0) header.TryAdd(body[..space], (body[(space + 1)..].Trim(), i + 1));
        }
        int? Int(string key)
        {
            if (!header.TryGetValue(key, out var v)) return null;
            if (!int.TryParse(v.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0)
                throw new FormatException($"{source}:{v.line}: '{key}' needs a whole number from 0, not '{v.value}'");
            return n;
        }
        string Text(string key) => header.TryGetValue(key, out var v) ? v.value : "";
        int format = 0;
        if (header.TryGetValue(MagicKey, out var magic))
        {
            if (!int.TryParse(magic.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out format) || format < 1)
                throw new FormatException($"{source}:{magic.line}: unreadable attempt format '{magic.value}'");
            if (format > CurrentFormat)
                throw new FormatException($"{source}: attempt format {format} is newer than this game's {CurrentFormat}");
        }
        var outfits = Text("outfits").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int Outfit(int i) => i < outfits.Length && int.TryParse(outfits[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        var outcome = Text("outcome");
        return new AttemptFile
        {
            Format = format,
            GameVersion = Text("game"),
            Template = Int("template"),
            Number = Int("number"),
            LevelHash = Text("level-hash"),
            Outcome = outcome is GamePlay.OutcomeVictory or GamePlay.OutcomeLoss ? outcome : GamePlay.OutcomeNone,
            Throws = Int("throws") ?? 0,
            HintBought = Text("hint") == "bought",
            Stars = Math.Min(Int("stars") ?? 0, Mastery.MaxStars),
            SkinOutfit = Outfit(0),
            KunaiOutfit = Outfit(1),
            RopeOutfit = Outfit(2),
            Recorded = Text("recorded"),
            Script = script,
        };
    }

    public string ToText()
    {
        var sb = new StringBuilder();
        void Line(string key, object value) => sb.Append("# ").Append(key).Append(' ').Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
        Line(MagicKey, CurrentFormat);
        Line("game", GameVersion);
        if (Template is int t) Line("template", t);
        if (Number is int n) Line("number", n);
        Line("level-hash", LevelHash);
        Line("outfits", $"{SkinOutfit} {KunaiOutfit} {RopeOutfit}");
        Line("outcome", Outcome);
        Line("throws", Throws);
        Line("hint", HintBought ? "bought" : "none");
        Line("stars", Stars);
        Line("recorded", Recorded);
        sb.Append(Script.ToText().Replace("\r\n", "\n", StringComparison.Ordinal));
        return sb.ToString();
    }

    /// <summary>
    /// Null when the attempt can play on the content as it is now; else what to tell the player, for an attempt
    /// whose level is missing or was changed since it was recorded.
    /// </summary>
    public string? Mismatch(ContentStore content)
    {
        if (Template is not int t) return "This replay does not say which level it was recorded on";
        var now = TemplateHash.Of(content, GamePlay.LevelPathPrefix + t);
        if (now == null) return $"This replay was recorded on level {ShownNumber}, which this game does not have";
        if (now != LevelHash) return $"This replay was recorded on an earlier version of level {ShownNumber}";
        return null;
    }
}
