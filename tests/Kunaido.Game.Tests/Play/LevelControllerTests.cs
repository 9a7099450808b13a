/*
 * Checks how levels are resolved, loaded, replayed, hinted and skipped, by driving GamePlay inside
 * a headless GameRun. Returning builds the run on a fresh data folder, Events reads back the
 * analytics the run has written, and Hud reaches the labels and buttons. GamePlay and UserConfig
 * are reached through their static instances, so a test starts its run before it reads them. Two
 * tests need no run and check pure mappings only.
 */
using System.Text.Json;
using Kunaido.Engine.UI;
using Kunaido.Game.App;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Tests.Play;

public class LevelControllerTests
{
    /// <summary>
    /// Returns names in file order and keeps duplicates, so a test can count how often an event was
    /// logged. Lines of any kind other than "event" are passed over.
    /// </summary>
    private static List<string> Events(GameRun run)
    {
        var names = new List<string>();
        run.FlushWrites();
        foreach (var doc in JsonLinesJournal.ReadAll(Path.Combine(run.DataDir, JsonLinesAnalytics.FileName)))
            using (doc)
                if (doc.RootElement.GetProperty("kind").GetString() == "event") names.Add(doc.RootElement.GetProperty("name").GetString()!);
        return names;
    }

    private static Transform Hud(GameRun run) => run.World.FindAllActive<Canvas>().First(c => c.name == "HUD").transform;

    /// <summary>
    /// The coin balance is set only after three frames, once UserConfig.instance is there to hold
    /// it. The position counts from zero, so 0 is the level labelled 01.
    /// </summary>
    private static GameRun Returning(int position = 0, int coins = 2000)
    {
        // A player who has taken today's bonus and seen the tutorial, so no panel covers the level.
        var dir = Path.Combine(Path.GetTempPath(), "kunaido-level-" + Guid.NewGuid().ToString("N"));
        GameRun.SeedReturningPlayer(dir);
        var run = new GameRun(level: position, dataDir: dir, keepData: false);
        run.Frames(3);
        var user = UserConfig.instance!.userData;
        user.coin = coins;
        return run;
    }

    /// <summary>
    /// Prefab 9 at level 7 gives template 8 and label 07, while 123 keeps its three digits. Index 1
    /// lies past the single row and gives null.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Levels/Level 0", "Level 01")]
    [InlineData(7, 9, "Levels/Level 8", "Level 07")]
    [InlineData(123, 2, "Levels/Level 1", "Level 123")]
    public void A_row_names_the_template_by_prefab_less_one_and_the_label_by_its_level(int level, int prefab, string path, string label)
    {
        var table = new LevelConfig { levels = new[] { new LevelData(level, prefab) } };
        Assert.Equal((path, label), GamePlay.Resolve(table, 0));
        Assert.Null(GamePlay.Resolve(table, 1));
    }

    [Theory]
    [InlineData(1, "001")]
    [InlineData(42, "042")]
    [InlineData(100, "100")]
    [InlineData(150, "150")]
    public void Event_level_numbers_are_padded_to_three_digits(int n, string text) => Assert.Equal(text, VornBridge.LevelNumber(n));

    [Fact]
    public void The_first_position_loads_template_0_with_its_label_and_hint_and_a_replay_is_logged_as_a_retry()
    {
        using var run = Returning();
        var play = GamePlay.instance!;
        Assert.Equal("Level 0", play.LevelObject!.name);
        Assert.Equal("Level 01", Hud(run).Find("Level Label/Label")!.gameObject.GetComponent<Text>()!.text);
        Assert.True(play.HintLine!.gameObject.activeSelf);
        Assert.NotNull(play.player);

        play.Replay();
        run.Frames(3);
        Assert.Equal("Level 0", play.LevelObject!.name);
        var events = Events(run);
        Assert.Contains("level_start", events);
        // Exact counts matter here: a replay that logged a second start would still pass a plain
        // Contains.
        Assert.Equal(1, events.Count(e => e == "level_start_001"));
        Assert.Equal(1, events.Count(e => e == "level_retry_001"));
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.PlayLevel(0)));
    }

    /// <summary>
    /// Position 8 is used because its hint starts hidden, whereas the first position shows one for
    /// free.
    /// </summary>
    [Theory]
    [InlineData(500, true, 0)]
    [InlineData(499, false, 499)]
    public void A_hint_costs_500_coins_and_is_ignored_below_that(int coins, bool shown, int left)
    {
        using var run = Returning(position: 8, coins: coins);
        var play = GamePlay.instance!;
        Assert.False(play.HintLine!.gameObject.activeSelf);
        play._Hint();
        run.Seconds(1.5f);
        Assert.Equal(shown, play.HintLine.gameObject.activeSelf);
        Assert.Equal(left, UserConfig.instance!.userData.coin);
        Assert.Equal(shown, Events(run).Contains("spend_virtual_currency"));
    }

    [Fact]
    public void Skip_is_offered_only_on_the_newest_position_and_a_missing_template_opens_the_level_list()
    {
        using var run = Returning();
        var play = GamePlay.instance!;
        var skip = Hud(run).Find("Skip")!;
        // With 12 as the newest position, 9 is an older one and hides Skip, and 12 itself shows
        // it.
        UserConfig.instance!.userData.currentLevelId = 12;
        play.LoadLevel(9);
        run.Frames(2);
        Assert.False(skip.gameObject.activeSelf);
        play.LoadLevel(12);
        run.Frames(2);
        Assert.True(skip.gameObject.activeSelf);
        Assert.Equal("Level 12", play.LevelObject!.name);

        // Position 400 has no template. The opened level is then expected to read 11, one below
        // the newest position set above.
        play.LoadLevel(400);
        run.Frames(2);
        Assert.Equal(11, play.opendLevelId);
        Assert.True(GameManager.instance!.levelListPanel!.gameObject.activeSelf);
    }
}
