/*
 * Plays input lines in a full GameRun and checks what is kept of each attempt: its replay file,
 * its stars and the level's best in the player's record. PlayLine opens a template, starts the
 * script on the frame the level opened and runs until there is an outcome; the files are then read
 * back through ReplayStore and AttemptFile. Writes happen on another thread, so a test that reads
 * files while its run is open calls FlushWrites first, and the others read after the run is
 * disposed. Runs that must share a record are given the same data directory. The last tests need
 * no running game and work on parsed text, files and bytes alone.
 */
using System.Buffers.Binary;
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.Play;

/// <summary>Attempts recorded under replays/, played back exactly, and the stars they earn.</summary>
public class AttemptTests
{
    private static string Line(string name) => Path.Combine(GameRun.ContentDir, "Levels", "solutions", name);

    /// <summary>
    /// The caller owns the returned run and must dispose it. Until then GamePlay.instance is the
    /// level just decided, which is how the tests read stars and throws.
    /// </summary>
    private static GameRun PlayLine(int template, InputScript script, string? dataDir = null)
    {
        var run = new GameRun(template: template, dataDir: dataDir);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), "the level did not open");
        // Script frames count from the frame the level opened, so a line does not depend on how
        // long the opening took.
        run.Host.Play(script, run.LevelOpenedFrame);
        // The limit is 2400 frames, which is 40 seconds at 60 frames a second.
        Assert.True(run.Host.RunUntil(() => GamePlay.instance!.outcome != GamePlay.OutcomeNone, 60 * 40), "the line was not decided");
        // The callers see the state two seconds after the outcome. Two runs compared by hash must
        // both be taken at this same point.
        run.Seconds(2);
        return run;
    }

    [Fact]
    public void A_won_attempt_is_kept_as_the_latest_the_first_win_and_the_best_and_replays_to_the_same_state()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kunaido-attempt-" + Guid.NewGuid().ToString("N"));
        string hash;
        using (var run = PlayLine(13, InputScript.Load(Line("Level 13.input")), dir))
        {
            Assert.Equal(3, GamePlay.instance!.stars);
            Assert.Equal(3, UserConfig.instance!.userData.StarsOf(13));
            // The hash needs the live world, so it is taken before the run is disposed.
            hash = PlayHash.Compute(run.World);
        }
        var store = new ReplayStore(dir);
        // One win gives one entry in the list of latest attempts. The first win and the best are
        // kept under names of their own, which Attempts() does not list.
        var latest = Assert.Single(store.Attempts());
        Assert.True(store.Has(ReplayStore.FirstWinName(13)));
        Assert.True(store.Has(ReplayStore.BestName(13)));
        var attempt = AttemptFile.Load(store.PathOf(latest));
        // Template 13 is shown to the player as level 14, and its single throw earns three stars.
        Assert.Equal((13, 14, GamePlay.OutcomeVictory, 1, 3, false), (attempt.Template, attempt.ShownNumber, attempt.Outcome, attempt.Throws, attempt.Stars, attempt.HintBought));
        // Null means that the level is still the one the attempt was recorded on.
        Assert.Null(attempt.Mismatch(new ContentStore(GameRun.ContentDir)));

        // The record reloads with the level's stars and its best attempt named.
        using (var again = new GameRun(template: 13, dataDir: dir))
        {
            again.Frames(2);
            var best = UserConfig.instance!.userData.BestOf(13)!;
            Assert.Equal((3, 1, ReplayStore.BestName(13)), (best.stars, best.throws, best.attempt));
        }
        // This run is not given the first run's data directory, so the equal hash comes from the
        // script and not from the saved record.
        using (var replay = PlayLine(13, attempt.Script))
            Assert.Equal(hash, PlayHash.Compute(replay.World));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Frames of uneven length around 1/60 s, as a window's clock gives them.</summary>
    private sealed class WallClock : IClock
    {
        /// <summary>
        /// Counts the frames handed out. A new clock starts at 0 and gives the same sequence again.
        /// </summary>
        private int n;
        /// <summary>
        /// The remainder minus 5 runs from -5 to 5, in steps of 1.1 ms. Frame 0 gives -5, about
        /// 11.2 ms; frame 1 gives 7919 % 11 = 10, so +5, about 22.2 ms. Eleven frames go through
        /// all the offsets, which sum to zero, so the average stays at 1/60 s.
        /// </summary>
        public double NextFrameSeconds() => 1.0 / 60.0 + ((n++ * 7919) % 11 - 5) * 0.0011;
    }

    [Fact]
    public void An_attempt_played_on_a_wall_clock_replays_to_the_same_state_and_watching_it_in_place_does_too()
    {
        AttemptFile attempt;
        (string outcome, int frame, Vector3 ninja) live, watched;
        using (var run = new GameRun(template: 13, clock: new WallClock()))
        {
            Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f));
            run.Host.Play(InputScript.Load(Line("Level 13.input")), run.LevelOpenedFrame);
            var play = GamePlay.instance!;
            Assert.True(run.Host.RunUntil(() => play.outcome != GamePlay.OutcomeNone, 60 * 40));
            // Frames are counted from the level's opening, so runs that opened on different world
            // frames can be compared.
            live = (play.outcome, run.World.Time.frameCount - run.LevelOpenedFrame, play.player!.transform.position);
            attempt = play.GetComponent<AttemptRecorder>()!.LastAttempt!;
            Assert.NotEmpty(attempt.Script.FrameTimes);

            // Watched in place, in the same wall-clock world.
            run.Seconds(3);
            var watch = ReplayWatch.Find(run.World)!;
            // The watched level starts on the next frame, hence the one added; this origin plays
            // the part of LevelOpenedFrame in the live count.
            int origin = run.World.Time.frameCount + 1;
            Assert.True(watch.WatchLast(GameManager.instance!.victoryUI!.gameObject));
            // The same GamePlay is used again, and its outcome from the win would end the wait
            // below at once. These frames let the level restart first.
            run.Frames(2);
            Assert.True(run.Host.RunUntil(() => play.outcome != GamePlay.OutcomeNone, 60 * 40));
            watched = (play.outcome, run.World.Time.frameCount - origin, play.player!.transform.position);
        }
        Assert.Equal(live, watched);

        (string, int, Vector3) Replayed(InputScript script)
        {
            using var run = new GameRun(template: 13);
            Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f));
            run.Host.Play(script, run.LevelOpenedFrame);
            var play = GamePlay.instance!;
            // The result is not asserted, because the script without frame times may never decide
            // the level. The returned outcome then says so.
            run.Host.RunUntil(() => play.outcome != GamePlay.OutcomeNone, 60 * 40);
            return (play.outcome, run.World.Time.frameCount - run.LevelOpenedFrame, play.player!.transform.position);
        }
        // On the deterministic clock, as --replay plays it.
        Assert.Equal(live, Replayed(attempt.Script));
        // The same input without the frames' lengths ends elsewhere: the lengths are what make it exact.
        Assert.NotEqual(live, Replayed(new InputScript(attempt.Script.Events, attempt.Script.Keys)));
    }

    [Fact]
    public void The_frame_that_decides_a_level_leaves_its_writes_to_the_writer_and_play_goes_on_while_the_disk_is_slow()
    {
        int gameThread = Environment.CurrentManagedThreadId;
        using var release = new ManualResetEventSlim();
        using var reached = new ManualResetEventSlim();
        // Stays false until the level is open, so that saves made during start-up pass without
        // being held.
        bool hold = false;
        // Filled on the writing thread and read by the test, so each access takes the lock.
        var writers = new List<int>();
        var fs = new FaultInjectingFileSystem(DiskFileSystem.Instance)
        {
            Fail = (kind, path) =>
            {
                // Null lets the operation go ahead. This hook fails nothing: it only notes the
                // thread and delays writes of the player's record.
                if (!hold || kind != "write" || !path.Contains(UserData.SaveKey, StringComparison.Ordinal)) return null;
                lock (writers) writers.Add(Environment.CurrentManagedThreadId);
                reached.Set();
                // A disk that takes its time: the game must not wait for it.
                release.Wait(TimeSpan.FromSeconds(20));
                return null;
            },
        };
        using var run = new GameRun(template: 13, files: fs);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), "the level did not open");
        hold = true;
        run.Host.Play(InputScript.Load(Line("Level 13.input")), run.LevelOpenedFrame);
        Assert.True(run.Host.RunUntil(() => GamePlay.instance!.outcome != GamePlay.OutcomeNone, 60 * 40), "the line was not decided");
        // The writer reaches the record after what was queued before it; from then on the disk holds it.
        Assert.True(reached.Wait(TimeSpan.FromSeconds(20)), "the record was never written");
        // These two seconds of play pass while the record's write is still held.
        run.Seconds(2);
        Assert.Equal(GamePlay.OutcomeVictory, GamePlay.instance!.outcome);
        lock (writers)
        {
            Assert.NotEmpty(writers);
            Assert.DoesNotContain(gameThread, writers);
        }

        // Must come before FlushWrites, which would otherwise sit waiting for the held write.
        release.Set();
        run.FlushWrites();
        // Reads the record from disk through a new store, so the stars are checked in the file and
        // not in the game's memory.
        var saved = new SaveStore(run.DataDir).Load<UserData>(UserData.SaveKey, UserData.SaveFolder)!;
        Assert.Equal(3, saved.StarsOf(13));
        var store = ReplayStore.Of(run.World);
        Assert.Single(store.Attempts());
        Assert.True(File.Exists(store.PathOf(ReplayStore.BestName(13))));
    }

    [Fact]
    public void A_lost_attempt_is_kept_with_no_stars_and_no_best()
    {
        using var run = PlayLine(13, InputScript.Load(Line("Level 13.lose-cone.input")));
        run.FlushWrites();
        var store = ReplayStore.Of(run.World);
        // Single also checks that the loss was stored exactly once, and hands back its name.
        var attempt = AttemptFile.Load(store.PathOf(Assert.Single(store.Attempts())));
        Assert.Equal((GamePlay.OutcomeLoss, 0), (attempt.Outcome, attempt.Stars));
        Assert.False(store.Has(ReplayStore.BestName(13)));
        Assert.Equal(0, UserConfig.instance!.userData.StarsOf(13));
        Assert.Equal(0, GamePlay.instance!.stars);
    }

    [Fact]
    public void A_win_with_a_bought_hint_earns_one_star_and_a_later_clean_win_raises_the_level_to_three()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kunaido-hint-" + Guid.NewGuid().ToString("N"));
        // A player past the first level, whose free hint does not count.
        using (var first = PlayLine(0, InputScript.Load(Line("Level 0.input")), dir)) first.Seconds(2);
        // The same directory as the run before, whose win moved the record on, so position 1 opens
        // here.
        using (var hinted = new GameRun(template: 1, dataDir: dir))
        {
            Assert.True(hinted.Until(() => hinted.LevelOpenedFrame > 0, 2f));
            var play = GamePlay.instance!;
            Assert.Equal(1, play.opendLevelId);
            play._Hint();
            // The line starts on the next frame, after the hint was bought, so the purchase comes
            // before the throw.
            hinted.Host.Play(InputScript.Load(Line("Level 1.input")), hinted.Host.NextFrame);
            Assert.True(hinted.Host.RunUntil(() => play.outcome == GamePlay.OutcomeVictory, 60 * 40));
            // The same line earns three stars in the clean run below; the hint alone brings it
            // down to one.
            Assert.Equal((1, true), (play.stars, play.wonWithHint));
            Assert.Equal(1, UserConfig.instance!.userData.StarsOf(1));
            hinted.FlushWrites();
            var attempt = AttemptFile.Load(ReplayStore.Of(hinted.World).PathOf(ReplayStore.BestName(1)));
            Assert.True(attempt.HintBought);
        }
        using (var clean = PlayLine(1, InputScript.Load(Line("Level 1.input")), dir))
        {
            Assert.Equal(3, GamePlay.instance!.stars);
            Assert.Equal(3, UserConfig.instance!.userData.StarsOf(1));
            // As few throws and no hint: this one is now the level's best attempt.
            clean.FlushWrites();
            // A level has one best file, so a false flag here means that the clean win has
            // replaced the hinted one.
            Assert.False(AttemptFile.Load(ReplayStore.Of(clean.World).PathOf(ReplayStore.BestName(1))).HintBought);
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Throws at or under par earn three stars, one over earns two and two over earns one: 4 throws
    /// against par 3 is one over, so 2. A bought hint brings even a throw on par down to one star,
    /// and a level without a par gives one.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, 3)]
    [InlineData(0, 1, false, 3)]
    [InlineData(2, 1, false, 2)]
    [InlineData(3, 1, false, 1)]
    [InlineData(1, 1, true, 1)]
    [InlineData(4, 3, false, 2)]
    [InlineData(1, null, false, 1)]
    public void Stars_count_throws_against_par_and_a_bought_hint(int throws, int? par, bool hint, int stars) =>
        Assert.Equal(stars, Mastery.Stars(throws, par, hint));

    [Fact]
    public void Each_level_s_par_is_the_throws_its_shipped_winning_line_really_makes()
    {
        var content = new ContentStore(GameRun.ContentDir);
        foreach (var file in Directory.GetFiles(Path.Combine(GameRun.ContentDir, "Levels", "solutions"), "Level *.input"))
        {
            var name = Path.GetFileName(file);
            // Losing lines such as "Level 13.lose-cone.input" have a second dot and are passed
            // over; only names with one dot are winning lines.
            if (name.Count(c => c == '.') != 1) continue;
            // Cuts six characters from each end, so "Level 13.input" leaves "13".
            int template = int.Parse(name["Level ".Length..^".input".Length], System.Globalization.CultureInfo.InvariantCulture);
            using var run = PlayLine(template, InputScript.Load(file));
            // Throws equal to par also mean three stars, which the next check confirms in the game
            // itself.
            Assert.Equal(Mastery.Par(content, template), GamePlay.instance!.throws);
            Assert.Equal(3, GamePlay.instance.stars);
        }
    }

    [Fact]
    public void A_replay_of_a_level_that_has_changed_says_so_instead_of_playing()
    {
        // The hash in this header does not match the shipped level 13. The message takes its
        // number, 14, from the header's own number line and not from the template.
        var attempt = AttemptFile.Parse("# kunaido-attempt 1\n# template 13\n# number 14\n# level-hash 0123456789abcdef\n10 down w 0 0\n");
        Assert.Equal("This replay was recorded on an earlier version of level 14", attempt.Mismatch(new ContentStore(GameRun.ContentDir)));
        var unknown = AttemptFile.Parse("# kunaido-attempt 1\n# template 999\n10 down w 0 0\n");
        Assert.Contains("does not have", unknown.Mismatch(new ContentStore(GameRun.ContentDir)));
        // A plain solution line has no attempt header. It still loads, but it is reported as a
        // mismatch and not as an exact replay.
        Assert.NotNull(AttemptFile.Load(Line("Level 13.input")).Mismatch(new ContentStore(GameRun.ContentDir)));
        // A header version it does not know, or a template that is not a number, stops the parse
        // with an exception; a level that changed is only reported through Mismatch.
        Assert.Throws<FormatException>(() => AttemptFile.Parse("# kunaido-attempt 9\n# template 1\n"));
        Assert.Throws<FormatException>(() => AttemptFile.Parse("# kunaido-attempt 1\n# template thirteen\n"));
    }

    [Fact]
    public void The_latest_attempts_turn_over_by_count_and_size_while_the_newest_always_stays()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-store").FullName;
        try
        {
            var store = new ReplayStore(dir);
            var small = new AttemptFile { Template = 1, Script = InputScript.Parse("1 down w 0 0\n") };
            var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // The times are passed in, one second apart, so the names have a known order. With a
            // limit of 50 this saves seconds 0 to 52, and the three oldest are dropped.
            for (int i = 0; i < ReplayStore.MaxAttempts + 3; i++) store.SaveAttempt(small, start.AddSeconds(i));
            var kept = store.Attempts();
            Assert.Equal(ReplayStore.MaxAttempts, kept.Count);
            // The list runs from newest to oldest: second 52 comes first and second 3 last.
            Assert.Contains("20260101-000052", kept[0]);
            Assert.Contains("20260101-000003", kept[^1]);

            store.Keep(ReplayStore.FirstWinName(1), small);
            // 400,000 moves make a file big enough to push out all the smaller attempts by size.
            // It stays itself, because the newest is kept whatever its size.
            var huge = new AttemptFile { Template = 1, Script = new InputScript(Enumerable.Range(0, 400_000).Select(f => new PointerEvent(f, PointerAction.Move, CoordinateSpace.World, new Vector2(1.2345f, 2.3456f)))) };
            store.SaveAttempt(huge, start.AddHours(1));
            Assert.Single(store.Attempts());
            // Files stored with Keep do not take part in the turnover.
            Assert.True(store.Has(ReplayStore.FirstWinName(1)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_record_written_before_stars_still_loads_with_none_and_the_new_one_keeps_them()
    {
        var old = new UserData(1234) { currentLevelId = 5 };
        old.levelBests.Add(new LevelBest { template = 2, stars = 2, throws = 3, attempt = "best-level-2.replay" });
        // These bytes serve twice: for the round trip here, and as the source of the header for
        // the older layout below.
        var bytes = SaveFormat.Encode(old);
        var now = SaveFormat.Decode<UserData>(bytes, out var problem);
        Assert.Null(problem);
        Assert.Equal((2, 3, "best-level-2.replay"), (now!.StarsOf(2), now.BestOf(2)!.throws, now.BestOf(2)!.attempt));

        // The layout before stars: the same fields without the list, under record version 1.
        var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // The order of the fields is the format: the level, the coins, three lists each led by
            // its length, then three more numbers, the first of which is read back as the current
            // skin. Twelve 4-byte values make a payload of 48 bytes.
            w.Write(5); w.Write(1234);
            foreach (var list in new[] { new[] { 0, 3 }, new[] { 0 }, new[] { 0 } })
            {
                w.Write(list.Length);
                foreach (var v in list) w.Write(v);
            }
            w.Write(3); w.Write(0); w.Write(0);
        }
        var v1 = new byte[SaveFormat.HeaderSize + payload.Length + SaveFormat.TrailerSize];
        // Copies the current header, so that only the version and the payload length need to be
        // changed.
        bytes.AsSpan(0, SaveFormat.HeaderSize).CopyTo(v1);
        // The record version is a 16-bit little-endian number at byte 10.
        BinaryPrimitives.WriteUInt16LittleEndian(v1.AsSpan(10), 1);
        // The payload length fills the last four bytes of the header. It has to be replaced
        // because this payload is not the size of the current one.
        BinaryPrimitives.WriteUInt32LittleEndian(v1.AsSpan(SaveFormat.HeaderSize - 4), (uint)payload.Length);
        payload.ToArray().CopyTo(v1, SaveFormat.HeaderSize);
        int body = SaveFormat.HeaderSize + (int)payload.Length;
        // The checksum covers header and payload, so it is computed last, after both are in place,
        // and written right behind them.
        BinaryPrimitives.WriteUInt32LittleEndian(v1.AsSpan(body), Crc32.Compute(v1.AsSpan(0, body)));
        var read = SaveFormat.Decode<UserData>(v1, out problem);
        Assert.Null(problem);
        // The old fields come back unchanged, and the missing list is read as empty, with a star
        // total of 0.
        Assert.Equal((5, 1234, 3, 0, 0), (read!.currentLevelId, read.coin, read.currentSkin, read.TotalStars, read.levelBests.Count));
    }
}
