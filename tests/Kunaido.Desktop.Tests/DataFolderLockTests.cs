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

    /// <summary>Waits for another process to put the file in place (saves arrive by rename); false when the bound passes first.</summary>
    private static bool WaitForFile(string path, TimeSpan timeout)
    {
        using var appeared = new ManualResetEventSlim();
        using var watcher = new FileSystemWatcher(Path.GetDirectoryName(path)!, Path.GetFileName(path));
        watcher.Created += (_, _) => appeared.Set();
        watcher.Renamed += (_, _) => appeared.Set();
        watcher.EnableRaisingEvents = true;
        return File.Exists(path) || appeared.Wait(timeout) || File.Exists(path);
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

    /// <summary>A bound against a hung copy, not a timing: a copy that is working ends well within it, however loaded the machine.</summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    [Fact]
    public async Task A_second_copy_exits_with_status_4_and_one_line_and_a_killed_copy_leaves_the_folder_free()
    {
        Directory.CreateDirectory(dir);
        // The first copy plays far longer than the test (it is killed below), so the folder stays held however
        // long the second copy takes to start: one that waited for the lock instead of leaving would hang.
        using var first = Start("--level", "0", "--frames", "1000000");
        try
        {
            var stderrFirst = first.StandardError.ReadToEndAsync();
            var lockFile = Path.Combine(dir, "run.lock");
            Assert.True(WaitForFile(Path.Combine(dir, "user_data.ksv"), HangGuard), "the first copy saved no user record");
            Assert.True(File.Exists(lockFile), "the first copy holds no lock file");

            using var second = Start("--level", "0", "--frames", "30");
            var stderr = second.StandardError.ReadToEndAsync();
            Assert.True(second.WaitForExit(HangGuard), "the second copy did not leave");
            Assert.False(first.HasExited, "the first copy ended before the second was refused");
            Assert.Equal(4, second.ExitCode);
            var line = Assert.Single((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("in use by another copy", line);
            Assert.Equal("", second.StandardOutput.ReadToEnd());

            first.Kill();
            first.WaitForExit();
            using var third = Start("--level", "0", "--fixed-step", "--frames", "30");
            var stderrThird = third.StandardError.ReadToEndAsync();
            var summary = third.StandardOutput.ReadToEndAsync();
            Assert.True(third.WaitForExit(HangGuard));
            Assert.True(third.ExitCode == 0, await stderrThird);
            Assert.Contains("\"coin\":2000", await summary);
            await stderrFirst;
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
    }
}
