/*
 * Moves one tween or sequence through its life. The runner's tick calls Advance, which waits out
 * the delay, calls Startup to fix the start and end values and hands the time to Goto. Goto turns
 * a position into a loop and a time within it, ApplyAt eases and writes the value, and Finish ends
 * the tween. A sequence takes the same path, but ApplySequence drives its children through nested
 * Goto calls. User callbacks can end the tween at many points, so active is checked again before
 * going on. An ended instance waits for the runner to recycle it through Reset.
 */
namespace Kunaido.Engine.Tweening;

/// <summary>
/// The state of one tween or sequence. Instances are pooled by their runner; handles carry the
/// <see cref="version"/> they were issued for, so a handle kept past the end of its tween goes stale
/// instead of reaching the next tween that reuses the instance.
/// </summary>
internal sealed class TweenInstance
{
    /// <summary>Absorbs the rounding of float frame times summed against a duration.</summary>
    private const double Tolerance = 1e-6;

    internal readonly TweenRunner runner;
    /// <summary>
    /// Kept in the order added, not sorted by time; a backward pass walks the list from its end.
    /// </summary>
    internal readonly List<SequenceItem> items = new();

    internal int version;
    internal bool active;
    /// <summary>
    /// Set while the instance lies in the runner's pool, so Recycle cannot push it twice.
    /// </summary>
    internal bool pooled;
    internal TweenKind kind;
    /// <summary>
    /// The tick skips the tween until the frame count is past this one.
    /// </summary>
    internal int createdFrame;
    internal object? target;
    internal object? id;

    internal float duration;
    internal float delay;
    internal double delayElapsed;
    internal double position;
    internal int loops = 1;
    internal LoopType loopType;

    internal Ease ease;
    internal float easeParameter = float.NaN;
    internal float easePeriod = float.NaN;
    internal AnimationCurve? curve;

    internal bool realTime;
    internal bool relative;
    internal bool started;
    /// <summary>
    /// The tick passes over a paused tween altogether, so its delay stands still too.
    /// </summary>
    internal bool paused;
    internal RotateMode rotateMode;

    /// <summary>
    /// The value as the caller gave it. Startup works out "to" from it, which differs for relative
    /// tweens and Fast rotations.
    /// </summary>
    internal Vector4 end;
    internal Vector4 from;
    internal Vector4 to;
    internal Transform? transform;
    internal Func<float>? getFloat;
    internal Action<float>? setFloat;
    internal Func<Vector2>? getVector2;
    internal Action<Vector2>? setVector2;
    internal Func<Vector3>? getVector3;
    internal Action<Vector3>? setVector3;
    internal Func<Color>? getColor;
    internal Action<Color>? setColor;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onComplete;

    internal TweenInstance? parent;
    private int lastLoop = -1;
    /// <summary>
    /// Seconds into the loop at the last pass, counted in play direction. -1 lies before the loop's
    /// start, so a callback at 0 still counts as crossed.
    /// </summary>
    private double lastProgress = -1;
    /// <summary>
    /// Makes a sequence's child run onComplete once per arrival at its end, though later passes
    /// keep holding it there.
    /// </summary>
    private bool reachedEnd;

    /// <summary>
    /// Holds either a tween or a callback. For a tween, At already includes its delay; for a
    /// callback, Span stays 0.
    /// </summary>
    internal struct SequenceItem
    {
        public float At;
        public float Span;
        public TweenInstance? Tween;
        public Action? Callback;
    }

    internal TweenInstance(TweenRunner runner) => this.runner = runner;

    internal bool Owns(int handleVersion) => active && version == handleVersion;

    /// <summary>Length of all loops after the delay; infinite loops count once inside a sequence.</summary>
    internal double FullDuration => loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    /// <summary>
    /// An endless tween counts as one loop: delay 0.5, duration 2 and 3 loops give 6.5, while -1
    /// loops give 2.5.
    /// </summary>
    internal float SpanInSequence => delay + duration * Math.Max(1, loops);

    internal void Advance(float dt)
    {
        if (!started)
        {
            if (delayElapsed < delay - Tolerance)
            {
                delayElapsed += dt;
                if (delayElapsed < delay - Tolerance) return;
                // Time past the delay goes into the tween. With delay 0.5 and frames of 0.2, the
                // third frame reaches 0.6 and plays 0.1. Max covers a sum that ends just under the
                // delay but within Tolerance.
                dt = (float)Math.Max(0, delayElapsed - delay);
            }
            Startup();
            if (!active) return;
        }
        Goto(position + dt, nested: false);
    }

