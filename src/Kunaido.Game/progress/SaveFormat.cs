/*
 * Turns a save record into one self-describing block of bytes and back, refusing anything damaged
 * or foreign. Encode lets the record write its own payload, then wraps it in header and checksum.
 * Decode has Check validate the frame first, and only then lets the record parse the payload with
 * the version it was written in. Bad input to Decode is reported as a problem text with a null
 * record, whereas Encode throws on a bad argument or an oversized record.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kunaido.Game.Progress;

/// <summary>
/// The framing of a save file, little-endian: magic "KSAV", format version, record tag, record version,
/// generation (format 2 on; it orders the copies of one record), payload length, payload, and a CRC-32 of
/// everything before it. Format 1 files (no generation) are still read, as generation 0.
/// </summary>
public static class SaveFormat
{
    public const uint Magic = 0x5641534Bu; // "KSAV" read as a little-endian integer
    public const ushort FormatVersion = 2;
    /// <summary>
    /// Adds up to 24 bytes. The offsets written in Encode and read in Check are literals that
    /// follow this order, so a changed field means changing them too.
    /// </summary>
    public const int HeaderSize = 4 + 2 + 4 + 2 + 8 + 4;
    /// <summary>
    /// 16 bytes: the same fields without the 8-byte generation.
    /// </summary>
    private const int HeaderSizeV1 = 4 + 2 + 4 + 2 + 4;
    public const int TrailerSize = 4;
    /// <summary>
    /// 1 MiB, enforced both ways, so Encode can't produce a file that Check would refuse for its
    /// size.
    /// </summary>
    public const int MaxPayload = 1 << 20;

    public static byte[] Encode<T>(T record, long generation = 0) where T : ISaveRecord<T>
    {
        ArgumentOutOfRangeException.ThrowIfNegative(generation);
        using var payload = new MemoryStream();
        // Disposing the writer flushes it, so the length read next is complete; leaveOpen keeps
        // the stream usable after that.
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true)) record.Write(w);
        if (payload.Length > MaxPayload) throw new InvalidOperationException("save record too large");
        var bytes = new byte[HeaderSize + payload.Length + TrailerSize];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(span[6..], T.RecordTag);
        BinaryPrimitives.WriteUInt16LittleEndian(span[10..], T.RecordVersion);
        BinaryPrimitives.WriteInt64LittleEndian(span[12..], generation);
        BinaryPrimitives.WriteUInt32LittleEndian(span[20..], (uint)payload.Length);
        // GetBuffer returns the stream's whole internal array, which can be longer than what was
        // written, hence the slice to Length.
        payload.GetBuffer().AsSpan(0, (int)payload.Length).CopyTo(span[HeaderSize..]);
        int body = HeaderSize + (int)payload.Length;
        // Covers header and payload, so a flipped bit in the generation or tag is caught as well.
        // It must be computed after all of them are written.
        BinaryPrimitives.WriteUInt32LittleEndian(span[body..], Crc32.Compute(span[..body]));
        return bytes;
    }

    /// <summary>The record, or null with the reason when the bytes are not a complete, intact record of this type.</summary>
    public static T? Decode<T>(ReadOnlySpan<byte> bytes, out string? problem) where T : class, ISaveRecord<T> =>
        Decode<T>(bytes, out _, out problem);

    /// <summary>The same, with the generation the file was saved with (0 for format 1).</summary>
    public static T? Decode<T>(ReadOnlySpan<byte> bytes, out long generation, out string? problem) where T : class, ISaveRecord<T>
    {
        // On failure the generation may already hold the header's unverified value, so use it only
        // when a record is returned.
        problem = Check(bytes, T.RecordTag, out ushort version, out generation, out int header, out int length);
        if (problem != null) return null;
        // Older versions pass and are left to T.Read, which receives the number; a newer one may
        // have a layout this code can't know.
        if (version > T.RecordVersion) { problem = $"record version {version} is newer than this game's {T.RecordVersion}"; return null; }
        using var stream = new MemoryStream(bytes.Slice(header, length).ToArray(), writable: false);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        // Only these exception types count as bad data; others thrown by T.Read reach the caller.
        try
        {
            var record = T.Read(reader, version);
            // A reader that stops early has misread the layout, even though the checksum matched.
            if (stream.Position != stream.Length) { problem = "payload has bytes left over"; return null; }
            return record;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException)
        {
            problem = $"payload is malformed: {e.Message}";
            return null;
        }
    }

    /// <summary>The format version in a file's header, or 0 when it is too short to have one.</summary>
    public static int FormatOf(ReadOnlySpan<byte> bytes) => bytes.Length >= 6 ? BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]) : 0;

    /// <summary>
    /// Returns null when the frame is valid. Each test makes the next read possible: lengths come
    /// before the fields they cover, and the checksum before the tag and generation are judged.
    /// </summary>
    private static string? Check(ReadOnlySpan<byte> bytes, uint tag, out ushort version, out long generation, out int header, out int length)
    {
        version = 0;
        generation = 0;
        length = 0;
        header = HeaderSize;
        if (bytes.Length == 0) return "the file is empty";
        // The smallest possible file is format 1 with an empty payload, 16 + 4 = 20 bytes. Format
        // 2 needs 28, tested once the format is known.
        if (bytes.Length < HeaderSizeV1 + TrailerSize) return $"the file is truncated ({bytes.Length} bytes)";
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) return "the file is not a save record";
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (format is not (1 or FormatVersion)) return $"unknown format version {format}";
        header = format == 1 ? HeaderSizeV1 : HeaderSize;
        if (bytes.Length < header + TrailerSize) return $"the file is truncated ({bytes.Length} bytes)";
        uint fileTag = BinaryPrimitives.ReadUInt32LittleEndian(bytes[6..]);
        version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[10..]);
        if (format != 1) generation = BinaryPrimitives.ReadInt64LittleEndian(bytes[12..]);
        // The length is the last header field in both formats, at offset 12 in format 1 and 20 in
        // format 2.
        uint declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(header - 4)..]);
        // Tested while still unsigned, so the cast to int can't turn negative and the sums below
        // can't overflow.
        if (declared > MaxPayload) return "the declared payload is too large";
        length = (int)declared;
        if (bytes.Length != header + length + TrailerSize)
            return bytes.Length < header + length + TrailerSize ? $"the file is truncated ({bytes.Length} bytes)" : "the file has bytes after the record";
        int body = header + length;
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[body..]) != Crc32.Compute(bytes[..body])) return "the checksum does not match";
        if (fileTag != tag) return $"the file holds another record type ({TagText(fileTag)})";
        if (generation < 0) return "the generation is negative";
        return null;
    }

    /// <summary>
    /// Gives the number whose little-endian bytes spell the letters in order: "ABCD" becomes
    /// 0x44434241. Encode therefore writes the tag readably into the file.
    /// </summary>
    public static uint Tag(string fourLetters)
    {
        if (fourLetters.Length != 4) throw new ArgumentException("a record tag has four letters", nameof(fourLetters));
        return BinaryPrimitives.ReadUInt32LittleEndian(Encoding.ASCII.GetBytes(fourLetters));
    }

    /// <summary>
    /// Reverses Tag for messages, but falls back to hex if any byte isn't printable ASCII, as the
    /// tag comes from a file of another type.
    /// </summary>
    private static string TagText(uint tag)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, tag);
        foreach (var c in b) if (c < 32 || c > 126) return "0x" + tag.ToString("X8", System.Globalization.CultureInfo.InvariantCulture);
        return Encoding.ASCII.GetString(b);
    }
}
