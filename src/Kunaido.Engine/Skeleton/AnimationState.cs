namespace Kunaido.Engine.Skeleton;

/// <summary>
/// Animations playing on numbered tracks. Each frame: <see cref="Update"/> advances time and fires
/// events, then <see cref="Apply"/> poses a skeleton (higher tracks over lower ones). Setting an
/// animation replaces what plays on its track, with a cross-fade when the data gives the pair a mix.
/// </summary>
public sealed class AnimationState
{
    // A frame this long covers this many loop ends at most; keeps a tiny looped animation from stalling a frame.
    private const int MaxCyclesPerUpdate = 1000;

    private const float CompletionSlack = 1e-4f;

    private readonly List<TrackEntry?> tracks = new();
    private readonly List<Animation> appliedLast = new();
    private readonly List<Animation> appliedNow = new();
    private readonly Log? log;

    public AnimationState(SkeletonData data, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        this.log = log;
    }

    public SkeletonData Data { get; }

    /// <summary>Multiplies every track's speed; 0 pauses.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Current entries by track index; null where nothing plays.</summary>
    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>
    /// Plays the named animation on the track from its start, replacing what plays there and dropping
    /// what was queued. An unknown name is logged, leaves the track as it was and returns null.
    /// </summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var animation = Find(animationName);
        return animation == null ? null : SetAnimation(trackIndex, animation, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        CheckTrack(trackIndex);
        var entry = new TrackEntry(trackIndex, animation, loop);
        var current = GetCurrent(trackIndex);
        if (current != null)
        {
            DropQueue(current);
            entry.MixDuration = Data.GetMix(current.Animation.Name, animation.Name);
        }
        Replace(trackIndex, current, entry);
        return entry;
    }

