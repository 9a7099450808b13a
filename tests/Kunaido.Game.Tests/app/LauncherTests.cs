using Kunaido.Game.App;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.App;

public class LauncherTests
{
    private static List<(int frame, string line)> Journal(GameRun run)
    {
        var lines = new List<(int, string)>();
        // Service threads write to the log too.
        run.World.Log.AddSink((_, line) =>
        {
            lock (lines) lines.Add((run.World.Time.frameCount, line));
        });
        return lines;
    }

    /// <summary>Asked, the app-open advert manager writes that it shows its advert, or, with none ready, that it loads one.</summary>
    private static bool AskedForAdvert(List<(int frame, string line)> lines, int frame) =>
        Snapshot(lines).Any(l => l.frame == frame && (l.line == "Show AOA" || l.line.StartsWith("Ad_unit: ", StringComparison.Ordinal)));

    private static List<(int frame, string line)> Snapshot(List<(int frame, string line)> lines)
    {
        lock (lines) return lines.ToList();
    }

    [Fact]
    public void Only_a_later_launch_asks_for_the_app_open_advert_and_at_the_moment_the_bar_shows()
    {
        string dir;
        using (var first = new GameRun(keepData: true))
        {
            dir = first.DataDir;
            var lines = Journal(first);
            Assert.True(first.Until(() => first.World.FindFirstActive<Launcher>()!.loadingObj!.activeSelf, 7f));
            Assert.Equal(360, first.World.Time.frameCount);
            Assert.False(AskedForAdvert(lines, 360));
            Assert.True(first.Until(() => first.World.Scenes.ActiveScene.name == "Game", 6f));
        }
        try
        {
            using var again = new GameRun(dataDir: dir);
            var lines = Journal(again);
            var launcher = again.World.FindFirstActive<Launcher>()!;
            Assert.True(again.Until(() => launcher.loadingObj!.activeSelf, 7f));
            Assert.Equal(360, again.World.Time.frameCount);
            Assert.True(AskedForAdvert(lines, 360));
            Assert.Equal(1, again.Prefs.GetInt(PrefKeys.IsFirstPlay));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
