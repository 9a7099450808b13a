/*
 * Checks which level table the game ends up with: the built-in one, one fetched from a local
 * server, or one already stored in the preferences. Rig hands over the built-in table before
 * settling, and LoadLevelData then builds levelConfig, which the tests read row by row. The last
 * test starts a whole game run instead, to see that a short table doesn't hold back a player who
 * is further on.
 */
using Kunaido.Game.Progress;

namespace Kunaido.Game.Tests.Services;

public class LevelTableTests
{
    private const string BuiltIn = "{\"levels\":[{\"level\":1,\"prefab\":1},{\"level\":2,\"prefab\":2}]}";

    private static ServiceRig Rig(string address = "off")
    {
        var rig = new ServiceRig(address).WithGameServices();
        rig.Remote!.SetBuiltInLevelDatas(BuiltIn);
        return rig.Settle();
    }

    [Fact]
    public void Without_a_fetch_the_built_in_table_is_parsed()
    {
        using var rig = Rig();
        rig.Remote!.LoadLevelData();
        Assert.Equal(new[] { (1, 1), (2, 2) }, rig.Remote.levelConfig!.levels.Select(r => (r.level, r.prefab)));
        Assert.False(rig.Prefs.HasKey(PrefKeys.LevelDatas));
    }

    [Theory]
    [InlineData("{\\\"levels\\\":[{\\\"level\\\":7,\\\"prefab\\\":3}]}", true)]
    [InlineData("not a table", false)]
    public void A_fetched_table_shapes_the_next_parse_and_a_broken_one_leaves_the_built_in_table(string levels, bool stored)
    {
        // Declared before the rig, which needs its address; using declarations are disposed in
        // reverse, so the rig goes before the server.
        using var server = new LocalConfigServer();
        // The table travels as a string inside the outer document, which is why the inline data
        // carries escaped quotes.
        server.Answer(200, $"{{\"time_show_ads\":12,\"level_show_ads\":4,\"has_gift\":0,\"vibrate\":false,\"levels\":\"{levels}\"}}");
        using var rig = Rig(server.Address);
        // This value is expected in both cases, so a broken table must not cost the other fetched
        // values.
        Assert.Equal(4, rig.Prefs.GetInt(PrefKeys.LevelShowAds, -1));
        Assert.Equal(stored, rig.Prefs.HasKey(PrefKeys.LevelDatas));
        rig.Remote!.LoadLevelData();
        var rows = rig.Remote.levelConfig!.levels.Select(r => (r.level, r.prefab)).ToArray();
        // A fetched table shorter than the built-in one goes on with the built-in rows, so no position is stranded.
        Assert.Equal(stored ? new[] { (7, 3), (2, 2) } : new[] { (1, 1), (2, 2) }, rows);
    }

    [Fact]
    public void A_stored_table_shorter_than_the_player_s_progress_still_opens_the_player_s_own_position()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kunaido-test-" + Guid.NewGuid().ToString("N"));
        var prefs = Play.GameRun.SeedReturningPlayer(dir);
        // The table and the save have to be in the folder before the run starts. The table has one
        // row while the player stands at level 3.
        prefs.SetString(PrefKeys.LevelDatas, "{\"levels\":[{\"level\":1,\"prefab\":1}]}");
        new SaveStore(dir).Save(new UserData(2000) { currentLevelId = 3 }, UserData.SaveKey, UserData.SaveFolder);
        using var run = new Play.GameRun(dataDir: dir, keepData: false);
        Assert.True(run.Until(() => GamePlay.instance?.LevelObject != null, 15f));
        Assert.Equal(3, GamePlay.instance!.opendLevelId);
    }
}
