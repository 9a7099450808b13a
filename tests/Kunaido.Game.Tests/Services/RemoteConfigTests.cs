/*
 * Checks how a fetched JSON settings document ends up in RemoteConfig's properties and in the
 * stored preferences. Each server-backed test scripts a local server's answer first and then
 * builds a rig, because settling the rig already runs the fetch that the analytics component
 * starts. Tests that need known starting values set or delete them after that first fetch, then
 * call Fetch for a second one and read the preferences back through Stored or directly. A refused
 * or failed value therefore shows up as the preset surviving.
 */
using Kunaido.Game.Platform;
using Kunaido.Game.Progress;
using Kunaido.Game.Services;

namespace Kunaido.Game.Tests.Services;

public class RemoteConfigTests
{
    /// <summary>
    /// The level table is itself JSON carried inside a JSON string, hence the double escaping. Once
    /// stored, the first four members read back as 12, 4, 0 and 0, with false becoming 0.
    /// </summary>
    private const string Document = "{\"time_show_ads\":12,\"level_show_ads\":4,\"has_gift\":0,\"vibrate\":false,\"levels\":\"{\\\"levels\\\":[{\\\"level\\\":1,\\\"prefab\\\":3}]}\"}";

    /// <summary>A fetch of the test's own, once the one the analytics component starts has been handled, then its end handled too.</summary>
    private static void Fetch(ServiceRig rig)
    {
        // The order matters: HandleFetch waits on the tasks of the latest fetch, so this one has
        // to be started before it is called.
        rig.Remote!.FetchDataAsync();
        rig.HandleFetch();
    }

    /// <summary>
    /// The fallback of -1 stands for a key that was never written. It can't be mistaken for a
    /// fetched value, since negative thresholds and switches are refused.
    /// </summary>
    private static (float, int, int, int) Stored(ServiceRig rig) =>
        (rig.Prefs.GetFloat(PrefKeys.TimeShowAds, -1), rig.Prefs.GetInt(PrefKeys.LevelShowAds, -1),
            rig.Prefs.GetInt(PrefKeys.HasGift, -1), rig.Prefs.GetInt(PrefKeys.Vibrate, -1));

    [Fact]
    public void Before_any_fetch_the_defaults_apply()
    {
        // The rig's address defaults to "off" and its data folder is new, so neither a server nor
        // an earlier run can supply these values.
        using var rig = new ServiceRig().WithGameServices();
        rig.Frame();
        Assert.Equal((30f, 2, 1, 1), (rig.Remote!.TimeShowAds, rig.Remote.LevelShowAds, rig.Remote.HasGift, rig.Remote.Vibrate));
    }

    [Fact]
    public void A_fetched_document_is_stored_in_the_preferences()
    {
        using var server = new LocalConfigServer();
        // The answer has to be in place before Settle, which already sends the first request.
        server.Answer(200, Document);
        using var rig = new ServiceRig(server.Address).WithGameServices().Settle();
        // The start-up fetch stored the values; the test's own asks the server again and stores them again.
        foreach (var key in new[] { PrefKeys.TimeShowAds, PrefKeys.LevelShowAds, PrefKeys.HasGift, PrefKeys.Vibrate }) rig.Prefs.DeleteKey(key);
        Fetch(rig);
        // One request from start-up and one from the test: the second fetch went to the server
        // although the first had just succeeded.
        Assert.Equal(2, server.Requests);
        Assert.Equal(LastFetchStatus.Success, rig.Services.RemoteConfigService.Info.LastFetchStatus);
        Assert.Equal((12f, 4, 0, 0), Stored(rig));
        Assert.Equal((12f, 4, 0, 0), (rig.Remote!.TimeShowAds, rig.Remote.LevelShowAds, rig.Remote.HasGift, rig.Remote.Vibrate));
    }

