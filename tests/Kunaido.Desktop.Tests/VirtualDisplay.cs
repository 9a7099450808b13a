using System.Diagnostics;

namespace Kunaido.Desktop.Tests;

/// <summary>
/// A private virtual X server for one window run, stopped when the run is over. Each run has its own so
/// that windows of tests running side by side never take focus from each other (the game pauses when
/// its window loses focus). The tests own the server rather than going through a wrapper script, whose
/// clean-up could fail after the game had exited well and which left servers behind when killed.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name) { this.server = server; Name = name; }

    /// <summary>The display name, ":N".</summary>
    public string Name { get; }

    /// <summary>The Xvfb program on PATH, or null.</summary>
    public static string? Program { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(':', StringSplitOptions.RemoveEmptyEntries).Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    public static VirtualDisplay Start()
    {
        var psi = new ProcessStartInfo(Program ?? throw new InvalidOperationException("no Xvfb on PATH"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -displayfd picks a free display number and writes it once the server accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1200x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromMinutes(2)) && int.TryParse(line.Result, out int number))
            return new VirtualDisplay(p, ":" + number);
        Stop(p);
        throw new InvalidOperationException("Xvfb did not start: " + (errors.IsCompleted ? errors.Result : "no answer"));
    }

    public void Dispose() => Stop(server);

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }
}
