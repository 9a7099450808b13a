/*
 * Checks the path from a sound file to a waveform picture: loading a clip, reading its samples,
 * painting them into a texture, and the texture's own pixel rules. Most tests have Wave write a
 * small WAV file with chosen samples, so the expected value of each pixel can be worked out by
 * hand. The files live in a temporary folder that the constructor makes and Dispose removes, and
 * the last test uses a shipped music file instead.
 */
using Kunaido.Engine.Audio;
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.App;

public sealed class WaveformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets a folder of its own and equal
    /// file names in two tests can't clash.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kunaido-wave-" + Guid.NewGuid().ToString("N"));

    public WaveformTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Writes a WAV file of the given encoding; <paramref name="body"/> is the raw sound data.</summary>
    private AudioClip Wave(string name, short[] values, int channels, ushort tag = 1, ushort bits = 16, bool extensible = false, byte[]? body = null)
    {
        body ??= values.SelectMany(v => BitConverter.GetBytes(v)).ToArray();
        int blockAlign = channels * bits / 8;
        int fmtSize = extensible ? 40 : 16;
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 for "WAVE", 8 + fmtSize for the format
        // chunk, 8 for the empty LIST chunk and 8 + body.Length for the data.
        w.Write(4 + 8 + fmtSize + 8 + 8 + body.Length);
        w.Write("WAVE"u8);
        w.Write("LIST"u8); // a chunk the reader must skip
        w.Write(0);
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write(extensible ? (ushort)0xFFFE : tag);
        w.Write((ushort)channels);
        w.Write(8000);
        w.Write(8000 * blockAlign);
        w.Write((ushort)blockAlign);
        w.Write(bits);
        // In the extensible layout the tag field holds 0xFFFE and the real encoding opens the
        // 16-byte sub-format. These writes add 2 + 2 + 4 + 2 + 14 = 24 bytes, which brings the
        // chunk from 16 to the 40 declared above.
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write(bits);
            w.Write(0);
            w.Write(tag);
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        w.Write(body.Length);
        w.Write(body);
        w.Flush();
        var path = Path.Combine(dir, name + ".wav");
        File.WriteAllBytes(path, ms.ToArray());
        return AudioClip.Load(path);
    }

    [Fact]
    public void Sixteen_bit_samples_read_as_fractions_from_an_offset_and_wrap_past_the_end()
    {
        var clip = Wave("stereo", new short[] { 0, 16384, -32768, 32767, -16384, 8192 }, channels: 2);
        // samples counts per channel: six values in two channels make 3.
        Assert.Equal(3, clip.samples);
        var all = new float[6];
        Assert.True(clip.GetData(all, 0));
        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767 / 32768f, -0.5f, 0.25f }, all);

        // The offset counts per channel too, so 2 starts at value 4 (-16384). After the two values
        // left there, reading goes on from the start of the clip.
        var tail = new float[5];
        Assert.True(clip.GetData(tail, 2));
        Assert.Equal(new[] { -0.5f, 0.25f, 0f, 0.5f, -1f }, tail);

        Assert.True(Wave("ext", new short[] { 16384 }, channels: 1, extensible: true).GetData(all, 0));
        Assert.Equal(0.5f, all[0]);

        // An offset equal to the sample count is already outside; only the read length may pass
        // the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.GetData(all, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.GetData(all, -1));
        Assert.Throws<ArgumentNullException>(() => clip.GetData(null!, 0));
    }

    [Fact]
    public void Encodings_it_cannot_decode_answer_false_and_leave_the_array_alone()
    {
        // The sevens show whether a refused read wrote anything.
        var data = new float[] { 7, 7 };
        Assert.False(Wave("eight", Array.Empty<short>(), channels: 1, bits: 8, body: new byte[] { 0, 255 }).GetData(data, 0));
        Assert.False(Wave("float", Array.Empty<short>(), channels: 1, tag: 3, bits: 32, body: new byte[8]).GetData(data, 0));
        Assert.False(AudioClip.Create("no file", 1f).GetData(data, 0));
        Assert.Equal(new float[] { 7, 7 }, data);


        // An Ogg Vorbis stream of one page: its header tells the length, but its sound is not decoded here.
        var page = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(page);
        // Only the fields needed for the length matter: the end position of 8000 samples at byte 6
        // and the rate of 8000 in the Vorbis header at byte 28 + 12 give exactly 1 second.
        page[5] = 2;
        BitConverter.GetBytes(8000L).CopyTo(page, 6);
        BitConverter.GetBytes(77).CopyTo(page, 14);
        page[26] = 1;
        page[27] = 30;
        page[28] = 1;
        "vorbis"u8.CopyTo(page.AsSpan(29));
        page[28 + 11] = 1;
        BitConverter.GetBytes(8000).CopyTo(page, 28 + 12);
        var oggPath = Path.Combine(dir, "tune.ogg");
        File.WriteAllBytes(oggPath, page);
        var ogg = AudioClip.Load(oggPath);
        Assert.Equal(1f, ogg.length);
        Assert.False(ogg.GetData(data, 0));
        Assert.Equal(new float[] { 7, 7 }, data);
    }

    [Fact]
    public void Each_column_shows_the_mean_loudness_of_its_packet_from_the_bottom_row()
    {
        // Mono, 1080 columns of 4 samples; column x alternates ±a with a = (x % 100 + 0.5) / 100, so its top row is x % 100.
        const int width = 1080, packet = 4, height = 100;
        // The added half keeps each mean in the middle of its row, so rounding to 16 bits can't
        // tip it over. Column 37 has amplitude 0.375, which times 100 rows is 37.5, so its top row
        // is 37. The alternating signs would cancel out if the mean were taken without the
        // absolute value.
        var values = new short[width * packet];
        for (int x = 0; x < width; x++)
            for (int j = 0; j < packet; j++)
                values[x * packet + j] = (short)MathF.Round((j % 2 == 0 ? 1 : -1) * (x % 100 + 0.5f) / 100f * 32768f);
        var clip = Wave("ramp", values, channels: 1);
        var red = new Color(1, 0, 0, 1);

        // A width of 300 is asked for, but 1080 is the least the painter gives.
        var tex = Extension.PaintWaveformSpectrum(clip, 300, height, red, 5f, -2f);
        Assert.Equal(width, tex.width);
        Assert.Equal(height, tex.height);
        Assert.Equal(Texture2D.FilterMode.Point, tex.filterMode);
        // A revision of 1 means the whole picture was uploaded once, not column by column.
        Assert.Equal(1, tex.Revision);
        foreach (int x in new[] { 0, 1, 37, 99, 100, 549, 1079 })
        {
            int top = x % 100;
            Assert.Equal(red, tex.GetPixel(x, 0));
            Assert.Equal(red, tex.GetPixel(x, top));
            if (top + 1 < height) Assert.Equal(Color.clear, tex.GetPixel(x, top + 1));
        }
        // Painted pixels per column: top + 1.
        var pixels = tex.GetPixels();
        Assert.Equal(Enumerable.Range(0, width).Sum(x => x % 100 + 1), pixels.Count(p => p == red));
        Assert.All(pixels, p => Assert.True(p == red || p == Color.clear));

        // The range arguments change nothing; the width is clamped at the top too.
        Assert.Equal(pixels, Extension.PaintWaveformSpectrum(clip, 1080, height, red, 0, 0).GetPixels());
        Assert.Equal(16384, Extension.PaintWaveformSpectrum(clip, 20000, 2, red, 0, 0).width);
    }

    [Fact]
    public void Channels_count_as_samples_the_remainder_is_left_out_and_a_full_scale_packet_fills_its_column()
    {
        // Stereo: 1080 × 6 interleaved samples plus 4 left over (full scale, which must not show).
        const int width = 1080;
        // The four extra values are too few to give each column another sample, so the packet
        // stays at 6 and they fall off the end.
        var values = new short[width * 6 + 4];
        for (int x = 0; x < width; x++)
            for (int j = 0; j < 6; j++)
                values[x * 6 + j] = x == 10 ? short.MinValue : (short)(j < 3 ? 8192 : -8192);
        for (int i = width * 6; i < values.Length; i++) values[i] = short.MinValue;
        var clip = Wave("stereo wave", values, channels: 2);
        Assert.Equal(width * 6 + 4, clip.samples * clip.channels);

        var green = Color.green;
        var tex = Extension.PaintWaveformSpectrum(clip, width, 40, green, 0, 1);
        // a = 0.25 → rows 0..10; the full-scale column 10 is painted to the top and no further.
        for (int x = 0; x < width; x++)
        {
            // A quarter of 40 rows is row 10. Full scale comes to row 40, one past the last, so it
            // must be held at 39.
            int top = x == 10 ? 39 : 10;
            Assert.Equal(green, tex.GetPixel(x, top));
            if (top < 39) Assert.Equal(Color.clear, tex.GetPixel(x, top + 1));
        }
    }

    [Fact]
    public void A_clip_shorter_than_the_picture_is_flat_and_one_it_cannot_read_is_refused()
    {
        // Three samples over 1080 columns leave a packet of zero samples. Each column must then
        // show just its bottom row, which the count and the row check together prove.
        var clip = Wave("short", new short[] { 32767, -32768, 32767 }, channels: 1);
        var tex = Extension.PaintWaveformSpectrum(clip, 1080, 8, Color.white, 0, 0);
        Assert.Equal(1080, tex.GetPixels().Count(p => p == Color.white));
        Assert.All(Enumerable.Range(0, 1080), x => Assert.Equal(Color.white, tex.GetPixel(x, 0)));

        var unreadable = Wave("eight", Array.Empty<short>(), channels: 1, bits: 8, body: new byte[] { 0, 255 });
        // Undecodable sound must raise an error, as a flat picture would look like silence.
        Assert.Throws<NotSupportedException>(() => Extension.PaintWaveformSpectrum(unreadable, 1080, 8, Color.white, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Extension.PaintWaveformSpectrum(clip, 1080, 0, Color.white, 0, 0));
    }

    [Fact]
    public void A_texture_keeps_eight_bit_pixels_rejects_points_outside_and_counts_its_uploads()
    {
        var tex = new Texture2D(3, 2);
        Assert.Equal(Color.clear, tex.GetPixel(2, 1));
        // Channels are clamped to 0..1 and stored as bytes: 0.5 becomes 128, 2 becomes 255 and -1
        // becomes 0.
        tex.SetPixel(2, 1, new Color(1, 0.5f, 2f, -1f));
        Assert.True(tex.IsDirty);
        Assert.Equal(new Color(1, 128 / 255f, 1, 0), tex.GetPixel(2, 1));
        // Pixels run row by row from the bottom, four bytes each, so (2, 1) in a texture 3 wide is
        // pixel 1 × 3 + 2 = 5, the last one.
        Assert.Equal(new byte[] { 255, 128, 255, 0 }, tex.GetRawData()[(5 * 4)..]);
        Assert.Equal(tex.GetPixel(2, 1), tex.GetPixels()[5]);
        tex.Apply();
        Assert.False(tex.IsDirty);
        Assert.Equal(1, tex.Revision);
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.SetPixel(3, 0, Color.white));
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.GetPixel(0, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
        Assert.Throws<ArgumentException>(() => tex.SetPixels(new Color[5]));
    }

    [Fact]
    public void The_shipped_music_decodes_into_a_picture_that_rises_above_silence()
    {
        var clip = AudioClip.Load(Path.Combine(Kunaido.Game.Tests.Play.GameRun.ContentDir, "sounds", "bgAudios_1.wav"));
        var tex = Extension.PaintWaveformSpectrum(clip, 2048, 64, Color.white, 0, 1);
        Assert.Equal(2048, tex.width);
        // Row 2 of 64 is reached from a mean loudness of about 2 / 64, or 0.03. More than 512 of
        // the 2048 columns must get there.
        int loud = Enumerable.Range(0, tex.width).Count(x => tex.GetPixel(x, 2) == Color.white);
        Assert.True(loud > tex.width / 4, $"only {loud} columns rise above the bottom rows");
    }
}
