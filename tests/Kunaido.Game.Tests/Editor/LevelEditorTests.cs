/*
 * Exercises the level editor without a window: a test builds a level, applies editing calls, then
 * reads back positions, selection, undo counts and the raw JSON nodes. Calls such as Nudge, Resize
 * and Flip act on the current selection, so a test first selects a piece by name or relies on
 * Place selecting what it has just placed. Changes go onto an undo history, while a refused call
 * leaves its reason in Refusal. Expected coordinates follow from a grid of 0.1 units, and expected
 * JSON is compared as text through Flat.
 */
using System.Text.Json.Nodes;
using Kunaido.Game.Editor;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Editor;

/// <summary>The editor's operations on a level, each checked through the level's JSON as a saved file would hold it.</summary>
public class LevelEditorTests
{
    /// <summary>
    /// Builds a separate document per call, so no undo history or selection leaks between tests.
    /// The tests count on what a new level already holds: pieces named Ground, Guard, Ninja and
    /// Hint.
    /// </summary>
    private static LevelEditor NewEditor() => new(LevelDocument.CreateNew("Test"));

    [Fact]
    public void Placing_snaps_to_the_grid_and_names_each_piece_apart()
    {
        var editor = NewEditor();
        var a = editor.Place(Palette.ById("wood-platform"), new Vector2(1.234f, -2.06f));
        var b = editor.Place(Palette.ById("wood-platform"), new Vector2(0, 0));
        // Each axis rounds to the nearest 0.1: 1.234 becomes 1.2 and -2.06 becomes -2.1.
        Assert.Equal(new Vector2(1.2f, -2.1f), a.Position);
        Assert.Equal("Platform", a.Name);
        // Names serve as keys for Find and for references between pieces, so a second piece of the
        // same type gets a number.
        Assert.Equal("Platform 2", b.Name);
        Assert.Equal("Platform 2", editor.SelectedName);
        // The hint line stays last, as in the shipped files.
        Assert.Equal(PieceKind.Hint, editor.Document.Pieces[^1].Kind);
    }

    [Fact]
    public void Dragging_keeps_the_grip_snaps_and_is_one_undo_step()
    {
        var editor = NewEditor();
        var piece = editor.Place(Palette.ById("stone-platform"), new Vector2(0, 0));
        int steps = editor.UndoSteps;
        // The comparison is on the JSON node, which identifies the piece in the document whichever
        // EditorPiece object wraps it.
        Assert.Same(editor.Document.Find(piece.Name)!.Node, editor.Pick(new Vector2(1.0f, 0.1f))!.Node);
        editor.BeginDrag(new Vector2(1.0f, 0.1f));
        editor.DragTo(new Vector2(1.5f, 0.4f));
        editor.DragTo(new Vector2(2.03f, 1.17f));
        editor.EndDrag();
        // The pointer went from (1.0, 0.1) to (2.03, 1.17), a move of (1.03, 1.07), which snaps to
        // (1.0, 1.1). Had the centre jumped to the pointer, the result would be (2.0, 1.2).
        Assert.Equal(new Vector2(1.0f, 1.1f), editor.Selected!.Position);
        // Two DragTo calls lie between BeginDrag and EndDrag, yet the whole gesture adds one step,
        // so a single Undo below returns the piece to zero.
        Assert.Equal(steps + 1, editor.UndoSteps);
        editor.Undo();
        Assert.Equal(Vector2.Zero, editor.Document.Find(piece.Name)!.Position);
        editor.Redo();
        Assert.Equal(new Vector2(1.0f, 1.1f), editor.Document.Find(piece.Name)!.Position);
    }

    [Fact]
    public void Picking_takes_the_smallest_piece_under_the_pointer_and_empty_ground_clears_it()
    {
        var editor = NewEditor();
        // The new level's guard stands on its ground.
        Assert.Equal("Guard", editor.Pick(new Vector2(3.5f, -6.0f))?.Name);
        Assert.Equal("Ground", editor.Pick(new Vector2(0.5f, -7.2f))?.Name);
        // Pick changes the selection as well as returning a piece: a miss returns null and drops
        // the guard or ground chosen before.
        Assert.Null(editor.Pick(new Vector2(0, 6f)));
        Assert.Null(editor.SelectedName);
    }