    [Theory]
    [InlineData("down")]
    [InlineData("500")]
    [InlineData("broken json")]
    [InlineData("not an object")]
    [InlineData("no address")]
    public void A_failed_fetch_leaves_the_stored_values_as_they_were(string failure)
    {
        using var server = new LocalConfigServer();
        // For "down" and "no address" the running server is bypassed, so the answer scripted below
        // is never requested in those two cases.
        string address = failure switch
        {
            "down" => LocalConfigServer.DeadAddress(),
            "no address" => "off",
            _ => server.Address,
        };
        // The 500 answer still carries the valid document, so the status code alone has to make
        // that fetch fail.
        server.Answer(failure == "500" ? 500 : 200, failure switch
        {
            "broken json" => "{\"time_show_ads\":12,",
            "not an object" => "[1,2,3]",
            _ => Document,
        });
        using var rig = new ServiceRig(address).WithGameServices().Settle();
        // Set after the start-up fetch, which failed in the same way. 45 and 3 differ from both
        // the defaults (30 and 2) and the document (12 and 4), so either kind of overwrite would
        // be noticed.
        rig.Remote!.TimeShowAds = 45;
        rig.Remote.LevelShowAds = 3;
        Fetch(rig);
        // The switches still read -1: neither failed fetch wrote them, not even with their
        // defaults.
        Assert.Equal((45f, 3, -1, -1), Stored(rig));
        var info = rig.Services.RemoteConfigService.Info;
        Assert.Equal(LastFetchStatus.Failure, info.LastFetchStatus);
        // A missing address counts as an invalid request, while a dead server, a bad status and an
        // unusable body all count as errors.
        Assert.Equal(failure == "no address" ? FetchFailureReason.Invalid : FetchFailureReason.Error, info.LastFetchFailureReason);
        // The player sees nothing of a failure: its reason and detail are reported in the log alone.
        Assert.Equal(failure != "no address", rig.Logged("Fetch failed for unknown reason"));
        Assert.Contains(rig.Lines, l => l.line == "Remote configuration not fetched: " + info.FailureDetail);
    }

    [Fact]
    public void A_throttled_server_is_reported_with_the_end_of_the_throttle()
    {
        using var server = new LocalConfigServer();
        server.Answer(429, "{}");
        // Matches by prefix because the rest of the line holds the time at which the throttle
        // ends, which varies.
        static bool Throttled((int, LogLevel, string line) l) => l.line.StartsWith("Fetch throttled until ", StringComparison.Ordinal);
        // The analytics component's own fetch at start-up meets the throttle first.
        using var rig = new ServiceRig(server.Address).WithGameServices().Settle();
        Assert.Single(rig.Lines, Throttled);
        // While throttled the service does not ask again.
        int asked = server.Requests;
        Fetch(rig);
        Assert.Equal(asked, server.Requests);
        // The second fetch is reported as well, although it was turned away without reaching the
        // server.
        Assert.Equal(2, rig.Lines.Count(Throttled));
    }

