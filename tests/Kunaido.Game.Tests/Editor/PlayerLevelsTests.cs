/*
 * Runs a PlayerLevels store over a temporary data directory and the game's content. Levels are
 * built with LevelEditor or parsed from the HandMade text, then saved, loaded, renamed, edited on
 * disk or imported; results are compared by snapshot, file name and whether the level counts as
 * finished. Refusals are checked through the message of a LevelFileException. xUnit builds a new
 * instance for each test case, so a case starts with no saved levels and Dispose removes what it
 * stored.
 */
using System.Text;
using Kunaido.Game.App;
using Kunaido.Game.Editor;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Editor;

/// <summary>Saving, reading, checking and importing players' level files through the real template loader.</summary>
public sealed class PlayerLevelsTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases apart. Tests that add a suffix to this path get a sibling folder, which
    /// Dispose does not reach, so they delete it themselves in a finally block.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kunaido-levels-" + Guid.NewGuid().ToString("N"));
    private readonly PlayerLevels levels;

    public PlayerLevelsTests()
    {
        levels = new PlayerLevels(dataDir, GameBoot.Content(GameRun.ContentDir));
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing directory, and a case that saves nothing may not
        // have created this one.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Tests alter this level by exact text replacement, so a spelling changed here must be changed
    /// there too: a Replace that finds nothing returns the text as it was, and a row meant to be
    /// bad would then hold a good level.
    /// </summary>
    private const string HandMade = """
        { "name": "Two beams",
          "children": [
            { "name": "Ground", "position": [0, -7.2], "components": [{ "type": "Platform", "size": [10.8, 1.2], "look": "Stone" }] },
            { "template": "Characters/Guard", "name": "Guard", "position": [3.0, -6.6] },
            { "template": "Characters/Ninja", "name": "Ninja", "position": [-2.5, -5.8] },
            { "template": "Props/HintLine", "name": "Hint", "children": [{ "name": "P0", "position": [0, 0] }, { "name": "P1", "position": [1, 1] }] }
          ] }
        """;

    [Fact]
    public void A_saved_level_gets_a_readable_file_and_reads_back_as_the_same_level()
    {
        var editor = new LevelEditor(LevelDocument.CreateNew("Rooftop run!"));
        editor.Place(Palette.ById("wood-platform"), new Vector2(1, 2));
        var saved = levels.Save(editor.Document, null, null);
        Assert.Equal(Path.Combine(levels.Folder, "rooftop-run.json"), saved.Path);
        Assert.False(saved.Finished);

        var loaded = levels.Load("rooftop-run");
        Assert.Equal("Rooftop run!", loaded.Title);
        Assert.Equal(editor.Document.Snapshot(), loaded.Document.Snapshot());
        Assert.Equal("Rooftop run!", loaded.Template.RootName);

        // A second level of the same title does not overwrite the first.
        Assert.EndsWith("rooftop-run-2.json", levels.Save(editor.Document, null, null).Path);
        Assert.Equal(2, levels.List().Count);
    }

    [Fact]
    public void Every_piece_of_the_palette_and_every_change_to_it_makes_a_level_the_loader_accepts()
    {
        var editor = new LevelEditor(LevelDocument.CreateNew("Everything"));
        float x = -5;
        foreach (var type in Palette.All.Where(t => t.InPalette))
        {
            // x grows before it is used, so the first piece is placed at -4.6 and each next one
            // 0.4 further right.
            var piece = editor.Place(type, new Vector2(x += 0.4f, 1));
            editor.Resize(3, 2);
            editor.Rotate(15);
            editor.Flip();
            foreach (var field in piece.Type.Fields) editor.SetField(field, field.Max);
            if (type.Kind != PieceKind.Ninja) editor.Duplicate();
        }
        var saved = levels.Save(editor.Document, null, null);
        Assert.Equal(editor.Document.Snapshot(), saved.Document.Snapshot());
        // Read back, every piece is known for what it was placed as.
        Assert.DoesNotContain(saved.Document.Pieces, p => p.Type == Palette.Other);
        // Compared as sets, so tab order and a piece shown in two tabs do not matter, while a tab
        // holding a piece that is not in the palette fails too.
        Assert.True(PaletteGroup.All.SelectMany(g => g.Pieces).ToHashSet().SetEquals(Palette.All.Where(t => t.InPalette)), "a piece is missing from the palette's tabs");
    }

    [Fact]
    public void A_won_level_is_finished_and_stops_being_so_when_edited_by_hand()
    {
        var doc = LevelDocument.Parse(HandMade, "hand");
        var saved = levels.Save(doc, null, LevelEditorTests.Win());
        Assert.True(saved.Finished);
        Assert.True(levels.Load(saved.Path).Finished);
        Assert.Equal(2, levels.Load(saved.Path).Proof!.Script.Events.Count);
        // A new title keeps the file and the proof: the title is not what was won.
        var renamed = levels.Rename(saved.FileName, "  Over the roofs  ");
        // Rename trims the spaces round the title. The level is loaded again from disk to show
        // that the new title and the proof are both in the file.
        Assert.Equal((saved.Path, "Over the roofs", true), (renamed.Path, levels.Load(saved.Path).Title, levels.Load(saved.Path).Finished));
        Assert.Throws<LevelFileException>(() => levels.Rename(saved.FileName, " / "));
        Assert.Throws<LevelFileException>(() => levels.Delete(Path.Combine(dataDir, "prefs.json")));

        // HandMade says 3.0, but the saved text writes the number as 3, so that is the spelling to
        // look for. If nothing matched, the level would stay finished and the check below would
        // fail.
        var text = File.ReadAllText(saved.Path).Replace("[3, -6.6]", "[2, -6.6]", StringComparison.Ordinal);
        File.WriteAllText(saved.Path, text);
        var edited = levels.Load(saved.Path);
        Assert.False(edited.Finished);
        Assert.Equal(new Vector2(2, -6.6f), edited.Document.Find("Guard")!.Position);
    }

    /// <summary>
    /// Each row holds a case name, which also gives the file name ("no ninja" becomes
    /// no-ninja.json), the file's text, and a fragment that the error message must contain.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles() => new()
    {
        { "truncated", HandMade[..(HandMade.Length / 2)], "malformed JSON" },
        { "foreign JSON", """{ "levels": [ { "level": 1, "prefab": 1 } ] }""", "unknown object property \"levels\"" },
        { "no ninja", HandMade.Replace("Characters/Ninja", "Characters/Villager", StringComparison.Ordinal), "no ninja" },
        { "an array", "[1, 2, 3]", "not an array" },
        { "unknown piece", HandMade.Replace("Characters/Guard", "Characters/Dragon", StringComparison.Ordinal), "Characters/Dragon" },
        { "unknown field", HandMade.Replace("\"look\": \"Stone\"", "\"look\": \"Stone\", \"colour\": 3", StringComparison.Ordinal), "colour" },
        { "unknown material", HandMade.Replace("\"Stone\"", "\"Cheese\"", StringComparison.Ordinal), "Cheese" },
        { "placement outside the content", HandMade.Replace("Characters/Guard", "../../etc/passwd", StringComparison.Ordinal), "content path" },
        { "no hint", HandMade.Replace("Props/HintLine", "Characters/Guard", StringComparison.Ordinal), "no hint line" },
        { "nobody to strike", HandMade.Replace("Characters/Guard", "Items/Bomb", StringComparison.Ordinal), "no enemy" },
        { "a level placed at the root", """{ "template": "Levels/Level 3" }""", "root" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_name_and_the_problem_and_import_writes_nothing(string what, string text, string problem)
    {
        var outside = Path.Combine(dataDir + "-in", what.Replace(' ', '-') + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        try
        {
            File.WriteAllText(outside, text);
            var e = Assert.Throws<LevelFileException>(() => levels.Import(outside));
            Assert.StartsWith(outside + ":", e.Message);
            Assert.Contains(problem, e.Message);
            // The levels folder need not exist after a refused import; && then stops before the
            // listing, which would throw on a missing folder.
            Assert.False(Directory.Exists(levels.Folder) && Directory.EnumerateFileSystemEntries(levels.Folder).Any(), $"{what}: something was written");
        }
        finally { Directory.Delete(Path.GetDirectoryName(outside)!, recursive: true); }
    }

    [Fact]
    public void Files_that_are_not_text_or_too_big_are_refused_before_they_are_parsed()
    {
        Directory.CreateDirectory(levels.Folder);
        var binary = Path.Combine(levels.Folder, "binary.json");
        // The byte 0xFF cannot occur in valid UTF-8, whatever follows it.
        File.WriteAllBytes(binary, [0xFF, 0xFE, 0x00, 0x7B, 0xC3]);
        Assert.Contains("not UTF-8", Assert.Throws<LevelFileException>(() => levels.Load(binary)).Message);
        var huge = Path.Combine(levels.Folder, "huge.json");
        // Spaces after the closing brace are legal JSON, so only the size is wrong here: the
        // padding alone is MaxBytes long and the level text takes the file over the limit.
        File.WriteAllText(huge, HandMade + new string(' ', PlayerLevels.MaxBytes));
        Assert.Contains("at most", Assert.Throws<LevelFileException>(() => levels.Load(huge)).Message);
        // The list shows both, each with its problem, instead of failing as a whole.
        Assert.All(levels.List(), entry => Assert.NotNull(entry.Problem));
    }

    [Theory]
    [InlineData("../prefs.json")]
    [InlineData("/etc/hostname")]
    [InlineData("sub/level.json")]
    public void Only_files_inside_the_levels_folder_are_read_as_levels(string path)
    {
        // A path starting with a slash is used as it stands, the others are joined to the levels
        // folder. So sub/level.json does lie beneath that folder and is still refused: a level
        // file must be directly in it.
        var arg = path.StartsWith('/') ? path : Path.Combine(levels.Folder, path);
        var e = Assert.Throws<LevelFileException>(() => levels.Load(arg));
        Assert.Contains("not in the levels folder", e.Message);
    }

    [Fact]
    public void Import_copies_a_good_file_under_a_new_name_and_keeps_its_proof()
    {
        var source = Path.Combine(dataDir + "-share", "from a friend.json");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        try
        {
            // UTF8Encoding(true) puts a byte order mark before the text, so import must also
            // accept a file that starts with one.
            File.WriteAllText(source, LevelProof.Write(LevelDocument.Parse(HandMade, "hand").ToText(), LevelEditorTests.Win()), new UTF8Encoding(true));
            var first = levels.Import(source);
            var second = levels.Import(source);
            // Both names come from the level's title, not from the source file's name; the second
            // import finds the first name taken and gets -2.
            Assert.Equal("two-beams.json", first.FileName);
            Assert.Equal("two-beams-2.json", second.FileName);
            Assert.True(first.Finished);
            Assert.True(File.Exists(source));
        }
        finally { Directory.Delete(Path.GetDirectoryName(source)!, recursive: true); }
    }
}
