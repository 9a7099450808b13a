namespace Kunaido.Engine.Tweening;

/// <summary>
/// Handle of a running tween or sequence. Settings return the handle, so they chain. Once the tween
/// has ended (completed or killed) the handle is stale: it reports inactive and every call on it does
/// nothing, even after the runner has reused the tween for another one. <c>default</c> is a stale handle.
/// </summary>
public readonly struct Tweener : IEquatable<Tweener>
{
    internal readonly TweenInstance? instance;
    internal readonly int version;

    internal Tweener(TweenInstance instance)
    {
        this.instance = instance;
        version = instance.version;
    }

    /// <summary>True from creation until the tween completes or is killed.</summary>
    public bool IsActive => instance != null && instance.Owns(version);

    /// <summary>Active, past its delay and not paused.</summary>
    public bool IsPlaying => Live is { started: true, paused: false };

    /// <summary>Seconds of one loop.</summary>
    public float Duration => Live?.duration ?? 0f;

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)(Live?.position ?? 0);

    public object? Target => Live?.target;
    public object? Id => Live?.id;

    private TweenInstance? Live => instance != null && instance.Owns(version) ? instance : null;

    /// <summary>Settings can only change a tween that has not started (a sequence's parts never change).</summary>
    private TweenInstance? Settable => Live is { started: false, parent: null } t ? t : null;

    public Tweener SetEase(Ease ease)
    {
        if (Settable is { } t)
        {
            t.ease = ease;
            t.curve = null;
        }
        return this;
    }

    /// <summary>With the overshoot of Back, the amplitude of Elastic or the number of flashes of the Flash forms.</summary>
    public Tweener SetEase(Ease ease, float parameter)
    {
        if (Settable is { } t)
        {
            t.ease = ease;
            t.curve = null;
            t.easeParameter = parameter;
        }
        return this;
    }

    public Tweener SetEase(Ease ease, float amplitude, float period)
    {
        if (Settable is { } t)
        {
            t.ease = ease;
            t.curve = null;
            t.easeParameter = amplitude;
            t.easePeriod = period;
        }
        return this;
    }

    /// <summary>Eases by the curve, read over its own key span (usually 0..1).</summary>
    public Tweener SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Settable is { } t) t.curve = curve;
        return this;
    }

    public Tweener SetDelay(float seconds)
    {
        if (Settable is { } t) t.delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>A real-time tween counts unscaled frame time, so it runs at any time scale, 0 included.</summary>
    public Tweener SetUpdate(bool realTime)
    {
        if (Live is { parent: null } t) t.realTime = realTime;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all; -1 loops for ever.</summary>
    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Settable is { } t)
        {
            t.loops = loops < 0 ? -1 : Math.Max(1, loops);
            t.loopType = type;
        }
        return this;
    }

    /// <summary>The object the tween belongs to: killing its tweens finds it, and it stops silently once the object is destroyed.</summary>
    public Tweener SetTarget(object? target)
    {
        if (Live is { } t) t.target = target;
        return this;
    }

    public Tweener SetId(object? id)
    {
        if (Live is { } t) t.id = id;
        return this;
    }

    /// <summary>Reads the end value as an offset from the start value.</summary>
    public Tweener SetRelative(bool relative = true)
    {
        if (Settable is { } t) t.relative = relative;
        return this;
    }

    public Tweener OnStart(Action? action)
    {
        if (Live is { } t) t.onStart = action;
        return this;
    }

    public Tweener OnUpdate(Action? action)
    {
        if (Live is { } t) t.onUpdate = action;
        return this;
    }

    public Tweener OnComplete(Action? action)
    {
        if (Live is { } t) t.onComplete = action;
        return this;
    }

    public Tweener Pause()
    {
        if (Live is { parent: null } t) t.paused = true;
        return this;
    }

    public Tweener Play()
    {
        if (Live is { parent: null } t) t.paused = false;
        return this;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> it stays where it stands and its completion
    /// action does not run; with it, it jumps to the end first and runs it. Parts of a sequence are
    /// killed with their sequence only.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { parent: null } t) return;
        if (complete) t.CompleteNow();
        else t.Deactivate();
    }

    /// <summary>Jumps to the end value and runs the completion action.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>For timed sequences: resumes once the tween has completed or was killed.</summary>
    public YieldInstruction WaitForCompletion()
    {
        var self = this;
        return new WaitWhile(() => self.IsActive);
    }

    public bool Equals(Tweener other) => instance == other.instance && version == other.version;
    public override bool Equals(object? obj) => obj is Tweener other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(instance, version);
    public static bool operator ==(Tweener a, Tweener b) => a.Equals(b);
    public static bool operator !=(Tweener a, Tweener b) => !a.Equals(b);
}
