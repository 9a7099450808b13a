namespace Kunaido.Engine.Audio;

/// <summary>What the sound-file readers share: reading a whole span from a stream, and how they name a fault.</summary>
internal static class SoundFile
{
    /// <summary>Reads until <paramref name="buffer"/> is full or the stream ends; the count read.</summary>
    public static int ReadFully(Stream s, Span<byte> buffer)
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

    public static InvalidDataException Bad(string fileName, string why) => new($"{fileName}: not a readable sound: {why}");
}
