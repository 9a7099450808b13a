using Kunaido.Engine.Audio;
using Kunaido.Engine.Core;
using Raylib_cs;

namespace Kunaido.Desktop;

/// <summary>
/// Sound through raylib's audio device. A silent backend keeps the books (what plays, where, what has
/// ended), so every reading the game takes is the same with or without a device; this class makes the
/// device follow those books once per frame. Short clips are loaded whole and shared, each voice an
/// alias of its clip so one-shots overlap; long clips (music), loops and clips started part-way stream
/// from their file. Without an audio device the game runs silent, and says so once.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly NullAudio books;
    private readonly Log log;
    private readonly Dictionary<string, Sound> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> ended = new();
    private bool deviceOpen;

    /// <param name="realTime">Real seconds, as the frame reads them; delays and positions run on it.</param>
    /// <param name="openDevice">False keeps the backend silent (tests, a muted run).</param>
    public RaylibAudio(Func<double> realTime, Log log, bool openDevice = true)
    {
        books = new NullAudio(realTime);
        this.log = log;
        if (!openDevice) return;
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        deviceOpen = Raylib.IsAudioDeviceReady();
        if (!deviceOpen) log.Warning("Audio: no output device could be opened; the game runs silent");
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsAudible => deviceOpen;

    public int Play(AudioClip clip, float volume, float pitch, bool loop, double delaySeconds = 0, double startTime = 0)
    {
        int id = books.Play(clip, volume, pitch, loop, delaySeconds, startTime);
        if (deviceOpen && clip.path != null && !unreadable.Contains(clip.path))
        {
            // Loops stream too: a stream wraps round without the gap of restarting a loaded sound.
            var v = new Voice(clip, clip.streaming || loop || startTime > 0);
            voices[id] = v;
            // A clip that cannot be read stays in the books only, so it is not tried again every frame.
            if (!Follow(id, v)) voices.Remove(id);
        }
        return id;
    }

    public void Stop(int voice)
    {
        books.Stop(voice);
        if (voices.Remove(voice, out var v)) Release(v);
    }

    public void Pause(int voice)
    {
        books.Pause(voice);
        if (voices.TryGetValue(voice, out var v)) Follow(voice, v);
    }

    public void Resume(int voice)
    {
        books.Resume(voice);
        if (voices.TryGetValue(voice, out var v)) Follow(voice, v);
    }

    public VoiceState GetState(int voice) => books.GetState(voice);
    public double GetTime(int voice) => books.GetTime(voice);

    public void SetTime(int voice, double seconds)
    {
        books.SetTime(voice, seconds);
        if (!voices.TryGetValue(voice, out var v) || !v.Started) return;
        if (v.IsStream) Raylib.SeekMusicStream(v.Music, (float)books.GetTime(voice));
        else
        {
            // A loaded sound cannot seek: start it again from the top, the nearest it can do.
            Raylib.StopSound(v.Sound);
            Raylib.PlaySound(v.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        books.SetVolume(voice, volume);
        if (voices.TryGetValue(voice, out var v)) ApplyMix(voice, v);
    }

    public void SetPitch(int voice, float pitch)
    {
        books.SetPitch(voice, pitch);
        if (voices.TryGetValue(voice, out var v)) ApplyMix(voice, v);
    }

    public void SetLoop(int voice, bool loop)
    {
        books.SetLoop(voice, loop);
        if (voices.TryGetValue(voice, out var v) && v.IsStream)
        {
            var m = v.Music;
            m.Looping = loop;
            v.Music = m;
        }
    }

    public void Update()
    {
        foreach (var (id, v) in voices)
            if (!Follow(id, v)) ended.Add(id);
        foreach (int id in ended)
            if (voices.Remove(id, out var v)) Release(v);
        ended.Clear();
    }

    /// <summary>Brings the device's voice to the state the books say; false once the voice has ended.</summary>
    private bool Follow(int id, Voice v)
    {
        var state = books.GetState(id);
        if (state == VoiceState.Stopped) return false;
        if (state == VoiceState.Scheduled) return true;
        if (!v.Started)
        {
            if (state != VoiceState.Playing) return true;
            if (!Start(id, v)) return false;
        }
        if (state == VoiceState.Paused && !v.Paused)
        {
            if (v.IsStream) Raylib.PauseMusicStream(v.Music); else Raylib.PauseSound(v.Sound);
            v.Paused = true;
        }
        else if (state == VoiceState.Playing && v.Paused)
        {
            if (v.IsStream) Raylib.ResumeMusicStream(v.Music); else Raylib.ResumeSound(v.Sound);
            v.Paused = false;
        }
        if (state == VoiceState.Playing)
        {
            if (v.IsStream) Raylib.UpdateMusicStream(v.Music);
            else if (books.GetLoop(id) && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
        }
        return true;
    }

    private bool Start(int id, Voice v)
    {
        string path = v.Clip.path!;
        if (v.IsStream)
        {
            var m = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(m)) return Unreadable(path);
            m.Looping = books.GetLoop(id);
            v.Music = m;
            Raylib.PlayMusicStream(m);
            double at = books.GetTime(id);
            if (at > 0.001) Raylib.SeekMusicStream(m, (float)at);
        }
        else
        {
            if (!loaded.TryGetValue(path, out var baseSound))
            {
                baseSound = Raylib.LoadSound(path);
                if (!Raylib.IsSoundValid(baseSound)) return Unreadable(path);
                loaded[path] = baseSound;
            }
            v.Sound = Raylib.LoadSoundAlias(baseSound);
            Raylib.PlaySound(v.Sound);
        }
        v.Started = true;
        ApplyMix(id, v);
        return true;
    }

    private bool Unreadable(string path)
    {
        if (unreadable.Add(path)) log.Warning($"Audio: {path} could not be read; it plays silent");
        return false;
    }

    private void ApplyMix(int id, Voice v)
    {
        if (!v.Started) return;
        float volume = books.GetVolume(id), pitch = MathF.Max(0.01f, books.GetPitch(id));
        if (v.IsStream)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    private static void Release(Voice v)
    {
        if (!v.Started) return;
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        v.Started = false;
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in loaded.Values) Raylib.UnloadSound(s);
        loaded.Clear();
        if (deviceOpen) Raylib.CloseAudioDevice();
        deviceOpen = false;
    }

    private sealed class Voice(AudioClip clip, bool stream)
    {
        public AudioClip Clip { get; } = clip;
        public bool IsStream { get; } = stream;
        public bool Started { get; set; }
        public bool Paused { get; set; }
        public Sound Sound { get; set; }
        public Music Music { get; set; }
    }
}
