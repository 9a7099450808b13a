using System.Buffers.Binary;

namespace Kunaido.Engine.Audio;

/// <summary>Decodes the samples of a 16-bit PCM WAV file (plain or extensible format) to floats in -1..1.</summary>
internal static class WaveSamples
{
    private const ushort Pcm = 1;
    private const ushort Extensible = 0xFFFE;
    private const int BufferFrames = 4096;

    /// <summary>
    /// Fills <paramref name="data"/> with interleaved samples from frame <paramref name="offsetFrames"/>, going on from
    /// the start past the end. False when the file is no WAV or holds another encoding; a damaged WAV throws.
    /// </summary>
    public static bool TryRead(Stream s, string fileName, float[] data, long offsetFrames)
    {
        Span<byte> head = stackalloc byte[12];
        if (ReadFully(s, head) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;

        int channels = 0, bits = 0, blockAlign = 0;
        ushort tag = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        while (ReadFully(s, chunk) == 8)
        {
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long bodyStart = s.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                int want = (int)Math.Min(size, fmt.Length);
                if (size < 16 || ReadFully(s, fmt[..want]) < want) throw Bad(fileName, "its format chunk is cut short");
                tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible form names its encoding in the first two bytes of its sub-format.
                if (tag == Extensible && want >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (channels == 0) throw Bad(fileName, "its sound data comes before its format");
                if (tag != Pcm || bits != 16 || blockAlign != channels * 2) return false;
                long available = s.Length - bodyStart;
                if (size == 0 || size == uint.MaxValue || size > available) size = available;
                long frames = size / blockAlign;
                if (frames == 0) return false;
                Decode(s, fileName, bodyStart, frames, channels, data, offsetFrames % frames);
                return true;
            }
            s.Position = bodyStart + size + (size & 1);
        }
        throw Bad(fileName, channels == 0 ? "it has no format chunk" : "it has no sound data chunk");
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

    private static int ReadFully(Stream s, Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = s.Read(buffer[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }

    private static InvalidDataException Bad(string fileName, string why) => new($"{fileName}: not a readable sound: {why}");
}