    /// <summary>
    /// Reads the start value when the tween first moves, not when it is made, so changes during the
    /// delay count. Setting started first also locks the settings that Tweener allows only before
    /// the start.
    /// </summary>
    internal void Startup()
    {
        started = true;
        lastLoop = -1;
        try
        {
            switch (kind)
            {
                case TweenKind.Float: from = new Vector4(getFloat!(), 0, 0, 0); break;
                case TweenKind.Vector2: from = new Vector4(getVector2!(), 0, 0); break;
                case TweenKind.Vector3: from = new Vector4(getVector3!(), 0); break;
                case TweenKind.Color: from = ToVector(getColor!()); break;
                case TweenKind.Position: from = new Vector4(transform!.position, 0); break;
                // Callback and Sequence have no case here, as they have no value of their own to
                // read.
                case TweenKind.LocalPosition: from = new Vector4(transform!.localPosition, 0); break;
                case TweenKind.LocalScale: from = new Vector4(transform!.localScale, 0); break;
                case TweenKind.Rotation: from = new Vector4(transform!.eulerAngles, 0); break;
                case TweenKind.LocalRotation: from = new Vector4(transform!.localEulerAngles, 0); break;
                case TweenKind.LocalRotationZ: from = new Vector4(transform!.localEulerAngles.Z, 0, 0, 0); break;
            }
        }
        catch (Exception e)
        {
            Fail("reading the start value", e);
            return;
        }
        if (relative) to = from + end;
        else if ((kind == TweenKind.Rotation || kind == TweenKind.LocalRotation) && rotateMode == RotateMode.Fast)
            to = from + new Vector4(Shortest(end.X - from.X), Shortest(end.Y - from.Y), Shortest(end.Z - from.Z), 0);
        else to = end;
        Call(onStart);
    }

    /// <summary>Puts the tween at <paramref name="pos"/> seconds after its delay and applies the value there.</summary>
    internal void Goto(double pos, bool nested)
    {
        // A zero duration is done at once, even with endless loops, which also keeps the division
        // below from dividing by zero.
        double full = duration <= 0 ? 0 : FullDuration;
        bool done = pos >= full - Tolerance;
        int loop;
        double local;
        if (done)
        {
            position = full;
            // The end belongs to the last loop, not to one after it. With duration 2 and 3 loops,
            // position 5 is loop 2 at 1 second, and position 6 is loop 2 at 2 seconds.
            loop = Math.Max(loops, 1) - 1;
            local = duration;
        }
        else
        {
            position = Math.Max(0, pos);
            loop = (int)Math.Floor(position / duration);
            local = position - (double)loop * duration;
        }
        if (!ApplyAt(loop, local)) return;
        Call(onUpdate);
        if (!active) return;
        if (!done)
        {
            reachedEnd = false;
            return;
        }
        // A child stays active at its end because its sequence may play it again or backward.
        // Leaving the end clears reachedEnd, so the next arrival runs onComplete again.
        if (nested)
        {
            if (!reachedEnd)
            {
                reachedEnd = true;
                Call(onComplete);
            }
            return;
        }
        Finish();
    }

    /// <summary>Jumps to the end (of the current loop, for endless loops) and runs the completion action.</summary>
    internal void CompleteNow()
    {
        if (!active || parent != null) return;
        // Starting first reads the start value and runs onStart, even when the delay has not
        // passed.
        if (!started)
        {
            Startup();
            if (!active) return;
        }
        if (loops >= 0 && duration > 0) Goto(FullDuration, nested: false);
        else
        {
            // Endless or zero-length tweens have no finite end to go to, so the loop last applied,
            // or loop 0, is put at its end. onUpdate does not run on this path.
            if (!ApplyAt(Math.Max(lastLoop, 0), duration)) return;
            Finish();
        }
    }

    internal void Finish()
    {
        var done = onComplete;
        // Deactivating before the call means handles are already stale when onComplete runs.
        Deactivate();
        Call(done);
    }

    internal void Deactivate()
    {
        // The version rises once per life, which makes the handles stale. The instance stays in
        // the runner's list until a tick recycles it.
        if (!active) return;
        active = false;
        version++;
    }

    /// <summary>Applies loop <paramref name="loop"/> at <paramref name="local"/> seconds into it; false if the tween failed.</summary>
    private bool ApplyAt(int loop, double local)
    {
        // Yoyo plays odd loops backward, so a tween with 2 loops ends on its start value.
        bool backward = loopType == LoopType.Yoyo && (loop & 1) == 1;
        if (kind == TweenKind.Sequence)
        {
            ApplySequence(loop, local, backward);
            return active;
        }
        float t = duration > 0 ? (float)(local / duration) : 1f;
        if (backward) t = 1f - t;
        float e = curve != null
            ? curve.Evaluate(curve.StartTime + t * (curve.EndTime - curve.StartTime))
            : Easing.Evaluate(ease, t, easeParameter, easePeriod);
        try { ApplyValue(e); }
        catch (Exception ex)
        {
            Fail("setting the value", ex);
            return false;
        }
        lastLoop = loop;
        return true;
    }