    [Fact]
    public void Nudge_resize_rotate_and_flip_write_the_template_fields()
    {
        var editor = NewEditor();
        var platform = editor.Place(Palette.ById("bamboo-platform"), Vector2.Zero);
        // Nudge counts in grid steps, not units: (1, -2) moves the piece by (0.1, -0.2).
        editor.Nudge(1, -2);
        editor.Resize(5, 2);
        editor.Rotate(LevelEditor.RotateStep);
        var node = editor.Document.Find(platform.Name)!.Node;
        Assert.Equal("[0.1, -0.2]", Flat(node["position"]));
        Assert.Equal("[3.5, 0.7]", Flat(EditorPiece.FindComponent(node, "Platform")!["size"]));
        Assert.Equal("15", Flat(node["rotation"]));

        editor.Select("Guard");
        editor.Flip();
        var guard = editor.Document.Find("Guard")!.Node;
        // A flip has to write two overrides, the picture's faceRight and the sight cone's
        // aimAngle. With only one of them changed, the guard would look one way and see the other.
        Assert.Equal("false", Flat(guard["overrides"]!["EnemyPictures"]!["faceRight"]));
        Assert.Equal("180", Flat(guard["overrides"]!["Cone:FieldOfView"]!["aimAngle"]));
        editor.Flip();
        Assert.True(editor.Document.Find("Guard")!.FacingRight);

        // A guard stands upright and has no size: both refuse without an undo step.
        int steps = editor.UndoSteps;
        editor.Rotate(15);
        Assert.NotNull(editor.Refusal);
        editor.Resize(1, 0);
        Assert.NotNull(editor.Refusal);
        Assert.Equal(steps, editor.UndoSteps);
    }

    [Fact]
    public void Sizes_stay_in_range()
    {
        var editor = NewEditor();
        editor.Place(Palette.ById("wood-platform"), Vector2.Zero);
        editor.SetSize(new Vector2(-4, 100));
        // Each axis is clamped by itself: -4 rises to the minimum 0.2 and 100 falls to the maximum
        // 16.
        Assert.Equal(new Vector2(0.2f, 16f), editor.Selected!.Size);
        editor.Place(Palette.ById("spikes"), Vector2.Zero);
        editor.Resize(30, 30);
        // Spikes keep their size in the node's scale, not in a Platform component's size. Thirty
        // steps on both axes end at the limits, 4 across and 1 high.
        Assert.Equal("[4, 1]", Flat(editor.Selected!.Node["scale"]));
    }

    [Fact]
    public void A_duplicated_saw_rides_its_own_rail_and_a_moved_trap_takes_its_targets_along()
    {
        var editor = NewEditor();
        editor.Place(Palette.ById("saw"), new Vector2(0, 2));
        var copy = editor.Duplicate()!;
        Assert.Equal("Saw 2", copy.Name);
        // The rail point is referred to by a path that starts with the saw's own name. Duplicate
        // must rewrite that path to the new name, or the copy would ride the first saw's rail.
        Assert.Equal("Saw 2/P1", copy.Node["overrides"]!["CuaSat"]!["p1"]!["ref"]!.GetValue<string>());
        Assert.Equal(new Vector2(0.5f, 2), copy.Position);

        var trap = editor.Place(Palette.ById("step-trap"), new Vector2(1, -6.6f));
        editor.Nudge(3, 0);
        var targets = editor.Document.Find(trap.Name)!.Node["overrides"]!["Trap"]!;
        // The targets are stored as level positions, so they have to shift with the trap. Three
        // steps take the trap from x 1 to 1.3; this target stays 0.25 above it, and characterDie
        // stays 2 to its left and 0.4 above.
        Assert.Equal("[[1.3, -6.35, 0]]", Flat(targets["positionTarget"]));
        Assert.Equal("[-0.7, -6.2, 0]", Flat(targets["characterDie"]));
    }

