using System.Globalization;
using Kunaido.Engine.Storage;

namespace Kunaido.Game.Progress;

/// <summary>
/// Save records as files in one folder, each kept by a <see cref="DurableFile"/>: a save writes the record
/// with the next generation to a temporary file and renames it into place, keeping the intact record it
/// replaces as "KEY.ksv.bak"; a load takes the newest intact of the record, the backup and a complete
/// temporary file of an interrupted save. A save the disk refuses keeps the record in memory for
/// <see cref="Retry"/>, and <see cref="Problem"/> says why until a save succeeds. Given a
/// <see cref="BackgroundWriter"/>, saves are encoded on the caller's thread and written on the writer's, so
/// a save never stops a frame; anything that reads the disk waits for the writes queued before it.
/// </summary>
public sealed class SaveStore
{
    public const string Extension = ".ksv";
    public const string BackupSuffix = DurableFile.BackupSuffix;
    public const string UnreadableSuffix = DurableFile.UnreadableSuffix;

    private readonly Log? log;
    private readonly TimeProvider clock;
    private readonly Dictionary<string, DurableFile> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<bool>> unsaved = new(StringComparer.Ordinal);
    // The generation last given to a save of each file: queued saves must not share one.
    private readonly Dictionary<string, long> issued = new(StringComparer.Ordinal);
    // Guards what the writer's thread changes (unsaved, Problem); never held during disk work.
    private readonly object gate = new();
    private string? problem;

    /// <param name="clock">The wall clock that stamps copies kept aside as unreadable (the world's, in the game).</param>
    public SaveStore(string persistentDataPath, Log? log = null, IFileSystem? fs = null, BackgroundWriter? writer = null,
        TimeProvider? clock = null)
    {
        Root = Path.GetFullPath(persistentDataPath);
        this.clock = clock ?? TimeProvider.System;
        this.log = log;
        FileSystem = fs ?? DiskFileSystem.Instance;
        Writer = writer;
    }

    /// <summary>The thread that writes the saves, or null when they are written by the caller.</summary>
    public BackgroundWriter? Writer { get; }

    public string Root { get; }
    public IFileSystem FileSystem { get; }

    /// <summary>Why the last save failed, or null when it succeeded.</summary>
    public string? Problem
    {
        get { lock (gate) return problem; }
    }

