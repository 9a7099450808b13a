using Kunaido.Game.App;

namespace Kunaido.Game.Tests.Journeys;

/// <summary>Every screen the player can open closes again onto something playable; none is a dead end.</summary>
[Collection(Journey.Collection)]
public class ScreensJourneyTests
{
    /// <summary>A screen opened from the level, and the presses that open and close it.</summary>
    public static TheoryData<string, string[], string, string> HudScreens() => new()
    {
        { "settings", new[] { "Settings" }, "settings", "Close" },
        { "outfits", new[] { "Outfit" }, "outfits", "Back Button" },
        { "levels from the settings", new[] { "Settings", "Levels" }, "levels", "Back Button" },
    };

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_player_who_waits_is_shown_a_marker_pointing_down_at_the_ninja(int position)
    {
        using var j = new Journey(level: position, before: Journey.Returning(currentLevelId: position));
        j.BackToPlay();
        var marker = j.Play.tutorialAnim!;
        Assert.True(j.Until(() => marker.activeSelf, 15), "no hint after waiting");
        j.Frame();
        var at = Kunaido.Engine.UI.RectTransform.Require(marker).screenBounds;
        var cam = j.World.FindMainCamera()!;
        var feet = cam.WorldToScreenPoint(j.Play.player!.transform.position);
        Assert.InRange(at.center.X, feet.X - 20, feet.X + 20);
        // Over the ninja's head, not on it, and no further than a hand's width away.
        float pixelsPerUnit = j.World.Screen.height / (2f * cam.orthographicSize);
        Assert.InRange(at.yMin - feet.Y, 1.0f * pixelsPerUnit, 2.5f * pixelsPerUnit);
    }

    [Theory]
    [MemberData(nameof(HudScreens))]
    public void A_screen_opened_from_the_level_closes_back_onto_the_same_level_in_play(string what, string[] open, string screen, string close)
    {
        using var j = new Journey(level: 2, before: Journey.Returning(currentLevelId: 2));
        j.BackToPlay();
        j.Press(j.Hud(open[0]));
        foreach (var next in open.Skip(1)) j.Press(next);
        j.Expect(screen);
        j.Press(close);
        j.Expect("none", 5);
        j.BackToPlay();
        Assert.True(j.Play.opendLevelId == 2, what);
        // Playable: the level's own line still wins from here.
        Assert.Equal("victory", j.PlayLine($"Level {j.TemplateAt(2)}.input"));
    }

    [Fact]
    public void A_returning_player_with_every_level_done_starts_on_the_level_list_and_its_way_back_replays_the_last_level()
    {
        int levels = LevelConfig.Parse(File.ReadAllText(Path.Combine(Play.GameRun.ContentDir, GameBoot.LevelTablePath))).levels.Length;
        using var j = new Journey(before: Journey.Returning(currentLevelId: levels));
        j.Expect("levels", 20);
        // One button for every position of the table, whatever templates it maps them to, all done.
        var list = j.Hub.levelListPanel!;
        Assert.True(j.Until(() => list.Built, 5));
        Assert.Equal(levels, list.levelButtons.Count);
        Assert.All(list.levelButtons, b => Assert.True(b.button!.interactable));
        j.Press("Back Button");
        j.Expect("none", 5);
        j.BackToPlay();
        Assert.Equal(levels - 1, j.Play.opendLevelId);
        Assert.False(j.Hud("Skip").gameObject.activeInHierarchy);
        // Nothing was announced for a level that never loaded.
        Assert.DoesNotContain(j.Events(), e => e.EndsWith(VornBridge.LevelNumber(levels + 1), StringComparison.Ordinal));
        Assert.Equal("victory", j.PlayLine($"Level {j.TemplateAt(levels - 1)}.input"));
    }

    [Fact]
    public void A_level_that_does_not_load_shows_a_message_naming_it_that_leads_to_the_level_list()
    {
        using var content = new BrokenContent(5);
        using var j = new Journey(template: 5, contentDir: content.Dir, before: Journey.Returning(currentLevelId: 3));
        j.World.Log.Expect("could not be loaded");
        j.Expect("message", 5);
        Assert.Equal(1, j.World.ErrorCount);
        Assert.Null(j.Play.LevelObject);
        Assert.Contains("Level 06", j.Hub.messageScreen!.titleText!.text);

        j.Press("Level List Button");
        j.Expect("levels", 5);
        // Back does not try the broken level again: the list stays until a level is chosen.
        j.Press("Back Button");
        j.Seconds(1);
        Assert.Equal("levels", j.Screen);
        Assert.Equal(1, j.World.ErrorCount);
        j.Press(j.Hub.levelListPanel!.levelButtons[2].button!);
        j.Expect("none", 5);
        j.BackToPlay();
        Assert.Equal(2, j.Play.opendLevelId);
    }

    [Fact]
    public void Pointer_positions_off_the_screen_or_not_numbers_do_not_break_the_level()
    {
        using var j = new Journey(level: 0, before: Journey.Returning());
        j.BackToPlay();
        var ninja = j.Play.player!.transform.position;
        foreach (var at in new[] { new Vector2(3e38f, 3e38f), new Vector2(-3e38f, 5), new Vector2(float.NaN, 10), new Vector2(float.PositiveInfinity, 0) })
        {
            // A drag from the ninja out to the far point: the aim follows it to the screen's edge.
            j.Host.Press(new Vector2(ninja.X, ninja.Y));
            j.Frame();
            j.World.Input.SetPointer(true, at);
            j.Seconds(0.3f);
            j.World.Input.SetPointer(false, at);
            j.Seconds(0.5f);
            j.Host.Release(new Vector2(ninja.X, ninja.Y));
            j.Frame();
        }
        // The strict host would have failed on any error; the level still plays.
        j.Until(() => j.Play.player!.stateMachine.currentState is Kunaido.Game.Ninja.PlayerIdleState, 10);
        Assert.Equal(GamePlay.OutcomeNone, j.Play.outcome);
    }
}
