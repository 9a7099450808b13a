using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Game.Platform;

/// <summary>
/// Account settings of the outside services: the advert SDK key and ad unit identifiers, the app's
/// identifier, the store link, and the behaviour of the local advert network. Read from
/// content/services.json; a setting the file lacks keeps the value below. The members are settable only
/// so the generated reader keeps these defaults; copies are made with <c>with</c>.
/// </summary>
public sealed record ServiceSettings
{
    public const string FileName = "services.json";

    /// <summary>Mediation account key: 86 letters, digits, '-' or '_'. Never written to a log.</summary>
    public string sdkKey { get; set; } = "";
    public string bannerAdUnitId { get; set; } = "";
    public string interstitialAdUnitId { get; set; } = "";
    public string rewardedAdUnitId { get; set; } = "";
    public string appOpenAdUnitId { get; set; } = "";

    public string appIdentifier { get; set; } = "game.kunaido";

    /// <summary>The store page opened by the rating fallback; "{0}" stands for <see cref="appIdentifier"/>.</summary>
    public string storeLink { get; set; } = "https://kunaido.invalid/play/?id={0}";

    /// <summary>Address of the remote configuration document when neither the command line nor the environment gives one.</summary>
    public string remoteConfigUrl { get; set; } = "";

    /// <summary>Seconds the local advert network takes to load an advert.</summary>
    public double adLoadDelaySeconds { get; set; } = 1.0;

    /// <summary>Share of local advert requests that fill, 0..1; the rest fail with no fill.</summary>
    public double adFillRate { get; set; } = 0.8;

    public static ServiceSettings Default => new();

    [JsonExtensionData, JsonInclude] internal Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>Reads the settings file; a missing or broken file is logged and gives the defaults.</summary>
    public static ServiceSettings Load(string path, Log? log = null)
    {
        if (!System.IO.File.Exists(path))
        {
            log?.Warning($"Service settings not found in {path}; adverts stay unavailable");
            return Default;
        }
        try
        {
            var settings = Parse(System.IO.File.ReadAllBytes(path), out var unknown);
            if (unknown.Count > 0) log?.Warning($"Service settings in {path}: {FlatJson.Ignored(unknown)}");
            return settings;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log?.Error($"Service settings in {path} could not be read: {e.Message}");
            return Default;
        }
    }

    /// <summary>
    /// Parses the settings document; a value of the wrong type or outside its range is an error naming it, and
    /// <paramref name="unknownKeys"/> names the keys the reader does not know (they change nothing).
    /// </summary>
    public static ServiceSettings Parse(ReadOnlySpan<byte> json, out IReadOnlyList<string> unknownKeys)
    {
        var s = FlatJson.Read(json, PlatformJson.Default.ServiceSettings, out unknownKeys);
        s.Unknown = null;
        InRange(nameof(adLoadDelaySeconds), s.adLoadDelaySeconds, 0, 60);
        InRange(nameof(adFillRate), s.adFillRate, 0, 1);
        return s;
    }

    private static void InRange(string name, double v, double min, double max)
    {
        if (v < min || v > max)
            throw new FormatException($"setting \"{name}\" = {v.ToString(CultureInfo.InvariantCulture)} is outside {min}..{max}");
    }
}
