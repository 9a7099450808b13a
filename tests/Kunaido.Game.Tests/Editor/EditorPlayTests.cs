/*
 * Runs the level editor inside a booted game, from building a layout to winning it. Tests get a
 * GameRun from Boot, open a level in the EditorSession, and edit it through session.Editor or
 * through simulated keys, mouse and pointer scripts. A trial starts with _Play; a recorded input
 * script is then queued from the next frame, and the run advances until TrialOutcome is decided.
 * Scripts replay fixed input, so they win only on a layout that matches the one they were recorded
 * for. Each test disposes its run in a finally block, which also removes the data folder.
 */
using Kunaido.Game.App;
using Kunaido.Game.Editor;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Editor;

/// <summary>
/// The editor in the running game: a level built through its operations, tried, saved and played again from
/// its file, as a player would, with the winning line recorded in the trial.
/// </summary>
public class EditorPlayTests
{
    /// <summary>
    /// Caps the wait for an outcome at 1800 frames, so a trial that is never decided fails its test
    /// and does not hang it.
    /// </summary>
    private const int MaxFrames = 60 * 30;

    /// <summary>
    /// The recorded winning input for a shipped level, found by template number; 0 is the first
    /// level.
    /// </summary>
    private static string Solution(int template) => Path.Combine(GameRun.ContentDir, "Levels", "solutions", $"Level {template}.input");

    /// <summary>The first shipped level's layout, built from a new level through the editor's operations.</summary>
    private static void BuildFirstLevel(LevelEditor editor)
    {
        // Place leaves the new piece selected, and Resize acts on the selection, so each Resize
        // must directly follow the Place it belongs to. The numbers have to reproduce the shipped
        // layout, or its recorded solution no longer wins.
        editor.Place(Palette.ById("wood-platform"), new Vector2(1.2f, 3.0f));
        editor.Resize(46, 0);
        editor.Place(Palette.ById("stone-platform"), new Vector2(3.3f, 0));
        editor.Resize(12, 0);
        editor.Place(Palette.ById("ninja"), new Vector2(-2.5f, -5.8f));
        // The guard is dragged up onto the ledge, held by its middle.
        var guard = editor.Pick(new Vector2(3.5f, -5.7f))!;
        Assert.Equal("Guard", guard.Name);
        // The grab point keeps its offset from the piece's position. The guard stands at (3.5,
        // -6.6) and is held 0.9 above that, so letting go at (3.0, 1.15) leaves it at (3.0, 0.25).
        editor.BeginDrag(new Vector2(3.5f, -5.7f));
        editor.DragTo(new Vector2(3.2f, -2f));
        editor.DragTo(new Vector2(3.0f, 1.15f));
        editor.EndDrag();
        Assert.Equal(new Vector2(3.0f, 0.25f), editor.Selected!.Position);
        // A stray dog, deleted; undo brings it back, redo takes it away again.
        editor.Place(Palette.ById("dog"), new Vector2(-4, -6.6f));
        Assert.True(editor.Delete());
        Assert.True(editor.Undo());
        Assert.NotNull(editor.Document.Find("Dog"));
        // The sequence ends on the redo, so the dog is gone and the layout handed back holds just
        // the pieces the solution expects.
        Assert.True(editor.Redo());
        Assert.Null(editor.Document.Find("Dog"));
    }

