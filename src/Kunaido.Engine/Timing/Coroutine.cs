using System.Collections;
using Kunaido.Engine.Core;

namespace Kunaido.Engine.Timing;

/// <summary>A running timed sequence; it belongs to the component that started it.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal int waitFrame;
    internal double waitStart;
    internal double waitSeconds;
    internal Func<bool>? condition;
    internal Coroutine? child;

    internal Coroutine(Component owner, string? invokeName)
    {
        Owner = owner;
        InvokeName = invokeName;
    }

    public Component Owner { get; }
    internal string? InvokeName { get; }

    /// <summary>True once the sequence has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind { Frame, Scaled, Real, Until, While, Child }
}