    [Fact]
    public void Dragging_on_the_hint_line_moves_the_point_under_the_pointer_only()
    {
        var editor = NewEditor();
        editor.Select("Hint");
        var before = editor.Selected!.HintPoints();
        // The grip is 0.1 to the right of the middle point, and that offset is kept: dropping at x
        // 1.1 puts the point at 1.0.
        editor.BeginDrag(before[1] + new Vector2(0.1f, 0));
        editor.DragTo(new Vector2(1.1f, -2f));
        editor.EndDrag();
        var after = editor.Document.Find("Hint")!.HintPoints();
        Assert.Equal(new Vector2(1.0f, -2f), after[1]);
        Assert.Equal(before[0], after[0]);
        Assert.Equal(before[2], after[2]);
        editor.AddHintPoint();
        Assert.Equal(4, editor.Document.Find("Hint")!.HintPoints().Count);
        editor.RemoveHintPoint();
        editor.RemoveHintPoint();
        Assert.False(editor.CanRedo);
        // The line went from three points to four, then down to two. This third removal is
        // refused, so the count stays at two.
        editor.RemoveHintPoint();
        Assert.Equal(2, editor.Document.Find("Hint")!.HintPoints().Count);
        Assert.Contains("at least two", editor.Refusal);
    }

    [Fact]
    public void A_moved_trapdoor_takes_the_place_it_drops_to_along()
    {
        var doc = LevelDocument.Parse(File.ReadAllText(Path.Combine(GameRun.ContentDir, "Levels", "Level 19.json")), "Level 19");
        var editor = new LevelEditor(doc);
        editor.Select("Trapdoor");
        editor.Nudge(0, -5);
        var node = editor.Document.Find("Trapdoor")!.Node;
        // Five steps down are 0.5 units, so the drop target's height goes from 1.9 to 1.4 while x
        // stays the same.
        Assert.Equal("[-6.2, 1.4, 0]", Flat(EditorPiece.FindComponent(node, "ObjectMove")!["posTarget"]));
        // The keeper's fall still springs it, so it cannot go.
        Assert.False(editor.Delete());
        Assert.Contains("Keeper uses Trapdoor", editor.Refusal);
    }

    [Fact]
    public void Delete_refuses_what_the_level_needs_or_another_piece_uses()
    {
        var editor = NewEditor();
        foreach (var needed in new[] { "Ninja", "Hint" })
        {
            editor.Select(needed);
            Assert.False(editor.Delete());
            Assert.NotNull(editor.Document.Find(needed));
        }
        // The ninja points at the hint line, as the shipped levels do.
        var ninja = editor.Document.Find("Ninja")!;
        ninja.Node["overrides"] = JsonNode.Parse("""{ "Player": { "hint": { "ref": "Hint" } } }""");
        editor.Place(Palette.ById("wood-platform"), Vector2.Zero);
        // The reference is written straight into the node, by the name the platform got when
        // placed. Delete finds it there and names the user first, then the piece used.
        editor.Document.Find("Guard")!.Node["overrides"] = JsonNode.Parse("""{ "Enemy": { "dieAlongs": [{ "ref": "Platform" }] } }""");
        editor.Select("Platform");
        Assert.False(editor.Delete());
        Assert.Contains("Guard uses Platform", editor.Refusal);

        editor.Select("Guard");
        // Only being referred to blocks a deletion. The guard refers to the platform, but nothing
        // refers to the guard, so it can go.
        Assert.True(editor.Delete());
        Assert.Null(editor.Document.Find("Guard"));
        editor.Undo();
        Assert.NotNull(editor.Document.Find("Guard"));
        // Undo restores the selection along with the layout.
        Assert.Equal("Guard", editor.SelectedName);
    }

    [Fact]
    public void Placing_a_second_ninja_moves_the_one_there_is()
    {
        var editor = NewEditor();
        editor.Place(Palette.ById("ninja"), new Vector2(2, 2));
        // The count stays at one because Place moves the existing ninja, which also keeps its name
        // and so any reference to it.
        Assert.Equal(1, editor.Document.Count(PieceKind.Ninja));
        Assert.Equal(new Vector2(2, 2), editor.Document.Find("Ninja")!.Position);
    }

