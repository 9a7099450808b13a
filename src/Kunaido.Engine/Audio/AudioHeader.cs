using System.Buffers.Binary;
using static Kunaido.Engine.Audio.SoundFile;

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
        if (!WaveChunks.ReadHead(s)) throw Bad(fileName, "a RIFF file that is not WAVE");
        var data = WaveChunks.FindData(s, fileName, format =>
        {
            if (format.channels == 0 || format.rate <= 0 || format.blockAlign == 0)
                throw Bad(fileName, $"its format says {format.channels} channels at {format.rate} Hz, {format.blockAlign}-byte frames");
        });
        return new Info(data.format.rate, data.format.channels, data.bytes / data.format.blockAlign);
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
}
