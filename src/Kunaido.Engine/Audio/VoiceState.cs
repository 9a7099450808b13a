namespace Kunaido.Engine.Audio;

public enum VoiceState
{
    /// <summary>Never started, stopped, or a clip that played to its end.</summary>
    Stopped,

    /// <summary>Waiting out its delay.</summary>
    Scheduled,
    Playing,
    Paused,
}
