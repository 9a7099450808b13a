using System.Diagnostics;

namespace Kunaido.Desktop.Tests;

/// <summary>Two copies of the built game on one data folder: the second says so and leaves; a killed copy blocks nobody.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kunaido-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { GameProcess.Program, "--headless", "--data-dir", dir }.Concat(args)) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public async Task A_second_copy_exits_with_status_4_and_one_line_and_a_killed_copy_leaves_the_folder_free()
    {
        using var first = Start("--level", "0", "--frames", "3000");
        var stderrFirst = first.StandardError.ReadToEndAsync();
        var lockFile = Path.Combine(dir, "run.lock");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(dir, "user_data.ksv")) && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
        Assert.True(File.Exists(lockFile), "the first copy holds no lock file");

        clock.Restart();
        using var second = Start("--level", "0", "--frames", "30");
        var stderr = second.StandardError.ReadToEndAsync();
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(20)), "the second copy did not leave");
        Assert.Equal(4, second.ExitCode);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 10);
        var line = Assert.Single((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("in use by another copy", line);
        Assert.Equal("", second.StandardOutput.ReadToEnd());

        first.Kill();
        first.WaitForExit();
        using var third = Start("--level", "0", "--fixed-step", "--frames", "30");
        var stderrThird = third.StandardError.ReadToEndAsync();
        var summary = third.StandardOutput.ReadToEndAsync();
        Assert.True(third.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.True(third.ExitCode == 0, await stderrThird);
        Assert.Contains("\"coin\":2000", await summary);
        await stderrFirst;
    }
}
