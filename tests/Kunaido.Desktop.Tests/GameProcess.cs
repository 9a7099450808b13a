/*
 * Starts Kunaido.dll with the dotnet host as a separate process and returns its exit code and both
 * output streams. Run and RunWith are for window runs and choose the display first: the user's own
 * if there is one, otherwise on Linux a virtual one made for that run. All runs end in Start,
 * which waits for the process and stops it after five minutes.
 */
using System.Diagnostics;

namespace Kunaido.Desktop.Tests;

/// <summary>Runs the built program (beside the tests) in a window, on the display there is or on the tests' virtual one.</summary>
internal static class GameProcess
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Kunaido.dll");

    /// <summary>Whether window runs can be made: on Windows and macOS, or on Linux with DISPLAY or Xvfb.</summary>
    public static bool CanShowWindows =>
        !OperatingSystem.IsLinux() ? OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        : OwnDisplay != null || VirtualDisplay.Program != null;

    /// <summary>
    /// An empty DISPLAY counts as none.
    /// </summary>
    private static string? OwnDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    public static (int exit, string stdout, string stderr) Run(params string[] args) => RunWith(new Dictionary<string, string>(), args);

    /// <summary>Runs the program with no display at all (for --headless runs).</summary>
    public static (int exit, string stdout, string stderr) RunHeadless(params string[] args) => Start(null, new Dictionary<string, string>(), args);

    public static (int exit, string stdout, string stderr) RunWith(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        if (!CanShowWindows) throw new InvalidOperationException("no display");
        if (!OperatingSystem.IsLinux() || OwnDisplay != null) return Start(OwnDisplay, environment, args);
        // The display is closed when this method returns; Start comes back only after the game has
        // ended, so the game never loses its display midway.
        using var display = VirtualDisplay.Start();
        return Start(display.Name, environment, args);
    }

    private static (int exit, string stdout, string stderr) Start(string? display, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is { Length: > 0 }) psi.Environment["DISPLAY"] = display;
        // Applied after DISPLAY, so a caller's own entry of that name wins.
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; if they were read only after the wait, a full
        // pipe could block the game and the wait would never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // Killing the process closes its end of the pipes, which lets the reading of stderr
            // finish so that its text can go into the message.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish: {stderr.Result}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
