using System.Text.RegularExpressions;

namespace Kunaido.Desktop.Tests;

public class StillPictureTests
{
    /// <summary>
    /// The same frame drawn with the still part kept in a picture of its own and drawn in full every frame:
    /// an idle level full of drifting sparks, a throw in flight and the victory over a played line.
    /// </summary>
    [WindowFact]
    public void Keeping_what_held_still_draws_the_same_pixels_as_drawing_everything()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-still");
        try
        {
            var line = Path.Combine(AppContext.BaseDirectory, "content", "Levels", "solutions", "Level 0.input");
            var cases = new (string name, string[] args)[]
            {
                ("idle", new[] { "--template", "13", "--frames", "120" }),
                ("throw", new[] { "--template", "0", "--input", line, "--frames", "150" }),
                ("victory", new[] { "--template", "0", "--input", line, "--frames", "215" }),
            };
            foreach (var (name, args) in cases)
            {
                var shots = new Png[2];
                for (int run = 0; run < 2; run++)
                {
                    var shot = Path.Combine(dir.FullName, $"{name}-{run}.png");
                    var all = new List<string>(args) { "--fixed-step", "--log", "--data-dir", Path.Combine(dir.FullName, $"data-{name}-{run}"), "--screenshot", shot };
                    if (run == 1) all.Add("--no-still-layer");
                    var (exit, _, err) = GameProcess.Run(all.ToArray());
                    Assert.True(exit == 0, $"{name}: exit {exit}: {err}");
                    var counts = Regex.Match(err, @"Renderer: (\d+) frames copied the still picture, (\d+) remade it, (\d+) drew everything");
                    Assert.True(counts.Success, err);
                    // The kept picture is used in most frames of the run, or not at all when switched off.
                    int copied = int.Parse(counts.Groups[1].Value), frames = int.Parse(args[^1]);
                    if (run == 0) Assert.True(copied > frames / 3, $"{name}: {counts.Value}");
                    else Assert.Equal(0, copied);
                    shots[run] = Png.Read(shot);
                }
                Assert.Equal((shots[1].Width, shots[1].Height), (shots[0].Width, shots[0].Height));
                int differ = 0;
                for (int y = 0; y < shots[0].Height; y++)
                    for (int x = 0; x < shots[0].Width; x++)
                        if (shots[0].At(x, y) != shots[1].At(x, y)) differ++;
                Assert.True(differ == 0, $"{name}: {differ} pixels differ");
            }
        }
        finally { dir.Delete(true); }
    }
}