    /// <summary>
    /// Queues the named animation after the last one on the track. A delay of 0 or less starts it when the
    /// one before ends (for a looped one, at the end of its cycle then playing) minus the cross-fade,
    /// plus the delay; a positive delay counts from when the one before started. On an empty track it
    /// starts after the delay. An unknown name is logged and returns null.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay = 0f)
    {
        var animation = Find(animationName);
        return animation == null ? null : AddAnimation(trackIndex, animation, loop, delay);
    }

    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(animation);
        CheckTrack(trackIndex);
        var entry = new TrackEntry(trackIndex, animation, loop);
        var last = GetCurrent(trackIndex);
        if (last == null)
        {
            entry.TrackTime = -Math.Max(0f, delay);
            Replace(trackIndex, null, entry);
            return entry;
        }
        while (last.Next != null) last = last.Next;
        entry.MixDuration = Data.GetMix(last.Animation.Name, animation.Name);
        if (delay <= 0f)
        {
            float end = last.Duration;
            if (last.Loop && last.Duration > 0f && last == tracks[trackIndex])
                end = (MathF.Floor(Math.Max(0f, last.TrackTime) / last.Duration) + 1f) * last.Duration;
            delay = Math.Max(0f, end - entry.MixDuration + delay);
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Stops the track (its pose stays until something else keys or resets it).</summary>
    public void ClearTrack(int trackIndex)
    {
        var current = GetCurrent(trackIndex);
        if (current == null) return;
        tracks[trackIndex] = null;
        DropQueue(current);
        EndMixes(current);
        EndEntry(current);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the time scales), firing events, completions and queued starts.</summary>
    public void Update(float delta)
    {
        if (delta < 0f || float.IsNaN(delta)) delta = 0f;
        delta *= TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null) continue;
            float d = delta * entry.TimeScale;

            var from = entry.MixingFrom;
            if (from != null)
            {
                // A fading entry still reaches its end and its events: a follower queued to overlap it by the
                // mix must not swallow its completion.
                float fromBefore = from.TrackTime;
                from.TrackTime = fromBefore + delta * from.TimeScale;
                Fire(from, fromBefore, from.TrackTime);
                if (tracks[i] != entry) continue;
                entry.MixTime += d;
                if (entry.MixTime >= entry.MixDuration)
                {
                    // A follower queued by the mix ends its fade where the faded animation ends; summed frame
                    // times may leave that end a rounding error short of it.
                    if (!from.Loop && !from.CompleteFired && from.TrackTime >= from.Duration - CompletionSlack)
                    {
                        from.CompleteFired = true;
                        RaiseComplete(from);
                        if (tracks[i] != entry) continue;
                    }
                    EndMixes(entry);
                }
            }

            float before = entry.TrackTime;
            entry.TrackTime = before + d;
            Fire(entry, before, entry.TrackTime);

            // Handlers may have replaced or cleared this track.
            if (tracks[i] != entry) continue;
            var next = entry.Next;
            if (next != null && entry.TrackTime >= next.Delay)
            {
                float overflow = entry.TrackTime - next.Delay;
                entry.Next = null;
                Replace(i, entry, next);
                if (tracks[i] == next)
                {
                    next.TrackTime = overflow;
                    Fire(next, 0f, overflow);
                }
            }
        }
    }

    /// <summary>Poses the skeleton from every track; properties keyed only by animations that stopped return to the set-up pose.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (skeleton.Data != Data) throw new ArgumentException($"skeleton {skeleton.Data.Name} is not made from {Data.Name}", nameof(skeleton));
        appliedNow.Clear();
        foreach (var entry in tracks)
        {
            if (entry == null || entry.TrackTime < 0f) continue;
            if (entry.MixingFrom != null) appliedNow.Add(entry.MixingFrom.Animation);
            appliedNow.Add(entry.Animation);
        }
        foreach (var old in appliedLast)
            if (!appliedNow.Contains(old)) old.ResetKeyed(skeleton);

        foreach (var entry in tracks)
        {
            if (entry == null || entry.TrackTime < 0f) continue;
            var from = entry.MixingFrom;
            if (from != null)
            {
                float alpha = entry.MixDuration <= 0f ? 1f : Math.Clamp(entry.MixTime / entry.MixDuration, 0f, 1f);
                from.Animation.ApplyMix(skeleton, from.TrackTime, from.Loop, entry.Animation, entry.TrackTime, entry.Loop, alpha);
            }
            else entry.Animation.Apply(skeleton, entry.TrackTime, entry.Loop, 1f);
        }
        appliedLast.Clear();
        appliedLast.AddRange(appliedNow);
    }

    private Animation? Find(string animationName)
    {
        var animation = animationName == null ? null : Data.FindAnimation(animationName);
        if (animation == null) log?.Error($"Animation not found: {animationName} (skeleton {Data.Name})");
        return animation;
    }

    private static void CheckTrack(int trackIndex)
    {
        if (trackIndex < 0) throw new ArgumentOutOfRangeException(nameof(trackIndex), trackIndex, "track indices start at 0");
    }

    private void Replace(int trackIndex, TrackEntry? current, TrackEntry entry)
    {
        while (tracks.Count <= trackIndex) tracks.Add(null);
        if (current != null)
        {
            EndMixes(current);
            if (entry.MixDuration > 0f && current.TrackTime >= 0f) entry.MixingFrom = current;
            else EndEntry(current);
        }
        tracks[trackIndex] = entry;
        if (entry.TrackTime >= 0f) StartEntry(entry);
    }

    private void StartEntry(TrackEntry entry)
    {
        entry.OnStart();
        Start?.Invoke(entry);
    }

    private void EndEntry(TrackEntry entry)
    {
        if (entry.MarkEnded()) End?.Invoke(entry);
    }

    private void EndMixes(TrackEntry entry)
    {
        var from = entry.MixingFrom;
        entry.MixingFrom = null;
        if (from != null)
        {
            EndMixes(from);
            EndEntry(from);
        }
    }

    private void DropQueue(TrackEntry entry)
    {
        var next = entry.Next;
        entry.Next = null;
        while (next != null)
        {
            var after = next.Next;
            next.Next = null;
            EndEntry(next);
            next = after;
        }
    }

    /// <summary>Events whose time falls in [before, after) of track time, then completions in (before, after].</summary>
    private void Fire(TrackEntry entry, float before, float after)
    {
        if (after < before || after < 0f) return;
        if (before < 0f)
        {
            // A delayed entry starts when its time crosses zero.
            StartEntry(entry);
            before = 0f;
        }
        var animation = entry.Animation;
        float duration = animation.Duration;
        var events = animation.Events;

        if (!entry.Loop || duration <= 0f)
        {
            for (int k = 0; k < events.Length && after > before; k++)
            {
                float t = events[k].Time;
                if ((t >= before && t < after) || (t == duration && after >= duration && before < duration)) Raise(entry, events[k]);
                if (entry.IsEnded) return;
            }
            if (!entry.CompleteFired && after >= duration)
            {
                entry.CompleteFired = true;
                RaiseComplete(entry);
            }
            return;
        }

        if (after == before) return;
        int firstCycle = (int)MathF.Floor(before / duration);
        int lastCycle = (int)MathF.Floor(after / duration);
        if (lastCycle - firstCycle > MaxCyclesPerUpdate) firstCycle = lastCycle - MaxCyclesPerUpdate;
        for (int c = firstCycle; c <= lastCycle; c++)
        {
            float offset = c * duration;
            for (int k = 0; k < events.Length; k++)
            {
                float t = offset + events[k].Time;
                if (t >= before && t < after && events[k].Time < duration) Raise(entry, events[k]);
            }
            float end = offset + duration;
            if (end > before && end <= after)
            {
                // An event keyed at the very end belongs to this cycle's end.
                for (int k = 0; k < events.Length; k++)
                    if (events[k].Time >= duration) Raise(entry, events[k]);
                RaiseComplete(entry);
            }
            if (entry.IsEnded) return;
        }
    }

    private void Raise(TrackEntry entry, in SkeletonEvent e)
    {
        entry.OnEvent(e);
        Event?.Invoke(entry, e);
    }

    private void RaiseComplete(TrackEntry entry)
    {
        entry.OnComplete();
        Complete?.Invoke(entry);
    }
}