    /// <summary>A run that owns its data folder: it is deleted at the run's end, after its writes and service work.</summary>
    private static GameRun Boot()
    {
        // A new GUID per run keeps runs from sharing saved levels or progress, even when they
        // overlap.
        var data = Path.Combine(Path.GetTempPath(), "kunaido-editor-" + Guid.NewGuid().ToString("N"));
        // The player data is written before GameRun is constructed, so the game finds it when it
        // starts.
        GameRun.SeedReturningPlayer(data);
        var run = new GameRun(template: 0, dataDir: data, keepData: false);
        try
        {
            Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), "the first level did not open");
            run.Frames(2);
            return run;
        }
        catch
        {
            // The caller's finally block starts only after Boot has returned, so a failure in here
            // has to dispose the run itself or the folder and game would be left behind.
            run.Dispose();
            throw;
        }
    }

    [Fact]
    public void A_level_built_in_the_editor_is_won_in_a_trial_saved_as_finished_and_won_again_from_its_file()
    {
        var run = Boot();
        try
        {
            var session = EditorSession.Of(run.World)!;
            session.OpenNew();
            run.Frames(2);
            Assert.True(session.Editing);
            Assert.Equal(ScreenNames.Editor, ScreenNames.Current(run.World));
            // The in-level buttons are hidden under the editor's bars and act on nothing while it is edited.
            var hint = run.World.FindAllActive<Kunaido.Engine.UI.Canvas>().First(c => c.gameObject.name == GameHud.CanvasName)
                .GetComponentsInChildren<AnimatedButton>().First(b => b.gameObject.name == "Hint");
            Assert.False(Kunaido.Engine.UI.CanvasGroup.BlocksRaycastsAt(hint.gameObject));
            BuildFirstLevel(session.Editor);
            run.Frames(2);
            // Taken before the trial and compared after it, to show that playing the level changes
            // nothing in the document.
            var layout = session.Editor.Document.Snapshot();

            // The trial plays the layout at once; the line recorded there is the one shipped for the first level.
            session._Play();
            Assert.True(Kunaido.Engine.UI.CanvasGroup.BlocksRaycastsAt(hint.gameObject));
            // Queued from NextFrame so that the script's first frame falls on the trial's first
            // frame; frames run in between would put the recorded input out of step with the
            // level.
            run.Host.Play(InputScript.Load(Solution(0)), run.Host.NextFrame);
            Assert.True(run.Host.RunUntil(() => session.TrialOutcome != GamePlay.OutcomeNone, MaxFrames), "the trial was not decided");
            Assert.Equal(GamePlay.OutcomeVictory, session.TrialOutcome);
            // Leaves time for a victory screen to appear; checking straight after the outcome
            // could pass merely because it had not opened yet.
            run.Seconds(2);
            // A trial's win shows no victory screen and advances nothing.
            Assert.NotEqual(ScreenNames.Victory, ScreenNames.Current(run.World));
            Assert.Equal(0, UserConfig.instance!.userData.currentLevelId);

            // R leaves the decided trial for the editor. CanFinish is then true because this very
            // layout has been won.
            run.World.Input.TapKey(Key.R);
            run.Frames(2);
            Assert.True(session.Editing);
            Assert.Equal(layout, session.Editor.Document.Snapshot());
            Assert.True(session.Editor.CanFinish);
            var saved = session._Save()!;
            Assert.True(saved.Finished);
            Assert.Equal(Path.Combine(run.DataDir, "levels"), Path.GetDirectoryName(saved.Path));

            // From the file, with the winning attempt it keeps, the level is won again.
            var level = PlayerLevels.Of(run.World).Load(Path.GetFileName(saved.Path));
            session.Close();
            Assert.True(OwnLevelLauncher.Play(run.World, level.FileName));
            // This is the attempt stored in the saved file, not the shipped solution, so the win
            // also shows that the trial's input was recorded and written in full.
            run.Host.Play(level.Proof!.Script, run.Host.NextFrame);
            var play = GamePlay.instance!;
            Assert.True(run.Host.RunUntil(() => play.outcome != GamePlay.OutcomeNone, MaxFrames), "the saved level was not decided");
            Assert.Equal(GamePlay.OutcomeVictory, play.outcome);
            // Winning a player's own level must leave campaign progress alone, just as a trial
            // does.
            Assert.Equal(0, UserConfig.instance!.userData.currentLevelId);
        }
        finally { run.Dispose(); }
    }

    [Fact]
    public void The_keys_nudge_undo_redo_flip_and_delete()
    {
        var run = Boot();
        try
        {
            var session = EditorSession.Of(run.World)!;
            session.OpenNew();
            run.Frames(2);
            // The shortcuts below act on the selected piece, so the guard is selected first.
            session.Editor.Select("Guard");
            var input = run.World.Input;
            // Gives NaN when the guard is missing, so a position check fails as a comparison
            // instead of throwing.
            float X() => session.Editor.Document.Find("Guard")?.Position.X ?? float.NaN;
            void Keys(params Key[] keys)
            {
                // Modifiers are held, the last key tapped, as a player presses a shortcut.
                foreach (var held in keys[..^1]) input.SetKey(held, true);
                // The tap is seen in a frame where the modifiers are still down. They are let go
                // for a frame of their own, so the next shortcut starts with none held.
                input.TapKey(keys[^1]);
                run.Frames(1);
                foreach (var held in keys[..^1]) input.SetKey(held, false);
                run.Frames(1);
            }
            float start = X();
            Keys(Key.Right);
            Assert.Equal(start + 0.1f, X(), 3);
            Keys(Key.Control, Key.Left);
            // A plain arrow moves 0.1 and Control makes it 1, so the guard goes from start + 0.1
            // to start - 0.9. The undo steps below return through the same two values.
            Assert.Equal(start - 0.9f, X(), 3);
            Keys(Key.Control, Key.Z);
            Assert.Equal(start + 0.1f, X(), 3);
            Keys(Key.Control, Key.Y);
            Assert.Equal(start - 0.9f, X(), 3);
            Keys(Key.Control, Key.Z);
            // Control+Shift+Z is the second way to redo and must land where Control+Y did.
            Keys(Key.Control, Key.Shift, Key.Z);
            Assert.Equal(start - 0.9f, X(), 3);
            Keys(Key.F);
            Assert.False(session.Editor.Document.Find("Guard")!.FacingRight);
            Keys(Key.Delete);
            Assert.Null(session.Editor.Document.Find("Guard"));
            Keys(Key.Control, Key.Z);
            Assert.NotNull(session.Editor.Document.Find("Guard"));

            // While the title is typed, the keys type: F flips nothing, Enter keeps the title as one undo step.
            bool facing = session.Editor.Document.Find("Guard")!.FacingRight;
            int steps = session.Editor.UndoSteps;
            session._Rename();
            run.Frames(1);
            Keys(Key.Backspace);
            // A keyboard sends both a character and a key press. The text goes to the title, while
            // the key press in the same frame must not reach the flip shortcut.
            input.AddText("F");
            Keys(Key.F);
            Keys(Key.Enter);
            Assert.False(LevelDialog.Of(run.World)!.Open);
            // The Enter that kept the title does not also start a trial.
            Assert.True(session.Editing);
            Assert.Equal("My level F", session.Editor.Document.Title);
            Assert.Equal(facing, session.Editor.Document.Find("Guard")!.FacingRight);
            // The Backspace, the typed letter and the Enter together add one undo step, however
            // many edits the title field saw.
            Assert.Equal(steps + 1, session.Editor.UndoSteps);
        }
        finally { run.Dispose(); }
    }

    [Fact]
    public void A_lost_trial_returns_to_the_same_layout_and_leaves_nothing_to_finish()
    {
        var run = Boot();
        try
        {
            var session = EditorSession.Of(run.World)!;
            session.OpenNew();
            BuildFirstLevel(session.Editor);
            // The guard turned round sees the ninja land beside it.
            session.Editor.Select("Guard");
            session.Editor.Flip();
            var layout = session.Editor.Document.Snapshot();
            session._Play();
            run.Host.Play(InputScript.Load(Solution(0)), run.Host.NextFrame);
            Assert.True(run.Host.RunUntil(() => session.TrialOutcome != GamePlay.OutcomeNone, MaxFrames));
            Assert.Equal(GamePlay.OutcomeLoss, session.TrialOutcome);
            // Gives a loss screen time to open, so that its absence means something.
            run.Seconds(1);
            Assert.NotEqual(ScreenNames.Loss, ScreenNames.Current(run.World));
            run.World.Input.TapKey(Key.Escape);
            run.Frames(2);
            Assert.True(session.Editing);
            Assert.Equal(layout, session.Editor.Document.Snapshot());
            Assert.False(session.Editor.CanFinish);
            // Saving still works without a win and returns a level, but one that is not marked
            // finished.
            Assert.False(session._Save()!.Finished);
        }
        finally { run.Dispose(); }
    }

    [Fact]
    public void A_broken_level_file_shows_a_message_counts_an_error_and_plays_nothing()
    {
        var run = Boot();
        try
        {
            var folder = Path.Combine(run.DataDir, "levels");
            Directory.CreateDirectory(folder);
            // The JSON breaks off inside its first child, so reading it must fail in the parser.
            File.WriteAllText(Path.Combine(folder, "broken.json"), """{ "children": [ { "template": "Characters/Ninja", "name": "Ninja" """);
            // Announced before the load, so that the run accepts the logged error; the count
            // further down then makes sure it is logged exactly once.
            run.World.Log.Expect("broken.json");
            // Kept so that the check after the failed load can show the same level object is still
            // in play, neither replaced nor rebuilt.
            var before = GamePlay.instance!.LevelObject;
            Assert.False(OwnLevelLauncher.Play(run.World, "broken"));
            run.Frames(3);
            Assert.Equal(ScreenNames.Message, ScreenNames.Current(run.World));
            Assert.Equal(1, run.World.Log.ErrorsMatching("broken.json"));
            Assert.Same(before, GamePlay.instance!.LevelObject);
            // Finding a single file also shows that the failed load wrote no copy or repaired
            // version beside the broken one.
            Assert.Single(Directory.GetFiles(folder));
        }
        finally { run.Dispose(); }
    }

    /// <summary>Each wired mover of a shipped level, cleared and wired again through the editor's operations.</summary>
    public static TheoryData<int, string> Rewired() => new()
    {
        { 54, "a trapdoor slid open by the keeper's fall" },
        { 49, "a drawbridge lowered by the keeper's fall" },
        { 48, "a guard toppling off the deck" },
        { 22, "teleport places carrying the guard" },
        { 50, "prisoners cheering at the jailer's fall" },
        { 51, "a watchman felled by the kid's strike" },
    };

    /// <summary>
    /// Undoes and remakes the wiring that the level's solution relies on. A template added to
    /// Rewired needs a case here, since without one the level would be tried with its shipped
    /// wiring and show nothing about the editor.
    /// </summary>
    private static void Rewire(LevelEditor editor, int template)
    {
        void Again(string piece, PieceLink link, params string[] targets)
        {
            editor.Select(piece);
            // Makes sure the shipped level has this wire at all; otherwise unlinking and linking
            // it again would prove nothing.
            Assert.NotEmpty(editor.Selected!.Wired(link));
            editor.Unlink(link);
            Assert.Empty(editor.Selected!.Wired(link));
            // Link returns false when it refuses a target and leaves the reason in Refusal, which
            // becomes the failure message. The piece stays selected afterwards, and the cases
            // below rely on that for their field changes.
            foreach (var target in targets) Assert.True(editor.Link(link, target), editor.Refusal);
        }
        switch (template)
        {
            case 54:
                Again("Keeper", Wiring.Springs, "Trapdoor");
                editor.SetField(Wiring.Opening, 0);
                break;
            case 49:
                Again("Keeper", Wiring.Springs, "Bridge");
                // Here the opening is not set by hand: remaking the link must itself leave the
                // field at 2, whereas the trapdoor above has it set to 0.
                Assert.Equal(2, Wiring.Opening.Get(editor.Selected!, editor.Document));
                break;
            case 48:
                editor.Select("Guard");
                // This mover is a field on the guard, not a link to another piece, so it is
                // cleared and set again by value.
                editor.SetField(Wiring.Fall, 0);
                editor.SetField(Wiring.Fall, 1);
                break;
            case 22: Again("Transporter", Wiring.Carries, "Guard"); break;
            case 50: Again("Jailer", Wiring.Cheers, "Prisoner", "Child"); break;
            case 51: Again("Kid", Wiring.Fells, "Watchman"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Rewired))]
    public void A_wired_mover_made_again_in_the_editor_plays_and_wins_in_a_trial(int template, string what)
    {
        var run = Boot();
        try
        {
            var session = EditorSession.Of(run.World)!;
            // Works on a shipped level opened as a template, so the wiring starts out as the
            // recorded solution expects it.
            Assert.True(session.OpenTemplate(template));
            run.Frames(2);
            Rewire(session.Editor, template);
            run.Frames(2);
            session._Play();
            // If the trial does not start, the status line is shown as the reason, which tells
            // more than a timeout would.
            Assert.True(session.InTrial, session.StatusLine);
            // The script was recorded on the shipped level, so a win means the remade wiring
            // behaves closely enough to the shipped wiring for the same input to work.
            run.Host.Play(InputScript.Load(Solution(template)), run.Host.NextFrame);
            Assert.True(run.Host.RunUntil(() => session.TrialOutcome != GamePlay.OutcomeNone, MaxFrames), $"{what}: the trial was not decided");
            Assert.Equal(GamePlay.OutcomeVictory, session.TrialOutcome);
            Assert.True(session.Editor.CanFinish, what);
        }
        finally { run.Dispose(); }
    }

    [Fact]
    public void A_picture_ending_built_in_the_editor_shows_when_the_guard_that_ends_the_level_falls()
    {
        var run = Boot();
        try
        {
            var session = EditorSession.Of(run.World)!;
            session.OpenNew();
            run.Frames(2);
            var editor = session.Editor;
            BuildFirstLevel(editor);
            var sign = editor.Place(Palette.ById("sign"), new Vector2(0, 4));
            // Setting this field moves the sign under the "Win Scene 1" group, which is why its
            // selected name becomes a path. The field acts on the selection, so it has to follow
            // the Place.
            editor.SetField(Scenes.Shown, Scenes.FirstWin);
            Assert.Equal("Win Scene 1/" + sign.Name, editor.SelectedName);
            // A win picture needs a guard that ends the level; the status line says so until there is one.
            Assert.Contains("show only when a guard that ends the level falls", session.StatusLine);
            editor.Select("Guard");
            // The field is looked up by name among those of the guard's type; Single fails the
            // test if it is missing or listed twice.
            editor.SetField(editor.Selected!.Type.Fields.Single(f => f.Field == "forceWin"), 1);
            Assert.DoesNotContain("show only when", session.StatusLine);
            session._ShowNextScene(1);
            Assert.Equal(Scenes.FirstWin, editor.View);
            run.Frames(2);
            // The editor shows the picture over the level while it is chosen, and play again after.
            Assert.True(session.Preview!.transform.Find("Win Scene 1")!.gameObject.activeSelf);
            session._ShowNextScene(1);
            run.Frames(2);
            Assert.False(session.Preview!.transform.Find("Win Scene 1")!.gameObject.activeSelf);

            session._Play();
            run.Host.Play(InputScript.Load(Solution(0)), run.Host.NextFrame);
            bool hiddenInPlay = false;
            // Looks the picture up afresh on each call, since the level object can be missing or
            // replaced while the trial starts. A missing level or group gives null instead of
            // throwing.
            GameObject? Picture() => GamePlay.instance!.LevelObject?.transform.Find("Win Scene 1")?.gameObject;
            Assert.True(run.Host.RunUntil(() =>
            {
                // Remembers whether the picture was ever present and hidden during play. Checking
                // at the end alone could not tell a picture revealed by the win from one that was
                // showing all along; a missing picture does not count as hidden.
                hiddenInPlay |= Picture() is { activeSelf: false };
                return session.TrialOutcome != GamePlay.OutcomeNone;
            }, MaxFrames), "the trial was not decided");
            Assert.Equal(GamePlay.OutcomeVictory, session.TrialOutcome);
            Assert.True(hiddenInPlay);
            // Checks activeInHierarchy and not activeSelf, so the picture's parents have to be
            // active too for it to count as shown.
            Assert.True(Picture()!.activeInHierarchy);
            Assert.True(Picture()!.transform.Find(sign.Name)!.gameObject.activeInHierarchy);
        }
        finally { run.Dispose(); }
    }

    [Fact]
    public void The_view_zooms_and_pans_for_editing_and_a_trial_is_framed_as_play()
    {
        var run = Boot();
        try
        {
            var session = EditorSession.Of(run.World)!;
            session.OpenNew();
            run.Frames(2);
            var cam = run.World.FindMainCamera()!;
            // The framing used for play is noted before any zoom, as the later checks compare the
            // trial's view and the reset view with it.
            float playHalf = cam.orthographicSize;
            var playAt = cam.transform.localPosition;
            var input = run.World.Input;

            // The wheel zooms about the pointer: the guard's feet stay where they were on the screen.
            var feet = cam.WorldToScreenPoint(new Vector3(3.5f, -6.6f, 0));
            input.SetMousePosition(new Vector2(feet.X, feet.Y));
            input.AddMouseScroll(new Vector2(0, 2));
            run.Frames(1);
            // Each notch multiplies the zoom by the step, so two notches give its square, and the
            // camera's half-height shrinks by the same factor.
            Assert.Equal(EditorSession.WheelZoomStep * EditorSession.WheelZoomStep, session.Zoom, 3);
            Assert.Equal(playHalf / session.Zoom, cam.orthographicSize, 3);
            var still = cam.WorldToScreenPoint(new Vector3(3.5f, -6.6f, 0));
            // Compared to zero decimals, that is as whole pixels, because the zoom and the
            // projection both round.
            Assert.Equal(feet.X, still.X, 0);
            Assert.Equal(feet.Y, still.Y, 0);
            // The right button drags the view along.
            float before = cam.transform.localPosition.X;
            // The first frame sets the point the drag starts from, the second moves it, and the
            // release repeats the last position so it adds no movement.
            input.SetMouseButton(1, true, new Vector2(500, 900));
            run.Frames(1);
            input.SetMouseButton(1, true, new Vector2(400, 900));
            run.Frames(1);
            input.SetMouseButton(1, false, new Vector2(400, 900));
            run.Frames(1);
            // The view is 2 × orthographicSize world units high over the screen's height in
            // pixels, which gives the world size of one pixel. Dragging 100 pixels left moves the
            // camera right by 100 of those.
            Assert.Equal(before + 100 * 2 * cam.orthographicSize / run.World.Screen.height, cam.transform.localPosition.X, 3);

            // Presses still land on the level's pieces through the zoomed view: a box from empty ground takes the guard.
            run.Host.Play(InputScript.Parse("0 down w 4.8 -4\n2 move w 3.2 -6.5\n4 up w 3.2 -6.5\n"), run.Host.NextFrame);
            run.Frames(6);
            Assert.Equal(["Guard"], session.Editor.Selection);

            session._Play();
            run.Frames(1);
            Assert.Equal(playHalf, cam.orthographicSize, 4);
            Assert.Equal(playAt, cam.transform.localPosition);
            run.World.Input.TapKey(Key.Escape);
            run.Frames(2);
            Assert.True(session.Editing);
            // The editor's zoom survives the trial: leaving it brings back the zoomed view, not
            // the play framing.
            Assert.Equal(playHalf / session.Zoom, cam.orthographicSize, 3);
            // Esc with nothing selected frames the level as play does again.
            session.Editor.Select(null);
            run.World.Input.TapKey(Key.Escape);
            run.Frames(1);
            Assert.Equal(1f, session.Zoom);
            Assert.Equal(playHalf, cam.orthographicSize, 4);
            Assert.Equal(playAt, cam.transform.localPosition);
        }
        finally { run.Dispose(); }
    }

    [Fact]
    public void A_wire_is_made_by_pressing_the_piece_it_leads_to_and_a_bad_one_is_refused_on_the_status_line()
    {
        var run = Boot();
        try
        {
            var session = EditorSession.Of(run.World)!;
            Assert.True(session.OpenTemplate(54));
            run.Frames(2);
            var editor = session.Editor;
            editor.Select("Keeper");
            // The shipped wire is removed first, so that a wire found later can come only from the
            // presses below.
            editor.Unlink(Wiring.Springs);
            void Press(Vector2 at)
            {
                // The invariant format keeps the decimal point in the script whatever the
                // machine's culture. The press ends on frame 1, and three frames let the editor
                // act on it.
                run.Host.Play(InputScript.Parse(FormattableString.Invariant($"0 down w {at.X} {at.Y}\n1 up w {at.X} {at.Y}\n")), run.Host.NextFrame);
                run.Frames(3);
            }
            // The dog is no platform: refused with the reason; armed again, a press on the trapdoor makes the wire.
            session._Wire(Wiring.Springs);
            Press(new Vector2(-1.9f, 1.6f));
            Assert.Contains("takes a platform; Dog is a guard", session.StatusLine);
            Assert.Empty(editor.Document.Find("Keeper")!.Wired(Wiring.Springs));
            // The press landed on the dog, but while a wire is being made it picks a target and
            // must not change the selection.
            Assert.Equal("Keeper", editor.SelectedName);
            session._Wire(Wiring.Springs);
            Press(new Vector2(-1.9f, 0.85f));
            // A wire that is accepted ends the wiring mode, so the next press would be an ordinary
            // one again.
            Assert.Null(session.Wiring);
            Assert.Equal(["Trapdoor"], editor.Document.Find("Keeper")!.Wired(Wiring.Springs));
            Assert.Equal("Keeper", editor.SelectedName);
        }
        finally { run.Dispose(); }
    }
}
