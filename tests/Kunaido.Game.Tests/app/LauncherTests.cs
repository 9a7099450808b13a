using Kunaido.Game.App;
using Kunaido.Game.Platform;
using Kunaido.Game.Tests.Services;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.App;

public class LauncherTests
{
    /// <summary>The run's app-open SDK swapped for one that counts what is asked of it, before the first frame.</summary>
    private static CountingAppOpenAds Counted(GameRun run)
    {
        var services = GameServices.Of(run.World);
        var counting = new CountingAppOpenAds(services.AppOpenAds);
        run.World.SetService(services with { AppOpenAds = counting });
        return counting;
    }

    /// <summary>
    /// Runs until the loading bar shows and tells whether that frame asked for the app-open advert: it shows the
    /// advert or, with none ready, asks the SDK for one (the start scene's own first request came long before).
    /// </summary>
    private static bool AskedWhenTheBarShows(GameRun run, CountingAppOpenAds sdk)
    {
        var launcher = run.World.FindFirstActive<Launcher>()!;
        var stage = LocalAdStage.Of(run.World);
        int before = -1;
        Assert.True(run.Until(() =>
        {
            if (launcher.loadingObj!.activeSelf) return true;
            Assert.Null(stage.Current);
            before = sdk.Requests;
            return false;
        }, 7f));
        Assert.Equal(360, run.World.Time.frameCount);
        return sdk.Requests > before || stage.Current?.Format == AdFormat.AppOpen;
    }

    [Fact]
    public void Only_a_later_launch_asks_for_the_app_open_advert_and_at_the_moment_the_bar_shows()
    {
        string dir;
        using (var first = new GameRun(keepData: true))
        {
            dir = first.DataDir;
            Assert.False(AskedWhenTheBarShows(first, Counted(first)));
            Assert.True(first.Until(() => first.World.Scenes.ActiveScene.name == "Game", 6f));
        }
        try
        {
            using var again = new GameRun(dataDir: dir);
            Assert.True(AskedWhenTheBarShows(again, Counted(again)));
            Assert.Equal(1, again.Prefs.GetInt(PrefKeys.IsFirstPlay));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
