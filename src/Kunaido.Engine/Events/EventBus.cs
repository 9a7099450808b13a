/*
 * Maps each event name to its listeners and calls them in subscription order. Subscribing creates
 * the list for a name on first use, and emitting a name nobody subscribed to does nothing. Dead
 * owners are noticed only during Emit, which drops their listeners from the live list as it goes.
 */
using Kunaido.Engine.Core;

namespace Kunaido.Engine.Events;

/// <summary>
/// String-keyed publish/subscribe with an optional integer payload. A listener is tied to a component;
/// once that component is gone the listener does nothing and is dropped.
/// </summary>
public sealed class EventBus
{
    private readonly Dictionary<string, List<Listener>> listeners = new();

    public void Subscribe(string eventName, Component owner, Action<int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!listeners.TryGetValue(eventName, out var list)) listeners[eventName] = list = new List<Listener>();
        list.Add(new Listener(owner, handler));
    }

    /// <summary>
    /// Each call makes a new adapter, whose delegate would not equal one made later, so the
    /// caller's own handler is stored too, for Unsubscribe to compare.
    /// </summary>
    public void Subscribe(string eventName, Component owner, Action handler) =>
        Subscribe(eventName, owner, new PayloadlessAdapter(handler).Invoke, handler);

    private void Subscribe(string eventName, Component owner, Action<int> adapter, Delegate original)
    {
        if (!listeners.TryGetValue(eventName, out var list)) listeners[eventName] = list = new List<Listener>();
        list.Add(new Listener(owner, adapter, original));
    }

    public void Unsubscribe(string eventName, Delegate handler)
    {
        if (!listeners.TryGetValue(eventName, out var list)) return;
        // Removes every match under this name, whichever component owns it.
        list.RemoveAll(l => Equals(l.Original, handler));
    }

    public void UnsubscribeAll(Component owner)
    {
        foreach (var list in listeners.Values) list.RemoveAll(l => l.Owner == owner);
    }

    public void Emit(string eventName, int payload = 0)
    {
        if (!listeners.TryGetValue(eventName, out var list)) return;
        // A snapshot: handlers may subscribe or unsubscribe while the event is delivered.
        var snapshot = list.ToArray();
        // A listener unsubscribed by an earlier handler still runs this time, but one whose owner
        // has just died is skipped.
        foreach (var l in snapshot)
        {
            if (!l.Owner.IsAlive)
            {
                list.Remove(l);
                continue;
            }
            l.Handler(payload);
        }
    }

    /// <summary>
    /// Includes listeners of dead owners until an Emit of this name drops them.
    /// </summary>
    public int ListenerCount(string eventName) => listeners.TryGetValue(eventName, out var list) ? list.Count : 0;

    private sealed record Listener(Component Owner, Action<int> Handler, Delegate? OriginalHandler = null)
    {
        public Delegate Original => OriginalHandler ?? Handler;
    }

    private sealed class PayloadlessAdapter(Action handler)
    {
        public void Invoke(int _) => handler();
    }
}
