/*
 * Builds small wave files in memory and checks what AudioClip.FromStream reads from their headers.
 * Fmt makes the body of a format chunk, Riff wraps chunks into a stream, and each can be bent
 * through its arguments to produce one particular fault. The first test covers unusual files that
 * must still load, the second damaged ones that must be refused with an exact message.
 */
using Kunaido.Engine.Audio;

namespace Kunaido.Engine.Tests.Audio;

public sealed class WaveHeaderTests
{
    /// <summary>
    /// The defaults describe 16-bit stereo: 2 channels of 2 bytes give 4-byte frames. The block
    /// align is passed separately, so a format with 0 channels still states 4-byte frames, as the
    /// expected message shows.
    /// </summary>
    private static byte[] Fmt(ushort channels = 2, int rate = 8000, ushort blockAlign = 4, int length = 16)
    {
        var body = new byte[length];
        BitConverter.GetBytes((ushort)1).CopyTo(body, 0);
        // The fields below reach up to byte 16, so a shorter body stops after its first field
        // instead of overrunning the array.
        if (length < 16) return body;
        BitConverter.GetBytes(channels).CopyTo(body, 2);
        BitConverter.GetBytes(rate).CopyTo(body, 4);
        BitConverter.GetBytes(rate * blockAlign).CopyTo(body, 8);
        BitConverter.GetBytes(blockAlign).CopyTo(body, 12);
        BitConverter.GetBytes((ushort)16).CopyTo(body, 14);
        return body;
    }

    /// <summary>A RIFF file of the given chunks; a chunk's stated size defaults to its body's length.</summary>
    private static MemoryStream Riff(string form, params (string id, byte[] body, uint? size)[] chunks)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The overall size stays 0, so these files load only if the reader does not depend on it.
        w.Write(0);
        w.Write(System.Text.Encoding.ASCII.GetBytes(form));
        foreach (var (id, body, size) in chunks)
        {
            w.Write(System.Text.Encoding.ASCII.GetBytes(id));
            w.Write(size ?? (uint)body.Length);
            w.Write(body);
            // RIFF chunks start on even offsets. The pad byte is not counted in the chunk's stated
            // size, so a reader must skip it separately.
            if (body.Length % 2 == 1) w.Write((byte)0);
        }
        w.Flush();
        ms.Position = 0;
        return ms;
    }

    [Fact]
    public void The_header_gives_rate_channels_and_frames_past_unknown_and_odd_sized_chunks()
    {
        // The 3-byte LIST chunk forces a skip of 3 + 1 bytes, and the 18-byte format chunk has 2
        // bytes beyond the usual 16. 40 data bytes / 4 per frame = 10 frames.
        var clip = AudioClip.FromStream(Riff("WAVE", ("LIST", new byte[3], null), ("fmt ", Fmt(length: 18), null), ("data", new byte[40], null)), "tune");
        Assert.Equal((8000, 2, 10L), (clip.frequency, clip.channels, clip.samples));

        // A writer that streams leaves the data size unset, and a stated size past the end is cut to the file.
        foreach (uint unset in new[] { 0u, uint.MaxValue, 4000u })
            Assert.Equal(10L, AudioClip.FromStream(Riff("WAVE", ("fmt ", Fmt(), null), ("data", new byte[40], unset)), "tune").samples);
    }

    [Theory]
    [InlineData("not wave", "a RIFF file that is not WAVE")]
    [InlineData("data first", "its sound data comes before its format")]
    [InlineData("no data", "it has no sound data chunk")]
    [InlineData("no format", "it has no format chunk")]
    [InlineData("short format", "its format chunk is cut short")]
    [InlineData("no channels", "its format says 0 channels at 8000 Hz, 4-byte frames")]
    [InlineData("no rate", "its format says 2 channels at 0 Hz, 4-byte frames")]
    public void A_damaged_wave_file_is_refused_naming_the_file_and_the_fault(string fault, string message)
    {
        var data = ("data", new byte[8], (uint?)null);
        var stream = fault switch
        {
            "not wave" => Riff("AVI ", ("fmt ", Fmt(), null), data),
            "data first" => Riff("WAVE", data, ("fmt ", Fmt(), null)),
            "no data" => Riff("WAVE", ("fmt ", Fmt(), null)),
            "no format" => Riff("WAVE", ("LIST", new byte[4], null)),
            "short format" => Riff("WAVE", ("fmt ", Fmt(length: 12), null), data),
            "no channels" => Riff("WAVE", ("fmt ", Fmt(channels: 0), null), data),
            _ => Riff("WAVE", ("fmt ", Fmt(rate: 0), null), data),
        };
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromStream(stream, "tune", "Sounds/tune.wav"));
        Assert.Equal("Sounds/tune.wav: not a readable sound: " + message, e.Message);
    }
}
