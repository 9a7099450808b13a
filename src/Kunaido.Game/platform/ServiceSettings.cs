using System.Globalization;
using System.Text.Json;

namespace Kunaido.Game.Platform;

/// <summary>
/// Account settings of the outside services: the advert SDK key and ad unit identifiers, the app's
/// identifier, the store link, and the behaviour of the local advert network. Read from
/// content/services.json; a setting the file lacks keeps the value below.
/// </summary>
public sealed record ServiceSettings
{
    public const string FileName = "services.json";

    /// <summary>Mediation account key: 86 letters, digits, '-' or '_'. Never written to a log.</summary>
    public string sdkKey { get; init; } = "";
    public string bannerAdUnitId { get; init; } = "";
    public string interstitialAdUnitId { get; init; } = "";
    public string rewardedAdUnitId { get; init; } = "";
    public string appOpenAdUnitId { get; init; } = "";

    public string appIdentifier { get; init; } = "game.kunaido";

    /// <summary>The store page opened by the rating fallback; "{0}" stands for <see cref="appIdentifier"/>.</summary>
    public string storeLink { get; init; } = "https://kunaido.invalid/play/?id={0}";

    /// <summary>Address of the remote configuration document when neither the command line nor the environment gives one.</summary>
    public string remoteConfigUrl { get; init; } = "";

    /// <summary>Seconds the local advert network takes to load an advert.</summary>
    public double adLoadDelaySeconds { get; init; } = 1.0;

    /// <summary>Share of local advert requests that fill, 0..1; the rest fail with no fill.</summary>
    public double adFillRate { get; init; } = 0.8;

    public static ServiceSettings Default { get; } = new();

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
            return Parse(System.IO.File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            log?.Error($"Service settings in {path} could not be read: {e.Message}");
            return Default;
        }
    }

    /// <summary>Parses the settings document; an unknown key or a value of the wrong type is an error naming it.</summary>
    public static ServiceSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the settings document is not a JSON object");
        var s = Default;
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            s = p.Name switch
            {
                "sdkKey" => s with { sdkKey = Text(p) },
                "bannerAdUnitId" => s with { bannerAdUnitId = Text(p) },
                "interstitialAdUnitId" => s with { interstitialAdUnitId = Text(p) },
                "rewardedAdUnitId" => s with { rewardedAdUnitId = Text(p) },
                "appOpenAdUnitId" => s with { appOpenAdUnitId = Text(p) },
                "appIdentifier" => s with { appIdentifier = Text(p) },
                "storeLink" => s with { storeLink = Text(p) },
                "remoteConfigUrl" => s with { remoteConfigUrl = Text(p) },
                "adLoadDelaySeconds" => s with { adLoadDelaySeconds = Number(p, 0, 60) },
                "adFillRate" => s with { adFillRate = Number(p, 0, 1) },
                _ => throw new FormatException($"unknown setting \"{p.Name}\""),
            };
        }
        return s;
    }

    private static string Text(JsonProperty p) => p.Value.ValueKind == JsonValueKind.String
        ? p.Value.GetString()!
        : throw new FormatException($"setting \"{p.Name}\" must be text");

    private static double Number(JsonProperty p, double min, double max)
    {
        if (p.Value.ValueKind != JsonValueKind.Number) throw new FormatException($"setting \"{p.Name}\" must be a number");
        double v = p.Value.GetDouble();
        if (v < min || v > max)
            throw new FormatException($"setting \"{p.Name}\" = {v.ToString(CultureInfo.InvariantCulture)} is outside {min}..{max}");
        return v;
    }
}
