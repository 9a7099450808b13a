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
    public AttemptFile? Win => win is { } w && w.snapshot == Document.Snapshot() ? w.attempt : null;

    public bool CanFinish => Win != null;

    /// <summary>Records a trial's win of the layout as it is now.</summary>
    public void RecordWin(AttemptFile attempt)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        if (attempt.Outcome != GamePlay.OutcomeVictory) throw new ArgumentException("not a win", nameof(attempt));
        win = (Document.Snapshot(), attempt);
        Changed?.Invoke();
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
            var to = Settle(type, world - Document.Offset, ninja.Name) is float feet ? new Vector2(at.X, feet) : at;
            Change("move the ninja", () => MoveBy(ninja, to - ninja.Position));
            Select(ninja.Name);
            return Document.Find(ninja.Name)!;
        }
        string name = Document.UniqueName(BaseName(type));
        var raw = world - Document.Offset;
        if (Settle(type, raw, null) is float y) at = new Vector2(at.X, y);
        Change("place " + type.Label, () =>
        {
            var node = type.Create(name, at);
            var children = Document.Children;
            // Pieces go before the hint line, which the shipped levels keep last.
            int hint = children.ToList().FindIndex(c => c is JsonObject o && new EditorPiece(o).Kind == PieceKind.Hint);
            if (hint >= 0) children.Insert(hint, node);
            else children.Add(node);
        }, name);
        return Document.Find(name)!;
    }

    /// <summary>Selects the smallest piece under a world point, or nothing; returns it.</summary>
    public EditorPiece? Pick(Vector2 world)
    {
        var local = world - Document.Offset;
        var hit = Document.Pieces.Where(p => p.Contains(local)).OrderBy(p => p.Area).FirstOrDefault();
        Select(hit?.Name);
        return hit;
    }

    public void Select(string? name)
    {
        Refusal = null;
        if (SelectedName == name) return;
        SelectedName = name != null && Document.Find(name) != null ? name : null;
        Changed?.Invoke();
    }

    /// <summary>Starts dragging the selected piece (or, on the hint line, the point under the pointer) from a world point.</summary>
    public bool BeginDrag(Vector2 world)
    {
        var piece = Selected;
        if (piece == null) return false;
        var local = world - Document.Offset;
        dragStart = Document.Snapshot();
        dragPoint = -1;
        if (piece.Kind == PieceKind.Hint)
        {
            var points = piece.HintPoints();
            for (int i = 0; i < points.Count; i++)
                if (Vector2.Distance(points[i] + piece.Position, local) <= PointGrab) dragPoint = i;
        }
        dragGrab = dragPoint >= 0 ? piece.HintPoints()[dragPoint] + piece.Position - local : piece.Position - local;
        return true;
    }

    /// <summary>Moves what is being dragged so that it keeps its grip on the pointer, snapped to the grid.</summary>
    public void DragTo(Vector2 world)
    {
        var piece = Selected;
        if (dragStart == null || piece == null) return;
        var raw = world - Document.Offset + dragGrab;
        var target = Snap(raw);
        if (dragPoint >= 0) SetHintPoint(piece, dragPoint, target - piece.Position);
        else
        {
            if (Settle(piece.Type, raw, piece.Name) is float y) target = new Vector2(target.X, y);
            MoveBy(piece, target - piece.Position, snap: false);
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
        if (Need() is not { } piece) return;
        Change("nudge", () => MoveBy(piece, new Vector2(dx * Grid, dy * Grid)));
    }

    /// <summary>Grows or shrinks the selection by whole grid steps; a piece without a size refuses.</summary>
    public void Resize(int dx, int dy)
    {
        if (Need() is not { } piece) return;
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
        Change("resize", () => piece.Size = Snap(size));
    }

    public void Rotate(float degrees)
    {
        if (Need() is not { } piece) return;
        if (piece.Kind is PieceKind.Ninja or PieceKind.Enemy or PieceKind.Friend or PieceKind.Hint)
        {
            // Characters stand on their feet; their facing is flipped instead.
            Refuse($"{piece.Type.Label} stands upright; flip it to turn it round");
            return;
        }
        Change("rotate", () => piece.Rotation += degrees);
    }

    public void Flip()
    {
        if (Need() is not { } piece) return;
        if (!piece.Type.Faces)
        {
            Refuse($"{piece.Type.Label} has no facing");
            return;
        }
        Change("flip", () => piece.FacingRight = !piece.FacingRight);
    }

    /// <summary>Copies the selection half a unit to the right and selects the copy.</summary>
    public EditorPiece? Duplicate()
    {
        if (Need() is not { } piece) return null;
        if (piece.Kind is PieceKind.Ninja or PieceKind.Hint)
        {
            Refuse($"a level has one {piece.Type.Label.ToLowerInvariant()}");
            return null;
        }
        string name = Document.UniqueName(BaseName(piece));
        Change("duplicate", () =>
        {
            var copy = (JsonObject)piece.Node.DeepClone();
            copy["name"] = name;
            // References inside the copy to its own parts follow it to its new name.
            foreach (var reference in LevelDocument.References(copy))
            {
                var path = reference["ref"]!.GetValue<string>().TrimStart('/');
                if (LevelDocument.Names(path, piece.Name)) reference["ref"] = name + path[piece.Name.Length..];
            }
            var p = new EditorPiece(copy);
            p.Position = Snap(p.Position + new Vector2(0.5f, 0));
            p.ShiftWorldPoints(new Vector2(0.5f, 0));
            var children = Document.Children;
            children.Insert(children.IndexOf(piece.Node) + 1, copy);
        }, name);
        return Document.Find(name);
    }

    /// <summary>Deletes the selection, unless the level needs it or another piece refers to it.</summary>
    public bool Delete()
    {
        if (Need() is not { } piece) return false;
        if (piece.Kind is PieceKind.Ninja or PieceKind.Hint)
        {
            Refuse($"a level needs its {piece.Type.Label.ToLowerInvariant()}");
            return false;
        }
        var user = Document.Pieces.FirstOrDefault(other => other.Node != piece.Node &&
            LevelDocument.References(other.Node).Any(r => LevelDocument.Names(r["ref"]!.GetValue<string>(), piece.Name)));
        if (user == null && LevelDocument.References(Document.Root["components"]).Any(r => LevelDocument.Names(r["ref"]!.GetValue<string>(), piece.Name)))
        {
            Refuse($"the level's picture endings use {piece.Name}");
            return false;
        }
        if (user != null)
        {
            Refuse($"{user.Name} uses {piece.Name}; change or delete {user.Name} first");
            return false;
        }
        Change("delete", () => Document.Children.Remove(piece.Node), null);
        return true;
    }

    public void SetField(PieceField field, double value)
    {
        if (Need() is not { } piece) return;
        if (!piece.Type.Fields.Contains(field)) throw new ArgumentException($"{piece.Type.Label} has no field {field.Label}", nameof(field));
        Change("set " + field.Label, () =>
        {
            field.Set(piece, value);
            if (field.Target == "Platform" && field.Field == "look") piece.Reidentify();
        });
    }

    /// <summary>Adds a point to the end of the hint line, a unit beyond the last.</summary>
    public void AddHintPoint()
    {
        if (HintPiece() is not { } hint) return;
        var points = hint.HintPoints();
        var at = points.Count > 0 ? points[^1] + new Vector2(1f, 0) : Vector2.Zero;
        Change("add a hint point", () =>
        {
            if (hint.Node["children"] is not JsonArray children) hint.Node["children"] = children = new JsonArray();
            children.Add(JsonBits.Obj(("name", "P" + children.Count), ("position", JsonBits.Vec(Snap(at)))));
        });
    }

    /// <summary>Removes the hint line's last point; a line keeps two.</summary>
    public void RemoveHintPoint()
    {
        if (HintPiece() is not { } hint) return;
        if (hint.HintPoints().Count <= 2)
        {
            Refuse("a hint line needs at least two points");
            return;
        }
        Change("remove a hint point", () => ((JsonArray)hint.Node["children"]!).RemoveAt(((JsonArray)hint.Node["children"]!).Count - 1));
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

    /// <summary>A title fit for the HUD and a file name: printable, without '/', at most 40 characters.</summary>
    public static string CleanTitle(string title)
    {
        var chars = (title ?? "").Where(c => !char.IsControl(c) && c != '/' && c != '\\').ToArray();
        var s = new string(chars).Trim();
        return s.Length > 40 ? s[..40].TrimEnd() : s;
    }

    private EditorPiece? HintPiece()
    {
        var hint = Document.Pieces.FirstOrDefault(p => p.Kind == PieceKind.Hint);
        if (hint == null) Refuse("the level has no hint line");
        return hint;
    }

    private static void SetHintPoint(EditorPiece hint, int index, Vector2 at)
    {
        if (hint.Node["children"] is JsonArray children && index < children.Count && children[index] is JsonObject point)
            point["position"] = JsonBits.Vec(at);
    }

    private static void MoveBy(EditorPiece piece, Vector2 delta, bool snap = true)
    {
        if (delta == Vector2.Zero) return;
        var from = piece.Position;
        piece.Position = snap ? Snap(from + delta) : new Vector2(MathF.Round(from.X + delta.X, 3), MathF.Round(from.Y + delta.Y, 3));
        piece.ShiftWorldPoints(piece.Position - from);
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
            if (p.Name == self || p.PlatformTop() is not var (left, right, top)) continue;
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
        Refusal = null;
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
        if (select != "\0") SelectedName = select;
        Changed?.Invoke();
    }

    private static string BaseName(PieceType type) => type.Label.Split(' ')[0] switch
    {
        var first when type.Kind == PieceKind.Platform => type.Id.Contains("wall", StringComparison.Ordinal) ? "Wall" : "Platform",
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
