using System.Collections.Concurrent;
using Kunaido.Engine.UI;
using Kunaido.Game.Enemies;
using Kunaido.Game.LevelPlay;

namespace Kunaido.Game.Tests.Play;

/// <summary>
/// Every way a level offers to lose it is shown by one of its recorded losing lines: being caught by each
/// kind of enemy in it, each hazard that kills, a friend who can die. The ways come from the pieces of the
/// loaded level, what a line shows from the loss screen it ends on.
/// </summary>
public class LosingWaysTests
{
    /// <summary>
    /// Ways a level's pieces would offer that its layout does not, and why: (template, loss screen line).
    /// A way listed here that the level no longer has, or that a line now shows, fails the test.
    /// </summary>
    private static readonly Dictionary<(int template, string cause), string> NotOffered = new()
    {
        [(14, LossReasons.Seen)] = "the guard faces the deck's far end; a pull toward the boards past him ends behind his back",
        [(20, LossReasons.Seen)] = "the guard looks out past the ledge's end, where nothing holds the kunai",
        [(21, LossReasons.Seen)] = "the crate under the roof stops every pull along it short of the guard's sight",
        [(25, LossReasons.Seen)] = "the guard looks along the stone floor, where nothing holds the kunai",
        [(29, LossReasons.Charmed)] = "the lord's short sight lies inside the bodyguard's, and he catches first",
        [(30, LossReasons.Seen)] = "nothing that holds stands in the guard's sight; the ninja starts there, and every rest is above or behind him",
        [(51, LossReasons.Seen)] = "the guard looks along the bare yard, where nothing holds the kunai",
        [(52, LossReasons.Seen)] = "the crate in the guard's sight is in the kunoichi's too, and she catches first",
        [(58, LossReasons.Seen)] = "the floor guard and the high guard look over the spikes and open air, where nothing holds the kunai",
        [(60, LossReasons.Seen)] = "the bodyguard looks along the bare yard, where nothing holds the kunai",
        [(62, LossReasons.Friend)] = "the villager stands in the captain's sight: a ninja beside him is seen first",
        [(63, LossReasons.Charmed)] = "the kunoichi looks out of the level from the yard's far end; nothing in her sight holds the kunai",
    };

    [Fact]
    public void Every_way_a_level_offers_to_lose_it_has_a_recorded_losing_line()
    {
        var table = LevelConfig.Parse(File.ReadAllText(Path.Combine(GameRun.ContentDir, "levels.json")));
        var templates = table.levels.Select(row => row.prefab - 1).Distinct().Order().ToList();
        var offered = templates.ToDictionary(t => t, Offered);

        var solutions = Path.Combine(GameRun.ContentDir, "Levels", "solutions");
        var lines = templates.SelectMany(t => Directory.GetFiles(solutions, $"Level {t}.lose-*.input").Select(f => (template: t, file: f))).ToList();
        var shown = new ConcurrentBag<(int template, string cause)>();
        Parallel.ForEach(lines, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            line => shown.Add((line.template, Cause(line.template, line.file))));

        var missing = new List<string>();
        var stale = new List<string>();
        foreach (var t in templates)
        {
            var seen = shown.Where(s => s.template == t).Select(s => s.cause).ToHashSet();
            foreach (var cause in offered[t].Where(c => !seen.Contains(c) && !NotOffered.ContainsKey((t, c))))
                missing.Add($"level {t + 1} (template {t}): \"{cause}\"");
        }
        foreach (var ((t, cause), why) in NotOffered)
            if (!offered.TryGetValue(t, out var ways) || !ways.Contains(cause) || shown.Contains((t, cause)))
                stale.Add($"template {t}: \"{cause}\" ({why})");
        Assert.True(missing.Count == 0, $"{missing.Count} ways of losing with no recorded losing line:\n" + string.Join("\n", missing));
        Assert.True(stale.Count == 0, "no longer true, take off the list of ways not offered:\n" + string.Join("\n", stale));
    }

    [Theory]
    [InlineData(0, new[] { LossReasons.Seen })]
    [InlineData(21, new[] { LossReasons.Seen, LossReasons.Trap })]
    [InlineData(14, new[] { LossReasons.Seen, LossReasons.Friend })]
    [InlineData(58, new[] { LossReasons.Seen, LossReasons.Vanished, LossReasons.Spikes, LossReasons.Trap })]
    [InlineData(63, new[] { LossReasons.Seen, LossReasons.Charmed, LossReasons.Shuriken, LossReasons.Saw, LossReasons.Friend })]
    public void A_level_offers_the_ways_its_pieces_bring(int template, string[] expected) =>
        Assert.Equal(expected.Order(), Offered(template).Order());

    /// <summary>The loss screen lines the pieces of a level can end it with.</summary>
    private static HashSet<string> Offered(int template)
    {
        using var run = new GameRun(template: template);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), $"template {template} did not open");
        run.Frames(2);
        var root = run.World.FindAllActive<Kunaido.Game.Ninja.Player>().Single().transform.parent!.gameObject;
        var enemies = root.GetComponentsInChildren<Enemy>().ToList();
        var linked = enemies.SelectMany(e => e.dieAlongs).ToHashSet();
        var ways = new HashSet<string>();
        foreach (var e in enemies)
        {
            if (e is CuaSat) ways.Add(LossReasons.Saw);
            else if (e.isFriend)
            {
                // A friend only loses the level when striking it ends the level or another's fall takes it.
                if (e.forceLose || linked.Contains(e)) ways.Add(LossReasons.Friend);
            }
            else if (e.forceLose) ways.Add(LossReasons.WrongOne);
            else if (e.canFight) ways.Add(e switch { CungThu => LossReasons.Arrow, Shinobi => LossReasons.Shuriken, _ => e.CatchReason });
        }
        if (root.GetComponentsInChildren<ChongGai>().Length > 0) ways.Add(LossReasons.Spikes);
        if (root.GetComponentsInChildren<Trap>().Length > 0) ways.Add(LossReasons.Trap);
        return ways;
    }

    /// <summary>What the loss screen says at the end of a recorded losing line.</summary>
    private static string Cause(int template, string file)
    {
        using var run = new GameRun(template: template);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), $"template {template} did not open");
        run.Host.Play(InputScript.Load(file), run.LevelOpenedFrame);
        Assert.True(run.Until(() => Kunaido.Game.App.ScreenNames.Current(run.World) == Kunaido.Game.App.ScreenNames.Loss, 40f),
            $"{Path.GetFileName(file)}: no loss screen");
        return run.World.FindAllActive<Text>().Single(t => t.name == "Cause").text;
    }
}
