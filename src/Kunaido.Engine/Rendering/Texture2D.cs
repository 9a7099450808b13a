namespace Kunaido.Engine.Rendering;

/// <summary>
/// A picture made in code: width × height pixels of 8-bit RGBA, row 0 at the bottom. Pixels written
/// with <see cref="SetPixel"/> are read back at once; <see cref="Apply"/> marks them ready for a
/// renderer, which uploads a texture again whenever its <see cref="Revision"/> has moved.
/// </summary>
public sealed class Texture2D
{
    /// <summary>The largest side a texture may have (what current graphics hardware accepts).</summary>
    public const int MaxSize = 16384;

    /// <summary>How a renderer samples the texture between pixels.</summary>
    public enum FilterMode { Point, Bilinear, Trilinear }

    private readonly uint[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || width > MaxSize) throw new ArgumentOutOfRangeException(nameof(width), width, $"a texture is 1..{MaxSize} pixels wide");
        if (height <= 0 || height > MaxSize) throw new ArgumentOutOfRangeException(nameof(height), height, $"a texture is 1..{MaxSize} pixels high");
        this.width = width;
        this.height = height;
        pixels = new uint[width * height];
    }

    public int width { get; }
    public int height { get; }
    public string name { get; set; } = "";
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Counts the calls of <see cref="Apply"/>.</summary>
    public int Revision { get; private set; }

    /// <summary>True while pixels have changed since the last <see cref="Apply"/>.</summary>
    public bool IsDirty { get; private set; }

    public void SetPixel(int x, int y, Color color)
    {
        pixels[Index(x, y)] = Pack(color);
        IsDirty = true;
    }

    public Color GetPixel(int x, int y) => Unpack(pixels[Index(x, y)]);

    /// <summary>Every pixel, row by row from the bottom.</summary>
    public Color[] GetPixels()
    {
        var all = new Color[pixels.Length];
        for (int i = 0; i < all.Length; i++) all[i] = Unpack(pixels[i]);
        return all;
    }

    /// <summary>Replaces every pixel, row by row from the bottom; the array must hold exactly width × height.</summary>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"a {width} × {height} texture takes {pixels.Length} pixels, not {colors.Length}", nameof(colors));
        for (int i = 0; i < colors.Length; i++) pixels[i] = Pack(colors[i]);
        IsDirty = true;
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Color color)
    {
        Array.Fill(pixels, Pack(color));
        IsDirty = true;
    }

    /// <summary>The pixels as bytes R, G, B, A, row by row from the bottom (what a renderer uploads).</summary>
    public byte[] GetRawData()
    {
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            uint p = pixels[i];
            bytes[i * 4] = (byte)(p >> 24);
            bytes[i * 4 + 1] = (byte)(p >> 16);
            bytes[i * 4 + 2] = (byte)(p >> 8);
            bytes[i * 4 + 3] = (byte)p;
        }
        return bytes;
    }

    public void Apply()
    {
        Revision++;
        IsDirty = false;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width) throw new ArgumentOutOfRangeException(nameof(x), x, $"the texture is {width} pixels wide");
        if ((uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(y), y, $"the texture is {height} pixels high");
        return y * width + x;
    }

    private static uint Pack(Color c) => (Channel(c.r) << 24) | (Channel(c.g) << 16) | (Channel(c.b) << 8) | Channel(c.a);

    private static uint Channel(float v) => float.IsNaN(v) ? 0u : (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static Color Unpack(uint p) => new((p >> 24) / 255f, ((p >> 16) & 0xFF) / 255f, ((p >> 8) & 0xFF) / 255f, (p & 0xFF) / 255f);
}