    /// <summary>
    /// Both ends of the range, 0 and 2147483647, are accepted. 4294967298 is 2^32 + 2, so cutting
    /// it to 32 bits would give a believable 2; it must be refused instead and leave 45 in place.
    /// Fractions, text and negative numbers are refused too.
    /// </summary>
    [Theory]
    [InlineData("\"time_show_ads\":0,\"level_show_ads\":0", 0f, 0)]
    [InlineData("\"time_show_ads\":2147483647,\"level_show_ads\":2147483647", 2147483647f, 2147483647)]
    [InlineData("\"time_show_ads\":-5,\"level_show_ads\":-1", 45f, 3)]
    [InlineData("\"time_show_ads\":4294967298,\"level_show_ads\":99999999999999", 45f, 3)]
    [InlineData("\"time_show_ads\":1.5,\"level_show_ads\":\"many\"", 45f, 3)]
    public void Thresholds_are_taken_only_as_whole_numbers_from_0_to_the_32_bit_limit(string members, float seconds, int level)
    {
        using var server = new LocalConfigServer();
        // In the interpolated string a doubled brace is a literal one, so the three opening braces
        // give the document's own brace followed by the inserted members.
        server.Answer(200, $"{{{members},\"has_gift\":1,\"vibrate\":true}}");
        using var rig = new ServiceRig(server.Address).WithGameServices().Settle();
        // Start-up has already stored the accepted rows' values. Overwriting them here means the
        // test's own fetch must store them again to pass.
        rig.Remote!.TimeShowAds = 45;
        rig.Remote.LevelShowAds = 3;
        Fetch(rig);
        // The switches beside a refused threshold are still taken.
        Assert.Equal((seconds, level, 1, 1), Stored(rig));
        // A level of 3 is the preset surviving, which marks the refused rows; the accepted rows
        // expect 0 or 2147483647.
        Assert.Equal(level == 3, rig.Lines.Exists(l => l.line.Contains("is refused", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The presets are 1 for the gift and 0 for vibration. In the first row 2 is refused and the
    /// gift stays 1, while true moves vibration from 0 to 1. In the second, "maybe" leaves
    /// vibration at 0. The last two rows show that vibration also takes the numbers 1 and 0.
    /// </summary>
    [Theory]
    [InlineData("2", "true", 1, 1)]
    [InlineData("1", "\"maybe\"", 1, 0)]
    [InlineData("-1", "1", 1, 1)]
    [InlineData("0", "0", 0, 0)]
    public void Switches_are_taken_only_as_0_or_1(string hasGift, string vibrate, int storedGift, int storedVibrate)
    {
        using var server = new LocalConfigServer();
        server.Answer(200, $"{{\"time_show_ads\":1,\"level_show_ads\":1,\"has_gift\":{hasGift},\"vibrate\":{vibrate}}}");
        using var rig = new ServiceRig(server.Address).WithGameServices().Settle();
        rig.Remote!.HasGift = 1;
        rig.Remote.Vibrate = 0;
        Fetch(rig);
        Assert.Equal((storedGift, storedVibrate), (rig.Prefs.GetInt(PrefKeys.HasGift, -1), rig.Prefs.GetInt(PrefKeys.Vibrate, -1)));
    }

    [Fact]
    public void A_value_of_the_wrong_type_keeps_its_stored_value_and_the_others_are_still_taken()
    {
        using var server = new LocalConfigServer();
        server.Answer(200, "{\"time_show_ads\":\"soon\",\"level_show_ads\":6,\"has_gift\":1,\"vibrate\":\"maybe\"}");
        using var rig = new ServiceRig(server.Address).WithGameServices().Settle();
        rig.Remote!.Vibrate = 1;
        Fetch(rig);
        // The threshold has no preset and was refused at start-up as well, so its key is still
        // absent and reads -1. Vibration keeps the 1 set above, while 6 and 1 come from the
        // document.
        Assert.Equal((-1f, 6, 1, 1), Stored(rig));
        Assert.Contains(rig.Lines, l => l.line.Contains("\"time_show_ads\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_analytics_component_starts_the_fetch_once_the_service_is_ready_and_logs_the_app_open_event()
    {
        using var server = new LocalConfigServer();
        server.Answer(200, Document);
        using var rig = new ServiceRig(server.Address).WithGameServices().Settle();
        // Fetch is not called here, so the 4 can come from the start-up fetch alone.
        Assert.Equal(4, rig.Prefs.GetInt(PrefKeys.LevelShowAds, -1));
        // Advert notifications run on their own threads and may be journalled first.
        Assert.Single(rig.EventNames(), name => name == "app_open");
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// Each row's text goes inside the outer document's string, so its quotes stay
    /// backslash-escaped until that document is parsed. A table is refused when it has no entries,
    /// when a level is text, fractional or 0, or when a prefab is -2147483648 or 999.
    /// </summary>
    [Theory]
    [InlineData("{\\\"levels\\\":[{\\\"level\\\":7,\\\"prefab\\\":3},{\\\"level\\\":8,\\\"prefab\\\":4,\\\"note\\\":\\\"x\\\"}]}", true)]
    [InlineData("not a table", false)]
    [InlineData("", false)]
    [InlineData("{\\\"levels\\\":[]}", false)]
    [InlineData("{\\\"levels\\\":[{\\\"level\\\":\\\"x\\\"}]}", false)]
    [InlineData("{\\\"levels\\\":[{\\\"level\\\":1.5}]}", false)]
    [InlineData("[1]", false)]
    [InlineData("{\\\"levels\\\":[{\\\"level\\\":1,\\\"prefab\\\":-2147483648}]}", false)]
    [InlineData("{\\\"levels\\\":[{\\\"level\\\":1,\\\"prefab\\\":1},{\\\"level\\\":2,\\\"prefab\\\":999}]}", false)]
    [InlineData("{\\\"levels\\\":[{\\\"level\\\":0,\\\"prefab\\\":1}]}", false)]
    public void A_fetched_level_table_is_stored_only_when_it_is_one(string levels, bool stored)
    {
        using var server = new LocalConfigServer();
        server.Answer(200, $"{{\"time_show_ads\":12,\"level_show_ads\":4,\"has_gift\":0,\"vibrate\":false,\"levels\":\"{levels}\"}}");
        using var rig = new ServiceRig(server.Address).WithGameServices();
        // Written before Settle, so the start-up fetch meets an existing table and has to either
        // replace it or leave it alone.
        rig.Prefs.SetString(PrefKeys.LevelDatas, "{\"levels\":[{\"level\":1,\"prefab\":1}]}");
        rig.Settle();
        // Holds for every row: a refused table does not stop the values beside it from being
        // stored.
        Assert.Equal(4, rig.Prefs.GetInt(PrefKeys.LevelShowAds, -1));
        // Removing the escapes repeats what parsing the outer document does. An accepted table is
        // kept as its exact text, including the extra "note" member.
        string expected = stored ? levels.Replace("\\\"", "\"", StringComparison.Ordinal) : "{\"levels\":[{\"level\":1,\"prefab\":1}]}";
        Assert.Equal(expected, rig.Prefs.GetString(PrefKeys.LevelDatas, ""));
        Assert.Equal(!stored, rig.Lines.Exists(l => l.line.StartsWith("The fetched \"levels\"", StringComparison.Ordinal)));
    }
}
