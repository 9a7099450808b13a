/*
 * Turns a failed write into a short phrase by combining the exception with what is on disk at the
 * time. Describe looks at the path first and only then at the exception, so a folder or file
 * standing in the way is named whatever the system reported. The helpers only read the file system
 * and change nothing.
 */
namespace Kunaido.Engine.Storage;

/// <summary>Why a write failed, in words a player can act on.</summary>
public static class StorageProblem
{
    // errno values on Linux and macOS, which .NET keeps as the exception's HResult.
    private const int ENOTDIR = 20, EISDIR = 21, ENOSPC = 28, EROFS = 30, EDQUOT_LINUX = 122, EDQUOT_MAC = 69;
    /// <summary>
    /// The literals exceed int.MaxValue, so unchecked keeps their bits as the negative numbers that
    /// HResult holds.
    /// </summary>
    private const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);

    public static string Describe(Exception e, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (Directory.Exists(path)) return $"a folder is in the way of {Path.GetFileName(path)}";
        if (dir != null && FileBlocksFolder(dir, out var blocking)) return $"the data folder {dir} can't be created ({blocking} is a file)";
        switch (e)
        {
            // An exceeded quota counts as full too. NearlyFull runs last, and under 64 KiB free it
            // makes an IOException with any other code count as a full disk.
            case IOException io when io.HResult is ENOSPC or EDQUOT_LINUX or EDQUOT_MAC or WindowsDiskFull or WindowsHandleDiskFull
                || io.Message.Contains("disk was full", StringComparison.OrdinalIgnoreCase) || NearlyFull(dir):
                return "the disk is full";
            case IOException io when io.HResult == EROFS:
                return "the disk is read-only";
            case IOException io when io.HResult is ENOTDIR or EISDIR:
                return $"a file or folder is in the way of {path}";
            case UnauthorizedAccessException:
                return $"the data folder {dir} is not writable";
            default:
                return e.Message.TrimEnd('.');
        }
    }

    private static bool NearlyFull(string? dir)
    {
        // A folder that is missing or a drive that can't be queried gives false, so this probe's
        // failure doesn't replace the error being described.
        try { return dir != null && Directory.Exists(dir) && new DriveInfo(dir).AvailableFreeSpace < 64 * 1024; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>True when a file sits where the folder or one of its parents should be.</summary>
    private static bool FileBlocksFolder(string dir, out string blocking)
    {
        // Walks up from the folder: if /a/b is a file, /a/b/c doesn't exist, so the next step
        // finds /a/b. The first existing folder ends the walk, since its own parents must be
        // folders.
        for (var d = dir; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (File.Exists(d)) { blocking = d; return true; }
            if (Directory.Exists(d)) break;
        }
        blocking = "";
        return false;
    }
}
