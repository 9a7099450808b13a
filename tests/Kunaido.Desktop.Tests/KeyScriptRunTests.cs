/*
 * Runs the whole app headless, in process, on a two-line key script and checks which screen its
 * last line of output reports. The run length picks the moment looked at: 40 frames end between
 * the two Escape presses, 80 after both.
 */
using Kunaido.Desktop;
using Kunaido.Game.App;

namespace Kunaido.Desktop.Tests;

/// <summary>Keys in an input script drive the game headless, frames counted from the level's opening.</summary>
public class KeyScriptRunTests
{
    [Theory]
    [InlineData(40, "pause")]
    [InlineData(80, "none")]
    public void Escape_on_frame_20_pauses_and_on_frame_60_resumes(int frames, string screen)
    {
        var data = Directory.CreateTempSubdirectory("kunaido-keys");
        var script = Path.Combine(data.FullName, "keys.input");
        File.WriteAllText(script, "20 key Escape\n60 key Escape\n");
        try
        {
            var output = new StringWriter();
            var app = new DesktopApp(output, new StringWriter()) { HeadlessReport = RunReport.Json };
            var options = CommandLine.Parse(new[] { "--headless", "--fixed-step", "--template", "0", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", script });
            // RestartScriptClock is passed as LevelOpened, so frames 20 and 60 count from the
            // opening of the level and not from the start of the run.
            int code = app.Run(options, w => GameBoot.Install(w, new BootOptions
            {
                ContentDir = Path.Combine(AppContext.BaseDirectory, "content"), DataDir = Path.Combine(data.FullName, "data"),
                Template = 0, LevelOpened = app.RestartScriptClock,
            }));
            Assert.Equal(0, code);
            Assert.Contains($"\"screen\":\"{screen}\"", output.ToString().Trim().Split('\n')[^1]);
        }
        finally { data.Delete(true); }
    }
}
