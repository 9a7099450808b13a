using System.ComponentModel;
using System.Diagnostics;

namespace Kunaido.Game.Platform;

/// <summary>
/// Opens http and https links with the system's opener (xdg-open, open, explorer). The link is passed as a
/// single argument to the program itself, never through a shell; any other kind of link is refused.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly string opener;
    private readonly Action<string>? log;

    public SystemLinkOpener(string? openerCommand = null, Action<string>? log = null)
    {
        opener = openerCommand ?? DefaultOpener();
        this.log = log;
    }

    public string Opener => opener;

    public static string DefaultOpener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log?.Invoke($"Refused to open a link that is not an http or https address: {url}");
            return false;
        }
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Win32Exception e)
        {
            log?.Invoke($"Could not start {opener} to open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
