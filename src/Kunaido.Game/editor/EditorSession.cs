using System.Globalization;

namespace Kunaido.Game.Editor;

/// <summary>
/// The level editor in the game scene. While it edits, the level stands still as a copy drawn and framed
/// exactly as in play, under the editor's bands; presses on the level pick, drag and place pieces, and the
/// keys nudge and undo. Play hands the layout to the level controller as a trial; R or Esc (or Edit) comes
/// back to the same layout, and a won trial is what lets the level be saved as finished.
/// </summary>
public sealed class EditorSession : Component, INamedScreen
{
    public const float OutlineWidth = 0.06f;
    public const int OutlineOrder = 200;

    /// <summary>Arrow keys move by one grid step, or by ten with Control held.</summary>
    public const int FarNudge = 10;

    private static readonly Color OutlineColour = new(1f, 0.82f, 0.2f);

    private EditorView? view;
    private GameObject? previewRoot;
    private GameObject? preview;
    private LineRenderer? outline;
    private readonly List<ShapeRenderer> pointMarks = new();
    private PaletteGroup? group;
    private PieceType? armed;
    private bool wiresPage;
    private readonly List<LineRenderer> wireLines = new();
    private readonly List<LineRenderer> otherOutlines = new();
    private LineRenderer? boxLine;
    private bool dragging;
    private bool leaveWarned;
    private bool previewStale;
    private InputRecorder? recorder;
    private int origin;
    private string? message;
    private bool pausePending;

    private GameContext Shared => GameContext.Of(World);

    string INamedScreen.ScreenName => ScreenNames.Editor;
    bool INamedScreen.IsShown => Editing;

    public LevelEditor Editor { get; private set; } = new(LevelDocument.CreateNew("My level"));

    /// <summary>The level file being edited, or null for a level not saved yet.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The editor is open and showing the layout (not a trial).</summary>
    public bool Editing { get; private set; }

    /// <summary>A trial of the layout is being played.</summary>
    public bool InTrial { get; private set; }

    /// <summary>What the last trial came to: "victory", "loss", or "none" while undecided.</summary>
    public string TrialOutcome { get; private set; } = GamePlay.OutcomeNone;

    /// <summary>The level copy the editor shows while it edits.</summary>
    public GameObject? Preview => preview;

    /// <summary>The wire of the selected piece that the next press on the level makes, or null.</summary>
    public PieceLink? Wiring { get; private set; }

    /// <summary>The status line: what happened last, or what the level still needs.</summary>
    public string StatusLine { get; private set; } = "";

    /// <summary>Makes the editor's object in the game scene, closed until a level is opened in it.</summary>
    public static EditorSession Build(World world)
    {
        var go = world.CreateObject("Level Editor");
        var session = go.AddComponent<EditorSession>();
        session.view = EditorView.Build(world, session);
        session.view.Root.SetActive(false);
        session.previewRoot = world.CreateObject("Editor Preview");
        var outlineObject = world.CreateObject("Selection", session.previewRoot.transform);
        session.outline = outlineObject.AddComponent<LineRenderer>();
        session.outline.loop = true;
        session.outline.startWidth = session.outline.endWidth = OutlineWidth;
        session.outline.material = new Material { name = "selection", color = OutlineColour, pattern = LinePattern.Dashed, patternLength = 0.2f };
        session.outline.sortingOrder = OutlineOrder;
        session.outline.positionCount = 0;
        var box = world.CreateObject("Selection Box", session.previewRoot.transform).AddComponent<LineRenderer>();
        box.loop = true;
        box.startWidth = box.endWidth = OutlineWidth;
        box.material = new Material { name = "selection box", color = OutlineColour, pattern = LinePattern.Dashed, patternLength = 0.3f };
        box.sortingOrder = OutlineOrder;
        box.positionCount = 0;
        session.boxLine = box;
        return session;
    }

    public static EditorSession? Of(World world) => world.FindFirstActive<EditorSession>();

    protected override void Start()
    {
        var boot = World.GetService<BootOptions>();
        if (boot is not { Edit: true }) return;
        if (boot.EditFile != null) OpenFile(boot.EditFile);
        else if (boot.EditTemplate is int n) OpenTemplate(n);
        else OpenNew();
    }

    /// <summary>Opens a new level with the ground, the ninja, a guard and the hint line.</summary>
    public void OpenNew() => Open(LevelDocument.CreateNew(NewTitle()), null, null);