    /// <summary>True while a record is only in memory because its save failed.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (gate) return unsaved.Count > 0; }
    }

    /// <summary>Waits until every save queued so far is on the disk (or has failed and is kept in memory).</summary>
    public void Flush() => Writer?.Flush();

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
        Flush();
        return FileSystem.FileExists(path) || FileSystem.DirectoryExists(path);
    }

    /// <summary>True when the record, its backup or a temporary file of an interrupted save is there.</summary>
    public bool HasAnyCopy(string key, string folder)
    {
        var path = PathOf(key, folder);
        Flush();
        try
        {
            return FileSystem.FileExists(path) || FileSystem.DirectoryExists(path) || FileSystem.FileExists(path + BackupSuffix)
                || AtomicFile.TempsOf(FileSystem, path).Count > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Writes the record; false (logged) when the disk refused it, the previous record then stays as it was.
    /// With a writer the save is only queued and this is true: a refusal shows in <see cref="Problem"/> and
    /// <see cref="HasUnsavedChanges"/> once the writer meets it.
    /// </summary>
    public bool Save<T>(T data, string key, string folder) where T : class, ISaveRecord<T>
    {
        ArgumentNullException.ThrowIfNull(data);
        var path = PathOf(key, folder);
        var file = FileOf<T>(path);
        long generation;
        lock (gate)
        {
            generation = Math.Max(file.NextGeneration(), issued.GetValueOrDefault(path) + 1);
            issued[path] = generation;
        }
        // Encoded now, so later changes to the record in memory do not reach this copy.
        var bytes = SaveFormat.Encode(data, generation);
        Func<bool> again = () => Save(data, key, folder);
        if (Writer == null) return Write(file, path, bytes, generation, again);
        Writer.Enqueue(path, () => Write(file, path, bytes, generation, again));
        return true;
    }

    private bool Write(DurableFile file, string path, byte[] bytes, long generation, Func<bool> again)
    {
        try
        {
            file.Save(bytes, generation);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = StorageProblem.Describe(e, path);
            lock (gate)
            {
                if (why != problem) log?.Warning($"Could not save {path}: {why} ({e.Message}); the record is kept in memory and saved again at the next change");
                problem = why;
                unsaved[path] = again;
            }
            return false;
        }
        lock (gate)
        {
            unsaved.Remove(path);
            if (problem != null && unsaved.Count == 0)
            {
                log?.Info($"Saved again to {Root}");
                problem = null;
            }
        }
        log?.Info($"Saved {Path.GetFileName(path)} generation {generation.ToString(CultureInfo.InvariantCulture)} {Digest(bytes)}");
        return true;
    }

    /// <summary>Saves again every record whose last save failed; true when none is left unsaved (once written).</summary>
    public bool Retry()
    {
        List<Func<bool>> again;
        lock (gate) again = unsaved.Values.ToList();
        foreach (var save in again) save();
        return !HasUnsavedChanges;
    }

    /// <summary>
    /// The newest intact copy of the record (put in place as the record), or null when there is none. Broken
    /// copies are kept beside under a new name.
    /// </summary>
    public T? Load<T>(string key, string folder) where T : class, ISaveRecord<T>
    {
        var path = PathOf(key, folder);
        var file = FileOf<T>(path);
        Flush();
        if (!HasAnyCopy(key, folder))
        {
            log?.Info("save file not found in " + path);
            return null;
        }
        DurableCopy? copy;
        try { copy = file.Load(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Could not recover {path}: {e.Message}");
            copy = null;
        }
        if (copy == null)
        {
            log?.Warning($"No intact copy of {path}: neither the record, its backup nor an interrupted save can be read");
            return null;
        }
        var record = SaveFormat.Decode<T>(copy.Bytes, out var problem);
        if (record == null) throw new InvalidDataException($"{path} read as intact but does not decode: {problem}");
        log?.Info($"Loaded {Path.GetFileName(path)} generation {copy.Generation.ToString(CultureInfo.InvariantCulture)} {Digest(copy.Bytes)} from the {copy.Source switch
        {
            DurableSource.Record => "record",
            DurableSource.Backup => "backup",
            _ => "interrupted save",
        }}");
        return record;
    }

    public void Delete(string key, string folder)
    {
        var path = PathOf(key, folder);
        Flush();
        if (FileSystem.DirectoryExists(path)) Directory.Delete(path, recursive: true);
        foreach (var f in AtomicFile.TempsOf(FileSystem, path).Append(path + BackupSuffix).Append(path))
            if (FileSystem.FileExists(f)) FileSystem.Delete(f);
        lock (gate) unsaved.Remove(path);
    }

    /// <summary>
    /// Deletes the store's own files (records, their backups, temporary files and kept-aside copies) in the
    /// persistent data folder and its record folders, by name; anything else there is left alone.
    /// </summary>
    public void ClearFiles()
    {
        Flush();
        ClearFolder(Root);
        foreach (var dir in FileSystem.Directories(Root))
            if (ClearFolder(dir) && FileSystem.Files(dir, "*").Count == 0 && FileSystem.Directories(dir).Count == 0)
                FileSystem.DeleteEmptyDirectory(dir);
        lock (gate)
        {
            unsaved.Clear();
            problem = null;
        }
    }

    /// <summary>True when anything of the store's was deleted there.</summary>
    private bool ClearFolder(string dir)
    {
        bool any = false;
        foreach (var pattern in new[] { "*" + Extension, "*" + Extension + BackupSuffix, "*" + Extension + UnreadableSuffix + "*", ".*" + Extension + ".*" + AtomicFile.TempSuffix })
            foreach (var f in FileSystem.Files(dir, pattern))
            {
                FileSystem.Delete(f);
                any = true;
            }
        return any;
    }

    private DurableFile FileOf<T>(string path) where T : class, ISaveRecord<T>
    {
        if (files.TryGetValue(path, out var file)) return file;
        file = new DurableFile(path, static (ReadOnlySpan<byte> bytes, out long? generation, out string? problem) =>
        {
            bool ok = SaveFormat.Decode<T>(bytes, out long g, out problem) != null;
            // A first-format file carries no generation: it is what the record was before generations existed.
            generation = ok && SaveFormat.FormatOf(bytes) == 1 ? null : g;
            return ok;
        }, FileSystem, log) { Clock = clock };
        files[path] = file;
        return file;
    }

    /// <summary>A short fingerprint of a saved copy (its own checksum), for log lines that tools compare.</summary>
    private static string Digest(byte[] bytes) =>
        "crc " + System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - SaveFormat.TrailerSize)).ToString("X8", CultureInfo.InvariantCulture);

    private static void CheckName(string name, string what)
    {
        if (string.IsNullOrEmpty(name) || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || name.Contains('/') || name.Contains('\\'))
            throw new ArgumentException($"\"{name}\" is not a plain file name", what);
    }
}
