using Kunaido.Game.Progress;

namespace Kunaido.Game.Tests.Services;

public class LevelTableTests
{
    private const string BuiltIn = "{\"levels\":[{\"level\":1,\"prefab\":1},{\"level\":2,\"prefab\":2}]}";

    private static ServiceRig Rig(string address = "off")
    {
        var rig = new ServiceRig(address).WithGameServices();
        rig.Remote!.SetBuiltInLevelDatas(BuiltIn);
        rig.Frame();
        return rig;
    }

    [Fact]
    public void Without_a_fetch_the_built_in_table_is_parsed()
    {
        using var rig = Rig();
        rig.Remote!.LoadLevelData();
        Assert.Equal(new[] { (1, 1), (2, 2) }, rig.Remote.levelConfig!.levels.Select(r => (r.level, r.prefab)));
        Assert.True(rig.Logged(BuiltIn));
    }

    [Theory]
    [InlineData("{\\\"levels\\\":[{\\\"level\\\":7,\\\"prefab\\\":3}]}", true)]
    [InlineData("not a table", false)]
    public void A_fetched_table_shapes_the_next_parse_and_a_broken_one_leaves_the_built_in_table(string levels, bool stored)
    {
        using var server = new LocalConfigServer();
        server.Answer(200, $"{{\"time_show_ads\":12,\"level_show_ads\":4,\"has_gift\":0,\"vibrate\":false,\"levels\":\"{levels}\"}}");
        using var rig = Rig(server.Address);
        Assert.True(rig.FramesUntilReal(() => rig.Prefs.GetInt(PrefKeys.LevelShowAds, -1) == 4, TimeSpan.FromSeconds(20)));
        Assert.Equal(stored, rig.Prefs.HasKey(PrefKeys.LevelDatas));
        rig.Remote!.LoadLevelData();
        var rows = rig.Remote.levelConfig!.levels.Select(r => (r.level, r.prefab)).ToArray();
        Assert.Equal(stored ? new[] { (7, 3) } : new[] { (1, 1), (2, 2) }, rows);
    }
}
