/*
 * Carries out the stores' file steps on the real disk, through System.IO and, for flushing
 * folders, libc. The class holds no state, so callers share one instance. Errors from System.IO
 * reach the caller, whereas a failed folder flush stays silent. DurableFile restores a backup with
 * WriteNew, Move, then FlushDirectory, so the bytes are on disk before the rename exposes them.
 */
using System.Runtime.InteropServices;

namespace Kunaido.Engine.Storage;

/// <summary>The real disk.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    public static DiskFileSystem Instance { get; } = new();

    private DiskFileSystem() { }

    public bool FileExists(string path) => File.Exists(path);
    public bool DirectoryExists(string path) => Directory.Exists(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        // CreateNew throws when the path exists, so an existing file is never overwritten.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Append(string path, ReadOnlySpan<byte> bytes)
    {
        // ReadWrite sharing lets other handles read or write the file meanwhile.
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        stream.Write(bytes);
        stream.Flush();
    }

    public long FileLength(string path)
    {
        var info = new FileInfo(path);
        // Length would throw for a missing file; a folder's path also gives -1.
        return info.Exists ? info.Length : -1;
    }

    public void Move(string source, string destination, bool overwrite)
    {
        // Folders ignore overwrite: Directory.Move throws if the destination exists.
        if (Directory.Exists(source)) Directory.Move(source, destination);
        else File.Move(source, destination, overwrite);
    }

    public void Delete(string path) => File.Delete(path);

    public void DeleteEmptyDirectory(string path) => Directory.Delete(path, recursive: false);

    public IReadOnlyList<string> Files(string directory, string pattern) =>
        Directory.Exists(directory) ? Directory.GetFiles(directory, pattern) : Array.Empty<string>();

    public IReadOnlyList<string> Directories(string directory) =>
        Directory.Exists(directory) ? Directory.GetDirectories(directory) : Array.Empty<string>();

    public void FlushDirectory(string directory)
    {
        // Windows has no way to flush a folder from user code; its renames are journaled by NTFS.
        if (OperatingSystem.IsWindows()) return;
        // A folder opens only for reading, which is enough for fsync; a negative descriptor means
        // open failed.
        int fd = open(directory, ReadOnly);
        if (fd < 0) return;
        try { fsync(fd); }
        finally { close(fd); }
    }

    private const int ReadOnly = 0;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
