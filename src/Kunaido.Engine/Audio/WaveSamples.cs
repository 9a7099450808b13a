using System.Buffers.Binary;
using static Kunaido.Engine.Audio.SoundFile;

namespace Kunaido.Engine.Audio;

/// <summary>Decodes the samples of a 16-bit PCM WAV file (plain or extensible format) to floats in -1..1.</summary>
internal static class WaveSamples
{
    private const ushort Pcm = 1;
    private const int BufferFrames = 4096;

    /// <summary>
    /// Fills <paramref name="data"/> with interleaved samples from frame <paramref name="offsetFrames"/>, going on from
    /// the start past the end. False when the file is no WAV or holds another encoding; a damaged WAV throws.
    /// </summary>
    public static bool TryRead(Stream s, string fileName, float[] data, long offsetFrames)
    {
        if (!WaveChunks.ReadHead(s)) return false;
        var (format, start, bytes) = WaveChunks.FindData(s, fileName);
        if (format.encoding != Pcm || format.bits != 16 || format.blockAlign != format.channels * 2) return false;
        long frames = bytes / format.blockAlign;
        if (frames == 0) return false;
        Decode(s, fileName, start, frames, format.channels, data, offsetFrames % frames);
        return true;
    }

    private static void Decode(Stream s, string fileName, long dataStart, long frames, int channels, float[] data, long startFrame)
    {
        long total = frames * channels;
        var buffer = new byte[BufferFrames * channels * 2];
        int written = 0;
        while (written < data.Length)
        {
            long index = (startFrame * channels + written) % total;
            int count = (int)Math.Min(Math.Min(data.Length - written, total - index), buffer.Length / 2);
            s.Position = dataStart + index * 2;
            if (ReadFully(s, buffer.AsSpan(0, count * 2)) < count * 2) throw Bad(fileName, "its sound data ends before its stated length");
            for (int i = 0; i < count; i++) data[written + i] = BinaryPrimitives.ReadInt16LittleEndian(buffer.AsSpan(i * 2)) / 32768f;
            written += count;
        }
    }
}
