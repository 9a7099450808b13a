using Kunaido.Engine.UI;

namespace Kunaido.Game.Tests.Play;

/// <summary>The loss screen says in one line what caught the ninja, for every recorded losing line.</summary>
public class LossReasonTests
{
    public static TheoryData<string> LosingLines()
    {
        var data = new TheoryData<string>();
        var dir = Path.Combine(GameRun.ContentDir, "Levels", "solutions");
        foreach (var file in Directory.GetFiles(dir, "*.lose-*.input").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    /// <summary>What each kind of losing line must say; kinds not listed must say something other than the fallback.</summary>
    private static readonly Dictionary<string, string[]> Expected = new()
    {
        ["cone"] = [LossReasons.Seen, LossReasons.Charmed, LossReasons.Scared, LossReasons.Vanished],
        ["charmed"] = [LossReasons.Charmed],
        ["scared"] = [LossReasons.Scared, LossReasons.Seen],
        ["saw"] = [LossReasons.Saw],
        ["spikes"] = [LossReasons.Spikes],
        ["trap"] = [LossReasons.Trap],
        ["archer"] = [LossReasons.Arrow],
        ["shot"] = [LossReasons.Arrow, LossReasons.Shuriken],
        ["shinobi"] = [LossReasons.Vanished, LossReasons.Shuriken],
        // A guard who vanishes and reappears to strike is drawn as a guard, not as a shinobi.
        ["vanish"] = [LossReasons.Vanished],
        ["friend"] = [LossReasons.Friend],
    };

    [Theory]
    [MemberData(nameof(LosingLines))]
    public void The_loss_screen_names_what_caught_the_ninja(string scriptName)
    {
        int number = int.Parse(scriptName["Level ".Length..scriptName.IndexOf('.', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        string kind = scriptName[(scriptName.IndexOf(".lose-", StringComparison.Ordinal) + ".lose-".Length)..^".input".Length];
        using var run = new GameRun(template: number);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), "the level did not open");
        run.Host.Play(InputScript.Load(Path.Combine(GameRun.ContentDir, "Levels", "solutions", scriptName)), run.LevelOpenedFrame);
        Assert.True(run.Until(() => Kunaido.Game.App.ScreenNames.Current(run.World) == Kunaido.Game.App.ScreenNames.Loss, 40f), "no loss screen");
        var line = run.World.FindAllActive<Text>().Single(t => t.name == "Cause").text;
        if (Expected.TryGetValue(kind, out var allowed)) Assert.Contains(line, allowed);
        else Assert.NotEqual(LossReasons.Unknown, line);
    }
}
