/*
 * Plays shipped input lines to a win or a loss, watches the attempt again through ReplayWatch, and
 * checks that the replay reaches the same end without touching the player's coins, progress or
 * counters. Played supplies a finished attempt on template 13, Tap presses real buttons on its
 * screens, and PlayHash reduces the play state to a string that can be compared before and after.
 * The last tests cover the Ghost, which shows the previous try beside the current one. The
 * singletons are read only once a run exists, since they are the way into its state.
 */
using Kunaido.Engine.UI;
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.Play;

/// <summary>Watching an attempt from the victory or loss screen, and the ghost of the last attempt.</summary>
public class WatchTests
{
    private static string Line(string name) => Path.Combine(GameRun.ContentDir, "Levels", "solutions", name);

    /// <summary>Template 13 played by a shipped line until its screen is up and has settled.</summary>
    private static (GameRun run, int decidedFrame) Played(string line, string? dataDir = null)
    {
        var run = new GameRun(template: 13, dataDir: dataDir);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f));
        run.Host.Play(InputScript.Load(Line(line)), run.LevelOpenedFrame);
        var play = GamePlay.instance!;
        Assert.True(run.Host.RunUntil(() => play.outcome != GamePlay.OutcomeNone, 60 * 20));
        // Taken before the five settling seconds, so a caller can work out how many frames past
        // the decision it is looking at.
        int decided = run.World.Time.frameCount;
        run.Seconds(5);
        // The run is handed over still open, and the caller must dispose it.
        return (run, decided);
    }

    /// <summary>
    /// Presses the middle of the button's bounds in screen pixels, so the tap goes through the real
    /// input path and fails if something covers the button. Frames run between press and release so
    /// that the two are seen as separate states.
    /// </summary>
    private static void Tap(GameRun run, Transform button)
    {
        var at = button.gameObject.GetComponent<RectTransform>()!.screenBounds.center;
        run.Host.Press(at, CoordinateSpace.Pixels);
        run.Frames(2);
        run.Host.Release(at, CoordinateSpace.Pixels);
        run.Frames(2);
    }

    private static ReplayWatch Watch(GameRun run) => ReplayWatch.Find(run.World)!;

    private static string Screen(GameRun run) => ScreenNames.Current(run.World);

    [Fact]
    public void Watch_on_the_victory_screen_replays_the_win_in_place_grants_nothing_and_closes_back_to_the_screen()
    {
        var (run, decided) = Played("Level 13.input");
        using var _ = run;
        var victory = GameManager.instance!.victoryUI!;
        var user = UserConfig.instance!.userData;
        var store = ReplayStore.Of(run.World);
        // The state a few seconds after the win, which the replay must reach again.
        int settled = run.World.Time.frameCount - decided;
        string hash = PlayHash.Compute(run.World);
        // Queued saves must be on disk before the file is read, or a late write of the win itself
        // would look like a change made by the replay.
        run.FlushWrites();
        // The save file is held as hex text because tuple equality would compare two byte arrays
        // by reference and never find them equal.
        var before = (user.coin, user.currentLevelId, store.Attempts().Count, Convert.ToHexString(File.ReadAllBytes(Path.Combine(run.DataDir, "user_data.ksv"))));
        Assert.Equal("victory", Screen(run));
        Assert.Equal("3", victory.stars.Count(s => s.color == UiKit.Gold).ToString(System.Globalization.CultureInfo.InvariantCulture));

        Tap(run, victory.watchBtn!.transform);
        var watch = Watch(run);
        Assert.True(watch.Watching);
        // While it plays, the level is in front as it was when it was played.
        Assert.Equal("none", Screen(run));
        var play = GamePlay.instance!;
        Assert.True(run.Host.RunUntil(() => play.outcome != GamePlay.OutcomeNone, 60 * 20));
        Assert.Equal(GamePlay.OutcomeVictory, play.outcome);
        int replayDecided = run.World.Time.frameCount;
        // Runs the replay on to the same distance past its win as the first hash was taken at.
        run.Host.RunUntil(() => run.World.Time.frameCount - replayDecided >= settled, 60 * 20);
        Assert.True(watch.Over);
        Assert.Equal(ReplayWatch.ScreenName, Screen(run));
        Assert.Contains("WON", watch.BannerText);
        Assert.Equal(hash, PlayHash.Compute(run.World));
        run.FlushWrites();
        // The same four values after the replay: no coins, no progress, no extra stored attempt,
        // and not a byte of the save changed.
        Assert.Equal(before, (user.coin, user.currentLevelId, store.Attempts().Count, Convert.ToHexString(File.ReadAllBytes(Path.Combine(run.DataDir, "user_data.ksv")))));

        Tap(run, watch.closeButton!);
        Assert.False(watch.Watching);
        Assert.Equal("victory", Screen(run));
        Assert.False(play.canControlUI);
        // The screen is the player's again: Continue goes on to the next level.
        run.Seconds(1);
        Tap(run, victory.continueBtn!.transform);
        run.Seconds(1.5f);
        Assert.Equal("none", Screen(run));
        Assert.Equal(GamePlay.OutcomeNone, play.outcome);
    }

    // Closed early, the replay used to leave its copy of the level where it stopped, behind the victory screen.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Closing_a_replay_puts_back_the_level_as_it_was_won(float secondsWatched)
    {
        var (run, _) = Played("Level 13.input");
        using var _r = run;
        var play = GamePlay.instance!;
        var ninja = play.player!;
        // The state object and the ninja's position are kept beside the hash, so the comparison
        // after closing also covers the state the ninja is in, along with the outcome and stars.
        var before = (PlayHash.Compute(run.World), ninja.transform.position, ninja.stateMachine.currentState, play.outcome, play.stars);
        var watch = Watch(run);
        Assert.True(watch.WatchLast(GameManager.instance!.victoryUI!.gameObject));
        run.Seconds(secondsWatched);
        // At once, the replay's copy is not even made yet.
        if (secondsWatched > 0) Assert.NotSame(ninja, play.player);
        watch.Close();
        run.Frames(2);
        Assert.Equal("victory", Screen(run));
        // The same object must come back, which a level rebuilt to look alike would not satisfy.
        Assert.Same(ninja, play.player);
        Assert.Equal(before, (PlayHash.Compute(run.World), ninja.transform.position, ninja.stateMachine.currentState, play.outcome, play.stars));
        // A second active player would mean the replay's copy was still in the world beside the
        // restored level.
        Assert.Single(run.World.FindAllActive<Kunaido.Game.Ninja.Player>());
        Tap(run, GameManager.instance!.victoryUI!.continueBtn!.transform);
        run.Seconds(1.5f);
        Assert.Equal("none", Screen(run));
        // A new player object shows that Continue loaded a level and did not just uncover the won
        // one.
        Assert.NotSame(ninja, play.player);
    }

    // An attempt begun behind the daily bonus or the tutorial used to replay their whole wait before the level moved.
    [Fact]
    public void A_replay_runs_through_the_idle_before_its_first_input_at_once()
    {
        var (run, _) = Played("Level 13.input");
        using var _r = run;
        var last = ReplayWatch.LastAttempt(run.World)!;
        const int Wait = 780;
        // Only lines that begin with a number are shifted, so the header lines starting with #
        // stay as they are. An input on frame 10 moves to frame 790.
        var shifted = System.Text.RegularExpressions.Regex.Replace(last.ToText(), @"(?m)^(\d+) ",
            m => (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + Wait).ToString(System.Globalization.CultureInfo.InvariantCulture) + " ");
        var waited = AttemptFile.Parse(shifted);
        // Already includes the added wait, which is why the upper bound below subtracts it again
        // to get the original lead.
        int firstInput = waited.Script.Events[0].Frame;

        var watch = Watch(run);
        watch.Watch(waited, GameManager.instance!.victoryUI!.gameObject);
        var play = GamePlay.instance!;
        // Counts drawn frames, not played ones, since skipping packs many played frames into one
        // drawn frame: 780 idle frames at twenty a time cost only 39. The loop stops when the rope
        // starts pulling the ninja, and the cap of 2000 keeps a stuck replay from hanging the
        // test.
        int drawn = 0;
        while (play.player?.stateMachine.currentState is not Kunaido.Game.Ninja.PlayerFollowRopeState && drawn < 2000)
        {
            run.Frames(1);
            drawn++;
        }
        // The wait goes by twenty frames at a time; the last moments before the throw play as they were.
        Assert.InRange(drawn, ReplayWatch.LeadInShown, (firstInput - Wait) + ReplayWatch.LeadInShown + Wait / ReplayWatch.SkipSpeed + 60);
        // By the pull, speed and sound must be back to normal, so that the throw is watched as it
        // was played.
        Assert.Equal(1, run.World.FramesPerStep);
        Assert.False(SoundManager.instance!.hushed);
        Assert.True(run.Host.RunUntil(() => watch.Over, 60 * 20));
        Assert.Contains("WON", watch.BannerText);
    }

    [Fact]
    public void A_fast_replay_and_one_skipped_to_the_end_end_in_the_same_state_as_one_at_normal_speed()
    {
        var results = new List<string>();
        // Each way of watching gets a run of its own, so the end states compared below come from
        // three independent replays.
        foreach (var how in new[] { "normal", "fast", "skip" })
        {
            var (run, _) = Played("Level 13.input");
            using var __ = run;
            var watch = Watch(run);
            Assert.True(watch.WatchLast(GameManager.instance!.victoryUI!.gameObject));
            // Speed and skip are set before any frame of the replay is run, so they apply to the
            // whole of it.
            if (how == "fast") watch.ToggleSpeed();
            if (how == "skip")
            {
                Assert.NotNull(SoundManager.instance!.PlaySfx(GameManager.instance!.gameConfig.kunaiHit));
                watch.SkipOrAgain();
                // Twenty frames a drawn frame would be twenty times the effects: they hold back until the end.
                Assert.Null(SoundManager.instance!.PlaySfx(GameManager.instance!.gameConfig.kunaiHit));
            }
            int drawn = 0;
            while (!watch.Over && drawn < 2000)
            {
                run.Frames(1);
                drawn++;
            }
            Assert.True(watch.Over);
            // The least speed-up asked for, with 0 meaning no check. The limit of 400 gives fewer
            // than 200 drawn frames for fast and fewer than 40 for skip.
            int expected = how == "normal" ? 0 : how == "fast" ? 2 : 10;
            if (expected > 0) Assert.True(drawn * expected < 400, $"{how}: {drawn} drawn frames");
            // Hash and outcome are joined so that one comparison covers both.
            results.Add(PlayHash.Compute(run.World) + " " + GamePlay.instance!.outcome);
            Assert.Equal(1, run.World.FramesPerStep);
            Assert.False(SoundManager.instance!.hushed);
        }
        Assert.Equal(results[0], results[1]);
        Assert.Equal(results[0], results[2]);
    }

    [Fact]
    public void Watch_on_the_loss_screen_shows_what_caught_the_ninja_without_counting_another_loss()
    {
        var (run, _) = Played("Level 13.lose-cone.input");
        using var _r = run;
        var loss = GameManager.instance!.lossUI!;
        Assert.Equal("loss", Screen(run));
        // Read after the real loss has been counted and before watching, so a rise could come only
        // from the replay.
        int fails = run.Prefs.GetInt(PrefKeys.FailLevel(0));
        Assert.True(loss.watchBtn!.gameObject.activeInHierarchy);
        Tap(run, loss.watchBtn.transform);
        var watch = Watch(run);
        Assert.True(run.Host.RunUntil(() => watch.Over, 60 * 20));
        Assert.Equal(GamePlay.OutcomeLoss, GamePlay.instance!.outcome);
        Assert.Contains("LOST", watch.BannerText);
        Assert.Equal(fails, run.Prefs.GetInt(PrefKeys.FailLevel(0)));
        // Esc leaves the replay as the Close button does.
        run.World.Input.SetKey(Key.Escape, true);
        run.Frames(2);
        run.World.Input.SetKey(Key.Escape, false);
        Assert.False(watch.Watching);
        Assert.Equal("loss", Screen(run));
    }

    [Fact]
    public void A_gift_box_the_replayed_ninja_touches_opens_without_an_advert_or_coins()
    {
        // Level 53's gift hangs off its winning line; in the replay it is put where the ninja stands.
        var run = new GameRun(template: 52);
        using var _r = run;
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f));
        run.Host.Play(InputScript.Load(Line("Level 52.input")), run.LevelOpenedFrame);
        var play = GamePlay.instance!;
        Assert.True(run.Host.RunUntil(() => play.outcome == GamePlay.OutcomeVictory, 60 * 30));
        run.Seconds(4);
        int coins = UserConfig.instance!.userData.coin;
        var watch = Watch(run);
        Assert.True(watch.WatchLast(GameManager.instance!.victoryUI!.gameObject));
        // The replay's copy of the level is not made at once. Without these frames LevelObject
        // would still be the won level, and the wrong gift would be moved.
        run.Frames(3);
        var gift = play.LevelObject!.GetComponentInChildren<Gift>(includeInactive: true);
        Assert.NotNull(gift);
        // The box may be inactive in the copy, and has to be active before the ninja can touch it.
        if (!gift.gameObject.activeSelf) gift.gameObject.SetActive(true);
        gift.transform.position = play.player!.transform.position;
        // Ten frames leave time for the touch to be noticed after the box is moved onto the ninja.
        run.Frames(10);
        Assert.False(gift.isActivation, "the ninja did not reach the box");
        Assert.Equal("none", Screen(run));
        Assert.True(run.Host.RunUntil(() => watch.Over, 60 * 30));
        Assert.Equal(coins, UserConfig.instance.userData.coin);
        // The stored gift mark stays at 0, so opening the box in a replay does not use up the real
        // one.
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.Gift(play.opendLevelId)));
    }

    [Fact]
    public void A_replay_of_a_changed_level_says_so_and_plays_nothing()
    {
        var (run, _) = Played("Level 13.input");
        using var _r = run;
        var stale = AttemptFile.Parse("# kunaido-attempt 1\n# template 13\n# number 14\n# level-hash 0000000000000000\n10 down w -3.8 -4.8\n110 up w -3.8 -4.8\n");
        var watch = Watch(run);
        // Kept to show that the refused replay swaps in no copy: the same level object must still
        // be there five frames later.
        var level = GamePlay.instance!.LevelObject;
        watch.Watch(stale, GameManager.instance!.victoryUI!.gameObject);
        run.Frames(5);
        Assert.Equal("This replay was recorded on an earlier version of level 14", watch.BannerText);
        Assert.Same(level, GamePlay.instance!.LevelObject);
        watch.Close();
        Assert.Equal("victory", Screen(run));
    }

    [Fact]
    public void The_ghost_setting_is_off_at_first_and_its_switch_in_the_settings_turns_it_on_for_good()
    {
        // Both runs below share this folder. The first is disposed before the second opens it, so
        // the setting can reach the second only through what was saved.
        var dir = Path.Combine(Path.GetTempPath(), "kunaido-ghost-switch-" + Guid.NewGuid().ToString("N"));
        using (var run = new GameRun(template: 13, dataDir: dir))
        {
            Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f));
            Assert.False(Ghost.Enabled(run.World));
            GamePlay.instance!._Setting();
            run.Frames(30);
            var settings = run.World.FindFirstActive<Settings>()!;
            // Sprite 1 stands for off and sprite 0 for on, as the check after the tap shows.
            Assert.Same(settings.state[1], settings.ghostImg!.sprite);
            Tap(run, settings.transform.Find("Panel/Ghost Switch")!);
            Assert.True(Ghost.Enabled(run.World));
            Assert.Same(settings.state[0], settings.ghostImg.sprite);
        }
        using (var again = new GameRun(template: 13, dataDir: dir))
        {
            again.Frames(2);
            Assert.True(Ghost.Enabled(again.World));
        }
        // Neither run was told to drop its data, so the test removes the folder itself.
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_ghost_of_the_last_try_runs_frame_by_frame_from_the_throw_and_changes_nothing_that_plays()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kunaido-ghost-" + Guid.NewGuid().ToString("N"));
        using var run = new GameRun(template: 13, dataDir: dir, keepData: false);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f));
        Ghost.SetEnabled(run.World, true);
        var play = GamePlay.instance!;
        var ghost = play.GetComponent<Ghost>()!;

        // First try: the losing line, with the ninja's path from its throw on.
        var first = new List<Vector3>();
        // Starts the script at the host's next frame, not at the level's opening. The second try
        // does the same, because by then the opening frame is long past.
        run.Host.Play(InputScript.Load(Line("Level 13.lose-cone.input")), run.Host.NextFrame);
        run.Host.RunUntil(() => play.throws > 0, 600);
        for (int i = 0; i < 200; i++)
        {
            // The position is stored before the frame advances, so entry i is the ninja i frames
            // after the throw. The second loop checks before advancing too, which keeps the two in
            // step.
            first.Add(play.player!.transform.position);
            run.Frames(1);
        }
        Assert.False(ghost.Showing);
        Assert.True(run.Host.RunUntil(() => GameManager.instance!.lossUI!.gameObject.activeSelf, 600));

        // Second try, from the loss screen's retry: the winning line. No ghost until the throw, then the first
        // try's ninja, frame by frame.
        GameManager.instance!.lossUI!._Replay();
        // Waits for the loss screen to go before any input is played, so that the winning line is
        // played into the new try.
        Assert.True(run.Host.RunUntil(() => !GameManager.instance.lossUI.gameObject.activeSelf, 120));
        run.Seconds(1);
        Assert.False(ghost.Showing);
        run.Host.Play(InputScript.Load(Line("Level 13.input")), run.Host.NextFrame);
        run.Host.RunUntil(() => play.throws > 0, 600);
        for (int i = 0; i < 200; i++)
        {
            Assert.True(ghost.Showing, $"no ghost {i} frames after the throw");
            // Compared without tolerance: the ghost must stand exactly where the first try's ninja
            // stood on that frame.
            Assert.Equal(first[i], ghost.Figure!.position);
            Assert.False(ghost.Figure.IsChildOf(play.LevelObject!.transform), "the ghost is part of the level");
            run.Frames(1);
        }
        // The two tries have parted by now, so the matches above cannot come from the ghost simply
        // following the current ninja.
        Assert.NotEqual(first[199], play.player!.transform.position);
        // Winning with the ghost on show is the check that it does not disturb the recorded line.
        Assert.True(run.Host.RunUntil(() => play.outcome != GamePlay.OutcomeNone, 600));
        Assert.Equal(GamePlay.OutcomeVictory, play.outcome);

        // Turned off, it goes.
        Ghost.SetEnabled(run.World, false);
        run.Frames(1);
        Assert.False(ghost.Showing);
    }
}
