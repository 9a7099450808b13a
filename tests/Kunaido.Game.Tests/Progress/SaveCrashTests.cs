/*
 * Runs the save store against simulated kills and damaged files and checks which record the next
 * start reads. The kill test replays Scenario with the crash at step 1, then 2, and so on.
 * Scenario reports the acceptable coin balances before it writes, so when a crash unwinds it the
 * caller still holds the right list and checks it with a new store on the real disk. Other tests
 * lay out copies by hand, some with generation numbers passed to SaveFormat.Encode, and check
 * which one wins. A balance of -1 stands for no record.
 */
using Kunaido.Engine.Storage;
using Kunaido.Game.Progress;

namespace Kunaido.Game.Tests.Progress;

/// <summary>
/// The save and recovery sequence stopped dead at every one of its steps, as a kill would stop it; after
/// each stop the next start must read back the last completed save, or the one that was being written.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case a folder of its
    /// own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kunaido-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private string MainPath => Path.Combine(dir, "user_data.ksv");

    /// <summary>
    /// Saves, outside damage (a deleted record, a flipped bit) and recoveries, in the order a player's runs
    /// might meet them. <paramref name="expect"/> is told which coin balances a start may read from here on.
    /// </summary>
    private void Scenario(IFileSystem fs, Action<int[]> expect, bool onWriter)
    {
        // A crash on the writer's thread ends the run as it would end the program: nothing after it happens.
        Exception? died = null;
        // An exception on the writer's thread can't unwind this method, so the first one is kept
        // here and Save throws it after the flush.
        var writer = onWriter ? new BackgroundWriter((_, e) => died ??= e) : null;
        var store = new SaveStore(dir, null, fs, writer);
        int last = -1;
        void Save(int coins)
        {
            // Both balances are allowed before the write begins, since a kill may leave the old
            // record or the new: for Save(200) after Save(100), 100 or 200. Reported any later, a
            // crash would be judged by the previous list.
            expect(last < 0 ? new[] { -1, coins } : new[] { last, coins });
            var record = new UserData(coins) { currentLevelId = coins / 100 };
            Assert.True(store.Save(record, UserData.SaveKey, UserData.SaveFolder));
            store.Flush();
            // Throws the same exception object, so the caller's catch of SimulatedCrashException
            // matches whichever thread the crash came from.
            if (died != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(died);
            last = coins;
            expect(new[] { coins });
        }
        void Start()
        {
            // A new store carries nothing over from the earlier saves, so the load has to work
            // from the files. It shares fs, so the steps of a recovery are crash points too.
            store = new SaveStore(dir, null, fs, writer);
            Assert.Equal(last, store.Load<UserData>(UserData.SaveKey, UserData.SaveFolder)?.coin ?? -1);
        }

        Save(100);
        Save(200);
        Save(300);
        // Done with File and not through fs, so the damage itself is no crash step. The backup
        // still holds 200, the record that Save(300) replaced.
        File.Delete(MainPath);
        last = 200;
        expect(new[] { last });
        Start();
        Save(400);
        var bytes = File.ReadAllBytes(MainPath);
        // One changed bit spoils the record of 400. The start must fall back to 200, which
        // recovery had put back and Save(400) then replaced.
        bytes[^6] ^= 0x04;
        File.WriteAllBytes(MainPath, bytes);
        last = 200;
        expect(new[] { last });
        Start();
        Save(500);
        Start();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kill_at_any_step_of_saving_or_recovering_leaves_the_last_completed_save_or_the_one_in_progress(bool onWriter)
    {
        int steps = 0;
        // The loop ends at the first run that finishes before its crash step comes up. If the
        // scenario took 25 steps, the run with crashAt 26 would go through and steps would be 25.
        for (int crashAt = 1; ; crashAt++)
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.CreateDirectory(dir);
            var fs = new FaultInjectingFileSystem(DiskFileSystem.Instance) { CrashAtStep = crashAt };
            int[] allowed = { -1 };
            try
            {
                Scenario(fs, a => allowed = a, onWriter);
            }
            catch (SimulatedCrashException) { }
            if (!fs.Crashed)
            {
                steps = crashAt - 1;
                break;
            }

            // The next start, on the real disk, twice: recovery must also hold up when it runs again.
            for (int start = 0; start < 2; start++)
            {
                var loaded = new SaveStore(dir).Load<UserData>(UserData.SaveKey, UserData.SaveFolder);
                int coins = loaded?.coin ?? -1;
                Assert.True(allowed.Contains(coins), $"crash at step {crashAt}: read {coins}, allowed {string.Join(" or ", allowed)}");
            }
            Assert.DoesNotContain(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories), f => Path.GetFileName(f).StartsWith('.'));
        }
        // Guards against an empty pass: if no steps were counted, the first run would finish
        // without a crash and nothing would have been checked.
        Assert.True(steps > 20, $"the scenario took only {steps} steps");
    }

    [Fact]
    public void Recovery_takes_the_newest_intact_copy()
    {
        Directory.CreateDirectory(dir);
        var store = new SaveStore(dir);
        var older = new UserData(100) { currentLevelId = 3 };
        var newer = new UserData(200) { currentLevelId = 4 };
        string backup = MainPath + SaveStore.BackupSuffix, temp = Path.Combine(dir, ".user_data.ksv.1.abc.tmp");
        // Level 3 marks the older record and level 4 the newer, so the level alone tells which
        // copy was loaded. The arrange steps are delegates because each must run after the folder
        // has been emptied.
        var cases = new (string name, Action arrange, int expectLevel)[]
        {
            ("record missing beside its backup", () => File.WriteAllBytes(backup, SaveFormat.Encode(older, 7)), 3),
            ("an interrupted save newer than the record", () =>
            {
                File.WriteAllBytes(MainPath, SaveFormat.Encode(older, 7));
                File.WriteAllBytes(temp, SaveFormat.Encode(newer, 8));
            }, 4),
            ("an interrupted save older than the record", () =>
            {
                File.WriteAllBytes(MainPath, SaveFormat.Encode(newer, 8));
                File.WriteAllBytes(temp, SaveFormat.Encode(older, 7));
            }, 4),
            ("a cut-short interrupted save", () =>
            {
                File.WriteAllBytes(MainPath, SaveFormat.Encode(older, 7));
                // Twenty bytes stop short of the payload, so a higher generation must not win
                // unless its whole record is intact.
                File.WriteAllBytes(temp, SaveFormat.Encode(newer, 8)[..20]);
            }, 3),
            ("a record of the first format beside a newer backup", () =>
            {
                // This record has no generation to set against the backup's 7, and the one in
                // place must win all the same.
                File.WriteAllBytes(MainPath, FormatOne(SaveFormat.Encode(newer)));
                File.WriteAllBytes(backup, SaveFormat.Encode(older, 7));
            }, 4),
        };
        foreach (var (name, arrange, expectLevel) in cases)
        {
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            arrange();
            var loaded = new SaveStore(dir).Load<UserData>(UserData.SaveKey, UserData.SaveFolder);
            Assert.True(loaded?.currentLevelId == expectLevel, $"{name}: level {loaded?.currentLevelId}");
            // What was loaded is the record on disk now, and no temporary file is left.
            Assert.Equal(expectLevel, SaveFormat.Decode<UserData>(File.ReadAllBytes(MainPath), out _)!.currentLevelId);
            Assert.False(File.Exists(temp), name);
        }
        Assert.True(store.Save(newer, UserData.SaveKey, UserData.SaveFolder));
    }

    [Fact]
    public void A_store_that_saves_before_it_ever_loaded_still_outranks_the_copies_on_disk()
    {
        Directory.CreateDirectory(dir);
        var first = new SaveStore(dir);
        for (int i = 1; i <= 5; i++) first.Save(new UserData(100 * i), UserData.SaveKey, UserData.SaveFolder);
        // This store has not loaded, yet its save must rank above the copies of 500 and 400
        // already there, or the last load could prefer one of them.
        new SaveStore(dir).Save(new UserData(777), UserData.SaveKey, UserData.SaveFolder);
        Assert.Equal(777, new SaveStore(dir).Load<UserData>(UserData.SaveKey, UserData.SaveFolder)!.coin);
    }

    [Fact]
    public void Clearing_deletes_the_store_s_files_by_name_and_nothing_else()
    {
        Directory.CreateDirectory(Path.Combine(dir, "replays"));
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        File.WriteAllText(Path.Combine(dir, "replays", "a.input"), "x");
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "mine");
        var store = new SaveStore(dir);
        // Two saves leave a record and its backup; the third puts a record in a subfolder, and a
        // set-aside file is added by hand.
        store.Save(new UserData(1), UserData.SaveKey, UserData.SaveFolder);
        store.Save(new UserData(2), UserData.SaveKey, UserData.SaveFolder);
        store.Save(new UserData(3), "slot", "profiles");
        File.WriteAllBytes(MainPath + SaveStore.UnreadableSuffix + "20260101T000000", new byte[] { 1 });

        store.ClearFiles();
        // The profiles folder is gone along with its record, while levels stays although it is
        // empty.
        Assert.Equal(new[] { "levels", "notes.txt", "replays" },
            Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        Assert.True(File.Exists(Path.Combine(dir, "replays", "a.input")));
    }

    /// <summary>The same record in the first file format, which had no generation.</summary>
    private static byte[] FormatOne(byte[] v2)
    {
        // Drops bytes 12 to 19, sets the version in bytes 4 and 5 to 1 and computes a new checksum
        // over all that precedes it. A payload of 50 bytes gives a file of 70, with the payload at
        // 16 and the checksum at 66.
        int payload = v2.Length - SaveFormat.HeaderSize - SaveFormat.TrailerSize;
        var v1 = new byte[16 + payload + 4];
        v2.AsSpan(0, 12).CopyTo(v1);
        v1[4] = 1;
        v1[5] = 0;
        v2.AsSpan(20, 4 + payload).CopyTo(v1.AsSpan(12));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(v1.AsSpan(16 + payload), Crc32.Compute(v1.AsSpan(0, 16 + payload)));
        return v1;
    }
}
