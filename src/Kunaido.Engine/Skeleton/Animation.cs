namespace Kunaido.Engine.Skeleton;

/// <summary>Named keyed motion of bones and slots, with events at moments of it.</summary>
public sealed class Animation
{
    private readonly Timeline[] timelines;
    private readonly SkeletonEvent[] events;
    private readonly HashSet<int> keyed;

    internal Animation(string name, float duration, Timeline[] timelines, SkeletonEvent[] events)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Duration = Math.Max(0f, duration);
        this.timelines = timelines;
        this.events = events.OrderBy(e => e.Time).ToArray();
        keyed = timelines.Select(t => t.PropertyId).ToHashSet();
    }

    public string Name { get; }

    /// <summary>Seconds; a looped animation wraps here, a once animation holds its last pose from here.</summary>
    public float Duration { get; }

    /// <summary>Events in time order.</summary>
    public ReadOnlySpan<SkeletonEvent> Events => events;

    internal int TimelineCount => timelines.Length;

    /// <summary>
    /// Poses the keyed properties at <paramref name="time"/> seconds (wrapped when <paramref name="loop"/>);
    /// <paramref name="alpha"/> below 1 blends from the current pose.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, bool loop = false, float alpha = 1f)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (alpha <= 0f) return;
        time = LocalTime(time, loop);
        for (int i = 0; i < timelines.Length; i++) timelines[i].Apply(skeleton, time, alpha);
    }

    /// <summary>Time within the animation: wrapped for a loop, held at the end for a once animation.</summary>
    internal float LocalTime(float time, bool loop)
    {
        if (time < 0f) time = 0f;
        if (Duration <= 0f) return 0f;
        if (!loop) return Math.Min(time, Duration);
        float t = time % Duration;
        // A loop's exact end shows the last pose, not the first, so a once-through sample at Duration matches.
        return t == 0f && time > 0f ? Duration : t;
    }

    /// <summary>
    /// The pose of a cross-fade <paramref name="alpha"/> of the way from this animation to <paramref name="to"/>:
    /// both start from the set-up pose, this one is applied fully, the next one by alpha, and what only
    /// this one keys drifts back to the set-up pose by alpha. The result does not depend on the frame rate.
    /// </summary>
    internal void ApplyMix(Skeleton skeleton, float fromTime, bool fromLoop, Animation to, float toTime, bool toLoop, float alpha)
    {
        ResetKeyed(skeleton);
        to.ResetKeyed(skeleton);
        Apply(skeleton, fromTime, fromLoop, 1f);
        to.Apply(skeleton, toTime, toLoop, alpha);
        for (int i = 0; i < timelines.Length; i++)
            if (!to.keyed.Contains(timelines[i].PropertyId)) timelines[i].FadeToSetup(skeleton, alpha);
    }

    /// <summary>Puts every property this animation keys back to the set-up pose.</summary>
    internal void ResetKeyed(Skeleton skeleton)
    {
        for (int i = 0; i < timelines.Length; i++) timelines[i].Reset(skeleton);
    }

    public override string ToString() => Name;
}
