using System.Globalization;
using Kunaido.Engine.Core;

namespace Kunaido.Engine.Storage;

/// <summary>
/// One file that survives kills at any instant, a full disk and damage: each save writes a complete copy
/// with a higher generation to a temporary file, keeps the intact record it replaces as "NAME.bak", and
/// renames the copy into place. Loading takes the newest intact of the record, the backup and any complete
/// temporary file of an interrupted save, and puts it in place before anything broken is moved aside
/// ("NAME.unreadable-TIME", kept for inspection), so a kill during recovery still leaves an intact copy.
/// </summary>
public sealed class DurableFile
{
    public const string BackupSuffix = ".bak";
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>
    /// Whether the bytes are an intact copy; <paramref name="generation"/> is null for an intact file written
    /// without one (older files, or a file edited by hand), which counts as the newest when it is the record.
    /// </summary>
    public delegate bool Reader(ReadOnlySpan<byte> bytes, out long? generation, out string? problem);

    private readonly IFileSystem fs;
    private readonly Reader read;
    private readonly Log? log;

    public DurableFile(string path, Reader read, IFileSystem? fs = null, Log? log = null)
    {
        FilePath = Path.GetFullPath(path);
        Folder = Path.GetDirectoryName(FilePath)!;
        this.read = read;
        this.fs = fs ?? DiskFileSystem.Instance;
        this.log = log;
    }

    public string FilePath { get; }

    /// <summary>The wall clock that stamps a file set aside as unreadable.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public string BackupPath => FilePath + BackupSuffix;
    public string Folder { get; }

    /// <summary>The highest generation loaded or saved; a save takes the next one.</summary>
    public long Generation { get; private set; }

    private bool generationKnown;

    /// <summary>
    /// The generation the next save must carry: above every copy loaded, saved or, when this file has done
    /// neither yet, lying on the disk, so a save can never rank below an older copy.
    /// </summary>
    public long NextGeneration()
    {
        if (!generationKnown)
        {
            foreach (var path in SafeTemps().Append(FilePath).Append(BackupPath))
                if (Inspect(path, out _, out var gen, out _)) Generation = Math.Max(Generation, gen ?? 0);
            generationKnown = true;
        }
        return Generation + 1;
    }

    public IFileSystem FileSystem => fs;

