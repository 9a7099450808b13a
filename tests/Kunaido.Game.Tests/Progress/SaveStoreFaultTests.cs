/*
 * Puts save files into broken states on a real disk and checks what a load returns, what is kept
 * aside and what the log says. The constructor makes the folder and a store whose log lines are
 * collected in a list. Most tests save with that store, damage the file directly, load again and
 * compare with AssertSame. Faults of the disk itself come from a second store over
 * FaultInjectingFileSystem, and the results are then read back without the fault. Tests that loop
 * over many kinds of damage call Reset before each round, so no backup or set-aside file carries
 * over.
 */
using Kunaido.Engine.Storage;
using Kunaido.Game.Progress;

namespace Kunaido.Game.Tests.Progress;

/// <summary>Save files on a real disk: every way a record can be found broken, and what is kept.</summary>
public sealed class SaveStoreFaultTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kunaido-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();
    private readonly SaveStore store;

    public SaveStoreFaultTests()
    {
        Directory.CreateDirectory(dir);
        var sink = new Log();
        // The sink is attached before the store is built, so nothing the store logs is missed.
        sink.AddSink((_, line) => log.Add(line));
        store = new SaveStore(dir, sink);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string MainPath => store.PathOf(UserData.SaveKey, UserData.SaveFolder);
    private string BackupPath => store.BackupPathOf(UserData.SaveKey, UserData.SaveFolder);

    /// <summary>
    /// Everything but the coins is fixed, so two calls with the same number give records that
    /// AssertSame accepts as equal. Skin 3 is granted before skin 1, so a reader that sorted the
    /// list would be caught.
    /// </summary>
    private static UserData Record(int coins)
    {
        var data = new UserData(coins) { currentLevelId = 7, currentSkin = 3, currentRope = 1 };
        data.GrantSkin(3);
        data.GrantSkin(1);
        data.GrantRope(1);
        return data;
    }

    /// <summary>
    /// Compares field by field, and the lists by content and order. A field added to UserData is
    /// not covered until it is added here.
    /// </summary>
    private static void AssertSame(UserData expected, UserData? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.currentLevelId, actual.currentLevelId);
        Assert.Equal(expected.coin, actual.coin);
        Assert.Equal(expected.unlockedSkins, actual.unlockedSkins);
        Assert.Equal(expected.unlockedKunais, actual.unlockedKunais);
        Assert.Equal(expected.unlockedRopes, actual.unlockedRopes);
        Assert.Equal((expected.currentSkin, expected.currentKunai, expected.currentRope), (actual.currentSkin, actual.currentKunai, actual.currentRope));
    }

    /// <summary>
    /// Looks for entries and not just files, because a folder found in the record's place is set
    /// aside as well.
    /// </summary>
    private string[] Aside() => Directory.GetFileSystemEntries(dir, "user_data.ksv" + SaveStore.UnreadableSuffix + "*");

    /// <summary>
    /// Empties the folder but keeps it, since the store goes on using the same path. The log is
    /// cleared too, so lines from one round can't satisfy a check in the next.
    /// </summary>
    private void Reset()
    {
        foreach (var e in Directory.GetFileSystemEntries(dir))
            if (Directory.Exists(e)) Directory.Delete(e, true);
            else File.Delete(e);
        log.Clear();
    }

    [Fact]
    public void A_record_reads_back_exactly_and_the_previous_good_file_becomes_the_backup()
    {
        var first = Record(100);
        var second = Record(250);
        Assert.True(store.Save(first, UserData.SaveKey, UserData.SaveFolder));
        // The first save replaces nothing, so there is no earlier record to keep.
        Assert.False(File.Exists(BackupPath));
        Assert.True(store.Save(second, UserData.SaveKey, UserData.SaveFolder));
        AssertSame(second, store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
        AssertSame(first, SaveFormat.Decode<UserData>(File.ReadAllBytes(BackupPath), out _));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        // The temporary files of a save have names that begin with a dot, so this would show one
        // left behind even under another extension.
        Assert.Empty(Directory.GetFiles(dir, ".*"));
    }

    [Fact]
    public void A_file_cut_short_at_any_length_is_kept_aside_and_the_backup_loads_in_its_place()
    {
        var good = Record(100);
        store.Save(good, UserData.SaveKey, UserData.SaveFolder);
        // The damaged file is cut from a record of 900 coins while the backup holds 100, so a load
        // that gives 100 can't have taken its data from the damaged file.
        var bytes = SaveFormat.Encode(Record(900));
        // Runs from an empty file to one byte short. The full length is left out because it would
        // be a valid record.
        for (int length = 0; length < bytes.Length; length++)
        {
            Reset();
            store.Save(good, UserData.SaveKey, UserData.SaveFolder);
            // The second save is what creates the backup; after one save only the record itself
            // exists.
            store.Save(good, UserData.SaveKey, UserData.SaveFolder);
            File.WriteAllBytes(MainPath, bytes[..length]);

            AssertSame(good, store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
            var aside = Assert.Single(Aside());
            Assert.Equal(bytes[..length], File.ReadAllBytes(aside));
            // The load also repairs the disk: the backup's content is now the record, so the next
            // start needs no recovery.
            AssertSame(good, SaveFormat.Decode<UserData>(File.ReadAllBytes(MainPath), out _));
        }
    }

    [Fact]
    public void A_flipped_bit_anywhere_is_caught_and_without_a_backup_the_game_starts_afresh_keeping_the_file()
    {
        var bytes = SaveFormat.Encode(Record(900));
        for (int i = 0; i < bytes.Length; i++)
        {
            Reset();
            var broken = (byte[])bytes.Clone();
            // Flips one bit in each byte in turn, so header, payload and checksum are all covered.
            // The change is made on a clone because the next round needs the intact bytes.
            broken[i] ^= 0x10;
            File.WriteAllBytes(MainPath, broken);

            Assert.Null(store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
            Assert.False(File.Exists(MainPath));
            Assert.Equal(broken, File.ReadAllBytes(Assert.Single(Aside())));
            // The file set aside does not count as a copy. If it did, the game could not tell that
            // it has nothing left to load.
            Assert.False(store.HasAnyCopy(UserData.SaveKey, UserData.SaveFolder));
        }
    }

    [Theory]
    [InlineData("empty", "the file is empty")]
    [InlineData("directory", "a folder is in its place")]
    [InlineData("other format", "unknown format version")]
    [InlineData("other record", "another record type")]
    [InlineData("trailing bytes", "bytes after the record")]
    public void Unreadable_files_name_their_fault_in_the_log(string kind, string reason)
    {
        var good = SaveFormat.Encode(Record(5));
        switch (kind)
        {
            case "empty": File.WriteAllBytes(MainPath, Array.Empty<byte>()); break;
            case "directory": Directory.CreateDirectory(Path.Combine(MainPath, "inside")); break;
            case "other format":
                // Byte 4 belongs to the format version. Reframe makes the checksum fit again,
                // otherwise the load could blame the checksum and not the version.
                good[4] = 9;
                File.WriteAllBytes(MainPath, Reframe(good));
                break;
            case "other record":
                good[6] = (byte)'X';
                File.WriteAllBytes(MainPath, Reframe(good));
                break;
            case "trailing bytes": File.WriteAllBytes(MainPath, good.Concat(new byte[] { 0 }).ToArray()); break;
        }
        // HasKey sees that something is there without judging whether it can be read. This has to
        // come before the load, which moves the broken entry away.
        Assert.True(store.HasKey(UserData.SaveKey, UserData.SaveFolder));
        Assert.Null(store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
        var aside = Assert.Single(Aside());
        // Only the warning says what was wrong with the file it names.
        Assert.Contains(log, l => l.Contains(reason, StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));

        // The next save writes a fresh record where the broken one was.
        Assert.True(store.Save(Record(1), UserData.SaveKey, UserData.SaveFolder));
        AssertSame(Record(1), store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_path()
    {
        Assert.False(store.HasKey(UserData.SaveKey, UserData.SaveFolder));
        Assert.Null(store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
        // The whole line must match, path included, because it is the only sign that tells a
        // missing file from other causes of a null result.
        Assert.Contains("save file not found in " + MainPath, log);
        Assert.Empty(Aside());
    }

    [Fact]
    public void A_full_disk_keeps_the_previous_record_and_the_change_in_memory_until_a_retry_succeeds()
    {
        var faulty = new FaultInjectingFileSystem(DiskFileSystem.Instance);
        var disk = new SaveStore(dir, null, faulty);
        var good = Record(100);
        Assert.True(disk.Save(good, UserData.SaveKey, UserData.SaveFolder));
        bool full = true;
        // The lambda reads full at each call, so setting it to false later ends the fault without
        // replacing the delegate. Only writing and appending fail; other operations go through to
        // the disk.
        faulty.Fail = (kind, _) => full && kind is "write" or "append" ? new IOException("No space left on device", 28) : null;

        var newer = Record(999);
        Assert.False(disk.Save(newer, UserData.SaveKey, UserData.SaveFolder));
        Assert.True(disk.HasUnsavedChanges);
        Assert.Equal("the disk is full", disk.Problem);
        AssertSame(good, new SaveStore(dir).Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.False(disk.Retry());

        full = false;
        // Changed after the failed save, and the retry must write 1234 and not 999. The store
        // therefore has to keep the record object itself and encode it when it retries.
        newer.coin = 1234;
        Assert.True(disk.Retry());
        Assert.False(disk.HasUnsavedChanges);
        Assert.Null(disk.Problem);
        AssertSame(newer, new SaveStore(dir).Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
    }

    [Fact]
    public void On_a_folder_that_cannot_be_written_the_backup_of_a_damaged_record_still_loads()
    {
        var good = Record(100);
        store.Save(good, UserData.SaveKey, UserData.SaveFolder);
        store.Save(Record(200), UserData.SaveKey, UserData.SaveFolder);
        File.WriteAllBytes(MainPath, new byte[] { 1, 2, 3 });
        var readOnly = new FaultInjectingFileSystem(DiskFileSystem.Instance)
        {
            Fail = (_, path) => new UnauthorizedAccessException("Access to the path '" + path + "' is denied."),
        };
        AssertSame(good, new SaveStore(dir, null, readOnly).Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(MainPath));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_are_removed_at_the_next_load()
    {
        store.Save(Record(4), UserData.SaveKey, UserData.SaveFolder);
        var stale = Path.Combine(dir, ".user_data.ksv.999999.0123.tmp");
        var other = Path.Combine(dir, ".other.ksv.999999.89ab.tmp");
        // Two bytes can't hold a record, so neither file is a candidate for recovery and the only
        // question is whether it is removed.
        foreach (var f in new[] { stale, other }) File.WriteAllBytes(f, new byte[] { 1, 2 });

        AssertSame(Record(4), store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
        Assert.False(File.Exists(stale));
        // Another record's files wait for that record's own load.
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void Records_in_a_folder_are_found_by_the_same_names_and_names_that_leave_the_folder_are_refused()
    {
        Assert.True(store.Save(Record(3), "slot", "profiles"));
        Assert.True(File.Exists(Path.Combine(dir, "profiles", "slot.ksv")));
        Assert.True(store.HasKey("slot", "profiles"));
        AssertSame(Record(3), store.Load<UserData>("slot", "profiles"));
        store.Delete("slot", "profiles");
        Assert.False(store.HasKey("slot", "profiles"));
        // Parent paths, separators and an empty key are refused with an exception and not with a
        // false result, so a bad name can't be mistaken for a failed write.
        foreach (var (key, folder) in new[] { ("../x", ""), ("x", ".."), ("a/b", ""), ("x", "a/b"), ("", "") })
            Assert.Throws<ArgumentException>(() => store.Save(Record(1), key, folder));
    }

    /// <summary>The bytes with a fresh checksum, so only the changed field is wrong.</summary>
    private static byte[] Reframe(byte[] bytes)
    {
        // Writes into the array it was given and returns that same array, so the caller's copy
        // changes as well. The checksum covers everything before the trailer.
        int body = bytes.Length - SaveFormat.TrailerSize;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(body), Crc32.Compute(bytes.AsSpan(0, body)));
        return bytes;
    }
}
