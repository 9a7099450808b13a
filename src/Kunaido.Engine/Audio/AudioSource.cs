namespace Kunaido.Engine.Audio;

/// <summary>
/// Plays clips through the world's <see cref="IAudioBackend"/>. The source's own clip plays as one
/// voice: playing again, or changing the clip, replaces it. One-shots are extra voices that overlap
/// each other and the clip; <see cref="Stop"/> and <see cref="Pause"/> act on them too. Volume,
/// pitch and mute apply at once to everything the source plays.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(int voice, float scale)> oneShots = new();
    private IAudioBackend? backend;
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private bool loopValue;
    private bool muteValue;
    private float duckValue = 1f;
    private bool paused;
    private int main;
    private float pendingTime;

    public bool playOnAwake = true;

    /// <summary>Setting another clip stops the one playing.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(value, clipValue)) return;
            clipValue = value;
            if (main != 0) Backend.Stop(main);
            main = 0;
        }
    }

    /// <summary>0..1; tweened for fades.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyVolume();
        }
    }

    public float pitch
    {
        get => pitchValue;
        set
        {
            pitchValue = MathF.Max(0f, float.IsNaN(value) ? 1f : value);
            if (main != 0) Backend.SetPitch(main, pitchValue);
            foreach (var (v, _) in oneShots) Backend.SetPitch(v, pitchValue);
        }
    }

    /// <summary>Applies to the clip now playing too: turned off, the current cycle finishes and the clip ends.</summary>
    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            if (main != 0) Backend.SetLoop(main, value);
        }
    }

    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            ApplyVolume();
        }
    }

    /// <summary>
    /// 0..1, a factor on top of <see cref="volume"/> that fades leave alone: a pause lowers the music with it
    /// while the music's own fades go on reading and writing the volume they set.
    /// </summary>
    public float duck
    {
        get => duckValue;
        set
        {
            duckValue = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>True while the source's clip plays or waits out its delay (one-shots do not count; paused does not count).</summary>
    public bool isPlaying => main != 0 && Backend.GetState(main) is VoiceState.Playing or VoiceState.Scheduled;

    /// <summary>Seconds into the clip; set before playing, it is where the next play starts.</summary>
    public float time
    {
        get => main != 0 && Backend.GetState(main) != VoiceState.Stopped ? (float)Backend.GetTime(main) : pendingTime;
        set
        {
            pendingTime = MathF.Max(0f, value);
            if (main != 0 && Backend.GetState(main) != VoiceState.Stopped) Backend.SetTime(main, pendingTime);
        }
    }

    private IAudioBackend Backend
    {
        get
        {
            if (backend != null) return backend;
            backend = World.GetService<IAudioBackend>();
            if (backend == null)
            {
                // A world without sound still keeps time for its sources.
                backend = new NullAudio(World.Time);
                World.SetService<IAudioBackend>(backend);
            }
            return backend;
        }
    }

    private float EffectiveVolume => muteValue ? 0f : volumeValue * duckValue;

    public void Play() => Begin(0);

    /// <summary>Plays the clip after <paramref name="delaySeconds"/> of real time; counts as playing meanwhile.</summary>
    public void PlayDelayed(float delaySeconds) => Begin(MathF.Max(0f, delaySeconds));

    private void Begin(float delay)
    {
        if (main != 0) Backend.Stop(main);
        main = 0;
        paused = false;
        if (clipValue == null) return;
        main = Backend.Play(clipValue, EffectiveVolume, pitchValue, loopValue, delay, pendingTime);
        pendingTime = 0f;
    }

    /// <summary>Plays a clip once on top of whatever the source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (Backend.GetState(oneShots[i].voice) == VoiceState.Stopped) oneShots.RemoveAt(i);
        float scale = MathF.Max(0f, volumeScale);
        int v = Backend.Play(oneShot, Math.Clamp(EffectiveVolume * scale, 0f, 1f), pitchValue, false);
        oneShots.Add((v, scale));
    }

    public void Stop()
    {
        if (main != 0) Backend.Stop(main);
        main = 0;
        foreach (var (v, _) in oneShots) Backend.Stop(v);
        oneShots.Clear();
        paused = false;
    }

    public void Pause()
    {
        if (paused) return;
        paused = true;
        if (main != 0) Backend.Pause(main);
        foreach (var (v, _) in oneShots) Backend.Pause(v);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        if (main != 0) Backend.Resume(main);
        foreach (var (v, _) in oneShots) Backend.Resume(v);
    }

    private void ApplyVolume()
    {
        if (backend == null) return;
        if (main != 0) backend.SetVolume(main, EffectiveVolume);
        foreach (var (v, scale) in oneShots) backend.SetVolume(v, Math.Clamp(EffectiveVolume * scale, 0f, 1f));
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clipValue != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
