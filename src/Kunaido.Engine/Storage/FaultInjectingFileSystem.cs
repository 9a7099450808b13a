namespace Kunaido.Engine.Storage;

/// <summary>
/// A file system over another one that fails or stops on demand, for tests and torture runs. Every call
/// that changes the disk is one numbered step. At <see cref="CrashAtStep"/> the process "dies": a write
/// leaves only part of its bytes, other changes do not happen, and every later call throws
/// <see cref="SimulatedCrashException"/>. <see cref="Fail"/> makes chosen changes throw an ordinary
/// error instead (a full disk, a read-only folder) while the program goes on.
/// </summary>
public sealed class FaultInjectingFileSystem(IFileSystem inner) : IFileSystem
{
    /// <summary>Changes made so far (the step about to run is <c>Steps + 1</c>).</summary>
    public int Steps { get; private set; }

    public int? CrashAtStep { get; set; }

    public bool Crashed { get; private set; }

    /// <summary>Given the step's kind and path, an exception to throw in its place, or null to let it run.</summary>
    public Func<string, string, Exception?>? Fail { get; set; }

    public bool FileExists(string path) { Alive(); return inner.FileExists(path); }
    public bool DirectoryExists(string path) { Alive(); return inner.DirectoryExists(path); }
    public byte[] ReadAllBytes(string path) { Alive(); return inner.ReadAllBytes(path); }
    public long FileLength(string path) { Alive(); return inner.FileLength(path); }
    public IReadOnlyList<string> Files(string directory, string pattern) { Alive(); return inner.Files(directory, pattern); }
    public IReadOnlyList<string> Directories(string directory) { Alive(); return inner.Directories(directory); }

    public void CreateDirectory(string path)
    {
        // Making a folder that is already there changes nothing, so it is no step.
        if (inner.DirectoryExists(path)) { Alive(); return; }
        if (Step("create-directory", path)) inner.CreateDirectory(path);
    }

    public void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        if (Step("write", path, out bool cut)) inner.WriteNew(path, bytes);
        else if (cut) { inner.WriteNew(path, bytes[..(bytes.Length / 2)]); throw new SimulatedCrashException(); }
    }

    public void Append(string path, ReadOnlySpan<byte> bytes)
    {
        if (Step("append", path, out bool cut)) inner.Append(path, bytes);
        else if (cut) { inner.Append(path, bytes[..(bytes.Length / 2)]); throw new SimulatedCrashException(); }
    }

    public void Move(string source, string destination, bool overwrite) { if (Step("move", destination)) inner.Move(source, destination, overwrite); }
    public void Delete(string path) { if (Step("delete", path)) inner.Delete(path); }
    public void DeleteEmptyDirectory(string path) { if (Step("delete-directory", path)) inner.DeleteEmptyDirectory(path); }
    public void FlushDirectory(string directory) { if (Step("flush", directory)) inner.FlushDirectory(directory); }

    private void Alive()
    {
        if (Crashed) throw new SimulatedCrashException();
    }

    private bool Step(string kind, string path)
    {
        if (Step(kind, path, out _)) return true;
        throw new SimulatedCrashException();
    }

    /// <summary>True to run the step; false when the crash cuts it (<paramref name="cut"/>: the caller writes part, then throws).</summary>
    private bool Step(string kind, string path, out bool cut)
    {
        Alive();
        cut = false;
        if (Fail?.Invoke(kind, path) is { } failure) throw failure;
        Steps++;
        if (Steps != CrashAtStep) return true;
        Crashed = true;
        cut = true;
        return false;
    }
}