    /// <summary>The bytes of the newest intact copy, put in place as the record; null when there is no intact copy.</summary>
    public DurableCopy? Load()
    {
        var found = new List<(string path, int rank, byte[] bytes, long? gen)>();
        string? badRecord = null, badBackup = null;
        bool recordIsFolder = fs.DirectoryExists(FilePath);

        if (recordIsFolder) { badRecord = "a folder is in its place"; }
        else if (Inspect(FilePath, out var bytes, out var gen, out var problem)) found.Add((FilePath, 0, bytes!, gen));
        else if (problem != null) badRecord = problem;

        var temps = SafeTemps();
        foreach (var temp in temps)
            if (Inspect(temp, out var bytes, out var gen, out _)) found.Add((temp, 1, bytes!, gen));

        if (Inspect(BackupPath, out var backupBytes, out var backupGen, out var backupProblem)) found.Add((BackupPath, 2, backupBytes!, backupGen));
        else if (backupProblem != null) badBackup = backupProblem;

        foreach (var f in found) Generation = Math.Max(Generation, f.gen ?? 0);
        generationKnown = true;

        if (found.Count == 0)
        {
            if (badRecord != null) MoveAside(FilePath, badRecord);
            if (badBackup != null) MoveAside(BackupPath, badBackup);
            RemoveTemps(temps);
            return null;
        }

        var best = found
            .OrderByDescending(f => f.rank == 0 && f.gen == null ? long.MaxValue : f.gen ?? 0)
            .ThenBy(f => f.rank)
            .First();
        if (best.rank != 0)
        {
            try { PutInPlace(best.path, best.bytes, best.rank, recordIsFolder, badRecord, found.Any(f => f.rank == 0)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that can't be written still lets the game play on the good copy; the next save tries again.
                log?.Warning($"{FilePath} could not be restored from {Path.GetFileName(best.path)}: {e.Message}");
                return new DurableCopy(best.bytes, best.gen ?? 0, best.rank == 1 ? DurableSource.UnfinishedSave : DurableSource.Backup);
            }
        }
        RemoveTemps(temps);
        if (badBackup != null && best.rank != 2) MoveAside(BackupPath, badBackup);
        var source = best.rank switch { 0 => DurableSource.Record, 1 => DurableSource.UnfinishedSave, _ => DurableSource.Backup };
        if (source != DurableSource.Record)
            log?.Warning($"{FilePath} restored from {(source == DurableSource.Backup ? "its backup" : "an interrupted save")} {Path.GetFileName(best.path)}");
        return new DurableCopy(best.bytes, best.gen ?? 0, source);
    }

    /// <summary>
    /// Writes the bytes (which carry <paramref name="generation"/>) as the new record. Throws the disk's
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it refuses; the
    /// previous record then stays as it was.
    /// </summary>
    public void Save(ReadOnlySpan<byte> bytes, long generation)
    {
        AtomicFile.WriteAllBytes(fs, FilePath, bytes, StepAside);
        Generation = Math.Max(Generation, generation);
        generationKnown = true;
    }

    /// <summary>Makes way for a whole new copy: the record it replaces becomes the backup.</summary>
    private void StepAside()
    {
        if (fs.DirectoryExists(FilePath)) MoveAside(FilePath, "a folder is in its place");
        else if (fs.FileExists(FilePath))
        {
            // Only an intact record may become the backup; a broken one must not push out a good backup.
            if (Inspect(FilePath, out _, out _, out var problem)) fs.Move(FilePath, BackupPath, overwrite: true);
            else MoveAside(FilePath, problem ?? "it could not be read");
        }
    }

    private void PutInPlace(string from, byte[] bytes, int rank, bool recordIsFolder, string? badRecord, bool recordIntact)
    {
        if (recordIsFolder) MoveAside(FilePath, badRecord!);
        else if (badRecord != null && fs.FileExists(FilePath)) KeepCopyAside(FilePath, badRecord);
        if (rank == 1)
        {
            // The interrupted save was the newer one: finish it as the save would have.
            if (recordIntact) fs.Move(FilePath, BackupPath, overwrite: true);
            fs.Move(from, FilePath, overwrite: true);
        }
        else
        {
            // The backup stays where it is until the record is whole again.
            var temp = AtomicFile.NewTempPath(FilePath);
            fs.WriteNew(temp, bytes);
            fs.Move(temp, FilePath, overwrite: true);
        }
        fs.FlushDirectory(Folder);
    }

    private bool Inspect(string path, out byte[]? bytes, out long? generation, out string? problem)
    {
        bytes = null;
        generation = null;
        problem = null;
        if (!fs.FileExists(path)) return false;
        try { bytes = fs.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read: " + e.Message;
            return false;
        }
        if (read(bytes, out generation, out problem)) return true;
        problem ??= "it is not intact";
        return false;
    }

    private IReadOnlyList<string> SafeTemps()
    {
        try { return AtomicFile.TempsOf(fs, FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    private void RemoveTemps(IReadOnlyList<string> temps)
    {
        foreach (var temp in temps)
        {
            if (!fs.FileExists(temp)) continue;
            AtomicFile.TryDelete(fs, temp);
            log?.Info("Removed the temporary file of an interrupted save " + temp);
        }
    }

    private string AsidePath(string path)
    {
        var stamp = Clock.UtcNow().ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var aside = path + UnreadableSuffix + stamp;
        for (int n = 2; fs.FileExists(aside) || fs.DirectoryExists(aside); n++) aside = $"{path}{UnreadableSuffix}{stamp}-{n}";
        return aside;
    }

    /// <summary>Copies a broken file aside, leaving it where it is until a good copy replaces it.</summary>
    private void KeepCopyAside(string path, string problem)
    {
        var aside = AsidePath(path);
        try
        {
            fs.WriteNew(aside, fs.ReadAllBytes(path));
            log?.Warning($"{path} is unreadable ({problem}); kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"{path} is unreadable ({problem}) and could not be kept aside: {e.Message}");
        }
    }

    private void MoveAside(string path, string problem)
    {
        var aside = AsidePath(path);
        try
        {
            fs.Move(path, aside, overwrite: false);
            log?.Warning($"{path} is unreadable ({problem}); kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"{path} is unreadable ({problem}) and could not be moved aside: {e.Message}");
        }
    }
}
