namespace Kunaido.Engine.Storage;

/// <summary>
/// The file operations the stores make, one call per step, so tests can fail or stop a write sequence at
/// any step. <see cref="DiskFileSystem"/> is the real disk.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);
    bool DirectoryExists(string path);
    void CreateDirectory(string path);
    byte[] ReadAllBytes(string path);

    /// <summary>Creates a file that must not exist yet, writes the bytes and flushes them to the disk.</summary>
    void WriteNew(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Appends the bytes in one write, creating the file when it is missing.</summary>
    void Append(string path, ReadOnlySpan<byte> bytes);

    /// <summary>The file's length in bytes, or -1 when there is no such file.</summary>
    long FileLength(string path);

    /// <summary>Renames a file or a folder; with <paramref name="overwrite"/> a file at the destination is replaced in one step.</summary>
    void Move(string source, string destination, bool overwrite);

    /// <summary>Deletes a file; a missing one is no error.</summary>
    void Delete(string path);

    /// <summary>Deletes a folder that must be empty.</summary>
    void DeleteEmptyDirectory(string path);

    /// <summary>The files directly in a folder whose names match the pattern ('*' and '?'); none when the folder is missing.</summary>
    IReadOnlyList<string> Files(string directory, string pattern);

    /// <summary>The folders directly in a folder; none when it is missing.</summary>
    IReadOnlyList<string> Directories(string directory);

    /// <summary>Makes the folder's entries (a rename just done) durable, where the operating system allows.</summary>
    void FlushDirectory(string directory);
}
