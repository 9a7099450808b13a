using System.Text.Json;
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.Play;

/// <summary>
/// Every shipped recorded line ends in the play state pinned in golden-hashes.txt. The values come from the
/// built game's own headless runs (tools/rehash), so this also holds the test host to the command line: a
/// change of level, physics or host that moves anything shows here with the line it changed.
/// </summary>
public class GoldenHashTests
{
    public static string GoldenFile { get; } = Path.Combine(Path.GetDirectoryName(GameRun.ContentDir)!, "tests", "Kunaido.Game.Tests", "Play", "golden-hashes.txt");

    /// <summary>Frames a headless run of the game plays on after the last line of its script.</summary>
    private const int SettleFrames = 120;

    public static Dictionary<string, string> Golden()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in File.ReadAllLines(GoldenFile))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            int space = line.LastIndexOf(' ');
            table[line[..space]] = line[(space + 1)..];
        }
        return table;
    }

    [Fact]
    public void Every_shipped_line_has_a_golden_hash_and_every_golden_hash_a_line()
    {
        var lines = Directory.GetFiles(Path.Combine(GameRun.ContentDir, "Levels", "solutions"), "*.input").Select(Path.GetFileName).ToList();
        Assert.Equal(lines.Order(StringComparer.Ordinal), Golden().Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(LevelReplayTests.Scripts), MemberType = typeof(LevelReplayTests))]
    public void A_recorded_line_ends_in_its_golden_state(string scriptName)
    {
        Assert.True(Golden().TryGetValue(scriptName, out var expected), $"{scriptName} has no golden hash; run tools/rehash");
        Assert.Equal(expected, Play(scriptName));
    }

    [Fact]
    public void A_different_end_gives_a_different_hash_and_the_same_line_the_same_one()
    {
        Assert.Equal(Play("Level 13.input"), Play("Level 13.input"));
        Assert.NotEqual(Play("Level 13.input"), Play("Level 13.lose-cone.input"));
    }

    /// <summary>Plays a line as a headless run of the game does, for as many frames, and returns the hash of its summary line.</summary>
    public static string Play(string scriptName)
    {
        int template = int.Parse(scriptName["Level ".Length..scriptName.IndexOf('.', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        var script = InputScript.Load(Path.Combine(GameRun.ContentDir, "Levels", "solutions", scriptName));
        using var run = new GameRun(template: template);
        int frames = script.LastFrame + 1 + SettleFrames;
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), "the level did not open");
        run.Host.Play(script, run.LevelOpenedFrame);
        run.Frames(frames - run.World.Time.frameCount);
        using var summary = JsonDocument.Parse(RunReport.Json(run.World, frames));
        return summary.RootElement.GetProperty("hash").GetString()!;
    }
}
