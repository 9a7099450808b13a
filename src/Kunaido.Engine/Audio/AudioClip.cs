namespace Kunaido.Engine.Audio;

/// <summary>
/// A sound asset: its name, the file it plays from and what its header says (length, rate,
/// channels). Long clips are streamed by backends instead of being held decoded in memory.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips longer than this stream by default (music); shorter ones are loaded whole (effects).</summary>
    public const float StreamAboveSeconds = 10f;

    public string name = "";

    /// <summary>The file the backend plays; null for a clip that exists only by its length (tests, tools).</summary>
    public string? path;
    public int frequency;
    public int channels;

    /// <summary>Sample frames (one sample per channel).</summary>
    public long samples;
    public bool streaming;

    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? (float)((double)samples / frequency) : 0f;

    /// <summary>Reads the clip's header from a WAV or Ogg Vorbis file; a bad file throws naming the file and the fault.</summary>
    public static AudioClip Load(string path, string? name = null)
    {
        using var stream = File.OpenRead(path);
        return FromStream(stream, name ?? Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads the header from a seekable stream; <paramref name="path"/> is kept for playback and messages.</summary>
    public static AudioClip FromStream(Stream stream, string name, string? path = null)
    {
        if (!stream.CanSeek) throw new ArgumentException("the sound's stream must be seekable", nameof(stream));
        var info = AudioHeader.Read(stream, path ?? name);
        var clip = new AudioClip { name = name, path = path, frequency = info.frequency, channels = info.channels, samples = info.frames };
        clip.streaming = clip.length > StreamAboveSeconds;
        return clip;
    }

    /// <summary>A clip known only by its length (no file), e.g. for headless tests.</summary>
    public static AudioClip Create(string name, float lengthSeconds, int frequency = 44100, int channels = 2)
    {
        if (lengthSeconds < 0 || float.IsNaN(lengthSeconds)) throw new ArgumentOutOfRangeException(nameof(lengthSeconds), "a clip cannot be shorter than 0 s");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "the sample rate must be positive");
        var clip = new AudioClip { name = name, frequency = frequency, channels = channels, samples = (long)Math.Round(lengthSeconds * (double)frequency) };
        clip.streaming = clip.length > StreamAboveSeconds;
        return clip;
    }

    /// <summary>
    /// Fills <paramref name="data"/> with the clip's samples as -1..1, channels interleaved, from sample frame
    /// <paramref name="offsetSamples"/> on; a read longer than the rest of the clip goes on from its start.
    /// Decodes 16-bit PCM WAV files; false for anything else (Ogg Vorbis, other WAV encodings, a clip
    /// without a file), with <paramref name="data"/> left as it was. A damaged or missing file throws.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetSamples < 0 || (samples > 0 && offsetSamples >= samples))
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), offsetSamples, $"the clip \"{name}\" has {samples} sample frames");
        if (path == null || samples == 0) return false;
        using var stream = File.OpenRead(path);
        return WaveSamples.TryRead(stream, path, data, offsetSamples);
    }

    public override string ToString() => name;
}
