using System.Text.Json.Nodes;
using Kunaido.Game.Editor;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Editor;

/// <summary>The wires between pieces: made through the editor's operations, kept in step as pieces move, and refused when the level could not play them.</summary>
public class WiringTests
{
    private static readonly ContentStore Content = Kunaido.Game.App.GameBoot.Content(GameRun.ContentDir);

    /// <summary>A new level with a trapdoor, a drawbridge, a second guard and a villager besides its own guard.</summary>
    private static LevelEditor Wired()
    {
        var editor = new LevelEditor(LevelDocument.CreateNew("Wired"));
        editor.Place(Palette.ById("trapdoor"), new Vector2(-2, 1));
        editor.Place(Palette.ById("drawbridge"), new Vector2(2, -6.6f));
        editor.Place(Palette.ById("guard"), new Vector2(0, 3));
        editor.Place(Palette.ById("villager"), new Vector2(-4, -6.6f));
        editor.Place(Palette.ById("dog"), new Vector2(-1, -6.6f));
        editor.Place(Palette.ById("teleport"), new Vector2(0, -3));
        return editor;
    }

    private static JsonNode? Enemy(LevelEditor editor, string name) => editor.Document.Find(name)!.Node["overrides"]?["Enemy"];

    [Fact]
    public void A_guards_fall_opens_a_trapdoor_and_lowers_a_bridge_in_world_steps_that_follow_the_platform()
    {
        var editor = Wired();
        editor.Select("Guard");
        Assert.True(editor.Link(Wiring.Springs, "Trapdoor"));
        var steps = (JsonArray)Enemy(editor, "Guard")!["objectSteps"]!;
        // A lying trapdoor slides out of the way by its width and a little more.
        Assert.Equal(["[-2.6, 1, 0]", "[-3.2, 1, 0]", "[-3.8, 1, 0]"], steps.Select(s => Flat(s!["positionOffset"])));
        Assert.Equal("0", Flat(steps[2]!["angleOffset"]));

        editor.Select("Trapdoor");
        editor.Nudge(0, 10);
        Assert.Equal("[-3.8, 2, 0]", Flat(Enemy(editor, "Guard")!["objectSteps"]![2]!["positionOffset"]));

        // The second guard lowers the bridge: raised on its foot at (2, -6.6), it swings down to the left and lies
        // in its seat, its top level with its foot, its end at the foot's edge.
        editor.Select("Guard 2");
        Assert.True(editor.Link(Wiring.Springs, "Drawbridge"));
        Assert.Equal(2, Wiring.Opening.Get(editor.Selected!, editor.Document));
        var last = Enemy(editor, "Guard 2")!["objectSteps"]![2]!;
        Assert.Equal("[0.55, -6.75, 0]", Flat(last["positionOffset"]));
        Assert.Equal("180", Flat(last["angleOffset"]));
        editor.SetField(Wiring.Opening, 3);
        Assert.Equal("[3.45, -6.75, 0]", Flat(Enemy(editor, "Guard 2")!["objectSteps"]![2]!["positionOffset"]));
        // Made longer, the bridge still swings the way it was set to, now the further.
        editor.Select("Drawbridge");
        editor.Resize(10, 0);
        Assert.Equal("[3.95, -7.25, 0]", Flat(Enemy(editor, "Guard 2")!["objectSteps"]![2]!["positionOffset"]));

        Assert.Null(Check(editor));
    }

    [Fact]
    public void A_guards_fall_lands_on_the_floor_below_and_moves_with_the_guard()
    {
        var editor = Wired();
        editor.Select("Guard 2");
        editor.SetField(Wiring.Fall, 1);
        var steps = (JsonArray)Enemy(editor, "Guard 2")!["dieSteps"]!;
        Assert.Equal(4, steps.Count);
        // From 3 down to the new level's floor, whose top is at -6.6: lying on it, left of where he stood.
        Assert.Equal("[-3.2, -6.15, 0]", Flat(steps[3]!["positionOffset"]));
        Assert.Equal(1, Wiring.Fall.Get(editor.Selected!, editor.Document));

        editor.Nudge(10, 0);
        Assert.Equal("[-2.2, -6.15, 0]", Flat(Enemy(editor, "Guard 2")!["dieSteps"]![3]!["positionOffset"]));
        editor.SetField(Wiring.Fall, 0);
        Assert.Null(Enemy(editor, "Guard 2")?["dieSteps"]);
        Assert.Null(Check(editor));
    }

