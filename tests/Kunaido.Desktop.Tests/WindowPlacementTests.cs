/*
 * Checks how a remembered window placement is fitted to the monitors present, and how it is saved
 * and loaded. Both halves rest on value equality of WindowPlacement, so a wrong field fails the
 * comparison.
 */
using Kunaido.Desktop;

namespace Kunaido.Desktop.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// Each tuple is x, y, width, height; the second monitor starts where the first ends, at x =
    /// 1920.
    /// </summary>
    private static readonly (int, int, int, int)[] TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 2560, 1440)];

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]        // on the first monitor: as it was
    [InlineData(2500, 100, 540, 960, 2500, 100, 540, 960)]    // on the second
    [InlineData(5000, 100, 540, 960, 690, 60, 540, 960)]      // its monitor is gone: centred on the first
    [InlineData(100, 50, 800, 3000, 100, 50, 800, 1080)]      // taller than its monitor: cut to it
    [InlineData(-700, 50, 540, 960, 690, 60, 540, 960)]       // title bar off every screen
    public void A_remembered_window_is_kept_on_a_monitor_that_is_there(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // Centring on the first monitor gives x = (1920 - 540) / 2 = 690 and y = (1080 - 960) / 2
        // = 60.
        var fit = new WindowPlacement(x, y, w, h, false).FitTo(TwoMonitors);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), fit);
    }

    [Fact]
    public void The_placement_round_trips_and_a_broken_file_reads_as_none()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-window");
        try
        {
            var path = Path.Combine(dir.FullName, WindowPlacement.FileName);
            // A missing file also reads as null.
            Assert.Null(WindowPlacement.Load(path));
            var place = new WindowPlacement(12, 34, 600, 1000, true);
            place.Save(path);
            Assert.Equal(place, WindowPlacement.Load(path));
            // Covers text that is not JSON as well as valid JSON with missing fields, the wrong
            // shape, a tiny size or a string for a number.
            foreach (var broken in new[] { "", "{", "{\"x\":1}", "[1,2]", "{\"x\":1,\"y\":2,\"width\":10,\"height\":10}", "{\"x\":\"a\",\"y\":2,\"width\":600,\"height\":900}" })
            {
                File.WriteAllText(path, broken);
                Assert.Null(WindowPlacement.Load(path));
            }
        }
        finally { dir.Delete(true); }
    }
}
