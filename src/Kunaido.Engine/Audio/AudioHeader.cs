using System.Buffers.Binary;

namespace Kunaido.Engine.Audio;

/// <summary>
/// Reads what a clip's file header says about it — rate, channels, sample frames — without decoding
/// the sound, so headless runs know every clip's length. Knows RIFF WAVE and Ogg Vorbis.
/// </summary>
internal static class AudioHeader
{
    /// <summary>Ogg pages are at most 65 307 bytes, so the last one starts within this distance of the end.</summary>
    private const int OggTailBytes = 65536 + 512;

    public readonly record struct Info(int frequency, int channels, long frames);

    public static Info Read(Stream stream, string fileName)
    {
        Span<byte> magic = stackalloc byte[4];
        if (ReadFully(stream, magic) < 4) throw Bad(fileName, "the file is too short to be a sound");
        stream.Seek(-4, SeekOrigin.Current);
        if (magic.SequenceEqual("RIFF"u8)) return ReadWave(stream, fileName);
        if (magic.SequenceEqual("OggS"u8)) return ReadOgg(stream, fileName);
        throw Bad(fileName, "it is neither a WAV (RIFF) nor an Ogg Vorbis file");
    }

    private static Info ReadWave(Stream s, string fileName)
    {
        Span<byte> head = stackalloc byte[12];
        if (ReadFully(s, head) < 12 || !head.Slice(8, 4).SequenceEqual("WAVE"u8)) throw Bad(fileName, "a RIFF file that is not WAVE");
        int channels = 0, rate = 0, blockAlign = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (ReadFully(s, chunk) == 8)
        {
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long bodyStart = s.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || ReadFully(s, fmt) < 16) throw Bad(fileName, "its format chunk is cut short");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                if (channels == 0 || rate <= 0 || blockAlign == 0) throw Bad(fileName, $"its format says {channels} channels at {rate} Hz, {blockAlign}-byte frames");
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw Bad(fileName, "its sound data comes before its format");
                long available = s.Length - bodyStart;
                // Writers that stream leave the size unset (0 or all ones): the data then runs to the end.
                if (size == 0 || size == uint.MaxValue || size > available) size = available;
                return new Info(rate, channels, size / blockAlign);
            }
            s.Position = bodyStart + size + (size & 1);
        }
        throw Bad(fileName, haveFormat ? "it has no sound data chunk" : "it has no format chunk");
    }

    private static Info ReadOgg(Stream s, string fileName)
    {
        long start = s.Position;
        Span<byte> page = stackalloc byte[27];
        if (ReadFully(s, page) < 27) throw Bad(fileName, "its first Ogg page is cut short");
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
        int segments = page[26];
        Span<byte> lacing = stackalloc byte[255];
        if (ReadFully(s, lacing[..segments]) < segments) throw Bad(fileName, "its first Ogg page is cut short");
        Span<byte> id = stackalloc byte[16];
        if (ReadFully(s, id) < 16 || id[0] != 1 || !id.Slice(1, 6).SequenceEqual("vorbis"u8))
            throw Bad(fileName, "the Ogg stream is not Vorbis");
        int channels = id[11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);
        if (channels == 0 || rate <= 0) throw Bad(fileName, $"its Vorbis header says {channels} channels at {rate} Hz");

        // The last page of the stream carries the total sample frames as its granule position.
        long tailStart = Math.Max(start, s.Length - OggTailBytes);
        var tail = new byte[s.Length - tailStart];
        s.Position = tailStart;
        ReadFully(s, tail);
        for (int i = tail.Length - 27; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i + 14));
            if (pageSerial == serial && granule >= 0) return new Info(rate, channels, granule);
        }
        throw Bad(fileName, "no Ogg page gives the stream's length");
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
