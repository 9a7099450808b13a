namespace Kunaido.Game.Editor;

/// <summary>Undo and redo as snapshots of the whole level: small files, and a step can never be undone wrongly.</summary>
public sealed class EditHistory
{
    public const int DefaultCapacity = 200;

    private readonly LinkedList<EditStep> undo = new();
    private readonly Stack<EditStep> redo = new();

    public EditHistory(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    public int Capacity { get; }
    public int UndoCount => undo.Count;
    public int RedoCount => redo.Count;

    /// <summary>Keeps the state before a change; a new change forgets what could be redone.</summary>
    public void Push(EditStep before)
    {
        undo.AddLast(before);
        if (undo.Count > Capacity) undo.RemoveFirst();
        redo.Clear();
    }

    public EditStep? Undo(EditStep current)
    {
        if (undo.Count == 0) return null;
        var step = undo.Last!.Value;
        undo.RemoveLast();
        redo.Push(current);
        return step;
    }

    public EditStep? Redo(EditStep current)
    {
        if (redo.Count == 0) return null;
        var step = redo.Pop();
        undo.AddLast(current);
        return step;
    }

    public void Clear()
    {
        undo.Clear();
        redo.Clear();
    }
}

/// <summary>A state of the level in the history: its snapshot, and which piece was selected.</summary>
public readonly record struct EditStep(string Snapshot, string? Selected, string Label);
