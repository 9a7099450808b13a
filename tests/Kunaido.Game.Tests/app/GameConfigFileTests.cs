/*
 * Checks that the game's settings load from the shipped content, and that a damaged file is
 * reported in the log without stopping the game.
 */
using Kunaido.Game.App;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.App;

public class GameConfigFileTests
{
    [Fact]
    public void The_shipped_tunables_name_seven_bonus_days_and_keep_every_other_default()
    {
        var config = GameConfigFile.Load(new ContentStore(GameRun.ContentDir), new Log());
        Assert.Equal(7, config.bonuses.Length);
        Assert.Equal(new GameConfig().actionStepTime, config.actionStepTime);
    }

    /// <summary>
    /// The cases are a file cut off midway, a misspelt setting name and a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{\"bonuses\": [1, 2,")]
    [InlineData("{\"bonusses\": [1]}")]
    [InlineData("{\"actionStepTime\": \"slow\"}")]
    public void A_file_that_does_not_read_keeps_the_defaults_and_says_why(string text)
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-config");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, GameConfigFile.Path), text);
            var log = new Log();
            var lines = new List<string>();
            log.AddSink((_, line) => lines.Add(line));
            var config = GameConfigFile.Load(new ContentStore(dir.FullName), log);
            // The cut-off file had already listed 1 and 2, so nothing read before the error may be
            // kept.
            Assert.Empty(config.bonuses);
            Assert.Contains(lines, l => l.StartsWith(GameConfigFile.Path, StringComparison.Ordinal));
        }
        finally { dir.Delete(true); }
    }
}
