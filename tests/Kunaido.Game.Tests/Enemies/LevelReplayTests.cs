/*
 * Turns the recorded input files in Levels/solutions into test cases and plays each one in a new
 * arena on the shipped content. The file name carries the whole expectation: LineName splits it
 * into a template number and an optional lose part, and the level must end the way that part says.
 * The other test plays nothing; it compares directory listings, so a shipped level numbered 8 or
 * higher without its lines fails by name.
 */
using System.Text.RegularExpressions;
using Kunaido.Game.App;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Enemies;

/// <summary>
/// Every recorded line of the shipped levels, replayed through the whole game: "Level N.input" must win
/// level template N, "Level N.lose-WHAT.input" must lose it.
/// </summary>
public partial class LevelReplayTests
{
    /// <summary>Seconds a replay may run on after its last input before the level must be decided.</summary>
    private const float Settle = 8f;

    private static string SolutionsDir => Path.Combine(GameRun.ContentDir, "Levels", "solutions");

    /// <summary>
    /// Ordinal order keeps the case list the same on every machine, though Level 10 comes before
    /// Level 2. A missing folder gives an empty list instead of an exception while the cases are
    /// gathered.
    /// </summary>
    private static string[] Files() => Directory.Exists(SolutionsDir)
        ? Directory.GetFiles(SolutionsDir, "*.input").Select(f => Path.GetFileName(f)!).OrderBy(f => f, StringComparer.Ordinal).ToArray()
        : Array.Empty<string>();

    public static TheoryData<string> Lines()
    {
        var data = new TheoryData<string>();
        foreach (var file in Files()) data.Add(file);
        return data;
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_recorded_line_ends_as_its_name_says(string file)
    {
        var m = LineName().Match(file);
        Assert.True(m.Success, $"{file}: a line is named \"Level N.input\" or \"Level N.lose-WHAT.input\"");
        int template = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        string expected = m.Groups[2].Success ? GamePlay.OutcomeLoss : GamePlay.OutcomeVictory;

        using var arena = Arena.Shipped();
        // Levels are opened by their position in the table, not by template number, and prefab is
        // one above the template: template 8 is the row with prefab 9. FindIndex gives -1 when no
        // row matches, which must be caught before Open.
        int position = Array.FindIndex(RemoteConfig.instance!.levelConfig!.levels, row => row.prefab == template + 1);
        Assert.True(position >= 0, $"the level table has no position for template {template}");
        arena.Open(position);
        GameManager.instance?.levelListPanel?.gameObject.SetActive(false);
        var script = InputScript.Load(Path.Combine(SolutionsDir, file));
        arena.Replay(script);
        // Frames become seconds at 60 a second, so a script whose last input is on frame 600 gets
        // 10 + 8 = 18 seconds here.
        bool decided = arena.Until(() => arena.Play.outcome != GamePlay.OutcomeNone, script.LastFrame / 60f + Settle);
        Assert.True(decided, $"{file}: the level was still undecided {Settle} s after the last input");
        Assert.Equal(expected, arena.Play.outcome);
    }

    [Fact]
    public void Every_shipped_level_from_the_ninth_on_has_a_winning_line_and_a_losing_one()
    {
        var levels = Directory.GetFiles(Path.Combine(GameRun.ContentDir, "Levels"), "Level *.json")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture))
            .Where(n => n >= 8).ToArray();
        var lines = Files();
        foreach (var n in levels)
        {
            Assert.Contains($"Level {n}.input", lines);
            Assert.Contains(lines, l => l.StartsWith($"Level {n}.lose-", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The second group takes in the whole ".lose-..." part, so whether it matched is enough to
    /// tell a losing line from a winning one.
    /// </summary>
    [GeneratedRegex(@"^Level (\d+)(\.lose-[a-z0-9-]+)?\.input$")]
    private static partial Regex LineName();
}
