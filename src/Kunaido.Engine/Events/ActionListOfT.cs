/*
 * Holds callbacks in the order they were added; one added twice runs twice, and Remove takes out
 * one entry.
 */
namespace Kunaido.Engine.Events;

/// <summary>An ordered list of callbacks that take one value.</summary>
public sealed class ActionList<T>
{
    private readonly List<Action<T>> actions = new();

    public int Count => actions.Count;

    public void Add(Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Add(action);
    }

    public void Remove(Action<T> action) => actions.Remove(action);

    public void Clear() => actions.Clear();

    public void Invoke(T value)
    {
        int count = actions.Count;
        if (count == 0) return;
        if (count == 1) { actions[0](value); return; }
        // Loops over a copy, because a callback that adds or removes would break enumeration of
        // the live list.
        foreach (var a in actions.ToArray()) a(value);
    }
}
