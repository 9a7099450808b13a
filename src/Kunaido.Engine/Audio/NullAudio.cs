/*
 * Keeps a table of voices whose progress is computed from a clock on request, with no per-frame
 * work. A voice stores an anchor, a position in the clip paired with the clock reading at which it
 * held, and Position extends it by elapsed time times pitch. State changes that time brings are
 * applied late, by Resolve, so code that depends on a voice's state calls it first. Find turns a
 * handle into a reference to the voice's slot, or to a blank voice with id 0 that callers test
 * for. Play takes its slot from FreeSlot, which reuses ended voices before growing the table.
 */
using Kunaido.Engine.Timing;

namespace Kunaido.Engine.Audio;

/// <summary>
/// Silent playback that keeps exact account of every voice by a clock (the frame's real time by
/// default): positions advance, delays elapse, and a clip that is not looping ends at its length.
/// Headless runs and tests use it; the desktop backend keeps its books with one too.
/// </summary>
public sealed class NullAudio : IAudioBackend
{
    private readonly Func<double> clock;
    private Voice[] voices = new Voice[16];
    private int nextId = 1;

    public NullAudio(Func<double> clock) => this.clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>Keeps time by the frame's real (unscaled) time, as sound is not slowed by the time scale.</summary>
    public NullAudio(Time time) : this(() => time.RealTime64) { }

    /// <summary>Raised for every voice started, with its handle, clip and volume.</summary>
    public event Action<int, AudioClip, float>? Started;

