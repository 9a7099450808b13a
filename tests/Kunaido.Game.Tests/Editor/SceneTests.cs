/*
 * Checks how LevelEditor and Scenes keep three things in step when a piece's Shown field changes:
 * the group object that holds a picture's pieces, the scene list in the level's component, and the
 * wires that name a piece by its path. One test moves a trapdoor into a win picture and back,
 * looking at the document's JSON after each move. The other reads a level from the content
 * directory and checks which scene its pieces fall in.
 */
using System.Text.Json.Nodes;
using Kunaido.Game.Editor;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Editor;

/// <summary>Picture endings: pieces moved into and out of the pictures, the groups and the level's component kept in step.</summary>
public class SceneTests
{
    /// <summary>
    /// Looks the component up afresh on each call and, with create false, does not add one, so that
    /// checking leaves the document unchanged.
    /// </summary>
    private static JsonObject Level(LevelEditor editor) => Scenes.LevelComponent(editor.Document, create: false)!;

    [Fact]
    public void A_piece_moved_into_a_picture_makes_the_picture_and_out_again_takes_it_away()
    {
        var editor = new LevelEditor(LevelDocument.CreateNew("Pictures"));
        var trapdoor = editor.Place(Palette.ById("trapdoor"), new Vector2(-2, 1));
        editor.Select("Guard");
        editor.Link(Wiring.Springs, "Trapdoor");
        // Linking needed the guard selected, and SetField acts on the selection, so the trapdoor
        // is selected again first.
        editor.Select(trapdoor.Path);
        // A second win picture before a first is the first.
        editor.SetField(Scenes.Shown, Scenes.FirstWin + 1);
        Assert.Equal("Win Scene 1/Trapdoor", editor.SelectedName);
        var group = editor.Document.Root["children"]!.AsArray().OfType<JsonObject>().Single(c => c["name"]!.GetValue<string>() == "Win Scene 1");
        Assert.False(group["active"]!.GetValue<bool>());
        Assert.True(Level(editor)["winChuyenCanh"]!.GetValue<bool>());
        Assert.Equal("""[{"ref":"Win Scene 1"}]""", Level(editor)["winScenes"]!.ToJsonString());
        // The guard's wire follows the trapdoor into the picture.
        Assert.Equal(["Win Scene 1/Trapdoor"], editor.Document.Find("Guard")!.Wired(Wiring.Springs));
        Assert.Null(Check(editor));

        // Shown only in its picture, the trapdoor is not picked in play's view.
        Assert.Null(editor.PieceAt(new Vector2(-2, 1)));
        editor.ShowScene(Scenes.FirstWin);
        Assert.Equal("Win Scene 1/Trapdoor", editor.PieceAt(new Vector2(-2, 1))?.Path);
        var sign = editor.Place(Palette.ById("sign"), new Vector2(0, 4));
        Assert.Equal(Scenes.FirstWin, sign.Scene);

        // The sign goes first, which leaves the trapdoor as the picture's last piece; moving it
        // out then empties the group, and the group is removed.
        editor.Select(sign.Path);
        editor.Delete();
        editor.Select("Win Scene 1/Trapdoor");
        editor.SetField(Scenes.Shown, Scenes.Always);
        Assert.Equal("Trapdoor", editor.SelectedName);
        Assert.DoesNotContain(editor.Document.Root["children"]!.AsArray(), c => c!["name"]!.GetValue<string>() == "Win Scene 1");
        Assert.Null(Level(editor)["winScenes"]);
        Assert.Null(Level(editor)["winChuyenCanh"]);
        Assert.Equal(["Trapdoor"], editor.Document.Find("Guard")!.Wired(Wiring.Springs));
        Assert.Equal(Scenes.Always, editor.View);
        Assert.Null(Check(editor));
    }

    [Fact]
    public void A_shipped_picture_ending_reads_as_pieces_in_its_pictures()
    {
        var doc = LevelDocument.Parse(File.ReadAllText(Path.Combine(GameRun.ContentDir, "Levels", "Level 23.json")), "Level 23");
        // A scene without pieces has no key here, so the lookups below throw, and the test fails,
        // if a picture was not recognised.
        var scenes = doc.Pieces.GroupBy(p => p.Scene).ToDictionary(g => g.Key, g => g.Select(p => p.Path).ToList());
        Assert.Contains("Cell/Prisoner", scenes[Scenes.UntilTheEnd]);
        Assert.Contains("Opened/FallenDoor", scenes[Scenes.FirstWin]);
        Assert.Contains("Freed/Joy", scenes[Scenes.FirstWin + 1]);
        Assert.Contains("Guarded/Warden", scenes[Scenes.FirstLoss + 1]);
        // Pieces of the same name in two pictures are two pieces.
        Assert.Equal(5, doc.Pieces.Count(p => p.Name == "Prisoner"));
        Assert.Null(doc.RuleProblem());
    }

    private static readonly ContentStore Content = Kunaido.Game.App.GameBoot.Content(GameRun.ContentDir);

    /// <summary>
    /// Writes the document out as text and parses it with the game's template loader. Returns null
    /// when the level loads, otherwise the loader's message, which a failing Assert.Null then
    /// shows.
    /// </summary>
    private static string? Check(LevelEditor editor)
    {
        try
        {
            Content.Loader.Parse(editor.Document.ToText(), "pictures", Content);
            return null;
        }
        catch (TemplateException e) { return e.Message; }
    }
}
