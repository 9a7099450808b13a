using System.Buffers.Binary;
using static Kunaido.Engine.Audio.SoundFile;

namespace Kunaido.Engine.Audio;

/// <summary>
/// Walks a RIFF WAVE file to its sound data, skipping the chunks it does not know. The header reader and
/// the sample decoder both go through it, so they agree on where a file's sound is and what it holds.
/// </summary>
internal static class WaveChunks
{
    private const ushort Extensible = 0xFFFE;

    /// <summary>The longest format chunk read: the extensible form with its sub-format.</summary>
    private const int FormatBytes = 40;

    /// <summary>The format chunk's fields; <see cref="encoding"/> is the sub-format's for the extensible form.</summary>
    public readonly record struct Format(ushort encoding, int channels, int rate, int blockAlign, int bits);

    /// <summary>Where the sound data lies: <see cref="bytes"/> from <see cref="start"/>, cut to what the file holds.</summary>
    public readonly record struct Data(Format format, long start, long bytes);

    /// <summary>Reads the 12-byte file head; false when the stream is not a RIFF WAVE file.</summary>
    public static bool ReadHead(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        return ReadFully(s, head) == 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8);
    }

    /// <summary>
    /// From just after the head, finds the data chunk and the format before it. <paramref name="checkFormat"/>
    /// sees each format chunk as it is read and may throw. A file without both chunks in order throws.
    /// </summary>
    public static Data FindData(Stream s, string fileName, Action<Format>? checkFormat = null)
    {
        var format = default(Format);
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[FormatBytes];
        while (ReadFully(s, chunk) == 8)
        {
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long bodyStart = s.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                int want = (int)Math.Min(size, fmt.Length);
                if (size < 16 || ReadFully(s, fmt[..want]) < want) throw Bad(fileName, "its format chunk is cut short");
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                // The extensible form names its encoding in the first two bytes of its sub-format.
                if (tag == Extensible && want >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                format = new Format(tag,
                    channels: BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]),
                    rate: (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]),
                    blockAlign: BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]),
                    bits: BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]));
                checkFormat?.Invoke(format);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (format.channels == 0) throw Bad(fileName, "its sound data comes before its format");
                long available = s.Length - bodyStart;
                // Writers that stream leave the size unset (0 or all ones): the data then runs to the end.
                if (size == 0 || size == uint.MaxValue || size > available) size = available;
                return new Data(format, bodyStart, size);
            }
            s.Position = bodyStart + size + (size & 1);
        }
        throw Bad(fileName, format.channels == 0 ? "it has no format chunk" : "it has no sound data chunk");
    }
}
