namespace Kunaido.Desktop;

/// <summary>
/// Where the pictures that textures name live: a path under the content folder, with ".png" assumed
/// when it has no extension, also looked up under "pictures/".
/// </summary>
public sealed class ContentPictures
{
    private readonly string root;

    public ContentPictures(string contentRoot) => root = Path.GetFullPath(contentRoot);

    public string Root => root;

    /// <summary>The file a texture name stands for, or null; a name can never reach outside the content folder.</summary>
    public string? Find(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Split('/', '\\').Contains("..")) return null;
        foreach (var candidate in new[] { name, name + ".png", Path.Combine("pictures", name), Path.Combine("pictures", name + ".png") })
        {
            var full = Path.GetFullPath(Path.Combine(root, candidate));
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            if (Path.HasExtension(full) && File.Exists(full)) return full;
        }
        return null;
    }
}
