namespace Kunaido.Engine.Storage;

/// <summary>
/// Writes that never leave half a file: the bytes go to a temporary file beside the target, are flushed
/// to disk, the temporary file is renamed over the target and the folder is flushed. Temporary files are
/// named ".NAME.PID.ID.tmp", so what a killed writer left behind can be found by the target's name.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(DiskFileSystem.Instance, path, bytes);

    /// <param name="beforeReplace">
    /// Runs once the new copy is whole on the disk and before it takes the target's name: a
    /// <see cref="DurableFile"/> moves the copy it replaces to its backup there.
    /// </param>
    public static void WriteAllBytes(IFileSystem fs, string path, ReadOnlySpan<byte> bytes, Action? beforeReplace = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var temp = NewTempPath(full);
        try
        {
            fs.CreateDirectory(dir);
            fs.WriteNew(temp, bytes);
            beforeReplace?.Invoke();
            fs.Move(temp, full, overwrite: true);
        }
        // A simulated kill leaves the temporary file behind, as a real one would.
        catch (Exception e) when (e is not SimulatedCrashException)
        {
            TryDelete(fs, temp);
            throw;
        }
        fs.FlushDirectory(dir);
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>A fresh temporary file name beside <paramref name="path"/>.</summary>
    public static string NewTempPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, $"{TempPrefix(path)}{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");

    /// <summary>The start of every temporary file name of writes to <paramref name="path"/>.</summary>
    public static string TempPrefix(string path) => $".{Path.GetFileName(path)}.";

    /// <summary>Temporary files that writes to <paramref name="path"/> left behind.</summary>
    public static IReadOnlyList<string> TempsOf(IFileSystem fs, string path) =>
        fs.Files(Path.GetDirectoryName(Path.GetFullPath(path))!, TempPrefix(path) + "*" + TempSuffix);

    /// <summary>True when a file name has the form of a temporary file of some write.</summary>
    public static bool IsTempName(string fileName) =>
        fileName.StartsWith('.') && fileName.EndsWith(TempSuffix, StringComparison.Ordinal) && fileName.Count(c => c == '.') >= 4;

    internal static void TryDelete(IFileSystem fs, string path)
    {
        try { fs.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
