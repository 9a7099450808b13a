using System.Reflection;

namespace Kunaido.Game.App;

/// <summary>
/// The game's sound clips, read once from content/sounds/clips.json: each key is the name of a clip field
/// (one file) or clip-array field (a list of files). Fields the index does not name stay empty and play nothing;
/// every key is a clip's name, so none is unknown. An index that does not read leaves the game silent.
/// </summary>
public sealed class ClipLibrary
{
    public const string IndexPath = "sounds/clips.json";

    private readonly Dictionary<string, AudioClip[]> clips = new(StringComparer.Ordinal);

    public static ClipLibrary Load(ContentStore content, Log log)
    {
        var library = new ClipLibrary();
        if (!content.FileExists(IndexPath))
        {
            log.Warning($"No sound index at {IndexPath}; the game plays silent");
            return library;
        }
        Dictionary<string, ClipFiles> index;
        try { index = FlatJson.Read(File.ReadAllBytes(content.GetFilePath(IndexPath)), AppJson.Default.DictionaryStringClipFiles, out _); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"The sound index {IndexPath} could not be read ({e.Message}); the game plays silent");
            return library;
        }
        foreach (var (name, entry) in index)
        {
            var loaded = new List<AudioClip>(entry.Files.Length);
            foreach (var file in entry.Files)
            {
                var path = content.GetFilePath("sounds/" + file);
                try
                {
                    loaded.Add(AudioClip.Load(path));
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
                {
                    log.Warning($"Sound {file} for {name} could not be read: {e.Message}");
                }
            }
            library.clips[name] = loaded.ToArray();
        }
        return library;
    }

    public AudioClip? Clip(string name) => clips.TryGetValue(name, out var c) && c.Length > 0 ? c[0] : null;

    public AudioClip[] Clips(string name) => clips.TryGetValue(name, out var c) ? c : Array.Empty<AudioClip>();

    /// <summary>Fills every public AudioClip and AudioClip[] field of the record that the index names.</summary>
    public void Fill(object target)
    {
        foreach (var field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!clips.ContainsKey(field.Name)) continue;
            if (field.FieldType == typeof(AudioClip)) field.SetValue(target, Clip(field.Name));
            else if (field.FieldType == typeof(AudioClip[])) field.SetValue(target, Clips(field.Name));
        }
    }
}
