namespace Kunaido.Engine.Audio;

/// <summary>
/// Plays clips as voices, addressed by handle. A handle stays valid after its voice ends (it then reads
/// as stopped), and every call on an unknown or ended handle is harmless. Found as a world service.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice after <paramref name="delaySeconds"/> (real time) from <paramref name="startTime"/> seconds into the clip; returns its handle, never 0.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, double delaySeconds = 0, double startTime = 0);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    VoiceState GetState(int voice);

    /// <summary>Seconds into the clip (within the current cycle of a looping voice).</summary>
    double GetTime(int voice);
    void SetTime(int voice, double seconds);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>Turning looping off lets the current cycle finish, then the voice ends.</summary>
    void SetLoop(int voice, bool loop);

    /// <summary>Called once per frame by the host: starts due voices, feeds streams, ends finished ones.</summary>
    void Update();
}
