using Kunaido.Game.Editor;
using Kunaido.Game.Tests.Journeys;

namespace Kunaido.Game.Tests.Editor;

/// <summary>The level list's "My levels" tab, pressed through as a player would.</summary>
[Collection(Journey.Collection)]
public class MyLevelsJourneyTests
{
    /// <summary>The first level's layout, written by hand.</summary>
    private const string HandMade = """
        // Written by hand.
        { "name": "By hand",
          "children": [
            { "name": "Ground", "position": [0, -7.2], "components": [{ "type": "Platform", "size": [10.8, 1.2], "look": "Stone" }] },
            { "name": "Beam", "position": [1.2, 3.0], "components": [{ "type": "Platform", "size": [7.6, 0.5], "look": "Wood" }] },
            { "name": "Ledge", "position": [3.3, 0], "components": [{ "type": "Platform", "size": [4.2, 0.5], "look": "Stone" }] },
            { "template": "Characters/Guard", "name": "Guard", "position": [3.0, 0.25] },
            { "template": "Characters/Ninja", "name": "Ninja", "position": [-2.5, -5.8] },
            { "template": "Props/HintLine", "name": "Hint", "children": [{ "name": "P0", "position": [-2.2, -5.5] }, { "name": "P1", "position": [1.6, 2.25] }] }
          ] }
        """;

    private static Action<string> WithLevels(int currentLevelId) => dir =>
    {
        Journey.Returning(currentLevelId)(dir);
        var folder = Path.Combine(dir, PlayerLevels.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "by-hand.json"), HandMade);
        File.WriteAllText(Path.Combine(folder, "a-broken-one.json"), HandMade[..80]);
    };

    [Fact]
    public void A_level_of_the_players_own_plays_from_the_list_and_advances_nothing()
    {
        using var j = new Journey(level: 2, before: WithLevels(currentLevelId: 2));
        j.BackToPlay();
        j.Press(j.Hud("Settings"));
        j.Press("Levels");
        j.Expect("levels");
        j.Press("My Levels Tab");
        var page = j.World.FindFirstActive<MyLevelsPage>()!;
        Assert.Equal(["a-broken-one.json", "by-hand.json"], page.Entries.Select(e => e.FileName));
        Assert.NotNull(page.Entries[0].Problem);
        // The broken file's Play is off, so the first Play that can be pressed is the good level's.
        j.Press("Play");
        j.Expect("none");
        Assert.True(j.Play.PlayingOwnLevel);
        Assert.Equal("victory", j.PlayLine("Level 0.input"));
        j.Expect("victory", 5);
        Assert.Equal(2, j.User.currentLevelId);
    }

    [Fact]
    public void Create_opens_the_editor_on_a_new_level_and_its_back_button_returns_to_the_list()
    {
        using var j = new Journey(level: 2, before: WithLevels(currentLevelId: 2));
        j.BackToPlay();
        j.Press(j.Hud("Settings"));
        j.Press("Levels");
        j.Press("My Levels Tab");
        j.Press("Create Button");
        j.Expect("editor");
        // The fade that brought the editor in uncovers it, though the editor holds the level's time still.
        var fade = j.World.FindFirstActive<Kunaido.Game.App.FadeScreen>()!.fadeAnim!;
        Assert.True(j.Until(() => fade.AnimationState.GetCurrent(0) is { Animation.Name: "fade_out", IsComplete: true }, 5), "the editor stays covered");
        var session = EditorSession.Of(j.World)!;
        Assert.Null(session.FilePath);
        Assert.Equal("My level 1", session.Editor.Document.Title);
        j.Press("Back");
        j.Expect("levels");
        j.Press("Back Button");
        j.Expect("none", 5);
        j.BackToPlay();
        Assert.False(j.Play.PlayingOwnLevel);
        Assert.Equal(2, j.Play.opendLevelId);
    }

    [Fact]
    public void A_level_is_renamed_by_typing_and_deleted_only_once_the_player_confirms()
    {
        using var j = new Journey(level: 2, before: WithLevels(currentLevelId: 2));
        j.BackToPlay();
        j.Press(j.Hud("Settings"));
        j.Press("Levels");
        j.Press("My Levels Tab");
        var page = j.World.FindFirstActive<MyLevelsPage>()!;
        var file = Path.Combine(j.DataDir, PlayerLevels.FolderName, "by-hand.json");
        // The broken file cannot be renamed, so the first Rename that can be pressed is the good level's.
        j.Press("Rename");
        j.Expect("dialog");
        // Backspace takes back the typed letters one by one; Enter keeps the title.
        var input = j.World.Input;
        foreach (var _ in "hand") { input.TapKey(Key.Backspace); j.Frame(); }
        // A path separator is no part of a title: it is not taken.
        input.AddText("the roofs/ #2");
        j.Frame();
        Assert.Equal("By the roofs #2", LevelDialog.Of(j.World)!.Value);
        input.TapKey(Key.Enter);
        j.Expect("levels");
        Assert.Equal("By the roofs #2", PlayerLevels.Of(j.World).Load(file).Title);
        Assert.Contains(page.Entries, e => e.Title == "By the roofs #2" && e.FileName == "by-hand.json");

        // Delete asks first; Cancel keeps the file, OK deletes it and nothing else. A broken file can go too.
        j.Press("Delete");
        j.Press("Cancel");
        j.Expect("levels");
        Assert.Equal(2, page.Entries.Count);
        j.Press("Delete");
        j.Press("Ok");
        j.Expect("levels");
        Assert.Equal(["by-hand.json"], page.Entries.Select(e => e.FileName));
        Assert.True(File.Exists(file));
    }
}
