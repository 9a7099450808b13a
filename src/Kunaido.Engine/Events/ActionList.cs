namespace Kunaido.Engine.Events;

/// <summary>An ordered list of parameterless callbacks, run in the order they were added.</summary>
public sealed class ActionList
{
    private readonly List<Action> actions = new();

    public ActionList() { }

    public ActionList(params Action[] initial) => actions.AddRange(initial);

    public int Count => actions.Count;

    public void Add(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Add(action);
    }

    public void Remove(Action action) => actions.Remove(action);

    public void Clear() => actions.Clear();

    /// <summary>Runs each callback; callbacks added or removed meanwhile take effect next time.</summary>
    public void Invoke()
    {
        int count = actions.Count;
        if (count == 0) return;
        if (count == 1) { actions[0](); return; }
        foreach (var a in actions.ToArray()) a();
    }
}
