using System.Text.Json.Nodes;

namespace Kunaido.Game.Editor;

/// <summary>
/// The editor's working state: the level being built, the selected piece, and every operation the screens
/// offer (place, pick, drag, nudge, resize, rotate, flip, duplicate, delete, tune), each one step of undo.
/// Positions snap to <see cref="Grid"/>; the screens only turn input into these calls.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>The snapping grid, in world units.</summary>
    public const float Grid = 0.1f;
    public const float RotateStep = 15f;

    /// <summary>How near a platform's top a standing piece's feet must come to settle on it.</summary>
    public const float SettleReach = 0.12f;

    /// <summary>How far from a hint point a press still grabs it.</summary>
    public const float PointGrab = 0.35f;

    private readonly EditHistory history;
    private string? dragStart;
    private Vector2 dragGrab;
    private int dragPoint = -1;
    private string savedSnapshot;
    private (string snapshot, AttemptFile attempt)? win;

    public LevelEditor(LevelDocument document, int historyCapacity = EditHistory.DefaultCapacity)
    {
        Document = document ?? throw new ArgumentNullException(nameof(document));
        history = new EditHistory(historyCapacity);
        savedSnapshot = document.Snapshot();
    }

    public LevelDocument Document { get; private set; }

    /// <summary>The selected piece's name, or null.</summary>
    public string? SelectedName { get; private set; }

    public EditorPiece? Selected => SelectedName == null ? null : Document.Find(SelectedName);

    private readonly List<string> others = new();

    /// <summary>Every selected piece's path, the one picked last (<see cref="SelectedName"/>) first.</summary>
    public IReadOnlyList<string> Selection => SelectedName == null ? [] : [SelectedName, .. others];

    public IReadOnlyList<EditorPiece> SelectedPieces => Selection.Select(Document.Find).OfType<EditorPiece>().ToList();

    /// <summary>A short line about the last operation that could not be done, for the status bar; null after one that could.</summary>
    public string? Refusal { get; private set; }

    /// <summary>Raised after every change of the level or the selection.</summary>
    public event Action? Changed;

    public bool CanUndo => history.UndoCount > 0;
    public bool CanRedo => history.RedoCount > 0;
    public int UndoSteps => history.UndoCount;
    public bool Dragging => dragStart != null;

    /// <summary>Whether the level differs from what was last saved or opened.</summary>
    public bool Unsaved => Document.Snapshot() != savedSnapshot;

    public void MarkSaved() => savedSnapshot = Document.Snapshot();

    /// <summary>The winning attempt of the layout as it stands, once it has been won in a trial; any change forgets it.</summary>
    public AttemptFile? Win => win is { } w && w.snapshot == Layout() ? w.attempt : null;

    public bool CanFinish => Win != null;

    /// <summary>Records a trial's win of the layout as it is now.</summary>
    public void RecordWin(AttemptFile attempt)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        if (attempt.Outcome != GamePlay.OutcomeVictory) throw new ArgumentException("not a win", nameof(attempt));
        win = (Layout(), attempt);
        Changed?.Invoke();
    }

    /// <summary>The level as it plays: everything but its title, which a win does not depend on.</summary>
    private string Layout()
    {
        var copy = Document.Root.DeepClone().AsObject();
        copy.Remove("name");
        return copy.ToJsonString();
    }

    public static float Snap(float v) => MathF.Round(MathF.Round(v / Grid) * Grid, 3);

    public static Vector2 Snap(Vector2 v) => new(Snap(v.X), Snap(v.Y));

    /// <summary>Adds a piece of the palette at a world point; the ninja, of which there is one, moves there instead.</summary>
    public EditorPiece Place(PieceType type, Vector2 world)
    {
        ArgumentNullException.ThrowIfNull(type);
        var at = Snap(world - Document.Offset);
        if (type.Kind == PieceKind.Ninja && Document.Pieces.FirstOrDefault(p => p.Kind == PieceKind.Ninja) is { } ninja)
        {
            var to = Settle(type, world - Document.Offset, ninja.Path) is float feet ? new Vector2(at.X, feet) : at;
            Change("move the ninja", () => MoveBy(ninja, to - ninja.Position));
            Select(ninja.Path);
            return Document.Find(ninja.Path)!;
        }
        string name = Document.UniqueName(BaseName(type));
        var raw = world - Document.Offset;
        if (Settle(type, raw, null) is float y) at = new Vector2(at.X, y);
        JsonObject? placed = null;
        Change("place " + type.Label, () =>
        {
            var node = placed = type.Create(name, at);
            var children = Document.Children;
            // Pieces go before the hint line, which the shipped levels keep last.
            int hint = children.ToList().FindIndex(c => c is JsonObject o && new EditorPiece(o).Kind == PieceKind.Hint);
            if (hint >= 0) children.Insert(hint, node);
            else children.Add(node);
            // While a picture is shown, what is placed belongs to it.
            if (Scenes.IsPicture(View) && type.Kind is not (PieceKind.Ninja or PieceKind.Hint)) Scenes.Move(Document, Document.Find(name)!, View);
        }, name);
        SelectNode(placed!);
        return Selected!;
    }

    /// <summary>Selects the smallest piece under a world point, or nothing; returns it.</summary>
    public EditorPiece? Pick(Vector2 world)
    {
        var local = world - Document.Offset;
        var hit = Document.Pieces.Where(p => Visible(p) && p.Contains(local)).OrderBy(p => p.Area).FirstOrDefault();
        Select(hit?.Path);
        return hit;
    }

    /// <summary>Which part of the level the view shows: play (<see cref="Scenes.Always"/>) or one of its pictures.</summary>
    public int View { get; private set; }

    /// <summary>Shows play or a picture ending; pieces of what is not shown cannot be picked.</summary>
    public void ShowScene(int slot)
    {
        int shown = Scenes.IsPicture(slot) && Scenes.Has(Document, slot) ? slot : Scenes.Always;
        if (shown == View) return;
        View = shown;
        if (Selected is { } piece && !Visible(piece)) SelectedName = null;
        Changed?.Invoke();
    }

    /// <summary>Whether a piece shows in the view: always, and until the end in play, or in the picture shown.</summary>
    public bool Visible(EditorPiece piece) =>
        piece.Scene == Scenes.Always || (Scenes.IsPicture(View) ? piece.Scene == View : piece.Scene == Scenes.UntilTheEnd);

    /// <summary>A picture that is gone (its last piece moved out, or undone) is no longer shown.</summary>
    private void KeepView()
    {
        if (Scenes.IsPicture(View) && !Scenes.Has(Document, View)) View = Scenes.Always;
    }

    private void SelectNode(JsonObject node)
    {
        var piece = Document.Pieces.FirstOrDefault(p => p.Node == node);
        if (piece != null && piece.Path != SelectedName)
        {
            SelectedName = piece.Path;
            Changed?.Invoke();
        }
    }

    /// <summary>The smallest piece under a world point, leaving the selection as it is.</summary>
    public EditorPiece? PieceAt(Vector2 world, string? except = null)
    {
        var local = world - Document.Offset;
        return Document.Pieces.Where(p => p.Path != except && Visible(p) && p.Contains(local)).OrderBy(p => p.Area).FirstOrDefault();
    }

    /// <summary>Selects one piece; with <paramref name="keepOthers"/>, makes it the one picked last of the selection it is in.</summary>
    public void Select(string? name, bool keepOthers = false)
    {
        Refusal = null;
        if (keepOthers && name != null && Selection.Contains(name))
        {
            SetSelection([name, .. Selection.Where(n => n != name)]);
            Changed?.Invoke();
            return;
        }
        if (SelectedName == name && others.Count == 0) return;
        others.Clear();
        SelectedName = name != null && Document.Find(name) != null ? name : null;
        Changed?.Invoke();
    }

    /// <summary>Adds the piece under a world point to the selection, or takes it out when it is in (a shift-click).</summary>
    public EditorPiece? PickMore(Vector2 world)
    {
        var hit = PieceAt(world);
        if (hit == null) return null;
        Refusal = null;
        var all = Selection.ToList();
        if (all.Remove(hit.Path)) SetSelection(all);
        else SetSelection([hit.Path, .. all]);
        Changed?.Invoke();
        return hit;
    }

    /// <summary>Selects every piece shown whose middle lies in the box between two world points (a drag on empty ground); with <paramref name="add"/>, adds them.</summary>
    public int SelectInBox(Vector2 a, Vector2 b, bool add = false)
    {
        var min = Vector2.Min(a, b) - Document.Offset;
        var max = Vector2.Max(a, b) - Document.Offset;
        var inside = Document.Pieces.Where(p => Visible(p))
            .Where(p => p.Corners().Aggregate(Vector2.Zero, (sum, c) => sum + c) / 4 is var m && m.X >= min.X && m.X <= max.X && m.Y >= min.Y && m.Y <= max.Y)
            .Select(p => p.Path).ToList();
        Refusal = null;
        SetSelection(add ? [.. inside, .. Selection.Where(n => !inside.Contains(n))] : inside);
        Changed?.Invoke();
        return inside.Count;
    }

    private void SetSelection(IReadOnlyList<string> paths)
    {
        SelectedName = paths.Count > 0 ? paths[0] : null;
        others.Clear();
        others.AddRange(paths.Skip(1).Distinct().Where(n => n != SelectedName));
    }

    /// <summary>Starts dragging the selected piece (or, on the hint line, the point under the pointer) from a world point.</summary>
    public bool BeginDrag(Vector2 world)
    {
        var piece = Selected;
        if (piece == null) return false;
        var local = world - Document.Offset;
        dragStart = Document.Snapshot();
        dragPoint = -1;
        if (piece.Type.HasPoints)
        {
            var points = piece.Points();
            for (int i = 0; i < points.Count; i++)
                if (Vector2.Distance(points[i] + piece.Position, local) <= PointGrab) dragPoint = i;
        }
        dragGrab = dragPoint >= 0 ? piece.Points()[dragPoint] + piece.Position - local : piece.Position - local;
        return true;
    }

    /// <summary>Moves what is being dragged so that it keeps its grip on the pointer, snapped to the grid.</summary>
    public void DragTo(Vector2 world)
    {
        var piece = Selected;
        if (dragStart == null || piece == null) return;
        var raw = world - Document.Offset + dragGrab;
        var target = Snap(raw);
        if (dragPoint >= 0) piece.SetPoint(dragPoint, target - piece.Position);
        else
        {
            if (Settle(piece.Type, raw, piece.Path) is float y) target = new Vector2(target.X, y);
            var delta = target - piece.Position;
            // The rest of the selection keeps its place beside the piece held.
            foreach (var other in SelectedPieces.Skip(1)) MoveBy(other, delta, snap: false);
            MoveBy(piece, delta, snap: false);
        }
        Changed?.Invoke();
    }

    /// <summary>Ends a drag: one undo step when anything moved.</summary>
    public void EndDrag()
    {
        if (dragStart == null) return;
        var before = dragStart;
        dragStart = null;
        dragPoint = -1;
        if (before != Document.Snapshot()) history.Push(new EditStep(before, SelectedName, "move"));
        Changed?.Invoke();
    }

    /// <summary>Moves the selection by whole grid steps (the arrow keys).</summary>
    public void Nudge(int dx, int dy)
    {
        if (Need() is null) return;
        var pieces = SelectedPieces;
        Change("nudge", () =>
        {
            foreach (var piece in pieces) MoveBy(piece, new Vector2(dx * Grid, dy * Grid));
        });
    }

    /// <summary>Grows or shrinks the selection by whole grid steps; a piece without a size refuses.</summary>
    public void Resize(int dx, int dy)
    {
        if (Need() is not { } piece) return;
        if (others.Count > 0)
        {
            Refuse("select one piece to change its size");
            return;
        }
        if (!piece.Resizable)
        {
            Refuse($"{piece.Type.Label} has no size to change");
            return;
        }
        SetSize(piece.Size + new Vector2(dx * Grid, dy * Grid));
    }

    public void SetSize(Vector2 size)
    {
        if (Need() is not { } piece || !piece.Resizable) return;
        Change("resize", () => Reshape(piece, () => piece.Size = Snap(size)));
    }

    public void Rotate(float degrees)
    {
        if (Need() is not { } piece) return;
        if (others.Count > 0)
        {
            Refuse("select one piece to turn it");
            return;
        }
        if (piece.Kind is PieceKind.Ninja or PieceKind.Enemy or PieceKind.Friend)
        {
            // Characters stand on their feet; their facing is flipped instead.
            Refuse($"{piece.Type.Label} stands upright; flip it to turn it round");
            return;
        }
        if (piece.Type.HasPoints)
        {
            Refuse($"{piece.Type.Label} runs through its points; drag them instead");
            return;
        }
        Change("rotate", () => Reshape(piece, () => piece.Rotation += degrees));
    }

    /// <summary>Turns the selection's characters round, together; what has no facing is left as it is.</summary>
    public void Flip()
    {
        if (Need() is not { } piece) return;
        var facing = SelectedPieces.Where(p => p.Type.Faces).ToList();
        if (facing.Count == 0)
        {
            Refuse($"{piece.Type.Label} has no facing");
            return;
        }
        Change("flip", () =>
        {
            foreach (var p in facing) p.FacingRight = !p.FacingRight;
        });
    }

    /// <summary>
    /// Copies the selection half a unit to the right, as one step, and selects the copies. Wires between the
    /// copied pieces lead to the copies; a copy is not given a platform or a guard its original already moves.
    /// </summary>
    public EditorPiece? Duplicate()
    {
        if (Need() is null) return null;
        var (pieces, kept) = Removable();
        if (pieces.Count == 0)
        {
            Refuse($"a level has one {kept[0].Type.Label.ToLowerInvariant()}");
            return null;
        }
        var shift = new Vector2(0.5f, 0);
        var names = new List<(EditorPiece piece, string name, string path)>();
        var taken = new HashSet<string>();
        foreach (var piece in pieces)
        {
            string name = Document.UniqueName(BaseName(piece));
            for (int i = 2; taken.Contains(name) || Document.UniqueName(name) != name; i++) name = $"{BaseName(piece)} {i}";
            taken.Add(name);
            names.Add((piece, name, piece.Group == null ? name : piece.Group + "/" + name));
        }
        var made = new List<JsonObject>();
        Change("duplicate", () =>
        {
            foreach (var (piece, name, _) in names)
            {
                var copy = (JsonObject)piece.Node.DeepClone();
                copy["name"] = name;
                // References to any copied piece, its own parts among them, follow it to its copy.
                foreach (var reference in LevelDocument.References(copy))
                {
                    var path = reference["ref"]!.GetValue<string>().TrimStart('/');
                    if (names.FirstOrDefault(n => LevelDocument.Names(path, n.piece.Path)) is { piece: not null } to)
                        reference["ref"] = to.path + path[to.piece.Path.Length..];
                }
                var p = new EditorPiece(copy);
                // A platform or a guard moved from two places would be fought over: the copy starts unwired there.
                foreach (var link in p.Type.Links.Where(l => l.OneOwner))
                    if (p.Wired(link).Any(target => !names.Any(n => n.path == target))) ClearWire(p, link);
                    else if (link == Wiring.Springs && p.FieldHolder("Enemy", create: false)?["objectSteps"] is JsonArray steps) EditorPiece.ShiftSteps(steps, shift);
                p.Position = Snap(p.Position + shift);
                p.ShiftWorldPoints(shift);
                var children = piece.Parent ?? Document.Children;
                children.Insert(children.IndexOf(piece.Node) + 1, copy);
                made.Add(copy);
            }
        }, names[0].path);
        SetSelection(names.Select(n => n.path).Where(n => Document.Find(n) != null).ToList());
        if (kept.Count > 0) Refusal = $"copied all but {Kept(kept)}: a level has one of each";
        Changed?.Invoke();
        return made.Count > 0 ? Document.Pieces.FirstOrDefault(p => p.Node == made[0]) : null;
    }

    /// <summary>Deletes the selection as one step, unless the level needs a piece of it or a piece left refers to one.</summary>
    public bool Delete()
    {
        if (Need() is null) return false;
        var (pieces, kept) = Removable();
        if (pieces.Count == 0)
        {
            Refuse($"a level needs its {kept[0].Type.Label.ToLowerInvariant()}");
            return false;
        }
        bool Uses(JsonNode? node, EditorPiece piece) => LevelDocument.References(node).Any(r => LevelDocument.Names(r["ref"]!.GetValue<string>(), piece.Path));
        foreach (var piece in pieces)
        {
            var user = Document.Pieces.FirstOrDefault(other => pieces.All(p => p.Node != other.Node) && Uses(other.Node, piece));
            if (user != null)
            {
                Refuse($"{user.Name} uses {piece.Name}; change or delete {user.Name} first");
                return false;
            }
            if (Uses(Document.Root["components"], piece))
            {
                Refuse($"the level's picture endings use {piece.Name}");
                return false;
            }
        }
        Change("delete", () =>
        {
            foreach (var piece in pieces) (piece.Parent ?? Document.Children).Remove(piece.Node);
            if (pieces.Any(p => p.Scene != Scenes.Always)) Scenes.Tidy(Document);
        }, null);
        others.Clear();
        if (kept.Count > 0)
        {
            // What the level needs stays, selected, so the player sees what is left.
            SetSelection(kept.Select(k => k.Path).ToList());
            Refusal = $"deleted all but {Kept(kept)}: a level needs them";
            Changed?.Invoke();
        }
        return true;
    }

    /// <summary>The selection split into what may go (or be copied) and what a level has exactly one of: the ninja, the hint line.</summary>
    private (List<EditorPiece> pieces, List<EditorPiece> kept) Removable()
    {
        var all = SelectedPieces;
        var kept = all.Where(p => p.Kind is PieceKind.Ninja or PieceKind.Hint).ToList();
        return (all.Except(kept).ToList(), kept);
    }

    private static string Kept(IEnumerable<EditorPiece> kept) => string.Join(" and ", kept.Select(k => "the " + k.Type.Label.ToLowerInvariant()));

    public void SetField(PieceField field, double value)
    {
        if (Need() is not { } piece) return;
        if (!field.ShownFor(piece))
        {
            Refuse($"{piece.Name} has no \"{field.Label}\" until it is wired");
            return;
        }
        if (!piece.Type.Fields.Contains(field)) throw new ArgumentException($"{piece.Type.Label} has no field {field.Label}", nameof(field));
        Change("set " + field.Label, () =>
        {
            field.Set(piece, value, Document);
            if (field.Target == "Platform" && field.Field == "look") piece.Reidentify();
        });
        // Moved into or out of a picture, the piece has a new path.
        SelectNode(piece.Node);
    }

    /// <summary>Adds a point to the end of the hint line, a unit beyond the last.</summary>
    public void AddHintPoint()
    {
        if (HintPiece() is { } hint) AddPoint(hint);
    }

    /// <summary>Removes the hint line's last point; a line keeps two.</summary>
    public void RemoveHintPoint()
    {
        if (HintPiece() is { } hint) RemovePoint(hint);
    }

    /// <summary>Adds a point to the selected run of points (a hint line, a rope, a guard's places), a unit beyond its last.</summary>
    public void AddPoint()
    {
        if (Need() is not { } piece) return;
        if (!piece.Type.HasPoints) Refuse($"{piece.Type.Label} has no points");
        else AddPoint(piece);
    }

    public void RemovePoint()
    {
        if (Need() is not { } piece) return;
        if (!piece.Type.HasPoints) Refuse($"{piece.Type.Label} has no points");
        else RemovePoint(piece);
    }

    private void AddPoint(EditorPiece piece)
    {
        var points = piece.Points();
        var at = points.Count > 0 ? points[^1] + new Vector2(1f, 0) : Vector2.Zero;
        Change("add a point", () => piece.AddPoint(Snap(at)));
    }

    private void RemovePoint(EditorPiece piece)
    {
        if (piece.Points().Count <= piece.Type.MinPoints)
        {
            Refuse($"{(piece.Kind == PieceKind.Hint ? "a hint line" : piece.Type.Label)} needs at least {(piece.Type.MinPoints == 2 ? "two" : piece.Type.MinPoints.ToString(System.Globalization.CultureInfo.InvariantCulture))} points");
            return;
        }
        Change("remove a point", piece.RemoveLastPoint);
    }

    /// <summary>
    /// Wires the selected piece to the one named: its fall moves that platform, that friend cheers at it, these
    /// places carry that guard. A wire the level could not play is refused and the status line says why.
    /// </summary>
    public bool Link(PieceLink link, string targetName)
    {
        ArgumentNullException.ThrowIfNull(link);
        if (Need() is not { } piece) return false;
        if (!piece.Type.Links.Contains(link))
        {
            Refuse($"{piece.Type.Label} has no wire \"{link.Label}\"");
            return false;
        }
        var target = Document.Find(targetName);
        string? why = target == null ? $"there is no piece \"{targetName}\" to wire to"
            : target.Node == piece.Node ? $"{piece.Name} cannot be wired to itself"
            : !link.Accepts.Contains(target.Kind) ? $"\"{link.Label}\" takes {string.Join(" or ", link.Accepts.Select(PieceLink.KindWord))}; {target.Name} is {PieceLink.KindWord(target.Kind)}"
            : link.Accepts.Contains(PieceKind.Enemy) && !target.Type.Character ? $"\"{link.Label}\" takes a character that can fall; {target.Name} cannot"
            : piece.Wired(link).Contains(target.Path) ? $"{piece.Name} is already wired to {target.Name}"
            : null;
        if (why == null && link.OneOwner && Document.Pieces.FirstOrDefault(p => p.Node != piece.Node && p.Type.Links.Contains(link) && p.Wired(link).Contains(target!.Path)) is { } owner)
            why = $"{owner.Name} already wires {target!.Name} that way; clear it there first";
        if (why != null)
        {
            Refuse(why);
            return false;
        }
        Change("wire " + link.Label.ToLowerInvariant(), () =>
        {
            var holder = piece.FieldHolder(link.Target, create: true)!;
            var reference = link.Component != null ? JsonBits.Obj(("ref", target!.Path), ("component", link.Component)) : JsonBits.Obj(("ref", target!.Path));
            if (link.Many)
            {
                if (holder[link.Field] is not JsonArray list) holder[link.Field] = list = new JsonArray();
                list.Add(reference);
            }
            else holder[link.Field] = reference;
            link.Made?.Invoke(piece, target, Document);
        });
        return true;
    }

    /// <summary>Clears a wire of the selected piece, with what belongs to it.</summary>
    public void Unlink(PieceLink link)
    {
        if (Need() is not { } piece) return;
        if (piece.Wired(link).Count == 0)
        {
            Refuse($"{piece.Name} has no wire \"{link.Label}\"");
            return;
        }
        Change("clear " + link.Label.ToLowerInvariant(), () => ClearWire(piece, link));
    }

    private static void ClearWire(EditorPiece piece, PieceLink link)
    {
        var holder = piece.FieldHolder(link.Target, create: false);
        if (holder == null) return;
        // A component's own field keeps its key: the loader wants it, and null is no wire.
        if (piece.Node.ContainsKey("template")) holder.Remove(link.Field);
        else holder[link.Field] = link.Many ? new JsonArray() : null;
        foreach (var field in link.Companions) holder.Remove(field);
        if (piece.Node["overrides"] is JsonObject overrides && overrides[link.Target] is JsonObject { Count: 0 }) overrides.Remove(link.Target);
    }

    /// <summary>A platform turned or resized takes the openings wired to it along, each the same way as before.</summary>
    private void Reshape(EditorPiece piece, Action change)
    {
        var springers = piece.Kind == PieceKind.Platform ? Wiring.Springers(piece, Document).Select(g => (g, Wiring.ReadOpening(g, Document))).ToList() : [];
        change();
        foreach (var (guard, opening) in springers) Wiring.WriteOpening(guard, piece, Document, opening);
    }

    public void SetTitle(string title)
    {
        var clean = CleanTitle(title);
        if (clean.Length == 0) return;
        Change("rename", () => Document.Title = clean);
    }

    public bool Undo()
    {
        CancelDrag();
        var step = history.Undo(Current("undo"));
        if (step == null) return false;
        Restore(step.Value);
        return true;
    }

    public bool Redo()
    {
        CancelDrag();
        var step = history.Redo(Current("redo"));
        if (step == null) return false;
        Restore(step.Value);
        return true;
    }

    /// <summary>The longest title the HUD shows.</summary>
    public const int MaxTitle = 40;

    /// <summary>Whether a title may hold the character: printable, and no path separator.</summary>
    public static bool TitleChar(char c) => !char.IsControl(c) && c != '/' && c != '\\';

    /// <summary>A title fit for the HUD and a file name: printable, without '/', at most <see cref="MaxTitle"/> characters.</summary>
    public static string CleanTitle(string title)
    {
        var chars = (title ?? "").Where(TitleChar).ToArray();
        var s = new string(chars).Trim();
        return s.Length > MaxTitle ? s[..MaxTitle].TrimEnd() : s;
    }

    private EditorPiece? HintPiece()
    {
        var hint = Document.Pieces.FirstOrDefault(p => p.Kind == PieceKind.Hint);
        if (hint == null) Refuse("the level has no hint line");
        return hint;
    }

    private void MoveBy(EditorPiece piece, Vector2 delta, bool snap = true)
    {
        if (delta == Vector2.Zero) return;
        var from = piece.Position;
        piece.Position = snap ? Snap(from + delta) : new Vector2(MathF.Round(from.X + delta.X, 3), MathF.Round(from.Y + delta.Y, 3));
        piece.ShiftWorldPoints(piece.Position - from);
        // The steps of an opening are where the platform goes: they go along with it.
        if (piece.Kind == PieceKind.Platform)
            foreach (var guard in Wiring.Springers(piece, Document))
                if (guard.FieldHolder("Enemy", create: false)?["objectSteps"] is JsonArray steps) EditorPiece.ShiftSteps(steps, piece.Position - from);
    }

    /// <summary>
    /// The origin height at which a standing piece's feet rest on the top of a platform, when its feet at
    /// <paramref name="at"/> come within <see cref="SettleReach"/> of one that is under it; else null.
    /// Platform tops need not lie on the grid (a half-unit beam at 0 has its top at 0.25).
    /// </summary>
    private float? Settle(PieceType type, Vector2 at, string? self)
    {
        if (type.FeetY is not float feet) return null;
        float best = float.MaxValue;
        float? result = null;
        foreach (var p in Document.Pieces)
        {
            if (p.Path == self || !Visible(p) || p.PlatformTop() is not var (left, right, top)) continue;
            if (at.X < left || at.X > right) continue;
            float gap = MathF.Abs(at.Y + feet - top);
            if (gap <= SettleReach && gap < best)
            {
                best = gap;
                result = MathF.Round(top - feet, 3);
            }
        }
        return result;
    }

    private void CancelDrag()
    {
        if (dragStart == null) return;
        Document = LevelDocument.FromSnapshot(dragStart);
        dragStart = null;
        dragPoint = -1;
    }

    private EditStep Current(string label) => new(Document.Snapshot(), SelectedName, label);

    private void Restore(EditStep step)
    {
        Document = LevelDocument.FromSnapshot(step.Snapshot);
        SelectedName = step.Selected != null && Document.Find(step.Selected) != null ? step.Selected : null;
        others.Clear();
        Refusal = null;
        KeepView();
        Changed?.Invoke();
    }

    private EditorPiece? Need()
    {
        var piece = Selected;
        if (piece == null) Refuse("select a piece first");
        return piece;
    }

    private void Refuse(string why)
    {
        Refusal = why;
        Changed?.Invoke();
    }

    /// <summary>Runs a change as one undo step; <paramref name="select"/> names the piece to select after it (the current one when omitted).</summary>
    private void Change(string label, Action change, string? select = "\0")
    {
        CancelDrag();
        var before = Current(label);
        change();
        if (Document.Snapshot() == before.Snapshot) return;
        history.Push(before);
        Refusal = null;
        KeepView();
        if (select != "\0")
        {
            SelectedName = select;
            others.Clear();
        }
        others.RemoveAll(n => Document.Find(n) == null);
        Changed?.Invoke();
    }

    private static string BaseName(PieceType type) => type.Label.Split(' ')[0] switch
    {
        var first when type.Kind == PieceKind.Platform && type.Id.EndsWith("-wall", StringComparison.Ordinal) => "Wall",
        var first when type.Kind == PieceKind.Platform && type.Id.EndsWith("-platform", StringComparison.Ordinal) => "Platform",
        var first => first,
    };

    private static string BaseName(EditorPiece piece)
    {
        // "Guard 3" copies as "Guard 4", not "Guard 3 2".
        var name = piece.Name;
        int space = name.LastIndexOf(' ');
        return space > 0 && int.TryParse(name[(space + 1)..], out _) ? name[..space] : name.Length > 0 ? name : BaseName(piece.Type);
    }
}
