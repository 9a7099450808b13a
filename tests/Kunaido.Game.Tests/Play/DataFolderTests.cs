/*
 * Boots the whole game through GameRun on data folders that refuse writes, hold damaged files or
 * are already taken, and checks that play still starts. Each test prepares a folder or file
 * system, steps a few frames, then compares the live values in UserConfig.instance, the label on
 * screen and what a fresh store reads back from disk. Saves are written on another thread, so
 * FlushWrites has to come before a look at saved results, and a further frame before a look at a
 * notice that those writes change.
 */
using Kunaido.Engine.UI;
using Kunaido.Game.App;
using Microsoft.Extensions.Time.Testing;

namespace Kunaido.Game.Tests.Play;

/// <summary>The game on data folders that cannot be written, hold bad values, or are in use by another copy.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// Only makes up a path; nothing is created on disk, so a caller can turn it into a folder or,
    /// as one test does, into a file.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "kunaido-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>The notice as the player reads it: an active label on screen, or null.</summary>
    private static string? NoticeOnScreen(GameRun run) =>
        run.World.FindFirstActive<SaveProblemNotice>()?.GetComponentsInChildren<Text>().FirstOrDefault(t => t.gameObject.activeInHierarchy)?.text;

    [Fact]
    public void A_full_disk_plays_on_shows_why_nothing_is_saved_and_saves_once_space_is_back()
    {
        // The lambda below captures this variable, not its value, so setting it to false later
        // frees the disk while the game is running. A null from Fail lets the operation go ahead.
        bool full = true;
        var fs = new FaultInjectingFileSystem(DiskFileSystem.Instance)
        {
            Fail = (kind, _) => full && kind is "write" ? new IOException("No space left on device", 28) : null,
        };
        using var run = new GameRun(level: 0, files: fs);
        run.Frames(5);
        // The refusal is met on the writer's thread; the notice shows from the next frame on.
        run.FlushWrites();
        run.Frames(1);
        Assert.Equal("Game", run.World.Scenes.ActiveScene.name);
        Assert.Equal("Progress can't be saved: the disk is full. Free some space or choose another data folder with --data-dir.", NoticeOnScreen(run));
        var user = UserConfig.instance!.userData;
        user.AddCoin(150);
        // 2000 coins at the start plus the 150 just added: the balance counts on in memory
        // although no save file exists.
        Assert.Equal(2150, user.coin);
        Assert.False(File.Exists(Path.Combine(run.DataDir, "user_data.ksv")));

        full = false;
        // The extra 0.1 s carries the run past the retry interval, since Seconds turns time into
        // whole frames at 60 per second. The flush then waits for the retried write, and the next
        // frame lets the notice go.
        run.Seconds(SaveProblemNotice.RetrySeconds + 0.1f);
        run.FlushWrites();
        run.Frames(1);
        Assert.Null(NoticeOnScreen(run));
        // A new store reads the file itself, so this proves the coins earned while the disk was
        // full were saved without any further change to the balance.
        Assert.Equal(2150, new SaveStore(run.DataDir).Load<UserData>(UserData.SaveKey, UserData.SaveFolder)!.coin);
    }

    [Fact]
    public void A_data_folder_under_a_file_still_reaches_the_game_and_says_why()
    {
        // The path becomes a plain file, so the folder "data" below it cannot be created.
        var file = NewDir();
        File.WriteAllText(file, "not a folder");
        try
        {
            // The run is declared inside the try so that it is disposed before the finally block
            // deletes the file. GameRun keeps a folder it was given, which leaves the clean-up to
            // the test.
            using var run = new GameRun(level: 0, dataDir: Path.Combine(file, "data"));
            // Analytics has nowhere to write either, and says so.
            run.World.Log.Expect("Could not resolve all analytics dependencies");
            run.Frames(5);
            Assert.Equal(2000, UserConfig.instance!.userData.coin);
            Assert.Contains("can't be created", NoticeOnScreen(run));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_preference_beyond_its_type_reads_as_its_default_and_later_saves_still_work()
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        var prefsPath = Path.Combine(dir, PreferenceStore.DefaultFileName);
        // Valid JSON with values out of range: 1e39 is above the largest float, about 3.4e38, and
        // 99999999999 is above the largest int, 2147483647. The file parses, and only these two
        // values have to fall back.
        File.WriteAllText(prefsPath, "{\"float\":{\"TimeShowAds\":1e39},\"int\":{\"LevelShowAds\":99999999999}}");
        // A given folder is kept by default, so keepData: false is what makes the run delete it at
        // the end.
        using var run = new GameRun(level: 0, dataDir: dir, keepData: false);
        run.Frames(5);
        Assert.Equal("Game", run.World.Scenes.ActiveScene.name);
        Assert.Equal(RemoteConfig.DefaultTimeShowAds, RemoteConfig.instance!.TimeShowAds);
        Assert.Equal(RemoteConfig.DefaultLevelShowAds, RemoteConfig.instance.LevelShowAds);
        run.Prefs.SetInt(PrefKeys.rate_game, 1);
        run.FlushWrites();
        Assert.Null(NoticeOnScreen(run));
        Assert.Equal(1, new PreferenceStore(prefsPath).GetInt(PrefKeys.rate_game));
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_is_refused_and_the_first_copy_s_progress_is_intact()
    {
        var dir = NewDir();
        using var first = new GameRun(level: 0, dataDir: dir, keepData: false);
        first.Frames(3);
        UserConfig.instance!.userData.FinishCurrentLevel(true);

        // The first run holds the folder until it is disposed, so the second constructor throws
        // and leaves no run to dispose.
        Assert.Throws<DataFolderInUseException>(() => new GameRun(level: 0, dataDir: dir));
        // The refused constructor had already made its own world current, so the first world is
        // put back before UserConfig.instance is used again.
        first.World.MakeCurrent();
        UserConfig.instance!.userData.AddCoin(10);
        first.FlushWrites();
        var saved = new SaveStore(dir).Load<UserData>(UserData.SaveKey, UserData.SaveFolder)!;
        // Winning level 0 moves the player on to level 1, and 2000 + 10 coins gives 2010.
        Assert.Equal((1, 2010), (saved.currentLevelId, saved.coin));
    }

    [Fact]
    public void Temporary_files_of_killed_writes_are_gone_after_start_and_a_complete_save_among_them_is_used()
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        // The ordinary save says level 1 with 2000 coins, while the temporary file written next is
        // a whole save with level 2 and 2400 coins. The different numbers show which of them was
        // loaded. The leftovers after it hold JSON cut off in the middle.
        new SaveStore(dir).Save(new UserData(2000) { currentLevelId = 1 }, UserData.SaveKey, UserData.SaveFolder);
        File.WriteAllBytes(Path.Combine(dir, ".user_data.ksv.4242.aa.tmp"), SaveFormat.Encode(new UserData(2400) { currentLevelId = 2 }, 9));
        var leftovers = new[] { ".prefs.json.4242.bb.tmp", ".notifications.json.4242.cc.tmp", ".user_data.ksv.4242.dd.tmp" };
        foreach (var name in leftovers) File.WriteAllText(Path.Combine(dir, name), "{\"int\":{");

        using var run = new GameRun(level: 0, dataDir: dir, keepData: false);
        run.Frames(3);
        Assert.Equal((2, 2400), (UserConfig.instance!.userData.currentLevelId, UserConfig.instance.userData.coin));
        // A write still running has a temporary file of its own.
        run.FlushWrites();
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void Copies_kept_aside_as_unreadable_are_stamped_by_the_world_s_wall_clock()
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, PreferenceStore.DefaultFileName), "{\"int\":{\"lev");
            var saves = new SaveStore(dir);
            // Two saves in a row leave 2300 as the version before 2400. Once the newest file is
            // overwritten with plain text, 2300 is what the game has to come back with.
            saves.Save(new UserData(2300), UserData.SaveKey, UserData.SaveFolder);
            saves.Save(new UserData(2400), UserData.SaveKey, UserData.SaveFolder);
            File.WriteAllText(saves.PathOf(UserData.SaveKey, UserData.SaveFolder), "KSAV cut short");
            var clock = new FakeTimeProvider(new DateTimeOffset(2031, 2, 3, 4, 5, 6, TimeSpan.Zero));
            // The block form disposes the run before the folder is listed. The folder was given,
            // so the run keeps it and the finally block deletes it.
            using (var run = new GameRun(level: 0, dataDir: dir, wallClock: clock))
            {
                run.Frames(3);
                Assert.Equal(2300, UserConfig.instance!.userData.coin);
            }
            // The fixed clock, 3 February 2031 at 04:05:06, gives the stamp 20310203T040506. The
            // names are sorted because the file system promises no order.
            Assert.Equal(new[] { "prefs.json.unreadable-20310203T040506", "user_data.ksv.unreadable-20310203T040506" },
                Directory.GetFiles(dir, "*" + DurableFile.UnreadableSuffix + "*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
