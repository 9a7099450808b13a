/*
 * Checks by file names alone that each level file numbered 8 or higher has its solution input and
 * at least one losing input; nothing is played.
 */
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Enemies;

/// <summary>The recorded lines that come with the levels of opponents and hazards.</summary>
public class LevelLineTests
{
    [Fact]
    public void Every_level_from_the_ninth_on_has_a_losing_line_besides_its_solution()
    {
        var dir = Path.Combine(GameRun.ContentDir, "Levels");
        var lines = Directory.GetFiles(Path.Combine(dir, "solutions"), "*.input").Select(Path.GetFileName).ToArray();
        // Numbers start at 0, so 8 is the ninth level. The number is what follows "Level " in the
        // file name.
        var levels = Directory.GetFiles(dir, "Level *.json")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture))
            .Where(n => n >= 8).ToArray();
        // Without this, an empty list would pass the loop unchecked.
        Assert.NotEmpty(levels);
        foreach (var n in levels)
        {
            Assert.Contains($"Level {n}.input", lines);
            Assert.Contains(lines, l => l!.StartsWith($"Level {n}.lose-", StringComparison.Ordinal) && l.EndsWith(".input", StringComparison.Ordinal));
        }
    }
}
