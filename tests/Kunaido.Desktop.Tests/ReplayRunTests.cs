/*
 * Starts the built game as a process on recorded input and compares how its runs end. Ends checks
 * the exit code and takes hash, outcome and stars from the JSON on the last line of stdout. The
 * runs whose ends are compared get data folders of their own, so the attempt found in one folder
 * comes from one run. Replays and window runs must then end in the same three values as the
 * headless script run.
 */
using System.Text.Json;

namespace Kunaido.Desktop.Tests;

/// <summary>The built game's runs of a recorded line, compared by the play hash of their summary lines.</summary>
public class ReplayRunTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");
    private static string Line(string name) => Path.Combine(Content, "Levels", "solutions", name);

    /// <summary>
    /// The last line is the summary; whatever was printed before it is ignored.
    /// </summary>
    private static JsonElement Summary(string stdout) => JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;

    /// <summary>
    /// Checks the exit code first, so a failed run shows its stderr instead of a JSON error. The
    /// tuple compares by value, which lets whole runs be compared at once.
    /// </summary>
    private static (string hash, string outcome, int stars) Ends((int exit, string stdout, string stderr) run)
    {
        Assert.True(run.exit == 0, $"exit {run.exit}: {run.stderr}");
        var s = Summary(run.stdout);
        return (s.GetProperty("hash").GetString()!, s.GetProperty("outcome").GetString()!, s.GetProperty("stars").GetInt32());
    }

    [Fact]
    public void A_line_ends_in_the_same_hash_every_run_and_its_recorded_attempt_replays_to_it()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-replay-run").FullName;
        try
        {
            string Data(string name) => Path.Combine(dir, name);
            var won = Ends(GameProcess.RunHeadless("--headless", "--data-dir", Data("a"), "--template", "13", "--input", Line("Level 13.input")));
            Assert.Equal(("victory", 3), (won.outcome, won.stars));
            // Without --fixed-step: a script still plays on frames of 1/60 s, paced or not.
            Assert.Equal(won, Ends(GameProcess.RunHeadless("--headless", "--data-dir", Data("b"), "--template", "13", "--input", Line("Level 13.input"))));
            var lost = Ends(GameProcess.RunHeadless("--headless", "--fixed-step", "--data-dir", Data("c"), "--template", "13", "--input", Line("Level 13.lose-cone.input")));
            Assert.Equal(("loss", 0), (lost.outcome, lost.stars));
            // A different line must give a different hash, or the equal hashes in this test would
            // prove nothing.
            Assert.NotEqual(won.hash, lost.hash);

            // Single also checks that the first run recorded exactly one attempt.
            var attempt = Directory.GetFiles(Path.Combine(Data("a"), "replays"), "attempt-*.replay").Single();
            Assert.Equal(won, Ends(GameProcess.RunHeadless("--headless", "--fixed-step", "--data-dir", Data("d"), "--replay", attempt)));
            // Playing a replay records no new attempt.
            Assert.False(Directory.Exists(Path.Combine(Data("d"), "replays")));

            // The same level changed by a byte: the replay says so instead of playing.
            var changed = Data("content");
            // The copy leaves the shared content folder untouched for other tests.
            foreach (var folder in new[] { "Levels", "Characters", "Items", "Props", "Hazards", "Effects", "Skeletons" })
                CopyTree(Path.Combine(Content, folder), Path.Combine(changed, folder));
            // A trailing newline changes the file's bytes but not what its JSON means, so the
            // refusal must come from comparing the content itself.
            File.AppendAllText(Path.Combine(changed, "Levels", "Level 13.json"), "\n");
            var refused = GameProcess.RunHeadless("--headless", "--fixed-step", "--data-dir", Data("e"), "--content", changed, "--replay", attempt);
            Assert.Equal(1, refused.exit);
            // The message counts levels from 1, so template 13 is level 14.
            Assert.Contains("This replay was recorded on an earlier version of level 14", refused.stderr);
            // Naming both a replay and a template exits with 2, apart from the 1 of a refused
            // replay.
            Assert.Equal(2, GameProcess.RunHeadless("--headless", "--replay", attempt, "--template", "13").exit);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [WindowFact]
    public void A_fixed_step_window_run_of_a_line_ends_in_the_hash_of_the_headless_run()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-window-hash").FullName;
        try
        {
            var headless = Ends(GameProcess.RunHeadless("--headless", "--fixed-step", "--data-dir", Path.Combine(dir, "h"), "--template", "13", "--input", Line("Level 13.input")));
            // This run is made for its frame count, which tells the window run below how many
            // frames to play.
            var frames = Summary(GameProcess.RunHeadless("--headless", "--fixed-step", "--data-dir", Path.Combine(dir, "h2"), "--template", "13", "--input", Line("Level 13.input")).stdout).GetProperty("frames").GetInt32();
            // The window run gets the same script and exactly as many frames, so both hashes cover
            // the same stretch of play.
            var window = Ends(GameProcess.Run("--fixed-step", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "w"), "--template", "13", "--input", Line("Level 13.input")));
            Assert.Equal(headless, window);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Copies folders all the way down, so the solutions under Levels come along. The target must
    /// not hold the files yet, because File.Copy does not overwrite.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.GetDirectories(from)) CopyTree(sub, Path.Combine(to, Path.GetFileName(sub)));
    }
}
