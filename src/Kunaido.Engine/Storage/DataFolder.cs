/*
 * Computes the folder's path from the first usable source and creates nothing on disk.
 */
namespace Kunaido.Engine.Storage;

/// <summary>
/// The persistent data folder: --data-dir, else KUNAIDO_DATA_DIR, else $XDG_DATA_HOME/kunaido
/// (~/.local/share/kunaido), or %APPDATA%\kunaido on Windows.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "KUNAIDO_DATA_DIR";

    public static string Resolve(string? commandLine)
    {
        // A blank argument counts as unset; a relative one resolves against the current directory,
        // so its result depends on where the process starts.
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "kunaido");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Unlike the two settings above, a relative path here is skipped, not made absolute, and
        // the home folder default applies.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kunaido");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "kunaido");
    }
}
