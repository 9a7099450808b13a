namespace Kunaido.Game.Platform;

/// <summary>Where the remote configuration document is: --remote-config, else KUNAIDO_REMOTE_CONFIG_URL, else the settings.</summary>
public static class RemoteConfigAddress
{
    public const string EnvironmentVariable = "KUNAIDO_REMOTE_CONFIG_URL";
    public const string CommandLineOption = "--remote-config";

    /// <summary>The first address given, or null when none is; an address that is not http(s) is kept so the fetch reports it.</summary>
    public static string? Resolve(string? commandLine, ServiceSettings? settings = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return commandLine.Trim();
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        var fromSettings = settings?.remoteConfigUrl;
        return string.IsNullOrWhiteSpace(fromSettings) ? null : fromSettings.Trim();
    }

    /// <summary>Only absolute http and https addresses are fetched.</summary>
    public static bool TryParse(string? text, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    /// <summary>The address without its query and user information, for log lines (either may hold a token).</summary>
    public static string Redacted(Uri uri) => uri.GetLeftPart(UriPartial.Path).Replace(uri.UserInfo + "@", "", StringComparison.Ordinal);
}
