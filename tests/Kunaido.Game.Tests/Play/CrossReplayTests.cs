using System.Collections.Concurrent;
using Kunaido.Game.Ninja;

namespace Kunaido.Game.Tests.Play;

/// <summary>
/// Each level is its own puzzle: the recorded winning line of one level, replayed unchanged on any other
/// level, must not win it. A line that does means the two levels ask the same thing of the player.
/// </summary>
public class CrossReplayTests
{
    /// <summary>Once the line has been played, a ninja resting unlocked this long with nothing under way has not won.</summary>
    private const int SettledFrames = 45;

    /// <summary>The longest an outcome may take after the line's last input.</summary>
    private const int AfterLine = 60 * 20;

    [Fact]
    public void No_winning_line_wins_another_level()
    {
        var solutions = Path.Combine(GameRun.ContentDir, "Levels", "solutions");
        var templates = Directory.GetFiles(Path.Combine(GameRun.ContentDir, "Levels"), "Level *.json")
            .Select(f => Number(Path.GetFileNameWithoutExtension(f))).OrderBy(n => n).ToList();
        var lines = templates.Where(n => File.Exists(Path.Combine(solutions, $"Level {n}.input")))
            .Select(n => (template: n, script: File.ReadAllText(Path.Combine(solutions, $"Level {n}.input")))).ToList();
        Assert.True(lines.Count >= 2, "too few winning lines to compare");

        var pairs = lines.SelectMany(line => templates.Where(t => t != line.template).Select(t => (line, on: t))).ToList();
        var wins = new ConcurrentBag<(int on, int line)>();
        var broken = new ConcurrentBag<(int on, int line, Exception error)>();
        Parallel.ForEach(pairs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, pair =>
        {
            // A pair that throws is kept with its names, so the report says which run logged what.
            try
            {
                if (Wins(pair.on, InputScript.Parse(pair.line.script, $"Level {pair.line.template}.input")))
                    wins.Add((pair.on, pair.line.template));
            }
            catch (Exception e) { broken.Add((pair.on, pair.line.template, e)); }
        });
        Assert.True(broken.IsEmpty, $"{broken.Count} of {pairs.Count} pairs broke:\n" + string.Join("\n\n", broken.OrderBy(b => (b.on, b.line))
            .Select(b => $"template {b.on} played with the winning line of template {b.line}: {b.error}")));
        var won = wins.OrderBy(w => w).ToList();
        Assert.True(won.Count == 0, $"{won.Count} of {pairs.Count} pairs won by another level's line:\n"
            + string.Join("\n", won.Select(w => $"template {w.on} falls to the winning line of template {w.line}")));
    }

    private static bool Wins(int template, InputScript script)
    {
        using var run = new GameRun(template: template);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), $"template {template} did not open");
        int start = run.LevelOpenedFrame;
        run.Host.Play(script, start);
        var play = GamePlay.instance!;
        int settled = 0;
        run.Host.RunUntil(() =>
        {
            if (play.outcome != GamePlay.OutcomeNone) return true;
            var ninja = play.player;
            bool still = run.Host.NextFrame > start + script.LastFrame && ninja != null && !ninja.locked && !play.finished
                && ninja.stateMachine.currentState is PlayerReadyState;
            settled = still ? settled + 1 : 0;
            return settled >= SettledFrames;
        }, script.LastFrame + AfterLine);
        return play.outcome == GamePlay.OutcomeVictory;
    }

    private static int Number(string name) => int.Parse(name["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture);
}
