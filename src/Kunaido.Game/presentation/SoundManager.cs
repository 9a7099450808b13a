/*
 * Plays background music on one source and effects on another, both subject to switches kept in
 * the preference store. PlayBGMusics runs an endless coroutine that fades out what is playing,
 * then picks, fades in and waits out one random track after another. ChangeMusicVolume starts a
 * second kind of coroutine on the same source, and StopAllCoroutines ends both. The effect methods
 * go through PlaySfx, which decides whether anything sounds. The Set methods for music, effects
 * and vibration store the value first and then notify their listeners.
 */
using System.Collections;
using Kunaido.Engine.Audio;

namespace Kunaido.Game.Presentation;

/// <summary>
/// Music and sound effects through two sources, and the user's switches for music, effects,
/// vibration and notifications (stored inverted: 0 on, 1 off, so everything starts on).
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    [Field] private float maxMusicVolume = 0.4f;
    [Field] private AudioSource? bgSource;
    [Field] private AudioSource? soundfxSource;
    public AudioClip[] bgAudios = Array.Empty<AudioClip>();
    public Action? musicOnOff;
    public Action? sfxOnOff;
    public Action? vibrationOnOff;
    /// <summary>
    /// The last ratio accepted by ChangeMusicVolume, kept to recognise whether the volume has
    /// settled at that level.
    /// </summary>
    private float ratio;

    public AudioSource? MusicSource => bgSource;
    public AudioSource? EffectsSource => soundfxSource;
    public float MaxMusicVolume => maxMusicVolume;

    /// <summary>
    /// Assigning this only stores the value; SetMusic also starts or stops the source and notifies
    /// listeners.
    /// </summary>
    public bool music { get => Switch(PrefKeys.music); set => SetSwitch(PrefKeys.music, value); }
    public bool sfx { get => Switch(PrefKeys.sfx); set => SetSwitch(PrefKeys.sfx, value); }
    /// <summary>Holds effects back for a while, without touching the player's switch: a replay skipping to its end plays many frames at once.</summary>
    public bool hushed { get; set; }

    public bool vibration { get => Switch(PrefKeys.vibration); set => SetSwitch(PrefKeys.vibration, value); }
    public bool notifi { get => Switch(PrefKeys.notifi); set => SetSwitch(PrefKeys.notifi, value); }

    /// <summary>
    /// A key that was never stored reads as 0, so on. The null test is needed because a missing
    /// store yields null, which does not equal 0, and would otherwise read as off.
    /// </summary>
    private bool Switch(string key) => Prefs?.GetInt(key, 0) == 0 || Prefs == null;
    /// <summary>
    /// Without a store the change is dropped and the switch keeps reading as on.
    /// </summary>
    private void SetSwitch(string key, bool on) => Prefs?.SetInt(key, on ? 0 : 1);
    private PreferenceStore? Prefs => World.GetService<PreferenceStore>();

    protected override void Start()
    {
        if (music) PlayBGMusics();
    }

    public void SetMusic(bool value)
    {
        music = value;
        if (value) bgSource?.Play();
        else
        {
            // Ends the track loop before the source stops; left running, it would start the next
            // track with music switched off.
            StopAllCoroutines();
            bgSource?.Stop();
        }
        musicOnOff?.Invoke();
    }

    /// <summary>
    /// Affects later effects only; one already sounding is not cut.
    /// </summary>
    public void SetSfx(bool value)
    {
        sfx = value;
        sfxOnOff?.Invoke();
    }

    public void SetVibration(bool value)
    {
        vibration = value;
        vibrationOnOff?.Invoke();
    }

    public void SetNotifi(bool value) => notifi = value;

    public void PlayBGMusics()
    {
        if (!music) return;
        // Two track loops at once would both write the volume and clip of the same source.
        StopAllCoroutines();
        StartCoroutine(playBGMusics());
    }

    private IEnumerator playBGMusics()
    {
        var source = bgSource;
        if (source == null || bgAudios.Length == 0) yield break;
        if (source.isPlaying)
        {
            // The clamp to 0 lets this loop end exactly at silence before the clip is exchanged.
            while (source.volume > 0)
            {
                source.volume = MathF.Max(0, source.volume - Shared.Config.musicFadeSpeed * Time.deltaTime);
                yield return null;
            }
            source.loop = false;
            source.Stop();
        }
        yield return null;
        var track = Pick();
        while (true)
        {
            // Draws once per frame until the pick differs from the current clip, so a track does
            // not follow itself. With a single clip in the list, the second pass stays here and
            // the looping source keeps playing it.
            while (track == source.clip)
            {
                track = Pick();
                yield return null;
            }
            source.clip = track;
            source.volume = 0;
            // Looping covers the frames between the counted end of the track and the start of the
            // next one.
            source.loop = true;
            source.Play();
            // Counted in double: a track minutes long would otherwise drift by frames.
            double remaining = track.length;
            while (source.volume < maxMusicVolume)
            {
                source.volume = MathF.Min(maxMusicVolume, source.volume + Shared.Config.musicFadeSpeed * Time.deltaTime);
                // The fade-in counts towards the track's length, so the wait below covers only
                // what is left.
                remaining -= Time.deltaTime;
                yield return null;
            }
            while (remaining > 0)
            {
                remaining -= Time.deltaTime;
                yield return null;
            }
            track = Pick();
        }
    }

    private AudioClip Pick() => bgAudios[World.Random.Next(bgAudios.Length)];

    public void ChangeMusicVolume(float newRatio)
    {
        if (bgSource == null || !bgSource.isPlaying) return;
        float old = ratio;
        ratio = newRatio;
        // Exact comparison works because a finished fade lands on the same product, ratio ×
        // maxMusicVolume. At any other volume, such as midway through a fade, only the ratio is
        // recorded and no competing fade starts.
        if (bgSource.volume == old * maxMusicVolume) StartCoroutine(changeMusicVolume(newRatio));
    }

    private IEnumerator changeMusicVolume(float target)
    {
        var source = bgSource!;
        float goal = target * maxMusicVolume;
        while (source.volume != goal)
        {
            float step = Shared.Config.musicFadeSpeed * Time.deltaTime;
            // Min and Max stop at the goal instead of stepping over it: from 0.21 towards 0.2 with
            // a step of 0.05, the result is 0.2, not 0.16. Without that the loop could swing
            // around the goal forever.
            source.volume = source.volume < goal ? MathF.Min(goal, source.volume + step) : MathF.Max(goal, source.volume - step);
            if (source.volume == goal) break;
            yield return null;
        }
        source.volume = goal;
    }

    /// <summary>
    /// Returns the shared effects source, or null when effects are off, hushed or have no source. A
    /// delayed or looping effect takes over the source's clip and replaces the previous one; a
    /// plain effect is layered on top.
    /// </summary>
    public AudioSource? PlaySfx(AudioClip? clip, float delay = 0, bool loop = false)
    {
        if (!sfx || hushed || soundfxSource == null) return null;
        var source = soundfxSource;
        if (delay <= 0 && !loop)
        {
            // Detaching the source's clip would silence a looping effect (the flying kunai's): a one-shot
            // only plays on top of it.
            source.PlayOneShot(clip);
            return source;
        }
        source.clip = null;
        source.loop = false;
        // The clip and loop flag are already cleared here, so a null clip with a delay or loop
        // empties the source.
        if (clip == null) return source;
        if (delay > 0)
        {
            source.clip = clip;
            source.time = 0;
            source.loop = loop;
            source.volume = 1;
            source.PlayDelayed(delay);
        }
        else
        {
            source.clip = clip;
            source.time = 0;
            // This branch is reached only with loop set, since an undelayed, unlooped effect
            // returned earlier.
            source.loop = true;
            source.volume = 1;
            source.Play();
        }
        return source;
    }

    public void _PlaySfx(AudioClip? clip) => PlaySfx(clip, 0, false);

    public void PlaySfxs(IReadOnlyList<AudioClip> clips)
    {
        // These are all one-shots, so the clips sound together, not in sequence.
        foreach (var c in clips) PlaySfx(c, 0, false);
    }

    public AudioSource? PlayRndSfx(IReadOnlyList<AudioClip>? clips)
    {
        // An empty list has no element to index, so it must be turned away before the draw.
        if (clips == null || clips.Count == 0) return null;
        return PlaySfx(clips[World.Random.Next(clips.Count)], 0, false);
    }

    public void PlayRndSfx(float delay, IReadOnlyList<AudioClip>? clips)
    {
        if (clips == null || clips.Count == 0) return;
        PlaySfx(clips[World.Random.Next(clips.Count)], delay, false);
    }

    /// <summary>
    /// The position is ignored; the effect plays like any other random one.
    /// </summary>
    public void PlayRndSfxAtPosition(Vector3 position, IReadOnlyList<AudioClip> clips) => PlayRndSfx(clips);

    public void PlayBtnClick() => PlaySfx(Shared.Config.btnClick, 0, false);

    public void SetLoopSfx(bool loop)
    {
        if (soundfxSource != null) soundfxSource.loop = loop;
    }

    public void Vibrate(long miliseconds)
    {
        if (vibration) Vibration.Vibrate(World, miliseconds);
    }
}
