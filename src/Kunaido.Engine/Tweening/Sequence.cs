namespace Kunaido.Engine.Tweening;

/// <summary>
/// Handle of a sequence: tweens and callbacks placed on one timeline and played as one tween. Parts
/// are added before the sequence starts (in the frame it is made); it converts to a <see cref="Tweener"/>
/// for delay, loops, easing-free settings, completion and kill.
/// </summary>
public readonly struct Sequence
{
    private readonly Tweener handle;

    internal Sequence(TweenInstance instance) => handle = new Tweener(instance);

    public static implicit operator Tweener(Sequence sequence) => sequence.handle;

    public bool IsActive => handle.IsActive;

    /// <summary>Length of one loop of the timeline so far.</summary>
    public float Duration => handle.Duration;

    /// <summary>Places the tween at the end of the timeline.</summary>
    public Sequence Append(Tweener tween) => Insert(Duration, tween);

    /// <summary>Places the tween at the start of the part appended last.</summary>
    public Sequence Join(Tweener tween)
    {
        var seq = Open();
        float at = 0f;
        if (seq != null && seq.items.Count > 0)
        {
            var last = seq.items[^1];
            at = last.Tween != null ? last.At - last.Tween.delay : last.At;
        }
        return Insert(at, tween);
    }

    public Sequence Insert(float atSeconds, Tweener tween)
    {
        var seq = Open();
        if (seq == null) return this;
        var part = tween.IsActive ? tween.instance! : null;
        if (part == null) return this;
        if (part == seq || part.started || part.parent != null || part.runner != seq.runner)
            throw new InvalidOperationException("only a tween that has not started and belongs to no sequence can join one");
        seq.AddToSequence(Math.Max(0f, atSeconds), part, null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        var seq = Open();
        if (seq != null && float.IsFinite(seconds) && seconds > 0) seq.duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Open()?.AddToSequence(Math.Max(0f, atSeconds), null, callback);
        return this;
    }

    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        handle.SetLoops(loops, type);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        handle.SetDelay(seconds);
        return this;
    }

    public Sequence SetUpdate(bool realTime)
    {
        handle.SetUpdate(realTime);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        handle.SetTarget(target);
        return this;
    }

    public Sequence OnComplete(Action? action)
    {
        handle.OnComplete(action);
        return this;
    }

    public void Kill(bool complete = false) => handle.Kill(complete);
    public void Complete() => handle.Complete();

    private TweenInstance? Open()
    {
        if (!handle.IsActive) return null;
        var seq = handle.instance!;
        if (seq.started) throw new InvalidOperationException("a sequence cannot change once it has started");
        return seq;
    }
}
