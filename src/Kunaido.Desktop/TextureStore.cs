using Kunaido.Engine.Core;
using Raylib_cs;

namespace Kunaido.Desktop;

/// <summary>
/// Textures by the names sprites and materials give, found by <see cref="ContentPictures"/>. A texture
/// that cannot be found or read is reported once and drawn as a magenta checker, so the fault shows.
/// </summary>
public sealed class TextureStore : IDisposable
{
    private const int GlTextureWrapS = 0x2802;
    private const int GlRepeat = 0x2901;

    private readonly ContentPictures pictures;
    private readonly Log log;
    private readonly Dictionary<(string name, bool tiled), Texture2D> loaded = new();
    private Texture2D missing;

    public TextureStore(ContentPictures pictures, Log log)
    {
        this.pictures = pictures;
        this.log = log;
    }

    /// <summary>
    /// The texture for a name. Pictures on quads are clamped at their edges, so filtering never pulls in
    /// the opposite edge; <paramref name="tiled"/> gives a copy that repeats, for pictures along lines.
    /// </summary>
    public Texture2D Get(string name, bool tiled = false)
    {
        if (loaded.TryGetValue((name, tiled), out var t)) return t;
        var path = pictures.Find(name);
        if (path != null)
        {
            t = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(t))
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                // Along a line the picture repeats lengthwise only; across it its edges stay clean.
                if (tiled) Rlgl.TextureParameters(t.Id, GlTextureWrapS, GlRepeat);
                loaded[(name, tiled)] = t;
                return t;
            }
            if (!loaded.ContainsKey((name, !tiled))) log.Warning($"Texture \"{name}\" ({path}) could not be read; a magenta checker shows where it belongs");
        }
        else if (!loaded.ContainsKey((name, !tiled))) log.Warning($"Texture \"{name}\" is not in {pictures.Root}; a magenta checker shows where it belongs");
        t = Missing();
        loaded[(name, tiled)] = t;
        return t;
    }

    private Texture2D Missing()
    {
        if (missing.Id != 0) return missing;
        var img = Raylib.GenImageChecked(64, 64, 16, 16, new Color(255, 0, 255, 255), new Color(30, 0, 30, 255));
        missing = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return missing;
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values.Distinct())
            if (t.Id != missing.Id) Raylib.UnloadTexture(t);
        if (missing.Id != 0) Raylib.UnloadTexture(missing);
        loaded.Clear();
        missing = default;
    }
}
