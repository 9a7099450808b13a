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
        sink.AddSink((_, line) => log.Add(line));
        store = new SaveStore(dir, sink);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string MainPath => store.PathOf(UserData.SaveKey, UserData.SaveFolder);
    private string BackupPath => store.BackupPathOf(UserData.SaveKey, UserData.SaveFolder);

    private static UserData Record(int coins)
    {
        var data = new UserData(coins) { currentLevelId = 7, currentSkin = 3, currentRope = 1 };
        data.GrantSkin(3);
        data.GrantSkin(1);
        data.GrantRope(1);
        return data;
    }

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

    private string[] Aside() => Directory.GetFileSystemEntries(dir, "user_data.ksv" + SaveStore.UnreadableSuffix + "*");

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
        Assert.False(File.Exists(BackupPath));
        Assert.True(store.Save(second, UserData.SaveKey, UserData.SaveFolder));
        AssertSame(second, store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
        AssertSame(first, SaveFormat.Decode<UserData>(File.ReadAllBytes(BackupPath), out _));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Empty(Directory.GetFiles(dir, ".*"));
    }

    [Fact]
    public void A_file_cut_short_at_any_length_is_kept_aside_and_the_backup_loads_in_its_place()
    {
        var good = Record(100);
        store.Save(good, UserData.SaveKey, UserData.SaveFolder);
        var bytes = SaveFormat.Encode(Record(900));
        for (int length = 0; length < bytes.Length; length++)
        {
            Reset();
            store.Save(good, UserData.SaveKey, UserData.SaveFolder);
            store.Save(good, UserData.SaveKey, UserData.SaveFolder);
            File.WriteAllBytes(MainPath, bytes[..length]);

            AssertSame(good, store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
            var aside = Assert.Single(Aside());
            Assert.Equal(bytes[..length], File.ReadAllBytes(aside));
            AssertSame(good, SaveFormat.Decode<UserData>(File.ReadAllBytes(MainPath), out _));
            Assert.Contains(log, l => l.Contains("is unreadable", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
            Assert.Contains(log, l => l.StartsWith("Loaded the backup", StringComparison.Ordinal));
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
            broken[i] ^= 0x10;
            File.WriteAllBytes(MainPath, broken);

            Assert.Null(store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
            Assert.False(File.Exists(MainPath));
            Assert.Equal(broken, File.ReadAllBytes(Assert.Single(Aside())));
            Assert.Contains(log, l => l.StartsWith("No intact backup", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("empty", "the file is empty")]
    [InlineData("directory", "a directory is in its place")]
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
                good[4] = 9;
                File.WriteAllBytes(MainPath, Reframe(good));
                break;
            case "other record":
                good[6] = (byte)'X';
                File.WriteAllBytes(MainPath, Reframe(good));
                break;
            case "trailing bytes": File.WriteAllBytes(MainPath, good.Concat(new byte[] { 0 }).ToArray()); break;
        }
        Assert.True(store.HasKey(UserData.SaveKey, UserData.SaveFolder));
        Assert.Null(store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
        Assert.Single(Aside());
        Assert.Contains(log, l => l.Contains(reason, StringComparison.Ordinal));

        // The next save writes a fresh record where the broken one was.
        Assert.True(store.Save(Record(1), UserData.SaveKey, UserData.SaveFolder));
        AssertSame(Record(1), store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_path()
    {
        Assert.False(store.HasKey(UserData.SaveKey, UserData.SaveFolder));
        Assert.Null(store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
        Assert.Contains("save file not found in " + MainPath, log);
        Assert.Empty(Aside());
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_the_previous_record_and_no_temporary_file()
    {
        var good = Record(100);
        store.Save(good, UserData.SaveKey, UserData.SaveFolder);
        store.OpenTemp = path => new FailingStream(new FileStream(path, FileMode.CreateNew), failAfter: 10);
        Assert.False(store.Save(Record(999), UserData.SaveKey, UserData.SaveFolder));
        AssertSame(good, store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
        Assert.Contains(log, l => l.StartsWith("Could not save", StringComparison.Ordinal));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_are_removed_at_the_next_load()
    {
        store.Save(Record(4), UserData.SaveKey, UserData.SaveFolder);
        var stale = Path.Combine(dir, ".user_data.ksv.999999.0123.tmp");
        var fresh = Path.Combine(dir, ".user_data.ksv.999998.4567.tmp");
        var other = Path.Combine(dir, ".other.ksv.999999.89ab.tmp");
        foreach (var f in new[] { stale, fresh, other }) File.WriteAllBytes(f, new byte[] { 1, 2 });
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow - TimeSpan.FromMinutes(5));
        File.SetLastWriteTimeUtc(other, DateTime.UtcNow - TimeSpan.FromMinutes(5));

        AssertSame(Record(4), store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder));
        Assert.False(File.Exists(stale));
        // A save another process may still be writing, and other records' files, are left alone.
        Assert.True(File.Exists(fresh));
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
        foreach (var (key, folder) in new[] { ("../x", ""), ("x", ".."), ("a/b", ""), ("x", "a/b"), ("", "") })
            Assert.Throws<ArgumentException>(() => store.Save(Record(1), key, folder));
    }

    /// <summary>The bytes with a fresh checksum, so only the changed field is wrong.</summary>
    private static byte[] Reframe(byte[] bytes)
    {
        int body = bytes.Length - SaveFormat.TrailerSize;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(body), Crc32.Compute(bytes.AsSpan(0, body)));
        return bytes;
    }

    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        private int written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            int room = Math.Max(0, failAfter - written);
            inner.Write(buffer, offset, Math.Min(room, count));
            written += Math.Min(room, count);
            if (count > room) throw new IOException("disk full");
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
