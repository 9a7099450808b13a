namespace Kunaido.Engine.Tweening;

/// <summary>
/// The tweens of one world. It ticks once per frame right after the per-frame steps, so a tween made
/// in frame N first moves in frame N + 1 and ends in the same frame as a timed wait of its duration
/// started alongside it. Ended tweens return to a pool, so steady-state ticking allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    internal readonly World world;
    private readonly List<TweenInstance> running = new();
    private readonly Stack<TweenInstance> pool = new();
    private bool ticking;

    private TweenRunner(World world)
    {
        this.world = world;
        world.AfterUpdate += Tick;
    }

    /// <summary>The world's runner, made on first use.</summary>
    public static TweenRunner Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var runner = world.GetService<TweenRunner>();
        if (runner == null)
        {
            runner = new TweenRunner(world);
            world.SetService(runner);
        }
        return runner;
    }

    /// <summary>Tweens and sequences that have not ended (parts of sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in running)
                if (t.active && t.parent == null) n++;
            return n;
        }
    }

    public Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Float, duration);
        t.getFloat = getter;
        t.setFloat = setter;
        t.end = new Vector4(endValue, 0, 0, 0);
        return new Tweener(t);
    }

    public Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Vector2, duration);
        t.getVector2 = getter;
        t.setVector2 = setter;
        t.end = new Vector4(endValue, 0, 0);
        return new Tweener(t);
    }

    public Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Vector3, duration);
        t.getVector3 = getter;
        t.setVector3 = setter;
        t.end = new Vector4(endValue, 0);
        return new Tweener(t);
    }

    public Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Color, duration);
        t.getColor = getter;
        t.setColor = setter;
        t.end = TweenInstance.ToVector(endValue);
        return new Tweener(t);
    }

    /// <summary>Moves the transform's world position (<paramref name="local"/>: its local position).</summary>
    public Tweener Move(Transform transform, Vector3 endValue, float duration, bool local = false) =>
        ForTransform(local ? TweenKind.LocalPosition : TweenKind.Position, transform, new Vector4(endValue, 0), duration);

    public Tweener Scale(Transform transform, Vector3 endValue, float duration) =>
        ForTransform(TweenKind.LocalScale, transform, new Vector4(endValue, 0), duration);

    /// <summary>Turns to Euler angles in degrees (world rotation, or local with <paramref name="local"/>).</summary>
    public Tweener Rotate(Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast, bool local = false)
    {
        var h = ForTransform(local ? TweenKind.LocalRotation : TweenKind.Rotation, transform, new Vector4(endEuler, 0), duration);
        h.instance!.rotateMode = mode;
        return h;
    }

    /// <summary>Turns the local z angle to <paramref name="endDegrees"/> by plain numbers (0 → 720 is two turns).</summary>
    public Tweener RotateZ(Transform transform, float endDegrees, float duration) =>
        ForTransform(TweenKind.LocalRotationZ, transform, new Vector4(endDegrees, 0, 0, 0), duration);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public Tweener DelayedCall(float delay, Action callback, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Create(TweenKind.Callback, 0f);
        t.onComplete = callback;
        t.realTime = realTime;
        return new Tweener(t).SetDelay(delay);
    }

    public Sequence Sequence() => new(Create(TweenKind.Sequence, 0f));

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        // By index: a completion action may start new tweens.
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.active || t.parent != null || !Matches(t, targetOrId)) continue;
            n++;
            if (complete) t.CompleteNow();
            else t.Deactivate();
        }
        return n;
    }

    public int Complete(object targetOrId) => Kill(targetOrId, complete: true);

    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.active || t.parent != null) continue;
            n++;
            if (complete) t.CompleteNow();
            else t.Deactivate();
        }
        return n;
    }

    public bool IsTweening(object targetOrId)
    {
        foreach (var t in running)
            if (t.active && t.parent == null && Matches(t, targetOrId)) return true;
        return false;
    }

    private static bool Matches(TweenInstance t, object key) =>
        ReferenceEquals(t.target, key) || (t.id != null && t.id.Equals(key));

    private Tweener ForTransform(TweenKind kind, Transform transform, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Create(kind, duration);
        t.transform = transform;
        t.target = transform;
        t.end = end;
        return new Tweener(t);
    }

    private TweenInstance Create(TweenKind kind, float duration)
    {
        var t = pool.Count > 0 ? pool.Pop() : new TweenInstance(this);
        t.pooled = false;
        t.kind = kind;
        t.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        t.createdFrame = world.Time.frameCount;
        t.active = true;
        running.Add(t);
        return t;
    }

    /// <summary>A part of a sequence is driven by its sequence and recycled with it.</summary>
    internal void Detach(TweenInstance t)
    {
        // While ticking, the compaction at the end of the tick drops it instead, so no index shifts.
        if (!ticking) running.Remove(t);
    }

    internal void Recycle(TweenInstance t)
    {
        if (t.pooled) return;
        t.pooled = true;
        t.Deactivate();
        t.Reset();
        pool.Push(t);
    }

    internal void Tick()
    {
        var time = world.Time;
        int frame = time.frameCount;
        float scaled = time.deltaTime, real = time.unscaledDeltaTime;
        int count = running.Count;
        ticking = true;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.active || t.parent != null || t.paused || t.createdFrame >= frame) continue;
            if (TargetGone(t.target))
            {
                t.Deactivate();
                continue;
            }
            t.Advance(t.realTime ? real : scaled);
        }
        ticking = false;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.pooled || t.parent != null) continue;
            if (!t.active) Recycle(t);
            else running[w++] = t;
        }
        running.RemoveRange(w, running.Count - w);
    }

    private static bool TargetGone(object? target) => target switch
    {
        Transform tr => !tr.gameObject.IsAlive,
        GameObject go => !go.IsAlive,
        Component c => !c.IsAlive,
        _ => false,
    };
}
