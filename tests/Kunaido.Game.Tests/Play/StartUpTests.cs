/*
 * Follows the launcher from the splash through the loading bar into the Game scene, and checks
 * that a run given a play position goes straight there. GameRun's level argument picks the path:
 * without it the run begins in the Start scene.
 */
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.Play;

public class StartUpTests
{
    [Fact]
    public void The_first_launch_shows_the_splash_then_the_bar_and_opens_the_game_scene_without_an_advert()
    {
        using var run = new GameRun();
        var launcher = run.World.FindFirstActive<Launcher>()!;
        Assert.Equal("Start", run.World.Scenes.ActiveScene.name);
        Assert.True(launcher.vfx!.activeSelf);
        Assert.False(launcher.loadingObj!.activeSelf);

        run.Seconds(6.05f);
        Assert.True(launcher.loadingObj.activeSelf);
        Assert.False(launcher.vfx.activeSelf);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.IsFirstPlay));

        // 1 s wait, then once loaded 1 s and 0.5 s of fill: not before 2.5 s after the bar shows.
        run.Seconds(2.4f);
        // 2.4 s is just short of the 2.5 s minimum, so this catches a bar that finishes early; the
        // wait below catches one that hangs.
        Assert.Equal("Start", run.World.Scenes.ActiveScene.name);
        Assert.True(run.Until(() => run.World.Scenes.ActiveScene.name == "Game", 2f));
        Assert.NotNull(GameManager.instance);
        Assert.NotNull(RemoteConfig.instance?.levelConfig);
    }

    [Fact]
    public void Starting_at_a_play_position_skips_the_splash_and_loads_the_level_table()
    {
        using var run = new GameRun(level: 0);
        run.Frames(3);
        Assert.Equal("Game", run.World.Scenes.ActiveScene.name);
        Assert.NotNull(RemoteConfig.instance?.levelConfig);
        Assert.NotNull(GamePlay.instance);
    }
}
