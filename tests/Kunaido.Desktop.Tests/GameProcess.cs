using System.Diagnostics;

namespace Kunaido.Desktop.Tests;

/// <summary>Runs the built program (beside the tests) in a window, on the display there is or under xvfb-run.</summary>
internal static class GameProcess
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Kunaido.dll");

    /// <summary>How to reach a display: no prefix when DISPLAY is set, xvfb-run when it can be found, else null.</summary>
    public static string[]? Launcher()
    {
        if (!OperatingSystem.IsLinux()) return OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? Array.Empty<string>() : null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Array.Empty<string>();
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var xvfb = Path.Combine(dir, "xvfb-run");
            if (File.Exists(xvfb)) return new[] { xvfb, "-a", "-s", "-screen 0 1920x1200x24" };
        }
        return null;
    }

    public static (int exit, string stdout, string stderr) Run(params string[] args) => RunWith(new Dictionary<string, string>(), args);

    /// <summary>Runs the program with no display at all (for --headless runs).</summary>
    public static (int exit, string stdout, string stderr) RunHeadless(params string[] args) => Start(Array.Empty<string>(), new Dictionary<string, string>(), args);

    public static (int exit, string stdout, string stderr) RunWith(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Start(Launcher() ?? throw new InvalidOperationException("no display"), environment, args);

    private static (int exit, string stdout, string stderr) Start(string[] launcher, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var all = launcher.Concat(new[] { dotnet, Program }).Concat(args).ToArray();
        var psi = new ProcessStartInfo(all[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in all.Skip(1)) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish: {stderr.Result}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
