using System.Runtime.CompilerServices;

namespace Kunaido.Engine.Skeleton;

/// <summary>
/// Skeleton data read from the content folder's "Skeletons" files, each parsed once and shared by every
/// skeleton that names it. A name is the file name without ".json" ("ninja"); a content path with the
/// folder ("Skeletons/ninja") is accepted too.
/// </summary>
public sealed class SkeletonDataCache
{
    public const string Folder = "Skeletons";
    public const string Extension = ".json";

    private static readonly ConditionalWeakTable<ContentStore, SkeletonDataCache> PerStore = new();

    private readonly Dictionary<string, SkeletonData> loaded = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public SkeletonDataCache(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Content = content;
    }

    public ContentStore Content { get; }

    /// <summary>The one cache of a content store, so templates and components share what they load.</summary>
    public static SkeletonDataCache For(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return PerStore.GetValue(content, c => new SkeletonDataCache(c));
    }

    /// <summary>The world's cache: a registered <see cref="SkeletonDataCache"/>, else that of its registered <see cref="ContentStore"/>.</summary>
    public static SkeletonDataCache? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cache = world.GetService<SkeletonDataCache>();
        if (cache != null) return cache;
        var content = world.GetService<ContentStore>();
        return content == null ? null : For(content);
    }

    /// <summary>
    /// Lets template fields of type <see cref="SkeletonData"/> name a skeleton ("skeletonData": "ninja"),
    /// loaded from the template's content store.
    /// </summary>
    public static void AddConverter(TemplateLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.AddConverter(typeof(SkeletonData), (json, context) =>
        {
            if (json.ValueKind != System.Text.Json.JsonValueKind.String)
                throw context.Error($"expected a skeleton name such as \"ninja\", got {json.ValueKind}");
            if (context.Content == null) throw context.Error("skeletons are loaded from a content folder, and this template has none");
            try { return For(context.Content).Load(json.GetString()!); }
            catch (SkeletonDataException e) { throw new TemplateException(context.File, context.ObjectPath, context.Field, e.Message, e); }
        });
    }

    /// <summary>The content path of a skeleton's file.</summary>
    public static string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.EndsWith(Extension, StringComparison.Ordinal)) name = name[..^Extension.Length];
        return name.StartsWith(Folder + "/", StringComparison.Ordinal) ? name + Extension : $"{Folder}/{name}{Extension}";
    }

    public bool Exists(string name) => ContentStore.PathProblem(SafePath(name)) == null && Content.FileExists(PathOf(name));

    /// <summary>The named skeleton, read on first use. A missing, unreadable or faulty file throws <see cref="SkeletonDataException"/>.</summary>
    public SkeletonData Load(string name)
    {
        string path = SafePath(name);
        lock (gate)
        {
            if (loaded.TryGetValue(path, out var cached)) return cached;
        }
        if (ContentStore.PathProblem(path) is { } problem) throw new SkeletonDataException(path, null, problem);
        string file = Content.GetFilePath(path);
        string text;
        try { text = Content.ReadText(path); }
        catch (TemplateException e) { throw new SkeletonDataException(file, null, e.Reason, e); }
        var data = SkeletonJson.Read(text, file, Path.GetFileNameWithoutExtension(path));
        lock (gate)
        {
            // Two threads may read the same file at once; the first one stored wins so all share it.
            if (loaded.TryGetValue(path, out var other)) return other;
            loaded[path] = data;
            return data;
        }
    }

    /// <summary>Forgets what was loaded, so edited files are read again by the next skeletons made.</summary>
    public void Clear()
    {
        lock (gate) loaded.Clear();
    }

    private static string SafePath(string? name) => string.IsNullOrEmpty(name) ? "" : PathOf(name);
}