    [Fact]
    public void Undo_reaches_back_at_least_a_hundred_steps_and_a_new_change_forgets_redo()
    {
        var editor = NewEditor();
        var start = editor.Document.Snapshot();
        editor.Select("Ground");
        for (int i = 0; i < 150; i++) editor.Nudge(0, 1);
        // 150 nudges of 0.1 add up to 15 units; the comparison is to three decimals because the
        // values are floats.
        Assert.Equal(-7.2f + 15f, editor.Document.Find("Ground")!.Position.Y, 3);
        int undone = 0;
        while (editor.Undo()) undone++;
        // Each nudge is a step of its own, with no merging of repeats, and Select adds none, so
        // exactly 150 undos succeed before Undo returns false.
        Assert.Equal(150, undone);
        Assert.Equal(start, editor.Document.Snapshot());
        // One redo out of 150 leaves others waiting, which gives the next nudge something to
        // discard.
        editor.Redo();
        Assert.True(editor.CanRedo);
        editor.Nudge(1, 0);
        Assert.False(editor.CanRedo);
    }

    [Fact]
    public void Fields_are_clamped_to_their_range_and_a_material_change_retypes_the_platform()
    {
        var editor = NewEditor();
        editor.Select("Guard");
        var sight = editor.Selected!.Type.Fields.First(f => f.Field == "viewDistance");
        editor.SetField(sight, 99);
        // The value asked for, 99, is cut to the field's upper limit of 10, and the clamped number
        // is what reaches the override in the JSON.
        Assert.Equal(10, sight.Get(editor.Selected!));
        Assert.Equal("10", Flat(editor.Selected!.Node["overrides"]!["Cone:FieldOfView"]!["viewDistance"]));

        editor.Select("Ground");
        var look = editor.Selected!.Type.Fields.Single(f => f.Field == "look");
        // SetField takes a number, so an enum choice is passed as its integer value. The piece's
        // type then follows from the look.
        editor.SetField(look, (int)PlatformLook.Wood);
        Assert.Equal(PlatformLook.Wood, editor.Selected!.Type.Look);
    }

    [Fact]
    public void A_win_counts_only_for_the_layout_it_was_won_on()
    {
        var editor = NewEditor();
        Assert.False(editor.CanFinish);
        editor.RecordWin(Win());
        Assert.True(editor.CanFinish);
        editor.Select("Guard");
        editor.Nudge(1, 0);
        Assert.False(editor.CanFinish);
        // Undoing the nudge makes the earlier win count again, so the win belongs to the layout
        // itself; an edit does not simply wipe it.
        editor.Undo();
        Assert.True(editor.CanFinish);
    }