    /// <summary>Opens shipped level template N as the start of a new level of the player's own.</summary>
    public bool OpenTemplate(int number)
    {
        var path = GamePlay.LevelPathPrefix + number.ToString(CultureInfo.InvariantCulture);
        var content = Content;
        if (!content.Exists(path))
        {
            Problem(path, $"there is no level template {number}");
            return false;
        }
        try
        {
            var doc = LevelDocument.Parse(content.ReadText(path + ContentStore.TemplateExtension), content.GetTemplateFile(path));
            doc.Title = "Level " + Extension.ConvertToStt(number + 1, 2) + " remix";
            Open(doc, null, null);
            return true;
        }
        catch (Exception e) when (e is LevelFileException or TemplateException)
        {
            Problem(path, e.Message);
            return false;
        }
    }

    /// <summary>Opens a level file of the levels folder; a bad file shows its problem and opens nothing.</summary>
    public bool OpenFile(string nameOrPath)
    {
        try
        {
            var level = PlayerLevels.Of(World).Load(nameOrPath);
            Open(level.Document, level.Path, level.Proof);
            return true;
        }
        catch (LevelFileException e)
        {
            Problem(nameOrPath, e.Message);
            return false;
        }
    }

    public void Open(LevelDocument document, string? path, AttemptFile? proof)
    {
        ArgumentNullException.ThrowIfNull(document);
        Editor.Changed -= OnChanged;
        Editor = new LevelEditor(document);
        if (proof != null) Editor.RecordWin(proof);
        Editor.Changed += OnChanged;
        FilePath = path;
        armed = null;
        group = null;
        Wiring = null;
        wiresPage = false;
        levelPanel = false;
        leaveWarned = false;
        // Another level opens framed as play frames it.
        if (Zoom != 1f || pan != Vector2.Zero) ResetView();
        Shared.Play?.CloseLevel();
        BeginEditing();
        Say(Editor.CanFinish ? "Finished: it has been won as it is" : "Build the level, then Play to test it");
    }

    private void BeginEditing()
    {
        Editing = true;
        InTrial = false;
        // The level stands still while it is edited, once the fade that brought the editor in has uncovered
        // the screen (the fade runs on the level's time).
        pausePending = true;
        HoldStill();
        ShowHudAsBands(true);
        if (view != null)
        {
            view.Root.SetActive(true);
            view.EditPanel.SetActive(true);
            view.TrialPanel.SetActive(false);
            view.ShowPieces(group, armed, Arm);
        }
        previewRoot?.SetActive(true);
        RebuildPreview();
        Refresh();
    }

    /// <summary>Leaves the editor; the player goes to the level list.</summary>
    public void Close()
    {
        EndTrialRecording();
        Editing = false;
        InTrial = false;
        pausePending = false;
        GamePause.Of(World).Release(this);
        ShowHudAsBands(false);
        RestoreView();
        view?.Root.SetActive(false);
        DestroyPreview();
        previewRoot?.SetActive(false);
        Shared.Play?.CloseLevel();
    }

    protected override void Update()
    {
        if (InTrial)
        {
            var keys = World.Input;
            if (keys.GetKeyDown(Key.R) || keys.GetKeyDown(Key.Escape)) _ReturnToEditor();
            return;
        }
        if (!Editing) return;
        if (pausePending) HoldStill();
        // While a dialog asks for a title, the keys type it.
        if (LevelDialog.Of(World) is not { HasKeys: true })
        {
            HandleKeys();
            HandleView();
            HandlePointer();
        }
        if (previewStale && !dragging) RebuildPreview();
    }

    /// <summary>
    /// While editing, the editor's bars stand in the in-level interface's bands, so the interface is hidden and
    /// takes no presses: its buttons act on the campaign's level, not on the one being built.
    /// </summary>
    private void ShowHudAsBands(bool editing)
    {
        var hud = World.FindAllActive<Kunaido.Engine.UI.Canvas>().FirstOrDefault(c => c.gameObject.name == GameHud.CanvasName);
        if (hud == null) return;
        var group = hud.GetComponent<Kunaido.Engine.UI.CanvasGroup>() ?? hud.gameObject.AddComponent<Kunaido.Engine.UI.CanvasGroup>();
        group.alpha = editing ? 0f : 1f;
        group.interactable = !editing;
        group.blocksRaycasts = !editing;
    }

    private void HoldStill()
    {
        if (Shared.Fade?.blockObj is { activeSelf: true }) return;
        pausePending = false;
        GamePause.Of(World).Hold(this);
        // Whatever moved while the fade ran (a dog dropping) starts again from the layout.
        previewStale = true;
    }

