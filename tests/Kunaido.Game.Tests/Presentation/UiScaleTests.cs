/*
 * Measures what the interface scale does to real layouts, in screen pixels with y growing upwards
 * and the advert banner along the bottom edge. Journey tests seed the percentage into the
 * preferences, then press their way through whole screens, where ScreenZoom enlarges a panel and
 * lets its overflow be dragged into view. The in-level rows are tested in a GameRun, where HudZoom
 * may enlarge them only as far as their bands allow. The last test changes the scale through the
 * assists panel and follows it to the saved file.
 */
using Kunaido.Engine.UI;
using Kunaido.Game.App;
using Kunaido.Game.Tests.Journeys;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Presentation;

/// <summary>The interface scale: chosen in the assists, saved, and seen on the screens and the in-level rows.</summary>
[Collection(Journey.Collection)]
public class UiScaleTests
{
    private const float Banner = Kunaido.Game.Platform.LocalAdNetwork.BannerHeightPixels;

    /// <summary>
    /// Builds the preparation step handed to Journey: it seeds a returning player in the data
    /// directory, then adds the percentage to that same preference store. The number is written
    /// unchecked, so a test can also store one that is no valid choice.
    /// </summary>
    private static Action<string> At(int percent) => dir =>
    {
        var prefs = GameRun.SeedReturningPlayer(dir);
        prefs.SetInt(PrefKeys.uiScale, percent);
    };

    private static Rect Box(Component c) => RectTransform.Require(c.gameObject).screenBounds;

    /// <summary>Wholly in the picture and above the banner, where a player can see and press it.</summary>
    private static bool InView(World world, Rect r) =>
        r.xMin >= -0.5f && r.xMax <= world.Screen.width + 0.5f && r.yMin >= Banner - 0.5f && r.yMax <= world.Screen.height + 0.5f;

    /// <summary>
    /// The loop includes both ends, so 20 steps make 21 pressed frames, the last exactly at the
    /// target. A drag of 900 pixels thus moves 45 per frame. The release happens at the same point
    /// and adds no movement.
    /// </summary>
    private static void Drag(Journey j, Vector2 from, Vector2 to, int steps = 20)
    {
        for (int i = 0; i <= steps; i++)
        {
            j.World.Input.SetPointer(true, Vector2.Lerp(from, to, i / (float)steps));
            j.Frame();
        }
        j.World.Input.SetPointer(false, to);
        j.Frame();
    }

    [Fact]
    public void At_150_percent_the_victory_screen_opens_on_its_top_and_a_drag_brings_its_button_into_view()
    {
        using var j = new Journey(level: 0, before: At(150));
        j.BackToPlay();
        j.PlayLine("Level 0.input");
        j.Expect("victory");
        var victory = j.World.FindFirstActive<VictoryUI>()!;
        var zoom = victory.GetComponent<ScreenZoom>()!;
        var board = RectTransform.Require(victory.transform.Find("Board")!.gameObject);
        var go = victory.continueBtn!;
        Assert.True(j.Until(() => go.isActiveAndEnabled && go.interactable, 10), "the continue button never came");
        // The button being usable does not mean that all movement has ended, so another second
        // passes before positions are measured.
        j.Seconds(1);

        Assert.Equal(1.5f, zoom.Scale);
        // Dividing by the canvas's own scale takes out its fitting to the screen and leaves the
        // zoom alone.
        Assert.Equal(1.5f, board.transform.lossyScale.X / victory.GetComponentInParent<Canvas>()!.transform.lossyScale.X, 3);
        Assert.True(zoom.Overflow.Y > 0, "a 150 % victory screen fits the picture");
        // The title is in view, the continue button below it is not, and an arrow says more lies below.
        Assert.True(board.screenBounds.yMax <= j.World.Screen.height && board.screenBounds.yMax > j.World.Screen.height - 200);
        Assert.False(InView(j.World, Box(go)));
        var down = victory.transform.Find("More 2")!;
        Assert.True(down.gameObject.activeSelf);

        // Dragging the board up (from a spot with no button) shows the rest; the panel stops at its end.
        var from = new Vector2(120, board.screenBounds.center.Y);
        Drag(j, from, from + new Vector2(0, 900));
        Assert.True(InView(j.World, Box(go)), $"the continue button is at {Box(go)} after the drag");
        Assert.False(down.gameObject.activeSelf);
        // The drag must not have counted as a press on anything that would leave the screen.
        Assert.Equal("victory", j.Screen);

        j.Press("Continue Button");
        j.BackToPlay();
        Assert.Equal(1, j.Play.opendLevelId);
    }

