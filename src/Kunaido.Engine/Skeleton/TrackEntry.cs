namespace Kunaido.Engine.Skeleton;

/// <summary>
/// One animation playing (or queued) on a track of an <see cref="AnimationState"/>. Handlers added to
/// its events hear only this entry; <see cref="Complete"/> fires when a once animation reaches its end
/// (once) and at the end of every cycle of a looped one.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, Animation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public Animation Animation { get; }
    public bool Loop { get; set; }

    /// <summary>Speed of this entry on top of the state's time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds this entry has played; negative while a delayed entry waits to start.</summary>
    public float TrackTime { get; set; }

    /// <summary>Seconds after its predecessor started that a queued entry takes over.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds of cross-fade from the entry it replaced, from the data's mixes (<see cref="SkeletonData.SetMix"/>).</summary>
    public float MixDuration { get; internal set; }
    public float MixTime { get; internal set; }

    /// <summary>The entry being faded out under this one, while the cross-fade lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }

    public float Duration => Animation.Duration;

    /// <summary>Where in the animation the pose is taken from.</summary>
    public float AnimationTime => Animation.LocalTime(TrackTime, Loop);

    /// <summary>True once a once animation has played to its end (a looped one is never complete).</summary>
    public bool IsComplete => !Loop && TrackTime >= Duration;

    /// <summary>Set when the entry is replaced, cleared or finished fading out; it is never applied again.</summary>
    public bool IsEnded { get; private set; }

    internal bool CompleteFired;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void OnStart() => Start?.Invoke(this);
    internal void OnComplete() => Complete?.Invoke(this);
    internal void OnEvent(in SkeletonEvent e) => Event?.Invoke(this, e);

    internal bool MarkEnded()
    {
        if (IsEnded) return false;
        IsEnded = true;
        End?.Invoke(this);
        return true;
    }

    public override string ToString() => $"{Animation.Name} (track {TrackIndex}{(Loop ? ", looped" : "")})";
}
