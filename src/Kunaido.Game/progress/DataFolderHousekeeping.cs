using Kunaido.Engine.Storage;

namespace Kunaido.Game.Progress;

/// <summary>
/// Start-up tidying of the data folder, once this run holds its lock: temporary files of writes that a
/// killed run never finished are removed. Those of save records are left for the save store, which may
/// still need a complete one to recover from.
/// </summary>
public static class DataFolderHousekeeping
{
    public static int RemoveUnfinishedWrites(IFileSystem fs, string dataDir, Log? log = null)
    {
        int removed = 0;
        IReadOnlyList<string> files;
        try { files = fs.Files(dataDir, ".*" + AtomicFile.TempSuffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            if (!AtomicFile.IsTempName(name) || name.Contains(SaveStore.Extension + ".", StringComparison.Ordinal)) continue;
            try
            {
                fs.Delete(path);
                removed++;
                log?.Info("Removed the temporary file of an interrupted write " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }
}