    [Fact]
    public void Every_shipped_level_reads_and_writes_back_to_the_same_tree()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(GameRun.ContentDir, "Levels"), "Level *.json"))
        {
            var original = LevelDocument.Parse(File.ReadAllText(file), file);
            var written = original.ToText();
            var again = LevelDocument.Parse(written, file);
            // Trees are compared, not text, so spacing and comments in the shipped file may differ
            // from what is written. The file name tells which level failed.
            Assert.True(JsonNode.DeepEquals(original.Root, again.Root), Path.GetFileName(file));
            Assert.Null(again.RuleProblem());
        }
    }

    [Fact]
    public void Several_pieces_are_selected_by_box_or_one_by_one_and_move_copy_and_delete_as_one_step()
    {
        var editor = NewEditor();
        var trapdoor = editor.Place(Palette.ById("trapdoor"), new Vector2(2, 2));
        var keeper = editor.Place(Palette.ById("guard"), new Vector2(-2, 2));
        // Link starts from the selected piece, here the guard just placed, and points it at the
        // trapdoor. Placing the two in the other order would change what gets linked.
        editor.Link(Wiring.Springs, trapdoor.Name);
        // A box over the upper half takes the two; the guard and ninja below stay out.
        Assert.Equal(2, editor.SelectInBox(new Vector2(-5, 0.5f), new Vector2(5, 5)));
        Assert.Equal([keeper.Name, trapdoor.Name], editor.Selection.Order());
        Assert.NotNull(editor.PickMore(new Vector2(3.5f, -6f)));
        Assert.Equal(3, editor.Selection.Count);
        // PickMore toggles: the first pick at this spot added the level's own guard, and the same
        // pick again takes it out.
        editor.PickMore(new Vector2(3.5f, -6f));
        Assert.Equal(2, editor.Selection.Count);

        int steps = editor.UndoSteps;
        editor.Select(keeper.Name, keepOthers: true);
        editor.BeginDrag(new Vector2(-2, 3));
        editor.DragTo(new Vector2(-1, 4));
        editor.EndDrag();
        editor.Nudge(1, 0);
        Assert.Equal(steps + 2, editor.UndoSteps);
        // The drag moves both pieces by (1, 1) and the nudge adds 0.1 in x: the trapdoor goes from
        // (2, 2) to (3.1, 3), the keeper from (-2, 2) to (-0.9, 3).
        Assert.Equal(new Vector2(3.1f, 3), editor.Document.Find(trapdoor.Name)!.Position);
        Assert.Equal(new Vector2(-0.9f, 3), editor.Document.Find(keeper.Name)!.Position);
        // The trapdoor's opening went along with it.
        Assert.Equal("[1.3, 3, 0]", Flat(editor.Document.Find(keeper.Name)!.Node["overrides"]!["Enemy"]!["objectSteps"]![2]!["positionOffset"]));

        // Copied together, the copy of the guard springs the copy of the trapdoor, not the original.
        editor.Duplicate();
        Assert.Equal(2, editor.Selection.Count);
        var copy = editor.SelectedPieces.Single(p => p.Kind == PieceKind.Enemy);
        var copiedDoor = editor.SelectedPieces.Single(p => p.Kind == PieceKind.Platform);
        // A link inside the copied group is redirected to the copy.
        Assert.Equal([copiedDoor.Path], copy.Wired(Wiring.Springs));
        Assert.Equal(steps + 3, editor.UndoSteps);

        // Flipped together, the copied guard turns; the trapdoor has no facing and stays; neither turns nor resizes while two are held.
        editor.Flip();
        Assert.False(editor.Document.Find(copy.Path)!.FacingRight);
        editor.Resize(1, 0);
        Assert.Contains("select one piece", editor.Refusal);
        // Flip added the fourth step; the refused Resize added none.
        Assert.Equal(steps + 4, editor.UndoSteps);

        // Deleted together, the trapdoor goes though its guard used it.
        Assert.True(editor.Delete());
        Assert.Null(editor.Document.Find(copy.Path));
        Assert.Null(editor.Document.Find(copiedDoor.Path));
        // A box over everything deletes everything but what a level needs, and says so; one undo brings it all back.
        int before = editor.Document.Pieces.Count;
        editor.SelectInBox(new Vector2(-6, -9), new Vector2(6, 9));
        // Delete returns true here although Refusal is also set: true means something was removed,
        // and Refusal tells what was kept.
        Assert.True(editor.Delete());
        Assert.Equal(["Hint", "Ninja"], editor.Document.Pieces.Select(p => p.Name).Order());
        Assert.Equal(["Hint", "Ninja"], editor.Selection.Order());
        Assert.Contains("all but the ninja start and the hint line", editor.Refusal);
        editor.Undo();
        Assert.Equal(before, editor.Document.Pieces.Count);
        editor.Select("Ninja");
        Assert.Null(editor.Duplicate());
        Assert.Contains("a level has one ninja start", editor.Refusal);
    }

    /// <summary>
    /// Internal so that other tests in the assembly can use it too. Every call returns a new
    /// attempt, with one press and release to go with its single throw.
    /// </summary>
    internal static AttemptFile Win() => new()
    {
        Outcome = GamePlay.OutcomeVictory,
        Throws = 1,
        Script = InputScript.Parse("10 down w 0 0\n20 up w 1 1\n", "win"),
    };

    /// <summary>
    /// Expected strings must match the template writer's own format, such as a space after each
    /// comma and whole numbers without decimals. The null-forgiving mark checks nothing at run
    /// time, so a missing field reaches Write as null.
    /// </summary>
    private static string Flat(JsonNode? node) => TemplateText.Write(node!).Trim();
}
