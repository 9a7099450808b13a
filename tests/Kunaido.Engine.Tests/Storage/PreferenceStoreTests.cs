/*
 * Checks how PreferenceStore keeps typed values in one JSON file and what it reads back when that
 * file is missing, damaged, edited or half written. A test typically writes through one store and
 * then opens a new PreferenceStore on the same path, because a new instance can know just what
 * reached the disk. Some tests put text or bytes into the file by hand, and others pass a
 * FaultInjectingFileSystem that refuses writes or stops at a chosen step. With a BackgroundWriter
 * the disk lags behind memory, so those tests call Flush or dispose the writer before they expect
 * the new value in the file.
 */
namespace Kunaido.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case works in a
    /// directory of its own, which Dispose removes with its contents.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kunaido-prefs").FullName;
    private string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Values_survive_a_reload_and_each_key_holds_one_kind()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("coins", 2000);
        store.SetFloat("volume", 0.35f);
        store.SetString("levels", "{\"levels\":[]}");
        store.SetInt("swap", 1);
        // Storing text under swap drops the integer 1 kept there before, which is why GetInt falls
        // back to 7 after the reload.
        store.SetString("swap", "text");

        var again = new PreferenceStore(PrefsPath);
        Assert.Equal(2000, again.GetInt("coins"));
        Assert.Equal(0.35f, again.GetFloat("volume"));
        Assert.Equal("{\"levels\":[]}", again.GetString("levels"));
        Assert.Equal(7, again.GetInt("swap", 7));
        Assert.Equal("text", again.GetString("swap"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        Assert.False(again.HasKey("missing"));

        again.DeleteAll();
        // The deletion has to reach the disk as well: a fresh store must not find coins again,
        // neither in the file nor through a backup.
        Assert.False(new PreferenceStore(PrefsPath).HasKey("coins"));
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_write_leaves_the_previous_file_intact()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("level", 3);
        var before = File.ReadAllBytes(PrefsPath);
        // A writer that died after creating its temporary file, half written.
        File.WriteAllText(Path.Combine(dir, ".prefs.json.999.dead.tmp"), "{\"int\":{\"level\":");
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // The leftover temporary file sits beside the real one and must not be picked up when a
        // store opens.
        Assert.Equal(3, new PreferenceStore(PrefsPath).GetInt("level"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty()
    {
        // The text breaks off inside an object and no earlier save has left a backup, so there is
        // nothing to recover and GetInt gives its default 0.
        File.WriteAllText(PrefsPath, "{\"int\":{\"level\":");
        var lines = new List<string>();
        var store = new PreferenceStore(PrefsPath, lines.Add);
        Assert.Equal(0, store.GetInt("level"));
        Assert.Single(lines);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
    }

    [Fact]
    public void Atomic_writes_replace_the_whole_file_and_leave_no_temporary_files()
    {
        // The folder sub does not exist yet, so the first write has to create it.
        var path = Path.Combine(dir, "sub", "file.bin");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        AtomicFile.WriteAllBytes(path, new byte[] { 4 });
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// Each case pairs a misfit with a good string that must survive. 1e39 exceeds the largest
    /// float, about 3.4e38, and 99999999999 exceeds the largest int, 2147483647; the others have
    /// the wrong JSON kind or a fraction. In the last case the whole int section is an array, so
    /// the name expected in the log is that of the section.
    /// </summary>
    [Theory]
    [InlineData("{\"float\":{\"TimeShowAds\":1e39},\"string\":{\"keep\":\"me\"}}", "TimeShowAds")]
    [InlineData("{\"float\":{\"TimeShowAds\":\"30\"},\"string\":{\"keep\":\"me\"}}", "TimeShowAds")]
    [InlineData("{\"int\":{\"LevelShowAds\":99999999999},\"string\":{\"keep\":\"me\"}}", "LevelShowAds")]
    [InlineData("{\"int\":{\"LevelShowAds\":2.5},\"string\":{\"keep\":\"me\"}}", "LevelShowAds")]
    [InlineData("{\"string\":{\"LevelDatas\":7,\"keep\":\"me\"}}", "LevelDatas")]
    [InlineData("{\"int\":[1,2],\"string\":{\"keep\":\"me\"}}", "int")]
    public void A_value_that_does_not_fit_its_kind_reads_as_absent_and_never_breaks_a_later_save(string json, string bad)
    {
        File.WriteAllText(PrefsPath, json);
        var lines = new List<string>();
        var store = new PreferenceStore(PrefsPath, lines.Add);
        Assert.False(store.HasKey(bad));
        Assert.Equal(30f, store.GetFloat(bad, 30f));
        Assert.Contains(lines, l => l.Contains(bad, StringComparison.Ordinal));
        // Saving again shows that the misfit was not carried into the data to be written, where it
        // could make the save fail.
        store.SetInt("other", 1);
        Assert.Null(store.Problem);
        var again = new PreferenceStore(PrefsPath);
        Assert.Equal(1, again.GetInt("other"));
        Assert.Equal("me", again.GetString("keep"));
    }

    /// <summary>
    /// An unknown key costs nothing but a log line: music next to theme still reads 1.
    /// Assert.Single also requires that three unknown keys share one line.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"music\":1},\"theme\":\"dark\"}", 1, "unknown key \"theme\" ignored")]
    // Another of the folder's files in its place.
    [InlineData("{\"nextId\":5,\"channels\":[],\"scheduled\":[]}", 0, "unknown keys \"nextId\", \"channels\", \"scheduled\" ignored")]
    [InlineData("\u0089PNG\r\n\u001a\n\0\0\0\rIHDR", 0, "it is not valid JSON")]
    public void Keys_the_store_does_not_know_are_named_once_and_a_file_of_another_kind_reads_as_empty(string text, int music, string said)
    {
        File.WriteAllText(PrefsPath, text);
        var lines = new List<string>();
        var store = new PreferenceStore(PrefsPath, lines.Add);
        Assert.Equal(music, store.GetInt("music"));
        Assert.Contains(said, Assert.Single(lines));
    }

    [Fact]
    public void Infinite_floats_are_refused_at_the_door()
    {
        var store = new PreferenceStore(PrefsPath, _ => { });
        store.SetFloat("t", 2f);
        store.SetFloat("t", float.PositiveInfinity);
        // Neither infinity nor NaN has a JSON number form, so both calls must leave the stored 2
        // as it was.
        store.SetFloat("t", float.NaN);
        Assert.Equal(2f, new PreferenceStore(PrefsPath).GetFloat("t"));
    }

    [Fact]
    public void A_deleted_or_damaged_file_comes_back_from_its_backup()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("level", 3);
        store.SetInt("level", 4);
        // Each save keeps the copy before it as the backup, so after 3 and then 4 the backup holds
        // 3.
        File.Delete(PrefsPath);
        Assert.Equal(3, new PreferenceStore(PrefsPath).GetInt("level"));

        var again = new PreferenceStore(PrefsPath);
        again.SetInt("level", 5);
        File.WriteAllText(PrefsPath, "{\"int\":{\"lev");
        // The recovered store held 3 and then saved 5, so 3 is once more the copy before the
        // damaged one. Just this damage leaves an unreadable file; the deletion above left nothing
        // to set aside.
        Assert.Equal(3, new PreferenceStore(PrefsPath).GetInt("level"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
    }

    [Fact]
    public void A_copy_whose_text_is_not_utf8_gives_way_to_the_backup()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetString("lastDayCheck", "1203");
        store.SetString("lastDayCheck", "1204");
        var bytes = File.ReadAllBytes(PrefsPath);
        // The search for '4' starts at the first '1' byte, to land on a digit of the stored text.
        // The byte 0xFF cannot occur in UTF-8, so the copy must be rejected rather than read with
        // a replaced character.
        int at = Array.IndexOf(bytes, (byte)'4', Array.IndexOf(bytes, (byte)'1'));
        bytes[at] = 0xFF;
        File.WriteAllBytes(PrefsPath, bytes);
        Assert.Equal("1203", new PreferenceStore(PrefsPath, _ => { }).GetString("lastDayCheck"));
    }

    [Fact]
    public void A_file_edited_by_hand_wins_over_its_backup()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("music", 0);
        store.SetInt("music", 1);
        File.WriteAllText(PrefsPath, "{\"int\":{\"music\":0,\"sfx\":1}}");
        var edited = new PreferenceStore(PrefsPath);
        // The backup and the edited text both have music at 0, so it is sfx, present in the edit
        // alone, that shows which of them was read.
        Assert.Equal((0, 1), (edited.GetInt("music"), edited.GetInt("sfx")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_the_disk_refuses_keeps_the_value_in_memory_says_why_and_is_retried(bool queued)
    {
        // The Fail callback reads this variable at each call, so setting it to false later lets
        // writes through without a new file system.
        bool full = true;
        var fs = new FaultInjectingFileSystem(DiskFileSystem.Instance)
        {
            Fail = (kind, _) => full && kind == "write" ? new IOException("No space left on device", 28) : null,
        };
        // With a writer, the store must handle the IOException within its queued write; one that
        // escaped would reach this callback and count as a failure.
        using var writer = queued ? new BackgroundWriter((_, e) => Assert.Fail(e.ToString())) : null;
        var store = new PreferenceStore(PrefsPath, _ => { }, fs, writer);
        store.SetInt("level", 3);
        store.Flush();
        Assert.Equal(3, store.GetInt("level"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("the disk is full", store.Problem);
        Assert.False(File.Exists(PrefsPath));
        // A retry against a disk that is still full must not clear the unsaved state, or the value
        // would be lost without notice.
        store.Retry();
        store.Flush();
        Assert.True(store.HasUnsavedChanges);

        full = false;
        store.Retry();
        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.Problem);
        Assert.Equal(3, new PreferenceStore(PrefsPath).GetInt("level"));
    }

    [Fact]
    public void Queued_changes_do_not_wait_for_the_disk_and_the_last_one_reaches_it_with_a_higher_generation()
    {
        using var writer = new BackgroundWriter((_, e) => Assert.Fail(e.ToString()));
        var store = new PreferenceStore(PrefsPath, null, null, writer);
        store.SetInt("level", 1);
        store.Flush();
        using var release = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        // The key differs from the store's own, so this entry is not replaced and it blocks the
        // store's writes queued behind it.
        writer.Enqueue("hold", () =>
        {
            started.Set();
            Assert.True(release.Wait(TimeSpan.FromSeconds(30)));
        });
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));

        for (int v = 2; v <= 5; v++) store.SetInt("level", v);
        Assert.Equal(5, store.GetInt("level"));
        // The disk still has 1 while memory already has 5, which shows that SetInt returned
        // without waiting for the held writer.
        Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("level"));
        release.Set();
        store.Flush();

        Assert.Equal(5, new PreferenceStore(PrefsPath).GetInt("level"));
        // The backup is the copy before: one write ran for the four changes, and it ranks above the old one.
        File.Delete(PrefsPath);
        // Had each of the four changes been written in turn, the backup would hold 4 here instead
        // of 1.
        Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("level"));
        store.SetInt("level", 6);
        // Dispose drains the queue, so the 6 is on disk before the next store opens.
        writer.Dispose();
        Assert.Equal(6, new PreferenceStore(PrefsPath).GetInt("level"));
    }

    [Fact]
    public void A_kill_at_any_step_of_a_write_or_a_recovery_leaves_the_last_written_value_or_the_one_in_progress()
    {
        // The loop has no upper bound of its own: it moves the crash one step later each round and
        // ends with the first round that finishes without reaching it.
        for (int crashAt = 1; ; crashAt++)
        {
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            var fs = new FaultInjectingFileSystem(DiskFileSystem.Instance) { CrashAtStep = crashAt };
            // Lists the values a restart may read at this moment; -1 stands for nothing saved yet
            // and matches the fallback passed to GetInt below.
            int[] allowed = { -1 };
            int last = -1;
            try
            {
                var store = new PreferenceStore(PrefsPath, null, fs);
                for (int v = 1; v <= 4; v++)
                {
                    // While SetInt runs, both the old and the new value are acceptable; once it
                    // has returned, just the new one is. For v = 2 this goes from 1 or 2 to 2
                    // alone.
                    allowed = new[] { last, v };
                    store.SetInt("level", v);
                    allowed = new[] { last = v };
                    if (v == 2)
                    {
                        // Damage from outside: the record is lost, the backup (1) is what is left.
                        File.Delete(PrefsPath);
                        // Set before the store reopens, because recovery may itself hit the crash
                        // step. With last back at 1, the next round allows 1 or 3.
                        allowed = new[] { last = 1 };
                        store = new PreferenceStore(PrefsPath, null, fs);
                        Assert.Equal(1, store.GetInt("level"));
                    }
                }
            }
            catch (SimulatedCrashException) { }
            if (!fs.Crashed) break;
            // The first start may repair files on disk, so a second start checks that the repair
            // left an allowed value too.
            for (int start = 0; start < 2; start++)
            {
                int read = new PreferenceStore(PrefsPath).GetInt("level", -1);
                Assert.True(allowed.Contains(read), $"crash at step {crashAt}: read {read}, allowed {string.Join(" or ", allowed)}");
            }
        }
    }
}
