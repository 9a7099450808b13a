using System.Text;

namespace Kunaido.Engine.Templates;

/// <summary>
/// The content folder: files by content path ("Levels/Level 3" is the template file
/// "Levels/Level 3.json" under the root) and the templates parsed from it, each parsed once.
/// </summary>
public sealed class ContentStore
{
    public const string TemplateExtension = ".json";

    private readonly Dictionary<string, JsonTemplate> templates = new(StringComparer.Ordinal);
    private readonly List<string> loading = new();
    private readonly List<string> loadedInThisCall = new();

    public ContentStore(string root, TemplateLoader? loader = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = root;
        Loader = loader ?? new TemplateLoader();
    }

    public string Root { get; }
    public TemplateLoader Loader { get; }

    /// <summary>The file under the root. Content paths use '/', and never leave the content folder.</summary>
    public string GetFilePath(string relativePath)
    {
        var problem = PathProblem(relativePath);
        if (problem != null) throw new ArgumentException(problem, nameof(relativePath));
        return Path.Combine(Root, relativePath);
    }

    /// <summary>Why the text is not a content path, or null when it is one.</summary>
    public static string? PathProblem(string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return "a content path cannot be empty";
        if (Path.IsPathRooted(relativePath) || relativePath.Contains('\\'))
            return $"content path \"{relativePath}\" must be relative and use '/'";
        foreach (var part in relativePath.Split('/'))
            if (part.Length == 0 || part == "." || part == "..")
                return $"content path \"{relativePath}\" must name folders and a file inside the content folder";
        return null;
    }

    public string GetTemplateFile(string templatePath) => GetFilePath(templatePath + TemplateExtension);

    /// <summary>Whether the template file exists; callers check this and fall back rather than catch.</summary>
    public bool Exists(string templatePath) => File.Exists(GetTemplateFile(templatePath));

    public bool FileExists(string relativePath) => File.Exists(GetFilePath(relativePath));

    /// <summary>The file as UTF-8 text, without a byte order mark.</summary>
    public string ReadText(string relativePath) => WithoutByteOrderMark(Encoding.UTF8.GetString(ReadBytes(relativePath)));

    internal static string WithoutByteOrderMark(string text) => text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;

    public byte[] ReadBytes(string relativePath)
    {
        var file = GetFilePath(relativePath);
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new TemplateException(file, null, null, $"no content file \"{relativePath}\" (the file does not exist)", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TemplateException(file, null, null, $"cannot read \"{relativePath}\": {e.Message}", e);
        }
    }

    /// <summary>Content paths of the files in the folder (not its subfolders) with the extension, in ordinal order.</summary>
    public IReadOnlyList<string> List(string folder, string extension = "")
    {
        var directory = folder.Length == 0 || folder == "/" ? Root : GetFilePath(folder);
        if (!Directory.Exists(directory)) return [];
        string prefix = folder.Length == 0 || folder == "/" ? "" : folder + "/";
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(directory))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(extension, StringComparison.Ordinal)) found.Add(prefix + name);
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>Template paths (without the extension) in the folder, in ordinal order.</summary>
    public IReadOnlyList<string> ListTemplates(string folder) =>
        List(folder, TemplateExtension).Select(p => p[..^TemplateExtension.Length]).ToList();

    /// <summary>The parsed template, from the cache after the first time; a missing or faulty file throws <see cref="TemplateException"/>.</summary>
    public JsonTemplate LoadTemplate(string templatePath)
    {
        if (templates.TryGetValue(templatePath, out var cached)) return cached;
        var file = GetTemplateFile(templatePath);
        var bytes = ReadBytes(templatePath + TemplateExtension);
        var template = new JsonTemplate(templatePath, file);
        bool outermost = loading.Count == 0;
        templates[templatePath] = template;
        loading.Add(templatePath);
        loadedInThisCall.Add(templatePath);
        try
        {
            TemplateParser.Parse(Loader, this, template, WithoutByteOrderMark(Encoding.UTF8.GetString(bytes)));
        }
        catch
        {
            // Templates loaded along the way may name this one; none of them is kept.
            if (outermost) foreach (var path in loadedInThisCall) templates.Remove(path);
            throw;
        }
        finally
        {
            loading.RemoveAt(loading.Count - 1);
            if (outermost) loadedInThisCall.Clear();
        }
        return template;
    }

    /// <summary>Whether the template has been parsed and kept, so loading it now reads nothing.</summary>
    public bool IsParsed(string templatePath) => templates.ContainsKey(templatePath) && !loading.Contains(templatePath);

    /// <summary>Forgets every parsed template, so edited files are read again.</summary>
    public void ClearCache()
    {
        if (loading.Count > 0) throw new InvalidOperationException("templates are loading");
        templates.Clear();
    }

    internal bool TryGetCached(string templatePath, out JsonTemplate template) => templates.TryGetValue(templatePath, out template!);

    internal bool IsLoading(string templatePath) => loading.Contains(templatePath);

    internal string LoadingChain(string next)
    {
        int from = loading.IndexOf(next);
        return string.Join(" -> ", loading.Skip(Math.Max(from, 0)).Append(next));
    }
}
