using System.Globalization;

namespace Kunaido.Game.Progress;

/// <summary>
/// Save records as files in one folder. A save writes a temporary file, flushes it to disk and renames it
/// over the record, after keeping the previous intact record as "KEY.ksv.bak". A record that exists but
/// cannot be read is moved aside as "KEY.ksv.unreadable-TIME" and the backup is used instead.
/// </summary>
public sealed class SaveStore
{
    public const string Extension = ".ksv";
    public const string BackupSuffix = ".bak";
    public const string UnreadableSuffix = ".unreadable-";

    private readonly Log? log;

    public SaveStore(string persistentDataPath, Log? log = null)
    {
        Root = Path.GetFullPath(persistentDataPath);
        this.log = log;
    }

    public string Root { get; }

    /// <summary>Opens the temporary file a save writes; tests replace it to make writes fail part way.</summary>
    internal Func<string, Stream> OpenTemp { get; set; } = static path =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);

    public string PathOf(string key, string folder)
    {
        CheckName(key, nameof(key));
        if (string.IsNullOrEmpty(folder)) return Path.Combine(Root, key + Extension);
        CheckName(folder, nameof(folder));
        return Path.Combine(Root, folder, key + Extension);
    }

    public string BackupPathOf(string key, string folder) => PathOf(key, folder) + BackupSuffix;

    /// <summary>True when something occupies the record's path (a directory there counts, and is dealt with on load).</summary>
    public bool HasKey(string key, string folder)
    {
        log?.Info(Root);
        var path = PathOf(key, folder);
        return File.Exists(path) || Directory.Exists(path);
    }

    /// <summary>Writes the record; false (logged) when the disk refused it, the previous record then stays as it was.</summary>
    public bool Save<T>(T data, string key, string folder) where T : class, ISaveRecord<T>
    {
        ArgumentNullException.ThrowIfNull(data);
        var path = PathOf(key, folder);
        var bytes = SaveFormat.Encode(data);
        var dir = Path.GetDirectoryName(path)!;
        var temp = Path.Combine(dir, $"{TempPrefix(path)}{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            if (Directory.Exists(path)) MoveAside(path, "a directory is in its place");
            using (var stream = OpenTemp(temp))
            {
                stream.Write(bytes);
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
                else stream.Flush();
            }
            KeepBackup<T>(path, key, folder);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            log?.Error($"Could not save {path}: {e.Message}; the previous record is kept");
            return false;
        }
    }

    /// <summary>
    /// The record, or null when there is none or neither it nor its backup can be read. An unreadable record is
    /// kept beside under a new name; an intact backup is restored as the record.
    /// </summary>
    public T? Load<T>(string key, string folder) where T : class, ISaveRecord<T>
    {
        var path = PathOf(key, folder);
        RemoveStaleTemps(path);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            log?.Info("save file not found in " + path);
            return null;
        }
        var record = TryRead<T>(path, out var problem);
        if (record != null) return record;

        var aside = MoveAside(path, problem!);
        var backupPath = BackupPathOf(key, folder);
        var backup = File.Exists(backupPath) ? TryRead<T>(backupPath, out var backupProblem) : null;
        if (backup == null)
        {
            log?.Error($"No intact backup of {path}; starting a fresh record" + (aside != null ? $" (the unreadable file is kept as {aside})" : ""));
            return null;
        }
        try { Kunaido.Engine.Storage.AtomicFile.WriteAllBytes(path, File.ReadAllBytes(backupPath)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Could not restore {path} from its backup: {e.Message}");
        }
        log?.Warning($"Loaded the backup {backupPath} in place of the unreadable {path}");
        return backup;
    }

    public void Delete(string key, string folder)
    {
        if (!HasKey(key, folder)) return;
        var path = PathOf(key, folder);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else File.Delete(path);
    }

    /// <summary>Deletes every file and folder in the persistent data folder; refuses a filesystem root or the home folder.</summary>
    public void ClearFiles()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = Path.TrimEndingDirectorySeparator(Root);
        if (Path.GetPathRoot(Root) == Root || string.Equals(root, Path.TrimEndingDirectorySeparator(home), StringComparison.Ordinal))
        {
            log?.Error($"Refusing to clear {Root}: it is not a folder of the game's own");
            return;
        }
        if (!Directory.Exists(Root)) return;
        foreach (var file in Directory.GetFiles(Root)) File.Delete(file);
        foreach (var dir in Directory.GetDirectories(Root)) Directory.Delete(dir, recursive: true);
    }

    private T? TryRead<T>(string path, out string? problem) where T : class, ISaveRecord<T>
    {
        if (Directory.Exists(path)) { problem = "a directory is in its place"; return null; }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read: {e.Message}";
            return null;
        }
        return SaveFormat.Decode<T>(bytes, out problem);
    }

    /// <summary>The intact record about to be replaced becomes the backup; an unreadable one is moved aside instead.</summary>
    private void KeepBackup<T>(string path, string key, string folder) where T : class, ISaveRecord<T>
    {
        if (!File.Exists(path)) return;
        var bytes = File.ReadAllBytes(path);
        if (SaveFormat.Decode<T>(bytes, out var problem) != null)
            Kunaido.Engine.Storage.AtomicFile.WriteAllBytes(BackupPathOf(key, folder), bytes);
        else MoveAside(path, problem!);
    }

    private string? MoveAside(string path, string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var aside = path + UnreadableSuffix + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}{UnreadableSuffix}{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            log?.Error($"Save file {path} is unreadable ({problem}); kept as {aside}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Save file {path} is unreadable ({problem}) and could not be moved aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Age after which another process's temporary file counts as left by a crash.</summary>
    public static readonly TimeSpan StaleTempAge = TimeSpan.FromSeconds(30);

    private static string TempPrefix(string path) => $".{Path.GetFileName(path)}.";

    /// <summary>Temporary files of saves that a killed process never finished; the record itself is intact without them.</summary>
    private void RemoveStaleTemps(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(dir)) return;
        string own = TempPrefix(path) + Environment.ProcessId + ".";
        foreach (var temp in Directory.EnumerateFiles(dir, TempPrefix(path) + "*.tmp"))
        {
            if (Path.GetFileName(temp).StartsWith(own, StringComparison.Ordinal)) continue;
            try
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) < StaleTempAge) continue;
                File.Delete(temp);
                log?.Info("Removed an unfinished save " + temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void CheckName(string name, string what)
    {
        if (string.IsNullOrEmpty(name) || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || name.Contains('/') || name.Contains('\\'))
            throw new ArgumentException($"\"{name}\" is not a plain file name", what);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
