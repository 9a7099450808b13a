namespace Kunaido.Game.App;

public static partial class Extension
{
    public const int MinWaveformWidth = 1080;
    public const int MaxWaveformWidth = Texture2D.MaxSize;

    /// <summary>
    /// A picture of the clip's loudness: one column per equal packet of its samples (all channels
    /// interleaved), painted <paramref name="col"/> from the bottom row up to the packet's mean absolute
    /// sample value × <paramref name="height"/>, on a transparent ground. The width is clamped to
    /// 1080…16384. <paramref name="from"/> and <paramref name="to"/> do not change the picture.
    /// </summary>
    /// <exception cref="NotSupportedException">The clip's samples cannot be read (only 16-bit PCM WAV files can).</exception>
    public static Texture2D PaintWaveformSpectrum(AudioClip audio, int width, int height, Color col, float from, float to)
    {
        ArgumentNullException.ThrowIfNull(audio);
        if (height <= 0 || height > Texture2D.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(height), height, $"the picture is 1..{Texture2D.MaxSize} pixels high");
        width = Math.Clamp(width, MinWaveformWidth, MaxWaveformWidth);

        var samples = new float[checked(audio.samples * audio.channels)];
        if (samples.Length > 0 && !audio.GetData(samples, 0))
            throw new NotSupportedException($"the samples of the clip \"{audio.name}\" cannot be read for its waveform");

        var tex = new Texture2D(width, height) { name = audio.name + " waveform", filterMode = Texture2D.FilterMode.Point };
        tex.Fill(Color.clear);
        int packet = samples.Length / width;
        for (int x = 0; x < width; x++)
        {
            // With fewer samples than columns a packet is empty: its column shows silence.
            float a = packet > 0 ? MeanAbsolute(samples, x * packet, packet) : 0f;
            // A full-scale packet (a = 1) reaches row height, one past the top: it fills the column.
            int top = Math.Min((int)MathF.Floor(a * height), height - 1);
            for (int y = 0; y <= top; y++) tex.SetPixel(x, y, col);
        }
        tex.Apply();
        return tex;
    }

    private static float MeanAbsolute(float[] samples, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += MathF.Abs(samples[i]);
        return (float)(sum / count);
    }
}