    private void HandleKeys()
    {
        var input = World.Input;
        bool control = input.GetKey(Key.Control);
        bool shift = input.GetKey(Key.Shift);
        int step = control ? FarNudge : 1;
        (int dx, int dy) arrow = input.GetKeyDown(Key.Left) ? (-1, 0) : input.GetKeyDown(Key.Right) ? (1, 0)
            : input.GetKeyDown(Key.Up) ? (0, 1) : input.GetKeyDown(Key.Down) ? (0, -1) : (0, 0);
        if (arrow != (0, 0))
        {
            if (shift) Editor.Resize(arrow.dx, arrow.dy);
            else Editor.Nudge(arrow.dx * step, arrow.dy * step);
        }
        if (control && input.GetKeyDown(Key.Z))
        {
            if (shift) _Redo();
            else _Undo();
        }
        else if (control && input.GetKeyDown(Key.Y)) _Redo();
        else if (control && input.GetKeyDown(Key.D)) Editor.Duplicate();
        else if (control && input.GetKeyDown(Key.S)) _Save();
        else if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace)) Editor.Delete();
        else if (input.GetKeyDown(Key.F)) Editor.Flip();
        else if (input.GetKeyDown(Key.Q)) Editor.Rotate(LevelEditor.RotateStep);
        else if (input.GetKeyDown(Key.E)) Editor.Rotate(-LevelEditor.RotateStep);
        else if (input.GetKeyDown(Key.Enter)) _Play();
        else if (input.GetKeyDown(Key.Escape))
        {
            if (Wiring != null) _Wire(Wiring);
            else if (armed != null) Arm(armed);
            else if (group != null) _ShowGroup(group);
            else if (Editor.SelectedName == null) ResetView();
            else Editor.Select(null);
        }
    }

    private void HandlePointer()
    {
        var input = World.Input;
        if (input.touchCount == 0) return;
        var touch = input.GetTouch(0);
        var cam = World.FindMainCamera();
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(new Vector3(touch.position, 0));
        var at = new Vector2(w.X, w.Y);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                if (Shared.Hub is { } hub && hub.IsPoiterUI()) return;
                if (Wiring != null)
                {
                    var link = Wiring;
                    Wiring = null;
                    message = null;
                    if (Editor.PieceAt(at, except: Editor.SelectedName) is { } target) Editor.Link(link, target.Path);
                    else Say("Nothing there to wire to");
                    Refresh();
                }
                else if (armed != null)
                {
                    message = null;
                    Editor.Place(armed, at);
                    armed = null;
                    view?.ShowPieces(group, armed, Arm);
                }
                else if (World.Input.GetKey(Key.Shift))
                {
                    // Shift adds to the selection, or a box drawn from empty ground does.
                    if (Editor.PickMore(at) == null) boxFrom = at;
                }
                else if (Editor.PieceAt(at) is { } hit && Editor.Selection.Count > 1 && Editor.Selection.Contains(hit.Path))
                {
                    // A press on one of several selected pieces drags them all, held by that one.
                    Editor.Select(hit.Path, keepOthers: true);
                    dragging = Editor.BeginDrag(at);
                }
                else if (Editor.Pick(at) != null) dragging = Editor.BeginDrag(at);
                else boxFrom = at;
                break;
            case TouchPhase.Moved when dragging:
                Editor.DragTo(at);
                break;
            case TouchPhase.Moved when boxFrom is { } from:
                DrawBox(from, at);
                break;
            case TouchPhase.Ended when dragging:
                dragging = false;
                Editor.EndDrag();
                break;
            case TouchPhase.Ended when boxFrom is { } from:
                boxFrom = null;
                DrawBox(from, from);
                // A press without a drag on empty ground only clears the selection.
                if (Vector2.Distance(from, at) > LevelEditor.Grid) Editor.SelectInBox(from, at, add: World.Input.GetKey(Key.Shift));
                break;
        }
    }

    private Vector2? boxFrom;

    private void DrawBox(Vector2 a, Vector2 b)
    {
        if (boxLine == null) return;
        if (a == b)
        {
            boxLine.positionCount = 0;
            return;
        }
        boxLine.positionCount = 4;
        boxLine.SetPosition(0, new Vector3(a.X, a.Y, 0));
        boxLine.SetPosition(1, new Vector3(b.X, a.Y, 0));
        boxLine.SetPosition(2, new Vector3(b.X, b.Y, 0));
        boxLine.SetPosition(3, new Vector3(a.X, b.Y, 0));
    }

    /// <summary>The view's zoom while editing: 1 frames the level exactly as play does.</summary>
    public float Zoom { get; private set; } = 1f;

    public const float MinZoom = 0.5f;
    public const float MaxZoom = 4f;
    public const float WheelZoomStep = 1.25f;

    private Vector2 pan;
    private (float half, Vector3 rest)? framing;
    private float appliedHalf = float.NaN;
    private Vector2? panFrom;

    /// <summary>Zooms the view by <paramref name="factor"/> about a world point, which stays under the pointer.</summary>
    public void ZoomAt(Vector2 world, float factor)
    {
        if (World.FindMainCamera() is not { } cam) return;
        Frame(cam);
        float zoom = Math.Clamp(Zoom * factor, MinZoom, MaxZoom);
        if (MathF.Abs(zoom - 1f) < 0.01f) zoom = 1f;
        var centre = new Vector2(cam.transform.position.X, cam.transform.position.Y);
        var newCentre = world - (world - centre) * (Zoom / zoom);
        Zoom = zoom;
        pan = zoom == 1f ? Vector2.Zero : newCentre - new Vector2(framing!.Value.rest.X, framing.Value.rest.Y);
        ApplyView(cam);
        Say(Zoom == 1f ? "View as in play" : $"Zoom {Zoom * 100:0}%: the wheel zooms, the right or middle button drags the view, Esc with nothing selected resets it");
    }

    /// <summary>Back to the framing of play.</summary>
    public void ResetView()
    {
        Zoom = 1f;
        pan = Vector2.Zero;
        if (World.FindMainCamera() is { } cam) ApplyView(cam);
    }

    /// <summary>The camera's framing of play, taken again when the window's shape changed it.</summary>
    private void Frame(Camera cam)
    {
        if (framing == null || cam.orthographicSize != appliedHalf)
            framing = (cam.orthographicSize, cam.transform.localPosition);
    }

    private void ApplyView(Camera cam)
    {
        Frame(cam);
        var (half, rest) = framing!.Value;
        cam.orthographicSize = appliedHalf = half / Zoom;
        cam.transform.localPosition = rest + new Vector3(pan, 0);
        // Framed as play again, the camera is play's to frame: its framing is taken afresh at the next zoom.
        if (Zoom == 1f && pan == Vector2.Zero)
        {
            framing = null;
            appliedHalf = float.NaN;
        }
    }

    /// <summary>Gives the camera back its framing of play, for a trial or when the editor closes.</summary>
    private void RestoreView()
    {
        if (framing is not var (half, rest) || World.FindMainCamera() is not { } cam) return;
        if (cam.orthographicSize == appliedHalf)
        {
            cam.orthographicSize = half;
            cam.transform.localPosition = rest;
        }
        framing = null;
        appliedHalf = float.NaN;
    }

    private void HandleView()
    {
        var input = World.Input;
        var cam = World.FindMainCamera();
        if (cam == null) return;
        if (input.mouseScrollDelta.Y != 0 && !(Shared.Hub is { } hub && hub.IsPoiterUI()))
        {
            var w = cam.ScreenToWorldPoint(new Vector3(input.mousePosition, 0));
            ZoomAt(new Vector2(w.X, w.Y), MathF.Pow(WheelZoomStep, input.mouseScrollDelta.Y));
        }
        bool panning = input.GetMouseButton(1) || input.GetMouseButton(2);
        if (panning && panFrom is { } from)
        {
            float unitsPerPixel = 2f * cam.orthographicSize / Math.Max(1, World.Screen.height);
            Frame(cam);
            pan -= (input.mousePosition - from) * unitsPerPixel;
            ApplyView(cam);
        }
        panFrom = panning ? input.mousePosition : null;
        // A view framed otherwise than play is kept each frame, so nothing else moves it meanwhile.
        if (Zoom != 1f || pan != Vector2.Zero) ApplyView(cam);
    }

    private void OnChanged()
    {
        leaveWarned = false;
        if (dragging) MovePreviewPiece();
        else previewStale = true;
        Refresh();
    }

    private void Refresh()
    {
        if (view == null) return;
        view.Title.text = Editor.Document.Title;
        view.UndoButton.interactable = Editor.CanUndo;
        view.RedoButton.interactable = Editor.CanRedo;
        if (Wiring != null && (Editor.Selected is not { } source || !source.Type.Links.Contains(Wiring))) Wiring = null;
        if (Editor.Selected != null) levelPanel = false;
        if (Editor.Selected is { } selected) view.ShowProperties(this, selected, atTop: !InUpperHalf(selected), wiresPage);
        // The level's own settings stand over the level only when asked for, or while it has pictures to show.
        else if (levelPanel || Scenes.Groups(Editor.Document).Keys.Any(Scenes.IsPicture)) view.ShowLevel(this);
        else view.ShowNothing();
        if (Editor.Refusal != null) Say(Editor.Refusal);
        else if (message == null) Say(Describe());
        view.Status.text = StatusLine;
        message = null;
        DrawSelection();
    }

    /// <summary>Whether the piece stands in the upper half of the view (its panel then goes to the bottom).</summary>
    private bool InUpperHalf(EditorPiece? piece)
    {
        var cam = World.FindMainCamera();
        if (piece == null || cam == null) return false;
        var centre = piece.Corners().Aggregate(Vector2.Zero, (sum, c) => sum + c) / 4 + Editor.Document.Offset;
        return centre.Y > cam.transform.position.Y;
    }

    private string Describe()
    {
        if (Editor.Document.RuleProblem() is { } rule) return "To play: " + char.ToUpperInvariant(rule[0]) + rule[1..];
        if (Notice() is { } notice) return notice;
        string state = Editor.CanFinish ? "won as it is: Save keeps it finished" : "not won yet: Play it and win to finish it";
        var line = (Editor.Unsaved ? "unsaved; " : "") + state;
        return char.ToUpperInvariant(line[0]) + line[1..];
    }

    /// <summary>What the level can be played without, but a player would miss: places that carry nobody, pictures that never show.</summary>
    private string? Notice()
    {
        var doc = Editor.Document;
        if (doc.Pieces.FirstOrDefault(p => p.Type.Links.Contains(Kunaido.Game.Editor.Wiring.Carries) && p.Wired(Kunaido.Game.Editor.Wiring.Carries).Count == 0) is { } idle)
            return $"{idle.Name} carries nobody: set the guard on its Wires page";
        bool wins = Scenes.Groups(doc).Keys.Any(k => k is >= Scenes.FirstWin and < Scenes.FirstLoss);
        var ends = PieceField.Toggle("", "Enemy", "forceWin", false);
        if (wins && !doc.Pieces.Any(p => !Scenes.IsPicture(p.Scene) && p.Kind == PieceKind.Enemy && ends.Get(p) >= 0.5))
            return "The win pictures show only when a guard that ends the level falls: set Ends the level on one";
        return null;
    }

    /// <summary>Opens or closes the level's own settings (its title, which of its pictures shows); pressing the title does it.</summary>
    public void _ToggleLevelPanel()
    {
        levelPanel = !levelPanel;
        if (levelPanel) Editor.Select(null);
        Refresh();
    }

    private bool levelPanel;

    private void Say(string line)
    {
        StatusLine = line;
        message = line;
        if (view != null) view.Status.text = line;
    }

    private void Arm(PieceType type)
    {
        armed = armed == type ? null : type;
        // The drawer closes on a choice, so the whole level is in view for placing it.
        if (armed != null) group = null;
        view?.ShowPieces(group, armed, Arm);
        Say(armed != null ? $"Press on the level to place the {armed.Label.ToLowerInvariant()}" : Describe());
    }

    /// <summary>Arms a wire of the selected piece: the next press on the level names the piece it leads to. Pressed again, it is put back.</summary>
    public void _Wire(PieceLink link)
    {
        Wiring = Wiring == link ? null : link;
        if (Wiring != null)
        {
            armed = null;
            group = null;
            view?.ShowPieces(group, armed, Arm);
        }
        Refresh();
        Say(Wiring != null ? $"Press on {string.Join(" or ", link.Accepts.Select(PieceLink.KindWord))}: {Wiring.Label.ToLowerInvariant()}" : Describe());
    }

    /// <summary>Asks for a new title for the level.</summary>
    public void _Rename()
    {
        if (LevelDialog.Of(World) is not { } dialog) return;
        dialog.AskText("The level's title", Editor.Document.Title, LevelEditor.MaxTitle, "Rename", accept: LevelEditor.TitleChar, commit: title =>
        {
            if (LevelEditor.CleanTitle(title).Length == 0) Say("A level needs a title; it keeps \"" + Editor.Document.Title + "\"");
            else Editor.SetTitle(title);
        });
    }

    /// <summary>Shows the next (or the previous) of play and the level's pictures.</summary>
    public void _ShowNextScene(int way)
    {
        var slots = new[] { Scenes.Always }.Concat(Scenes.Groups(Editor.Document).Keys.Where(Scenes.IsPicture).Order()).ToList();
        int at = slots.IndexOf(Editor.View);
        Editor.ShowScene(slots[((at < 0 ? 0 : at) + way + slots.Count) % slots.Count]);
        Say(Editor.View == Scenes.Always ? "Showing the level as it is played" : $"Showing {Scenes.Labels[Editor.View].ToLowerInvariant()}: what is placed now goes in it");
    }

    /// <summary>Turns the property panel between the piece's fields and its wires.</summary>
    public void _ToggleWires()
    {
        wiresPage = !wiresPage;
        Wiring = null;
        Refresh();
    }

    /// <summary>Opens the drawer on a tab's pieces; the open tab closes it again.</summary>
    public void _ShowGroup(PaletteGroup g)
    {
        group = group == g ? null : g;
        view?.ShowPieces(group, armed, Arm);
    }

    public void _Undo()
    {
        if (!Editor.Undo()) Say("Nothing to undo");
    }

    public void _Redo()
    {
        if (!Editor.Redo()) Say("Nothing to redo");
    }

    /// <summary>Saves under levels/ in the data folder; a level won as it stands is saved as finished.</summary>
    public PlayerLevel? _Save()
    {
        try
        {
            var saved = PlayerLevels.Of(World).Save(Editor.Document, FilePath, Editor.Win);
            FilePath = saved.Path;
            Editor.MarkSaved();
            Say($"Saved {saved.FileName}" + (saved.Finished ? ": finished, with its winning attempt" : ": a draft until it is won"));
            return saved;
        }
        catch (LevelFileException e)
        {
            Say("Not saved: " + e.Problem);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning("the level could not be saved: " + e.Message);
            Say("Not saved: " + e.Message);
            return null;
        }
    }

    /// <summary>Plays the layout at once, as a player would get it.</summary>
    public void _Play()
    {
        if (!Editing) return;
        if (Editor.Document.RuleProblem() is { } rule)
        {
            Say("Cannot play: " + rule);
            return;
        }
        JsonTemplate template;
        try { template = Content.Loader.Parse(Editor.Document.ToText(), "the level being edited", Content); }
        catch (TemplateException e)
        {
            Say("Cannot play: " + e.Reason);
            return;
        }
        var play = Shared.Play;
        if (play == null) return;
        dragging = false;
        Editor.EndDrag();
        Editing = false;
        InTrial = true;
        TrialOutcome = GamePlay.OutcomeNone;
        DestroyPreview();
        previewRoot?.SetActive(false);
        // The trial is played as a player gets it, framed as play frames it.
        RestoreView();
        if (view != null)
        {
            view.EditPanel.SetActive(false);
            view.TrialPanel.SetActive(true);
            view.TrialBanner.transform.parent!.gameObject.SetActive(false);
        }
        pausePending = false;
        GamePause.Of(World).Release(this);
        ShowHudAsBands(false);
        play.OutcomeDecided -= OnTrialOutcome;
        play.OutcomeDecided += OnTrialOutcome;
        play.PlayOwnLevel(template, Editor.Document.Title, trial: true);
        // Frame 0 of the attempt is the frame after the level was asked for, as for a script given on the command line.
        origin = Time.frameCount + 1;
        recorder = new InputRecorder();
        World.InputRead -= Capture;
        World.InputRead += Capture;
    }

    /// <summary>Back from a trial to the layout, unchanged.</summary>
    public void _ReturnToEditor()
    {
        if (!InTrial) return;
        EndTrialRecording();
        Shared.Play?.CloseLevel();
        BeginEditing();
        Say(TrialOutcome switch
        {
            GamePlay.OutcomeVictory => "Won! Save to keep it as a finished level",
            GamePlay.OutcomeLoss => "Lost; change the level or try again",
            _ => Describe(),
        });
    }

    public void _Back()
    {
        if (Editor.Unsaved && !leaveWarned)
        {
            leaveWarned = true;
            Say("Not saved: press Back again to leave without saving");
            return;
        }
        Close();
        Shared.Hub?.levelListPanel?.Show();
    }

    private void Capture()
    {
        if (recorder == null || !InTrial) return;
        recorder.Capture(World, Time.frameCount - origin);
    }

    private void OnTrialOutcome(string outcome)
    {
        if (!InTrial || recorder == null) return;
        TrialOutcome = outcome;
        var play = Shared.Play;
        if (outcome == GamePlay.OutcomeVictory)
        {
            Editor.RecordWin(new AttemptFile
            {
                GameVersion = AppInfo.Version(World),
                Outcome = outcome,
                Throws = play?.throws ?? 0,
                HintBought = play?.hintBought ?? false,
                Recorded = WallClock.Of(World).UtcNow().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
                Script = recorder.ToScript(),
            });
        }
        if (view != null)
        {
            view.TrialBanner.text = outcome == GamePlay.OutcomeVictory
                ? "Won! The level is proven winnable.\nR or Esc: back to the editor, then Save"
                : "Caught!\nR or Esc: back to the editor";
            view.TrialBanner.transform.parent!.gameObject.SetActive(true);
        }
    }

    private void EndTrialRecording()
    {
        World.InputRead -= Capture;
        recorder = null;
        if (Shared.Play is { } play) play.OutcomeDecided -= OnTrialOutcome;
    }

    protected override void OnDestroy()
    {
        EndTrialRecording();
        World.GetService<GamePause>()?.Release(this);
    }

    private void RebuildPreview()
    {
        previewStale = false;
        DestroyPreview();
        if (previewRoot == null) return;
        try
        {
            var template = Content.Loader.Parse(Editor.Document.ToText(), "the level being edited", Content);
            preview = World.Instantiate(template, previewRoot.transform);
        }
        catch (TemplateException e)
        {
            Say("The level cannot be shown: " + e.Reason);
            return;
        }
        // A picture ending shown takes the place of what shows until the end, as in play.
        if (Scenes.IsPicture(Editor.View))
            foreach (var (slot, group) in Scenes.Groups(Editor.Document))
                if (preview.transform.Find(group["name"]!.GetValue<string>()) is { } shown)
                    shown.gameObject.SetActive(slot == Editor.View);
        // A still picture of the level: the ninja takes no throws, and the hint line shows where it runs.
        preview.GetComponentInChildren<Player>()?.Lock(true);
        preview.GetComponentInChildren<CurvedLine>(includeInactive: true)?.gameObject.SetActive(true);
        DrawSelection();
    }

    private void DestroyPreview()
    {
        if (preview == null) return;
        preview.SetActive(false);
        World.Destroy(preview);
        preview = null;
    }

    /// <summary>While dragging, only the dragged piece's copy moves; the whole copy is rebuilt when the drag ends.</summary>
    private void MovePreviewPiece()
    {
        if (preview == null) return;
        foreach (var piece in Editor.SelectedPieces)
        {
            if (preview.transform.Find(piece.Path) is { } copy && !piece.Type.HasPoints)
                copy.localPosition = new Vector3(piece.Position, copy.localPosition.Z);
            else previewStale = true;
        }
    }

    private void DrawSelection()
    {
        if (outline == null) return;
        var piece = Editor.Selected;
        var offset = Editor.Document.Offset;
        if (piece == null) outline.positionCount = 0;
        else
        {
            var corners = piece.Corners();
            outline.positionCount = corners.Length;
            for (int i = 0; i < corners.Length; i++) outline.SetPosition(i, new Vector3(corners[i] + offset, 0));
        }
        // The rest of a selection of several pieces, outlined alike.
        var rest = Editor.SelectedPieces.Skip(1).ToList();
        while (otherOutlines.Count < rest.Count)
        {
            var line = World.CreateObject("Selection", previewRoot!.transform).AddComponent<LineRenderer>();
            line.loop = true;
            line.startWidth = line.endWidth = OutlineWidth;
            line.material = outline.material;
            line.sortingOrder = OutlineOrder;
            otherOutlines.Add(line);
        }
        for (int i = 0; i < otherOutlines.Count; i++)
        {
            var corners = i < rest.Count ? rest[i].Corners() : [];
            otherOutlines[i].positionCount = corners.Length;
            for (int k = 0; k < corners.Length; k++) otherOutlines[i].SetPosition(k, new Vector3(corners[k] + offset, 0));
        }
        DrawWires(Editor.Selection.Count == 1 ? piece : null, offset);
        var points = piece is { Type.HasPoints: true } ? piece.Points().Select(p => p + piece.Position + offset).ToList() : new List<Vector2>();
        while (pointMarks.Count < points.Count)
        {
            var mark = World.CreateObject("Hint Point", previewRoot!.transform).AddComponent<ShapeRenderer>();
            mark.shape = ShapeKind.Circle;
            mark.radius = 0.16f;
            mark.color = OutlineColour;
            mark.sortingOrder = OutlineOrder;
            pointMarks.Add(mark);
        }
        for (int i = 0; i < pointMarks.Count; i++)
        {
            pointMarks[i].gameObject.SetActive(i < points.Count);
            if (i < points.Count) pointMarks[i].transform.position = new Vector3(points[i], 0);
        }
    }

    private static readonly Color WireColour = new(0.35f, 0.85f, 1f);

    /// <summary>
    /// The wires of the selected piece as lines to what they lead to, where a wired platform ends up, and the
    /// places of every set of teleport places, which show nothing in play.
    /// </summary>
    private void DrawWires(EditorPiece? piece, Vector2 offset)
    {
        var doc = Editor.Document;
        var lines = new List<Vector2[]>();
        if (piece != null)
        {
            var from = Centre(piece) + offset;
            foreach (var link in piece.Type.Links)
                foreach (var name in piece.Wired(link))
                    if (doc.Find(name) is { } target) lines.Add([from, Centre(target) + offset]);
            // A character's fall, from where it stands to where it lies.
            if (piece.FieldHolder("Enemy", create: false)?["dieSteps"] is System.Text.Json.Nodes.JsonArray { Count: > 0 } fall)
                lines.Add([piece.Position + offset, .. fall.OfType<System.Text.Json.Nodes.JsonObject>()
                    .Select(st => JsonBits.Vector(st["positionOffset"]) is { } p ? new Vector2(p.X, p.Y) : piece.Position + offset)]);
            // And the wires that lead to it: which guard's fall moves this trapdoor, which places carry this guard.
            foreach (var other in doc.Pieces)
                if (other.Node != piece.Node && other.Type.Links.Any(l => other.Wired(l).Contains(piece.Path)))
                    lines.Add([Centre(other) + offset, from]);
            if (Kunaido.Game.Editor.Wiring.Sprung(piece, doc) is { } platform && Kunaido.Game.Editor.Wiring.ReadOpening(piece, doc) is var opening)
            {
                var (at, angle) = Kunaido.Game.Editor.Wiring.OpeningPath(platform, opening)[^1];
                var half = platform.Size / 2;
                float r = angle * MathF.PI / 180f, c = MathF.Cos(r), sn = MathF.Sin(r);
                Vector2 Turn(Vector2 v) => new(v.X * c - v.Y * sn, v.X * sn + v.Y * c);
                lines.Add([.. new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y), new Vector2(-half.X, -half.Y) }
                    .Select(v => at + Turn(v) + offset)]);
            }
        }
        foreach (var mover in doc.Pieces.Where(p => p.Kind == PieceKind.Mover && p.Type.HasPoints && p.Node != piece?.Node))
        {
            var places = mover.Points().Select(p => p + mover.Position + offset).ToArray();
            if (places.Length > 1) lines.Add([.. places, places[0]]);
        }
        while (wireLines.Count < lines.Count)
        {
            var line = World.CreateObject("Wire", previewRoot!.transform).AddComponent<LineRenderer>();
            line.startWidth = line.endWidth = OutlineWidth * 0.8f;
            line.material = new Material { name = "wire", color = WireColour, pattern = LinePattern.Dashed, patternLength = 0.15f };
            line.sortingOrder = OutlineOrder;
            wireLines.Add(line);
        }
        for (int i = 0; i < wireLines.Count; i++)
        {
            var line = wireLines[i];
            var path = i < lines.Count ? lines[i] : [];
            line.positionCount = path.Length;
            for (int k = 0; k < path.Length; k++) line.SetPosition(k, new Vector3(path[k], 0));
        }
    }

    private static Vector2 Centre(EditorPiece piece) => piece.Corners().Aggregate(Vector2.Zero, (sum, c) => sum + c) / 4;

    private string NewTitle()
    {
        var taken = PlayerLevels.Of(World).List().Select(e => e.Title).ToHashSet(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; ; i++)
            if (!taken.Contains($"My level {i}")) return $"My level {i}";
    }

    /// <summary>A file or template that cannot be opened: counted as an error, shown to the player, nothing written.</summary>
    private void Problem(string what, string text)
    {
        World.Log.Error(text);
        Shared.Hub?.messageScreen?.Show("Cannot edit this level", PlayerLevels.Of(World).Shorten(text));
    }

    private ContentStore Content => World.GetService<ContentStore>() ?? throw new InvalidOperationException("no content store");
}
