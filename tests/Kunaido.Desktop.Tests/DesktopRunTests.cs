using Kunaido.Desktop;
using Kunaido.Engine.Audio;
using Kunaido.Engine.Core;
using Kunaido.Engine.Input;

namespace Kunaido.Desktop.Tests;

public class DesktopRunTests
{
    [Fact]
    public void A_headless_run_steps_the_booted_world_plays_its_script_and_ends_with_its_report()
    {
        var script = Path.GetTempFileName();
        File.WriteAllText(script, "# tap and drag\n0 down px 540 960\n3 move px 600 900\n5 up px 600 900\n");
        try
        {
            var output = new StringWriter();
            var app = new DesktopApp(output, new StringWriter()) { HeadlessReport = (w, frames) => $"{{\"frames\":{frames},\"t\":{w.Time.frameCount}}}" };
            World? booted = null;
            var seen = new List<(int frame, TouchPhase phase, Vector2 at)>();
            int code = app.Run(CommandLine.Parse(new[] { "--headless", "--fixed-step", "--frames", "12", "--input", script }), w =>
            {
                booted = w;
                w.AfterUpdate += () =>
                {
                    if (w.Input.touchCount > 0) seen.Add((w.Time.frameCount, w.Input.GetTouch(0).phase, w.Input.GetTouch(0).position));
                };
            });
            Assert.Equal(0, code);
            Assert.Equal("{\"frames\":12,\"t\":12}", output.ToString().Trim().Split('\n')[^1]);
            Assert.IsType<NullAudio>(booted!.GetService<IAudioBackend>());
            Assert.NotNull(booted.GetService<ScreenRumble>());
            Assert.IsType<FontLibrary>(booted.GetService<Kunaido.Engine.UI.ITextMeasurer>());
            // Script frame 0 is the first frame of the run.
            Assert.Equal((1, TouchPhase.Began, new Vector2(540, 960)), seen[0]);
            Assert.Contains((4, TouchPhase.Moved, new Vector2(600, 900)), seen);
            Assert.Equal((6, TouchPhase.Ended, new Vector2(600, 900)), seen[^1]);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void A_headless_run_without_frames_lasts_its_script_and_settles()
    {
        var script = Path.GetTempFileName();
        File.WriteAllText(script, "10 down px 1 1\n20 up px 1 1\n");
        try
        {
            var output = new StringWriter();
            new DesktopApp(output, new StringWriter()).Run(CommandLine.Parse(new[] { "--headless", "--fixed-step", "--input", script }), _ => { });
            Assert.Equal($"{{\"frames\":{21 + DesktopApp.HeadlessSettleFrames}}}", output.ToString().Trim());
        }
        finally { File.Delete(script); }
    }

    [WindowFact]
    public void The_built_game_opens_a_window_draws_the_scene_and_saves_the_target()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-window");
        try
        {
            var tall = Path.Combine(dir.FullName, "tall.png");
            var (exit, _, err) = GameProcess.Run("--frames", "30", "--screenshot", tall);
            Assert.True(exit == 0, $"exit {exit}: {err}");
            var png = Png.Read(tall);
            Assert.Equal((1080, 1920), (png.Width, png.Height));
            // The start scene's night sky, a pixel away from the moon and the title.
            AssertNear((27, 22, 51), png.At(900, 700));
            // The title's paper white somewhere along its row (260 pixels above the centre).
            Assert.Contains(Enumerable.Range(250, 580), x => IsPaper(png.At(x, 700)));

            // A landscape window gets the squattest portrait picture, with bars at its sides.
            var wide = Path.Combine(dir.FullName, "wide.png");
            (exit, _, err) = GameProcess.Run("--frames", "5", "--window", "1200x700", "--fixed-step", "--screenshot", wide);
            Assert.True(exit == 0, $"exit {exit}: {err}");
            png = Png.Read(wide);
            Assert.Equal((1080, 1440), (png.Width, png.Height));
        }
        finally { dir.Delete(true); }
    }

    private static bool IsPaper((int r, int g, int b) c) => c.r > 220 && c.g > 210 && c.b > 190;

    private static void AssertNear((int r, int g, int b) expected, (int r, int g, int b) actual) =>
        Assert.True(Math.Abs(expected.r - actual.r) <= 3 && Math.Abs(expected.g - actual.g) <= 3 && Math.Abs(expected.b - actual.b) <= 3,
            $"expected {expected}, got {actual}");
}
