using System.Text;

namespace Kunaido.Game.Editor;

/// <summary>
/// The players' own levels: one template file each under levels/ in the data folder, written atomically.
/// Every file is checked completely before it is played, listed or imported (the template loader's checks and
/// the level's own rules), and nothing outside this folder is read as a level or written.
/// </summary>
public sealed class PlayerLevels
{
    public const string FolderName = "levels";
    public const string Extension = ".json";

    /// <summary>Far above any hand-made level; a bigger file is not a level.</summary>
    public const int MaxBytes = 512 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly ContentStore content;

    public PlayerLevels(string dataDir, ContentStore content)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Folder = Path.GetFullPath(Path.Combine(dataDir, FolderName));
        this.content = content ?? throw new ArgumentNullException(nameof(content));
    }

    public static PlayerLevels Of(World world) =>
        new(GamePaths.Of(world).persistentDataPath, world.GetService<ContentStore>() ?? throw new InvalidOperationException("no content store"));

    public string Folder { get; }

    /// <summary>
    /// The file a command line or a list names: a bare name is a file in the levels folder (".json" may be left
    /// off); a path must lie inside the levels folder. Anything else throws <see cref="LevelFileException"/>.
    /// </summary>
    public string Resolve(string nameOrPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(nameOrPath);
        bool bare = nameOrPath.IndexOfAny(['/', '\\']) < 0 && nameOrPath != "." && nameOrPath != "..";
        string path = bare ? Path.Combine(Folder, nameOrPath) : Path.GetFullPath(nameOrPath);
        if (bare && !path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) && !File.Exists(path)) path += Extension;
        path = Path.GetFullPath(path);
        if (!Inside(path))
            throw new LevelFileException(nameOrPath, $"not in the levels folder {Folder}; import the file to play or edit it");
        return path;
    }

    /// <summary>Reads and checks one level file of the folder.</summary>
    public PlayerLevel Load(string nameOrPath)
    {
        var path = Resolve(nameOrPath);
        return Check(ReadFile(path, mustBeInside: true), path);
    }

    /// <summary>Checks level text completely, as if it were the file <paramref name="source"/>.</summary>
    public PlayerLevel Check(string text, string source)
    {
        // The template loader's own checks first: its messages name the line, the object and the field.
        JsonTemplate template;
        try { template = content.Loader.Parse(LevelProof.Body(text), source, content); }
        catch (TemplateException e) { throw new LevelFileException(source, e.Message, e); }
        var doc = LevelDocument.Parse(text, source);
        if (doc.RuleProblem() is { } rule) throw new LevelFileException(source, rule);
        return new PlayerLevel { Path = source, Document = doc, Template = template, Proof = LevelProof.Read(text) };
    }

    /// <summary>Every level file of the folder, each checked, by title.</summary>
    public IReadOnlyList<PlayerLevelEntry> List()
    {
        if (!Directory.Exists(Folder)) return Array.Empty<PlayerLevelEntry>();
        var entries = new List<PlayerLevelEntry>();
        foreach (var file in Directory.EnumerateFiles(Folder, "*" + Extension))
        {
            try { entries.Add(new PlayerLevelEntry(file, Load(file), null)); }
            catch (LevelFileException e) { entries.Add(new PlayerLevelEntry(file, null, e.Message)); }
        }
        entries.Sort((a, b) => string.Compare(a.Title, b.Title, StringComparison.CurrentCultureIgnoreCase) is var c && c != 0 ? c : string.CompareOrdinal(a.FileName, b.FileName));
        return entries;
    }

    /// <summary>
    /// Saves a level: checked first, then written atomically. <paramref name="path"/> is the file it was opened
    /// from, or null for a new file named after the title. <paramref name="win"/> marks it finished.
    /// </summary>
    public PlayerLevel Save(LevelDocument document, string? path, AttemptFile? win)
    {
        ArgumentNullException.ThrowIfNull(document);
        var target = path != null ? Resolve(path) : NewFile(document.Title);
        var body = document.ToText();
        var text = win != null ? LevelProof.Write(body, win) : body;
        var level = Check(text, target);
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllText(target, text);
        return level;
    }

    /// <summary>Reads a file from anywhere, checks it, and copies it into the folder under a new name; a bad file writes nothing.</summary>
    public PlayerLevel Import(string sourcePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourcePath);
        var full = Path.GetFullPath(sourcePath);
        var text = ReadFile(full, mustBeInside: false);
        var checkedLevel = Check(text, sourcePath);
        var title = checkedLevel.Document.Title.Length > 0 ? checkedLevel.Document.Title : Path.GetFileNameWithoutExtension(full);
        var target = NewFile(title);
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllText(target, text);
        return Check(text, target);
    }

    /// <summary>A message for the screen: files of the levels folder named by their file name alone.</summary>
    public string Shorten(string message) => message.Replace(Folder + Path.DirectorySeparatorChar, "", StringComparison.Ordinal);

    /// <summary>Deletes a level file of the folder; a name outside it, or a file that is not there, throws <see cref="LevelFileException"/>.</summary>
    public void Delete(string nameOrPath)
    {
        var path = Resolve(nameOrPath);
        var info = new FileInfo(path);
        if (!info.Exists) throw new LevelFileException(path, "no such file");
        if (info.LinkTarget != null) throw new LevelFileException(path, "is a link; a level must be a plain file in the levels folder");
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LevelFileException(path, "cannot be deleted: " + e.Message, e); }
    }

    /// <summary>
    /// Gives a level a new title in its file, which keeps its name. A finished level stays finished: the title is
    /// not part of what its winning attempt proves.
    /// </summary>
    public PlayerLevel Rename(string nameOrPath, string title)
    {
        var clean = LevelEditor.CleanTitle(title);
        if (clean.Length == 0) throw new LevelFileException(nameOrPath, "a level needs a title");
        var level = Load(nameOrPath);
        level.Document.Title = clean;
        return Save(level.Document, level.Path, level.Proof);
    }

    /// <summary>A readable file name for a title that no file has yet: "Rooftop run" is "rooftop-run.json".</summary>
    public string NewFile(string title)
    {
        var stem = Slug(title);
        var path = Path.Combine(Folder, stem + Extension);
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(Folder, $"{stem}-{i}{Extension}");
        return path;
    }

    public static string Slug(string title)
    {
        var sb = new StringBuilder();
        foreach (char c in (title ?? "").ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') sb.Append(c);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
            if (sb.Length >= 40) break;
        }
        var s = sb.ToString().Trim('-');
        return s.Length > 0 ? s : "level";
    }

    private bool Inside(string fullPath) =>
        fullPath.StartsWith(Folder + Path.DirectorySeparatorChar, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)
        && Path.GetDirectoryName(fullPath) is { } dir && Path.GetFullPath(dir) == Folder;

    private string ReadFile(string path, bool mustBeInside)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new LevelFileException(path, "no such file");
        // A link in the folder could lead a read outside the data folder.
        if (mustBeInside && (info.LinkTarget != null || new DirectoryInfo(Folder).LinkTarget != null))
            throw new LevelFileException(path, "is a link; a level must be a plain file in the levels folder");
        if (info.Length > MaxBytes) throw new LevelFileException(path, $"is {info.Length} bytes; a level file is at most {MaxBytes}");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LevelFileException(path, "cannot be read: " + e.Message, e); }
        try { return StrictUtf8.GetString(bytes).TrimStart('\uFEFF'); }
        catch (DecoderFallbackException e) { throw new LevelFileException(path, "is not UTF-8 text, so it is not a level file", e); }
    }
}
