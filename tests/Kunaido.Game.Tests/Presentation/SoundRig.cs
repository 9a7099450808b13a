using Kunaido.Engine.Audio;
using Kunaido.Game.App;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Tests.Presentation;

/// <summary>
/// A small world with what the sound manager needs: an in-memory preference store, silent playback that
/// records every voice started, a recording vibrator and a hub holding the click clip.
/// </summary>
internal sealed class SoundRig
{
    public SoundRig(params float[] trackSeconds)
    {
        Host = new HeadlessHost();
        World.SetService(Prefs);
        Audio = new NullAudio(World.Time);
        Audio.Started += (voice, clip, volume) => Started.Add((World.Time.frameCount, clip, voice));
        World.SetService<IAudioBackend>(Audio);
        Vibrator = new LocalVibrator(() => World.Time.RealTime64);
        World.SetService<IVibrator>(Vibrator);
        Hub = World.CreateObject("GameManager").AddComponent<GameManager>();
        Hub.gameConfig.btnClick = Click;

        var go = World.CreateObject("SoundManager");
        go.SetActive(false);
        Sound = go.AddComponent<SoundManager>();
        Music = World.CreateObject("Music", go.transform).AddComponent<AudioSource>();
        Music.playOnAwake = false;
        Effects = World.CreateObject("Effects", go.transform).AddComponent<AudioSource>();
        Effects.playOnAwake = false;
        Sound.Set("bgSource", Music).Set("soundfxSource", Effects);
        Tracks = trackSeconds.Select((s, i) => AudioClip.Create("track" + i, s)).ToArray();
        Sound.bgAudios = Tracks;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PreferenceStore Prefs { get; } = new();
    public NullAudio Audio { get; }
    public LocalVibrator Vibrator { get; }
    public GameManager Hub { get; }
    public SoundManager Sound { get; }
    public AudioSource Music { get; }
    public AudioSource Effects { get; }
    public AudioClip[] Tracks { get; }
    public AudioClip Click { get; } = AudioClip.Create("click", 0.1f);

    /// <summary>Every voice started: the frame, the clip and the handle.</summary>
    public List<(int frame, AudioClip clip, int voice)> Started { get; } = new();

    public int Frame => World.Time.frameCount;

    /// <summary>Activates the sound manager and runs its first frame (its start).</summary>
    public SoundRig Run()
    {
        Sound.gameObject.SetActive(true);
        Host.Step();
        return this;
    }

    public void Seconds(float s) => Host.RunFrames((int)MathF.Round(s * 60f));

    public IEnumerable<AudioClip> Played(AudioClip clip) => Started.Where(s => s.clip == clip).Select(s => s.clip);
}
