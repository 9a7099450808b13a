namespace Kunaido.Engine.Storage;

/// <summary>
/// An operating-system lock on a file in the data folder, held for a whole run so two copies of the game
/// never write the same folder. The lock belongs to the open file, so it dies with the process: a killed
/// copy never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "run.lock";

    private FileStream? stream;

    private DataFolderLock(string path, FileStream stream)
    {
        FilePath = path;
        this.stream = stream;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock. <see cref="DataFolderLockResult.InUse"/> when another process (or another
    /// holder in this one) has it; <see cref="DataFolderLockResult.Unavailable"/> when the lock file cannot be
    /// made at all (a folder that cannot be written, where no copy can save anything either).
    /// </summary>
    public static DataFolderLockResult TryAcquire(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                stream.SetLength(0);
                stream.Write(text);
                stream.Flush();
            }
            catch (IOException)
            {
                // The lock is what matters; a full disk may refuse the process number.
            }
            held = new DataFolderLock(path, stream);
            problem = null;
            return DataFolderLockResult.Acquired;
        }
        catch (IOException e) when (File.Exists(path) && IsSharingViolation(e))
        {
            problem = $"the data folder {Path.GetDirectoryName(path)} is in use by another copy of the game";
            return DataFolderLockResult.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = StorageProblem.Describe(e, path);
            return DataFolderLockResult.Unavailable;
        }
    }

    // EWOULDBLOCK/EAGAIN (11) from flock on Linux, 35 on macOS; ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION on Windows.
    private static bool IsSharingViolation(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