    [Fact]
    public void At_150_percent_the_settings_open_with_their_close_button_in_view()
    {
        using var j = new Journey(level: 2, before: At(150));
        j.BackToPlay();
        j.Press(j.Hud("Settings"));
        j.Expect("settings");
        j.Seconds(1);
        var settings = j.World.FindFirstActive<Settings>()!;
        // Here the overflow is sideways, where the victory screen's was vertical. A panel wider
        // than the picture could open with its close button outside, which would leave the player
        // without it.
        Assert.True(settings.GetComponent<ScreenZoom>()!.Overflow.X > 0, "a 150 % settings panel fits across");
        var close = settings.transform.Find("Panel/Close")!.gameObject.GetComponent<AnimatedButton>()!;
        Assert.True(InView(j.World, Box(close)), $"the close button is at {Box(close)}");
        j.Press("Close");
        j.Expect("none");
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void The_in_level_rows_grow_only_within_their_bands_and_the_picture(int percent)
    {
        using var run = new GameRun(template: 3);
        // Set before the level opens, so the rows are measured as they first appear at this scale;
        // the two frames after the opening give the layout time to settle.
        UiScale.SetPercent(run.World, percent);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), "the level did not open");
        run.Frames(2);
        var hud = run.World.FindAllActive<Canvas>().Single(c => c.name == GameHud.CanvasName);
        var zoom = hud.GetComponent<HudZoom>()!;
        string[] top = { "Settings", "Outfit", "Level Label", "Coins" };
        string[] bottom = { "Replay", "Hint", "Skip" };
        Rect Of(string name) => RectTransform.Require(hud.transform.Find(name)!.gameObject).screenBounds;
        // The offer belongs to another canvas but is drawn in the bottom row, so its box joins
        // that row for the band and overlap checks.
        var offer = run.World.FindAllActive<Canvas>().Single(c => c.name == "Screens").transform.Find("OfferIngame")!;
        var rows = new[]
        {
            top.Select(Of).ToList(),
            bottom.Select(Of).Append(RectTransform.Require(offer.gameObject).screenBounds).ToList(),
        };
        float height = run.World.Screen.height, width = run.World.Screen.width;

        // The rows must grow visibly but need not reach the chosen scale, because the bands may
        // stop them earlier. At 125 percent, for example, a top scale anywhere above 1.1 and up to
        // 1.25 passes.
        if (percent == 100) Assert.Equal((1f, 1f), (zoom.TopScale, zoom.BottomScale));
        else Assert.True(zoom.TopScale > 1.1f && zoom.BottomScale > 1.05f, $"the rows did not grow: {zoom.TopScale}, {zoom.BottomScale}");
        Assert.True(zoom.TopScale <= percent / 100f && zoom.BottomScale <= percent / 100f);
        // Neither row reaches further into the level than its band, nor past the picture's edges or into the banner.
        Assert.All(rows[0], r => Assert.True(r.yMin >= height - GameHud.TopBand - 0.5f && r.yMax <= height, $"{r} leaves the top band"));
        Assert.All(rows[1], r => Assert.True(r.yMax <= GameHud.BottomBand + 0.5f && r.yMin >= Banner - 0.5f, $"{r} leaves the bottom band"));
        foreach (var row in rows)
        {
            Assert.All(row, r => Assert.True(r.xMin >= 0 && r.xMax <= width, $"{r} leaves the picture"));
            // Sorted by left edge, only neighbours need comparing: if each box starts where the
            // one before it ends or later, no two in the row overlap.
            var across = row.OrderBy(r => r.xMin).ToList();
            for (int i = 1; i < across.Count; i++)
                Assert.True(across[i].xMin >= across[i - 1].xMax, $"{across[i - 1]} and {across[i]} overlap");
        }
        // Checks the drawn width as well as the reported scale: the hint button is wider than
        // 270.5 pixels at 125 and 150 percent, but not at 100.
        Assert.Equal(percent != 100, Of("Hint").width > 270.5f);
    }

    [Fact]
    public void The_assists_choose_the_scale_which_is_saved_and_enlarges_the_panel_at_once()
    {
        using var j = new Journey(level: 2, before: At(175));
        j.BackToPlay();
        // A value that is no choice (a hand-edited file) reads as the default.
        Assert.Equal(100, UiScale.Percent(j.World));
        // Reading is lenient and falls back to 100, while setting is strict and throws for a
        // percentage that is not offered.
        Assert.Throws<ArgumentOutOfRangeException>(() => UiScale.SetPercent(j.World, 130));

        j.Press(j.Hud("Settings"));
        j.Press("Assists");
        j.Expect("assists");
        var assists = j.World.FindFirstActive<AssistsPanel>()!;
        var zoom = assists.GetComponent<ScreenZoom>()!;
        var marker = assists.GetComponentsInChildren<RectTransform>().Single(r => r.name == "Chosen");
        Assert.Equal(1f, zoom.Scale);
        // The resting place at 100 percent, which the panel must return to at the end.
        Assert.Equal(Vector2.Zero, RectTransform.Require(assists.gameObject).anchoredPosition);

        j.Press("Scale 125");
        j.Frame();
        Assert.Equal(125, UiScale.Percent(j.World));
        Assert.Equal(1.25f, zoom.Scale);
        // The marker shows the choice by standing at the chosen button's position.
        Assert.Equal(RectTransform.Require(assists.transform.Find("Panel/UI Scale/Scale 125")!.gameObject).anchoredPosition, marker.anchoredPosition);
        // Preferences reach the disk through a background writer, so the file may lag behind until
        // it is flushed. The second store then reads the file afresh, which proves the value was
        // saved and not just held in memory.
        j.World.GetService<BackgroundWriter>()!.Flush();
        var saved = new PreferenceStore(Path.Combine(j.DataDir, PreferenceStore.DefaultFileName));
        Assert.Equal(125, saved.GetInt(PrefKeys.uiScale));

        // The buttons moved with the panel; pressed where they are now drawn, they still answer.
        j.Press("Scale 100");
        j.Frame();
        Assert.Equal(1f, zoom.Scale);
        Assert.Equal(Vector2.Zero, RectTransform.Require(assists.gameObject).anchoredPosition);
    }
}
