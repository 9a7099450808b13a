/*
 * Runs the desktop program from its command line to its exit status and checks what it leaves
 * behind. The headless tests call DesktopApp.Run inside the test process, fill the world in the
 * setup callback, and read the last line of the output as the run's report. The window tests start
 * the built program through GameProcess and look at single pixels of the screenshot it saves or,
 * for sound, at its error output. Pixel positions count from the top left of a 1080 by 1920
 * picture, while pointer scripts count y from the bottom. Tests that write files delete them in a
 * finally block, so a failed check leaves nothing over.
 */
using Kunaido.Desktop;
using Kunaido.Engine.Audio;
using Kunaido.Engine.Core;
using Kunaido.Engine.Input;

namespace Kunaido.Desktop.Tests;

public class DesktopRunTests
{
    /// <summary>
    /// Follows one touch through a run: the script is read from a file, and the AfterUpdate handler
    /// notes what the world's input shows in each frame that has a touch. The services are looked
    /// up on the booted world afterwards, which shows that a headless run has silent audio but
    /// still real fonts for measuring text.
    /// </summary>
    [Fact]
    public void A_headless_run_steps_the_booted_world_plays_its_script_and_ends_with_its_report()
    {
        var script = Path.GetTempFileName();
        // A line holds a frame, an action, a unit and a position; the line starting with # adds no
        // event.
        File.WriteAllText(script, "# tap and drag\n0 down px 540 960\n3 move px 600 900\n5 up px 600 900\n");
        try
        {
            var output = new StringWriter();
            // The report sets the app's own frame count beside the world's, so 12 and 12 at the
            // end show that the world stepped once for each frame of the run.
            var app = new DesktopApp(output, new StringWriter()) { HeadlessReport = (w, frames) => $"{{\"frames\":{frames},\"t\":{w.Time.frameCount}}}" };
            World? booted = null;
            var seen = new List<(int frame, TouchPhase phase, Vector2 at)>();
            int code = app.Run(CommandLine.Parse(new[] { "--headless", "--fixed-step", "--frames", "12", "--input", script }), w =>
            {
                booted = w;
                w.AfterUpdate += () =>
                {
                    // Frames without a touch are left out, so the first entry has to be the press
                    // and the last one the release.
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
            // Script frames count from 0 and frameCount from 1, so the release written for frame 5
            // is seen at 6, just as the move written for frame 3 is seen at 4.
            Assert.Equal((6, TouchPhase.Ended, new Vector2(600, 900)), seen[^1]);
        }
        finally { File.Delete(script); }
    }

    /// <summary>
    /// With no --frames the script sets the length: its last event is at frame 20, and frames 0 to
    /// 20 make 21, to which the settling frames are added. No HeadlessReport is set here, so this
    /// also pins the default report with its frames and errors.
    /// </summary>
    [Fact]
    public void A_headless_run_without_frames_lasts_its_script_and_settles()
    {
        var script = Path.GetTempFileName();
        File.WriteAllText(script, "10 down px 1 1\n20 up px 1 1\n");
        try
        {
            var output = new StringWriter();
            new DesktopApp(output, new StringWriter()).Run(CommandLine.Parse(new[] { "--headless", "--fixed-step", "--input", script }), _ => { });
            Assert.Equal($"{{\"frames\":{21 + DesktopApp.HeadlessSettleFrames},\"errors\":0}}", output.ToString().Trim());
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void A_headless_run_goes_on_through_errors_counts_them_and_exits_with_status_3()
    {
        var output = new StringWriter();
        // The component throws in each frame from 21 to 30, which makes the ten errors expected
        // below. The run must still reach frame 30, so an exception in Update may end neither the
        // loop nor the program.
        int code = new DesktopApp(output, new StringWriter()).Run(CommandLine.Parse(new[] { "--headless", "--fixed-step", "--frames", "30" }),
            w => w.CreateObject("Faulty").AddComponent<ThrowsFromFrame>().from = 21);
        Assert.Equal(DesktopApp.ErrorsLoggedStatus, code);
        // Every frame ran; each of the last ten threw once.
        Assert.Equal("{\"frames\":30,\"errors\":10}", output.ToString().Trim());

        output = new StringWriter();
        // Here nothing throws: one error logged by the setup callback is enough to be counted and
        // to change the exit status.
        code = new DesktopApp(output, new StringWriter()).Run(CommandLine.Parse(new[] { "--headless", "--fixed-step", "--frames", "5" }),
            w => w.Log.Error("the level table could not be read"));
        Assert.Equal(DesktopApp.ErrorsLoggedStatus, code);
        Assert.Equal("{\"frames\":5,\"errors\":1}", output.ToString().Trim());
    }

    /// <summary>
    /// Replays recorded input and checks the summary's outcome and screen. The first and third rows
    /// use the same recording: opened as template 0 it wins, but opened as level 0 for a fresh
    /// player it ends with outcome none and the daily screen showing.
    /// </summary>
    [Theory]
    [InlineData("Level 0.input", 0, "victory", "victory")]
    [InlineData("Level 0.lose-cone.input", 0, "loss", "loss")]
    [InlineData("Level 0.input", null, "none", "daily")]
    public void The_summary_line_says_what_the_player_sees_after_a_recorded_line(string line, int? template, string outcome, string screen)
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-summary");
        try
        {
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            var input = Path.Combine(content, "Levels", "solutions", line);
            // The data folder is new for each row, so no row sees progress saved by another, and
            // the third row really has a fresh player.
            var data = Path.Combine(dir.FullName, "data");
            var args = new List<string> { "--headless", "--fixed-step", "--frames", "600", "--input", input, "--data-dir", data };
            // Without a template: a fresh player's first level, where the day's bonus opens over it.
            args.AddRange(template is int t ? new[] { "--template", t.ToString() } : new[] { "--level", "0" });
            var output = new StringWriter();
            var app = new DesktopApp(output, new StringWriter()) { HeadlessReport = Kunaido.Game.App.RunReport.Json };
            // The test boots the game itself, so the folders and the level are given twice, in the
            // arguments and in BootOptions, and must agree. One of Template and Level is null in
            // each row. Passing RestartScriptClock as LevelOpened ties the recording's frames to
            // the opening of the level instead of the start of the run.
            int code = app.Run(CommandLine.Parse(args.ToArray()), w => Kunaido.Game.App.GameBoot.Install(w, new Kunaido.Game.App.BootOptions
            {
                ContentDir = content, DataDir = data, Template = template, Level = template == null ? 0 : null, LevelOpened = app.RestartScriptClock,
            }));
            Assert.Equal(0, code);
            using var summary = System.Text.Json.JsonDocument.Parse(output.ToString().Trim().Split('\n')[^1]);
            Assert.Equal(outcome, summary.RootElement.GetProperty("outcome").GetString());
            Assert.Equal(screen, summary.RootElement.GetProperty("screen").GetString());
            Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Breaks one level on purpose and follows the failure to the places where it must show: the
    /// exit status, the screen and error count in the summary, and errors.log in the data folder.
    /// </summary>
    [Fact]
    public void A_level_that_does_not_load_is_a_message_on_screen_an_error_counted_and_exit_status_3()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-broken");
        try
        {
            var content = Path.Combine(dir.FullName, "content");
            // The damage is done to a copy, because other tests read the content folder beside the
            // test program.
            Copy(Path.Combine(AppContext.BaseDirectory, "content"), content);
            var level = Path.Combine(content, "Levels", "Level 5.json");
            // Replace changes nothing when the text is not found, so the level file must hold this
            // exact text, spacing included; otherwise the level would load and the checks below
            // would fail.
            File.WriteAllText(level, File.ReadAllText(level).Replace("\"type\": \"Level\"", "\"type\": \"NoSuchPiece\"", StringComparison.Ordinal));

            var output = new StringWriter();
            var app = new DesktopApp(output, new StringWriter()) { HeadlessReport = Kunaido.Game.App.RunReport.Json };
            var options = CommandLine.Parse(new[] { "--headless", "--fixed-step", "--frames", "60", "--template", "5",
                "--content", content, "--data-dir", Path.Combine(dir.FullName, "data") });
            int code = app.Run(options, w => Kunaido.Game.App.GameBoot.Install(w, new Kunaido.Game.App.BootOptions
            {
                ContentDir = content, DataDir = Path.Combine(dir.FullName, "data"), Template = 5,
            }));
            Assert.Equal(DesktopApp.ErrorsLoggedStatus, code);
            using var summary = System.Text.Json.JsonDocument.Parse(output.ToString().Trim().Split('\n')[^1]);
            Assert.Equal("message", summary.RootElement.GetProperty("screen").GetString());
            Assert.Equal(1, summary.RootElement.GetProperty("errors").GetInt32());
            // Template 5 is read from Level 5.json, but the message counts from one and uses two
            // digits, hence Level 06.
            Assert.Contains("Level 06 could not be loaded", File.ReadAllText(Path.Combine(dir.FullName, "data", "errors.log")));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Copies the files of a folder and then calls itself for each subfolder. File.Copy does not
    /// overwrite here, so the target must not already hold files of the same names.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.GetDirectories(from)) Copy(sub, Path.Combine(to, Path.GetFileName(sub)));
    }

    /// <summary>
    /// Throws in each Update once frameCount has reached from. The test sets from right after
    /// adding the component; left at 0, it would throw from the first frame.
    /// </summary>
    private sealed class ThrowsFromFrame : Component
    {
        public int from;

        protected override void Update()
        {
            if (Time.frameCount >= from) throw new InvalidOperationException("broken");
        }
    }

    [WindowFact]
    public void The_built_game_opens_a_window_draws_the_scene_and_saves_the_target()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-window");
        try
        {
            var tall = Path.Combine(dir.FullName, "tall.png");
            var (exit, _, err) = GameProcess.Run("--demo", "--frames", "30", "--screenshot", tall);
            Assert.True(exit == 0, $"exit {exit}: {err}");
            var png = Png.Read(tall);
            Assert.Equal((1080, 1920), (png.Width, png.Height));
            // The demo's camera background, a sky pixel away from everything drawn.
            AssertNear((23, 28, 43), png.At(900, 700));
            // The title's yellow somewhere along its row (world y 7.2 is 240 pixels below the top).
            Assert.Contains(Enumerable.Range(250, 580), x => IsTitleYellow(png.At(x, 215)));
            // The frame counter is drawn in screen space at the top left: white text on the dark bar.
            Assert.Contains(Enumerable.Range(40, 300), x => png.At(x, 60).r > 200);

            // A landscape window gets the whole 9:16 portrait picture, with bars at its sides.
            var wide = Path.Combine(dir.FullName, "wide.png");
            (exit, _, err) = GameProcess.Run("--demo", "--frames", "5", "--window", "1200x700", "--fixed-step", "--screenshot", wide);
            Assert.True(exit == 0, $"exit {exit}: {err}");
            // Read again from the second screenshot: the size is still 1080 by 1920 although the
            // window was 1200 by 700, so the saved picture is the rendered portrait image without
            // the bars.
            png = Png.Read(wide);
            Assert.Equal((1080, 1920), (png.Width, png.Height));
        }
        finally { dir.Delete(true); }
    }

    [WindowFact]
    public void A_data_folder_that_cannot_be_made_shows_the_save_notice_across_the_top_of_the_window()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-notice");
        try
        {
            // An ordinary file stands where a parent folder would be needed, so creating
            // blocker/data fails whatever rights the user has.
            var blocker = Path.Combine(dir.FullName, "file");
            File.WriteAllText(blocker, "");
            static bool NoticeRed((int r, int g, int b) p) => p.r > 110 && p.g < 60 && p.b < 60;
            var shots = new Dictionary<string, Png>();
            // The two runs differ only in their data folder, so a red corner in one and not in the
            // other comes from the notice and not from the level's own picture.
            foreach (var (name, data) in new[] { ("blocked", Path.Combine(blocker, "data")), ("fine", Path.Combine(dir.FullName, "data")) })
            {
                var shot = Path.Combine(dir.FullName, name + ".png");
                var (exit, _, err) = GameProcess.Run("--level", "0", "--fixed-step", "--frames", "20", "--data-dir", data, "--screenshot", shot);
                // Either status will do, since a folder that cannot be made may count as a logged
                // error; what matters here is the screenshot.
                Assert.True(exit is 0 or DesktopApp.ErrorsLoggedStatus, $"exit {exit}: {err}");
                shots[name] = Png.Read(shot);
            }
            // The strip's corner, clear of its text, in the blocked run only.
            Assert.True(NoticeRed(shots["blocked"].At(15, 15)), shots["blocked"].At(15, 15).ToString());
            Assert.False(NoticeRed(shots["fine"].At(15, 15)), shots["fine"].At(15, 15).ToString());
            // White text on the strip.
            Assert.Contains(Enumerable.Range(40, 1000), x => shots["blocked"].At(x, 80).r > 220 && shots["blocked"].At(x, 80).g > 220);
        }
        finally { dir.Delete(true); }
    }

    [WindowFact]
    public void The_game_starts_on_its_splash_in_a_real_window()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-game");
        try
        {
            var shot = Path.Combine(dir.FullName, "splash.png");
            // Neither --demo nor --level is given, so the program opens where a player would
            // start, and the fixed step makes frame 30 the same moment on slow and fast machines.
            var (exit, _, err) = GameProcess.Run("--data-dir", Path.Combine(dir.FullName, "data"), "--fixed-step", "--frames", "30", "--screenshot", shot);
            Assert.True(exit == 0, $"exit {exit}: {err}");
            var png = Png.Read(shot);
            Assert.Equal((1080, 1920), (png.Width, png.Height));
            // The start scene's night sky, a pixel away from the moon and the title.
            AssertNear((27, 22, 51), png.At(900, 700));
            // The title's paper white somewhere along its row (260 pixels above the centre).
            Assert.Contains(Enumerable.Range(250, 580), x => IsPaper(png.At(x, 700)));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Accepts a nearly white colour with a little less blue than red; the night sky at (27, 22,
    /// 51) is far below all three limits.
    /// </summary>
    private static bool IsPaper((int r, int g, int b) c) => c.r > 220 && c.g > 210 && c.b > 190;

    [WindowFact]
    public void Pictures_from_the_content_folder_are_drawn_upright_on_sprites_and_along_lines()
    {
        var content = Directory.CreateTempSubdirectory("kunaido-content");
        try
        {
            Directory.CreateDirectory(Path.Combine(content.FullName, "pictures", "demo"));
            // Four quadrants: red top left, yellow top right, blue bottom left, green bottom right.
            Png.Write(Path.Combine(content.FullName, "pictures", "demo", "swatch.png"), 8, 8, (x, y) =>
                y < 4 ? (x < 4 ? ((byte)255, (byte)0, (byte)0) : ((byte)255, (byte)255, (byte)0))
                      : (x < 4 ? ((byte)0, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)0)));
            var shot = Path.Combine(content.FullName, "shot.png");
            // The demo takes its pictures from this folder, which holds nothing but the swatch.
            var (exit, _, err) = GameProcess.Run("--demo", "--frames", "3", "--fixed-step", "--content", content.FullName, "--screenshot", shot);
            Assert.True(exit == 0, $"exit {exit}: {err}");
            var png = Png.Read(shot);
            // The sprite spans world (-1..1, -3..-1): target x 440..640, y 1060..1260 from the top.
            AssertNear((255, 0, 0), png.At(480, 1100));
            // The four samples lie 60 pixels to each side of the sprite's centre at (540, 1160),
            // one in each quadrant. A picture drawn upside down would swap red with blue, and a
            // mirrored one would swap red with yellow.
            AssertNear((255, 255, 0), png.At(600, 1100));
            AssertNear((0, 0, 255), png.At(480, 1220));
            AssertNear((0, 255, 0), png.At(600, 1220));
            // The band repeats the picture along its length, so both halves of it show along one edge.
            var row = Enumerable.Range(150, 280).Select(x => png.At(x, 1410 - 15)).ToList();
            // Red and yellow both have strong red, so green tells them apart: below 60 is the
            // picture's left half, above 200 its right half.
            Assert.Contains(row, c => c.r > 200 && c.g < 60);
            Assert.Contains(row, c => c.r > 200 && c.g > 200);
        }
        finally { content.Delete(true); }
    }

    [WindowFact]
    public void A_scripted_pointer_drives_the_windowed_game_in_render_pixels()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-script");
        try
        {
            var script = Path.Combine(dir.FullName, "drag.txt");
            // There is no up event, so the touch is still held when the screenshot is taken after
            // eight frames and the ring is there to be seen.
            File.WriteAllText(script, "0 down px 200 1500\n3 move px 300 1450\n");
            var shot = Path.Combine(dir.FullName, "shot.png");
            var (exit, _, err) = GameProcess.Run("--demo", "--frames", "8", "--fixed-step", "--input", script, "--screenshot", shot);
            Assert.True(exit == 0, $"exit {exit}: {err}");
            var png = Png.Read(shot);
            // The demo rings the held touch; the ring's centre is at (300, 1450) from the bottom left, the
            // kunai's blade to its right, the rope below: look up and left of the centre, inside the ring.
            var ring = png.At(280, 1920 - 1450 - 20);
            // The script's y of 1450 from the bottom is 470 from the top. The ring is sampled at
            // (280, 450), and this point at (280, 330) is 120 pixels higher, outside the ring.
            var sky = png.At(280, 1920 - 1450 - 140);
            Assert.True(ring.r > sky.r + 40, $"no touch ring: {ring} against the sky {sky}");
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Runs the game twice with the same script and data folder, changing only the sound setup, and
    /// reads the log on standard error. It is limited to Linux because the device is chosen through
    /// an ALSA configuration file.
    /// </summary>
    [WindowFact(linuxOnly: true)]
    public void Music_and_effects_play_through_an_audio_device_when_there_is_one()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-audio");
        try
        {
            // ALSA's null device stands in for a sound card, so the device path runs on any machine.
            var alsa = Path.Combine(dir.FullName, "alsa.conf");
            File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type null }\n");
            var script = Path.Combine(dir.FullName, "taps.txt");
            File.WriteAllText(script, "2 down px 500 1400\n4 up px 500 1400\n10 down px 600 1300\n12 up px 600 1300\n");
            // The variable reaches only the started game, and it stays the same for both runs; the
            // second run differs because the file it points at is rewritten.
            var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsa };
            var (exit, _, err) = GameProcess.RunWith(env, "--data-dir", Path.Combine(dir.FullName, "data"), "--frames", "40", "--log", "--input", script);
            Assert.True(exit == 0, $"exit {exit}: {err}");
            // Without this line in the log the game did open a device, so the sounds went through
            // the playing code and not through the silent fallback.
            Assert.DoesNotContain("runs silent", err);
            Assert.DoesNotContain("could not be read", err);

            // Without any device the game still runs, and says so once.
            File.WriteAllText(alsa, "pcm.!default { type hw card 99 }\n");
            (exit, _, err) = GameProcess.RunWith(env, "--data-dir", Path.Combine(dir.FullName, "data"), "--frames", "20", "--log", "--input", script);
            // Status 0 also shows that a missing sound device is not counted as a logged error.
            Assert.True(exit == 0, $"exit {exit}: {err}");
            Assert.Single(err.Split('\n'), l => l.Contains("runs silent"));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Low blue is what separates the title's yellow from white text, which would pass the red and
    /// green limits as well.
    /// </summary>
    private static bool IsTitleYellow((int r, int g, int b) c) => c.r > 200 && c.g > 150 && c.b < 110;

    /// <summary>
    /// Allows each channel to be off by up to 3, to leave room for rounding in drawing: for an
    /// expected red of 23, the values 20 to 26 pass and 27 fails.
    /// </summary>
    private static void AssertNear((int r, int g, int b) expected, (int r, int g, int b) actual) =>
        Assert.True(Math.Abs(expected.r - actual.r) <= 3 && Math.Abs(expected.g - actual.g) <= 3 && Math.Abs(expected.b - actual.b) <= 3,
            $"expected {expected}, got {actual}");
}