    /// <summary>Voices scheduled, playing or paused now.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            // One reading serves the whole loop, so all voices are judged at the same moment.
            double now = clock();
            int n = 0;
            for (int i = 0; i < voices.Length; i++)
            {
                if (voices[i].id == 0) continue;
                Resolve(ref voices[i], now);
                if (voices[i].state != VoiceState.Stopped) n++;
            }
            return n;
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, double delaySeconds = 0, double startTime = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        double now = clock();
        int slot = FreeSlot(now);
        int id = nextId++;
        // Wraps back to 1, so 0 is never handed out; Find takes 0 to mean no voice.
        if (nextId == int.MaxValue) nextId = 1;
        voices[slot] = new Voice
        {
            id = id, clip = clip, volume = Math.Clamp(volume, 0f, 1f), pitch = MathF.Max(0f, pitch), loop = loop,
            state = delaySeconds > 0 ? VoiceState.Scheduled : VoiceState.Playing,
            startAt = now + Math.Max(0, delaySeconds),
            anchorClock = now + Math.Max(0, delaySeconds),
            anchorTime = Math.Clamp(startTime, 0, clip.length),
        };
        // Raised after the voice is stored, so a handler can already query the handle; the volume
        // passed is the clamped one.
        Started?.Invoke(id, clip, voices[slot].volume);
        return id;
    }

    public void Stop(int voice)
    {
        ref var v = ref Find(voice);
        // Only marks the voice; its clip and settings stay readable by handle until Play reuses
        // the slot.
        if (v.id != 0) v.state = VoiceState.Stopped;
    }

    public void Pause(int voice)
    {
        ref var v = ref Find(voice);
        if (v.id == 0) return;
        double now = clock();
        Resolve(ref v, now);
        if (v.state == VoiceState.Playing)
        {
            v.anchorTime = Position(v, now);
            v.state = VoiceState.Paused;
            v.pausedDelay = 0;
        }
        else if (v.state == VoiceState.Scheduled)
        {
            // Resolve has just left it Scheduled, so startAt is still ahead and the remainder is
            // above 0, which is how Resume tells a waiting voice from a playing one. With startAt
            // 5, pausing at 3 keeps 2, and resuming at 10 starts the sound at 12.
            v.pausedDelay = v.startAt - now;
            v.state = VoiceState.Paused;
        }
    }

    public void Resume(int voice)
    {
        ref var v = ref Find(voice);
        if (v.id == 0 || v.state != VoiceState.Paused) return;
        double now = clock();
        if (v.pausedDelay > 0)
        {
            // Both move together, so no clip time is counted for the wait.
            v.startAt = v.anchorClock = now + v.pausedDelay;
            v.state = VoiceState.Scheduled;
        }
        else
        {
            v.anchorClock = now;
            v.state = VoiceState.Playing;
        }
        v.pausedDelay = 0;
    }

    public VoiceState GetState(int voice)
    {
        ref var v = ref Find(voice);
        if (v.id == 0) return VoiceState.Stopped;
        Resolve(ref v, clock());
        return v.state;
    }

    public double GetTime(int voice)
    {
        ref var v = ref Find(voice);
        if (v.id == 0) return 0;
        double now = clock();
        Resolve(ref v, now);
        return v.state switch
        {
            VoiceState.Playing => Position(v, now),
            VoiceState.Stopped => 0,
            _ => v.anchorTime,
        };
    }

    public void SetTime(int voice, double seconds)
    {
        ref var v = ref Find(voice);
        if (v.id == 0) return;
        double now = clock();
        Resolve(ref v, now);
        v.anchorTime = Math.Clamp(seconds, 0, v.clip.length);
        // Without a new anchor, time already played would be added to the position just set.
        // Scheduled and paused voices need none: theirs is fixed when they start or resume.
        if (v.state == VoiceState.Playing) v.anchorClock = now;
    }

    public void SetVolume(int voice, float volume)
    {
        ref var v = ref Find(voice);
        if (v.id != 0) v.volume = Math.Clamp(volume, 0f, 1f);
    }

    public void SetPitch(int voice, float pitch)
    {
        ref var v = ref Find(voice);
        if (v.id == 0) return;
        // Settles the time played so far at the old pitch. After 4 s at pitch 1, a change to 2
        // gives position 6 one second later, not 10.
        Rebase(ref v);
        v.pitch = MathF.Max(0f, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        ref var v = ref Find(voice);
        if (v.id == 0 || v.loop == loop) return;
        // Must run while the old loop value stands, so that Position folds the finished cycles
        // away. A 3 s clip looping for 7 s is anchored at 1 and ends 2 s after looping is turned
        // off; unfolded, 7 would already be past its end.
        Rebase(ref v);
        v.loop = loop;
    }

    /// <summary>Nothing to feed: every reading is worked out from the clock when asked.</summary>
    public void Update() { }

    public AudioClip? GetClip(int voice)
    {
        ref var v = ref Find(voice);
        return v.id == 0 ? null : v.clip;
    }

    public float GetVolume(int voice)
    {
        ref var v = ref Find(voice);
        return v.id == 0 ? 0f : v.volume;
    }

    public bool GetLoop(int voice)
    {
        ref var v = ref Find(voice);
        return v.id != 0 && v.loop;
    }

    public float GetPitch(int voice)
    {
        ref var v = ref Find(voice);
        return v.id == 0 ? 1f : v.pitch;
    }

    /// <summary>Moves the anchor to now, so a change of pitch or looping applies from this moment on.</summary>
    private void Rebase(ref Voice v)
    {
        double now = clock();
        Resolve(ref v, now);
        if (v.state != VoiceState.Playing) return;
        v.anchorTime = Position(v, now);
        v.anchorClock = now;
    }

    private static void Resolve(ref Voice v, double now)
    {
        // Comes before the end check, so one call can carry a voice through both changes. With a
        // delay of 1 s and a 2 s clip at pitch 1, a first query at 4 s finds 3 s played and the
        // voice Stopped.
        if (v.state == VoiceState.Scheduled && now >= v.startAt) v.state = VoiceState.Playing;
        if (v.state != VoiceState.Playing || v.loop) return;
        if (v.anchorTime + Math.Max(0, now - v.anchorClock) * v.pitch >= v.clip.length) v.state = VoiceState.Stopped;
    }

    private static double Position(in Voice v, double now)
    {
        double p = v.anchorTime + Math.Max(0, now - v.anchorClock) * v.pitch;
        double length = v.clip.length;
        // Also keeps the remainder below from dividing by zero, which would give NaN.
        if (length <= 0) return 0;
        return v.loop ? p % length : Math.Min(p, length);
    }

    private int FreeSlot(double now)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].id == 0) return i;
            Resolve(ref voices[i], now);
            // An ended voice's slot is free: its handle is no longer found, so it reads as stopped.
            if (voices[i].state == VoiceState.Stopped) return i;
        }
        int at = voices.Length;
        // Replaces the array, so a reference obtained from Find before this would point into the
        // old one.
        Array.Resize(ref voices, voices.Length * 2);
        return at;
    }

    /// <summary>
    /// Backs the reference Find returns for an unknown handle, as a local could not outlive the
    /// call.
    /// </summary>
    private Voice none;

    private ref Voice Find(int voice)
    {
        // Unused slots have id 0, so a search for 0 would return one of them as if it were a
        // voice.
        if (voice != 0)
            for (int i = 0; i < voices.Length; i++)
                if (voices[i].id == voice) return ref voices[i];
        // Cleared on each miss, so callers see id 0 whatever was written through an earlier
        // reference.
        none = default;
        return ref none;
    }

    private struct Voice
    {
        public int id;
        public AudioClip clip;
        public float volume;
        public float pitch;
        public bool loop;
        public VoiceState state;
        public double startAt;
        public double anchorClock;
        public double anchorTime;
        /// <summary>
        /// Delay left when paused while Scheduled; 0 in all other cases.
        /// </summary>
        public double pausedDelay;
    }
}