    [Fact]
    public void Cheers_falls_and_teleport_places_are_wired_to_characters()
    {
        var editor = Wired();
        editor.Select("Guard");
        Assert.True(editor.Link(Wiring.Cheers, "Villager"));
        Assert.True(editor.Link(Wiring.TakesDown, "Guard 2"));
        editor.Select("Villager");
        Assert.True(editor.Link(Wiring.Fells, "Guard 2"));
        Assert.Equal(["Villager"], editor.Document.Find("Guard")!.Wired(Wiring.Cheers));

        var places = editor.Place(Palette.ById("teleport"), new Vector2(0, -6));
        Assert.Equal("Teleport 2", places.Name);
        Assert.True(editor.Link(Wiring.Carries, "Guard 2"));
        var mover = EditorPiece.FindComponent(editor.Document.Find(places.Name)!.Node, "Transporter")!;
        Assert.Equal("""{"ref":"Guard 2","component":"Enemy"}""", mover["target"]!.ToJsonString());
        // The guard starts at the first place.
        Assert.Equal(new Vector2(0, 3), editor.Selected!.Points()[0] + editor.Selected!.Position);
        // A place added is one more the guard is carried to, in turn.
        editor.AddPoint();
        mover = EditorPiece.FindComponent(editor.Document.Find(places.Name)!.Node, "Transporter")!;
        Assert.Equal(["Teleport 2/P0", "Teleport 2/P1", "Teleport 2/P2", "Teleport 2/P3"], ((JsonArray)mover["positions"]!).Select(r => r!["ref"]!.GetValue<string>()));
        Assert.Null(Check(editor));

        // A copy of the places starts without the guard, who would be carried two ways.
        var copy = editor.Duplicate()!;
        Assert.Empty(copy.Wired(Wiring.Carries));
        Assert.Null(Check(editor));
        // Cleared, the wire goes with what belongs to it.
        editor.Select("Guard");
        editor.Unlink(Wiring.Cheers);
        Assert.Empty(editor.Document.Find("Guard")!.Wired(Wiring.Cheers));
    }

    public static TheoryData<string, string, PieceLink, string, string> BadWires() => new()
    {
        { "itself", "Guard", Wiring.TakesDown, "Guard", "itself" },
        { "a guard as a trapdoor", "Guard", Wiring.Springs, "Guard 2", "takes a platform; Guard 2 is a guard" },
        { "the ninja cheering", "Guard", Wiring.Cheers, "Ninja", "Ninja is the ninja" },
        { "a platform falling", "Guard", Wiring.Fells, "Trapdoor", "Trapdoor is a platform" },
        { "a piece that is not there", "Guard", Wiring.Cheers, "Nobody", "no piece \"Nobody\"" },
        { "a dog carried", "Teleport", Wiring.Carries, "Dog", "Dog cannot" },
        { "a wire the piece has not", "Trapdoor", Wiring.Springs, "Guard", "has no wire" },
    };

    [Theory]
    [MemberData(nameof(BadWires))]
    public void Wiring_what_the_level_could_not_play_is_refused_with_a_reason_and_changes_nothing(string what, string from, PieceLink link, string to, string reason)
    {
        var editor = Wired();
        editor.Select(from);
        var before = editor.Document.Snapshot();
        int steps = editor.UndoSteps;
        Assert.False(editor.Link(link, to), what);
        Assert.Contains(reason, editor.Refusal);
        Assert.Equal(before, editor.Document.Snapshot());
        Assert.Equal(steps, editor.UndoSteps);
    }

    [Fact]
    public void A_platform_is_sprung_by_one_guard_and_stays_while_it_is_wired()
    {
        var editor = Wired();
        editor.Select("Guard");
        editor.Link(Wiring.Springs, "Trapdoor");
        editor.Select("Guard 2");
        Assert.False(editor.Link(Wiring.Springs, "Trapdoor"));
        Assert.Contains("Guard already wires Trapdoor", editor.Refusal);
        editor.Select("Trapdoor");
        Assert.False(editor.Delete());
        editor.Select("Guard");
        editor.Unlink(Wiring.Springs);
        Assert.Null(Enemy(editor, "Guard")?["objectSteps"]);
        editor.Select("Trapdoor");
        Assert.True(editor.Delete());
    }

    [Fact]
    public void Turning_decorations_and_ropes_are_placed_and_tuned()
    {
        var editor = Wired();
        var board = editor.Place(Palette.ById("board"), new Vector2(0, 5));
        var turns = board.Type.Fields.Single(f => f.Label == "Turns");
        editor.SetField(turns, 1);
        Assert.NotNull(EditorPiece.FindComponent(editor.Document.Find(board.Name)!.Node, "Rotate"));
        editor.SetField(turns, 0);
        Assert.Null(EditorPiece.FindComponent(editor.Document.Find(board.Name)!.Node, "Rotate"));

        var rope = editor.Place(Palette.ById("rope"), new Vector2(0, 0));
        Assert.Equal(3, rope.Points().Count);
        editor.Rotate(15);
        Assert.Contains("drag them", editor.Refusal);
        editor.RemovePoint();
        editor.RemovePoint();
        Assert.Equal(2, editor.Document.Find(rope.Name)!.Points().Count);
        Assert.Contains("at least two", editor.Refusal);
        Assert.Null(Check(editor));
        // Read back from its file, each is the piece it was placed as.
        var lantern = editor.Place(Palette.ById("lantern"), new Vector2(1, 5));
        var again = LevelDocument.Parse(editor.Document.ToText(), "again");
        Assert.Equal("rope", again.Find(rope.Name)!.Type.Id);
        Assert.Equal("lantern", again.Find(lantern.Name)!.Type.Id);
        Assert.Equal(1, turns.Get(again.Find(lantern.Name)!, again));
    }

    /// <summary>The real template loader's verdict on the level, null when it loads.</summary>
    private static string? Check(LevelEditor editor)
    {
        try
        {
            Content.Loader.Parse(editor.Document.ToText(), "wired", Content);
            return null;
        }
        catch (TemplateException e) { return e.Message; }
    }

    private static string Flat(JsonNode? node) => TemplateText.Write(node!).Trim();
}