    private void ApplyValue(float e)
    {
        // The eased number is not clamped here, so a value outside 0..1 overshoots the start or
        // end.
        var v = from + (to - from) * e;
        switch (kind)
        {
            case TweenKind.Float: setFloat!(v.X); break;
            case TweenKind.Vector2: setVector2!(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: setVector3!(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: setColor!(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Position: transform!.position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalPosition: transform!.localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalScale: transform!.localScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Rotation: transform!.eulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalRotation: transform!.localEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            // Takes x and y from the current angles on each call, so other code can turn those
            // axes meanwhile.
            case TweenKind.LocalRotationZ: transform!.localEulerAngles = transform.localEulerAngles with { Z = v.X }; break;
        }
    }

    private void ApplySequence(int loop, double local, bool backward)
    {
        if (loop != lastLoop)
        {
            if (lastLoop >= 0 && loop > lastLoop)
            {
                // Finish the loop that was left, so its remaining callbacks run and its tweens reach their ends.
                bool wasBackward = loopType == LoopType.Yoyo && (lastLoop & 1) == 1;
                ApplySequencePass(duration, wasBackward);
                if (!active) return;
                if (loopType == LoopType.Restart)
                    for (int i = items.Count - 1; i >= 0; i--)
                        if (items[i].Tween is { started: true } child) child.Goto(0, nested: true);
            }
            // After a Yoyo turn, 0 counts the turning point as already passed, so a callback there
            // does not run twice. A Restart loop begins at -1, so a callback at 0 runs again.
            lastProgress = lastLoop >= 0 && loopType == LoopType.Yoyo ? 0 : -1;
            lastLoop = loop;
        }
        ApplySequencePass(local, backward);
    }

    private void ApplySequencePass(double progress, bool backward)
    {
        // Progress runs forward in either direction, while seqTime is the place on the timeline:
        // duration 3 and progress 1 played backward give 2.
        double seqTime = backward ? duration - progress : progress;
        double previous = backward ? duration - lastProgress : lastProgress;
        int n = items.Count;
        for (int k = 0; k < n && active; k++)
        {
            var item = items[backward ? n - 1 - k : k];
            if (item.Callback != null)
            {
                // The range leaves out the previous time and includes the new one, so neighbouring
                // passes do not both run a callback. Going from 0.9 to 1.1 runs one at 1; the next
                // pass starts at 1.1 and does not.
                bool crossed = backward
                    ? seqTime <= item.At + Tolerance && item.At < previous - Tolerance
                    : previous < item.At - Tolerance && item.At <= seqTime + Tolerance;
                if (crossed) Call(item.Callback);
                continue;
            }
            var child = item.Tween!;
            double childLocal = seqTime - item.At;
            // A child not yet reached is left alone, so its start value is read only when its turn
            // comes and includes what earlier children wrote.
            if (childLocal < 0 && !child.started) continue;
            if (!child.started) child.Startup();
            child.Goto(Math.Clamp(childLocal, 0, item.Span), nested: true);
        }
        lastProgress = progress;
    }

    internal void AddToSequence(float at, TweenInstance? tween, Action? callback)
    {
        var item = new SequenceItem { At = at, Tween = tween, Callback = callback };
        if (tween != null)
        {
            // The child's delay moves into its place, since a sequence starts it without Advance.
            // Added at 1 with delay 0.5, duration 2 and 2 loops, it begins at 1.5, spans 4 and
            // stretches the sequence to at least 5.5.
            item.At = at + tween.delay;
            item.Span = tween.duration * Math.Max(1, tween.loops);
            if (tween.loops < 0) tween.loops = 1;
            // Must be set before Detach: during a tick the child stays in the runner's list, and
            // only its parent keeps the tick from driving it.
            tween.parent = this;
            runner.Detach(tween);
        }
        items.Add(item);
        duration = Math.Max(duration, item.At + item.Span);
    }

    /// <summary>A failing getter, setter or callback stops its tween: it would fail the same way every frame.</summary>
    private void Fail(string what, Exception e)
    {
        runner.world.Log.Error($"Tween stopped after an error {what}: {e}");
        Deactivate();
    }

    /// <summary>
    /// An exception is logged and goes no further, so the tween carries on and the tick still
    /// reaches the others.
    /// </summary>
    internal void Call(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { runner.world.Log.Error($"Tween callback: {e}"); }
    }

    /// <summary>
    /// Leaves version alone, so handles from earlier lives cannot match again. Children go back to
    /// the pool here, along with their sequence.
    /// </summary>
    internal void Reset()
    {
        foreach (var item in items)
            if (item.Tween != null) runner.Recycle(item.Tween);
        items.Clear();
        active = false;
        kind = TweenKind.Callback;
        target = id = null;
        duration = delay = 0;
        delayElapsed = position = 0;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.Unset;
        easeParameter = easePeriod = float.NaN;
        curve = null;
        realTime = relative = started = paused = reachedEnd = false;
        rotateMode = RotateMode.Fast;
        end = from = to = default;
        transform = null;
        getFloat = null; setFloat = null;
        getVector2 = null; setVector2 = null;
        getVector3 = null; setVector3 = null;
        getColor = null; setColor = null;
        onStart = onUpdate = onComplete = null;
        parent = null;
        lastLoop = -1;
        lastProgress = -1;
    }

    internal static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    private static float Shortest(float delta)
    {
        // The remainder keeps its sign, so -350 becomes 10 and 540 becomes 180. Exactly 180 or
        // -180 stays as it is.
        delta %= 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        return delta;
    }
}
