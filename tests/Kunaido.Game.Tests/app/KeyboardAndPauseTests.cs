/*
 * Plays the shipped first level through real key taps, clicks and focus reports, and checks which
 * screen is in front and whether time runs. Each test starts its own run, waits for the level or
 * panel it needs, and then steps frames between inputs. ScreenNames.Current tells which screen is
 * up, while GamePause tells whether time is held; the two are checked apart because time can be
 * held without the pause menu.
 */
using Kunaido.Game.App;
using Kunaido.Game.Platform;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.App;

/// <summary>The desktop's keys and the pause, played on the shipped first level as a player would.</summary>
public class KeyboardAndPauseTests
{
    private static GameRun Level()
    {
        var run = new GameRun(template: 0);
        // Recorded inputs are played relative to LevelOpenedFrame, so it has to be set before a
        // test goes on.
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), "the level did not open");
        run.Frames(2);
        return run;
    }

    private static void Tap(GameRun run, Key key)
    {
        // The tap is only queued here; the frame that follows lets the game read it, so callers
        // see its effect on return.
        run.World.Input.TapKey(key);
        run.Frames(1);
    }

    private static string Screen(GameRun run) => ScreenNames.Current(run.World);

    [Theory]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.Space, Key.Escape)]
    [InlineData(Key.Escape, Key.Enter)]
    public void A_key_pauses_play_stopping_its_time_and_another_resumes(Key pauseKey, Key resumeKey)
    {
        using var run = Level();
        Tap(run, pauseKey);
        Assert.Equal(ScreenNames.Pause, Screen(run));
        float stopped = run.World.Time.time;
        run.Seconds(2);
        // Exact equality is meant: not even one frame's worth of time may slip through.
        Assert.Equal(stopped, run.World.Time.time);
        Assert.True(GamePause.Of(run.World).IsPaused);
        Assert.Equal(0.35f, SoundManager.instance!.MusicSource!.duck);

        Tap(run, resumeKey);
        Assert.Equal(ScreenNames.None, Screen(run));
        run.Frames(30);
        // Thirty frames are half a second of game time; 0.4 leaves some slack for the resume.
        Assert.True(run.World.Time.time > stopped + 0.4f);
        Assert.Equal(1f, SoundManager.instance!.MusicSource!.duck);
    }

    [Fact]
    public void A_pause_holds_a_throw_in_flight_where_it_is_and_decides_nothing()
    {
        using var run = Level();
        var play = GamePlay.instance!;
        run.Host.Play(InputScript.Load(Path.Combine(GameRun.ContentDir, "Levels", "solutions", "Level 0.input")), run.LevelOpenedFrame);
        // Into the recorded line, then paused for a long while: nothing may be decided while paused.
        run.Frames(40);
        // Read before Escape is tapped, so the frame that handles the key must not move the player
        // either.
        var at = play.player!.transform.position;
        Tap(run, Key.Escape);
        run.Seconds(20);
        Assert.Equal(at, play.player!.transform.position);
        Assert.Equal(GamePlay.OutcomeNone, play.outcome);
    }

    [Fact]
    public void R_retries_the_level_at_once_in_play_and_from_the_pause_menu()
    {
        using var run = Level();
        var first = GamePlay.instance!.player;
        Tap(run, Key.R);
        run.Frames(3);
        var second = GamePlay.instance!.player;
        // A retry builds a new player and destroys the old one, so a reference kept across a retry
        // goes stale.
        Assert.NotSame(first, second);
        Assert.False(first!.IsAlive);

        Tap(run, Key.Escape);
        Tap(run, Key.R);
        Assert.Equal(ScreenNames.None, Screen(run));
        Assert.False(GamePause.Of(run.World).IsPaused);
        // The player may be missing for a moment during the retry, so being different from the old
        // one is not enough; it must also be alive.
        Assert.True(run.Until(() => GamePlay.instance!.player != second && GamePlay.instance.player is { IsAlive: true }, 3f));
    }

    [Fact]
    public void Escape_closes_the_panel_in_front_instead_of_pausing()
    {
        using var run = Level();
        GamePlay.instance!._Setting();
        // The panel gets half a second to open before Escape is sent to it.
        run.Frames(30);
        Assert.Equal(ScreenNames.Settings, Screen(run));
        Tap(run, Key.Escape);
        Assert.Equal(ScreenNames.None, Screen(run));
        Assert.False(GamePlay.instance.paused);

        // Settings opened from the pause menu close back onto it.
        Tap(run, Key.Escape);
        run.World.FindAllActive<PauseMenu>().Single()._Settings();
        run.Frames(30);
        Assert.Equal(ScreenNames.Settings, Screen(run));
        Tap(run, Key.Escape);
        Assert.Equal(ScreenNames.Pause, Screen(run));
        // Closing the settings must not release the pause that the menu underneath still holds.
        Assert.True(GamePause.Of(run.World).IsPaused);
    }

    [Fact]
    public void Enter_presses_a_button_only_once_it_shows()
    {
        // The first-play tutorial's OK grows in 5.5 s after the panel opens.
        using var run = new GameRun(level: 0);
        Assert.True(run.Until(() => Screen(run) == ScreenNames.Tutorial || Screen(run) == ScreenNames.Daily, 10f));
        // The daily panel may come up before the tutorial; Escape closes it so that both starts
        // lead to the same place.
        if (Screen(run) == ScreenNames.Daily)
        {
            Tap(run, Key.Escape);
            Assert.True(run.Until(() => Screen(run) == ScreenNames.Tutorial, 5f));
        }
        run.Seconds(1);
        // One second in, the button has not shown yet, so Enter must do nothing. After six more
        // seconds it has, and the same key closes the panel.
        Tap(run, Key.Enter);
        Assert.Equal(ScreenNames.Tutorial, Screen(run));
        run.Seconds(6);
        Tap(run, Key.Enter);
        Assert.True(run.Until(() => Screen(run) == ScreenNames.None, 2f));
    }

    [Fact]
    public void Losing_focus_in_play_opens_the_pause_menu_which_stays_when_focus_returns()
    {
        using var run = Level();
        var focus = AppFocus.Of(run.World);
        // The first argument says whether the window has focus.
        focus.Report(false, false, run.World.Time.RealTime64);
        run.Frames(1);
        Assert.Equal(ScreenNames.Pause, Screen(run));
        focus.Report(true, false, run.World.Time.RealTime64);
        run.Frames(10);
        // Getting focus back does not resume play, so that the player is not thrown into a moving
        // level; only a key does.
        Assert.Equal(ScreenNames.Pause, Screen(run));
        Assert.True(GamePause.Of(run.World).IsPaused);
        Tap(run, Key.Escape);
        Assert.False(GamePause.Of(run.World).IsPaused);

        // Over another screen, time only stops while the window is away.
        GameManager.instance!.levelListPanel!.Show();
        run.Frames(2);
        focus.Report(false, false, run.World.Time.RealTime64);
        run.Frames(1);
        Assert.Equal(ScreenNames.Levels, Screen(run));
        Assert.True(GamePause.Of(run.World).IsPaused);
        focus.Report(true, false, run.World.Time.RealTime64);
        // Checked without stepping a frame: the report itself releases the hold. No menu was
        // opened here, so nothing else would let time run again.
        Assert.False(GamePause.Of(run.World).IsPaused);
    }

    private static void Click(GameRun run, string buttonName)
    {
        // Single throws when no active button has the name, or more than one, so a renamed button
        // fails here and not later.
        var button = run.World.FindAllActive<AnimatedButton>().Single(b => b.name == buttonName);
        var at = Kunaido.Engine.UI.RectTransform.Require(button.gameObject).screenBounds.center;
        // Press and release fall in separate frames, as they would with a real mouse, and both at
        // the same point so that they count as a click.
        run.Host.Press(at, CoordinateSpace.Pixels);
        run.Frames(1);
        run.Host.Release(at, CoordinateSpace.Pixels);
        run.Frames(1);
    }

    [Fact]
    public void The_pause_menu_switches_sound_music_and_vibration_and_shows_them_as_they_are()
    {
        using var run = Level();
        Tap(run, Key.Escape);
        run.Seconds(1);
        var sound = SoundManager.instance!;
        Click(run, "Sound On Off");
        Click(run, "Music Toggle");
        Click(run, "Vibration On Off");
        Assert.False(sound.sfx);
        Assert.False(sound.music);
        Assert.False(sound.vibration);
        // The stored value runs opposite to the property: 1 means that music is off.
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.music, 0));
        Assert.False(sound.MusicSource!.isPlaying);

        // Music back on from the settings panel: the menu's toggle shows it the next time it opens.
        Tap(run, Key.Escape);
        // Stands in for the settings panel while the menu is closed, so the menu cannot have seen
        // the change happen.
        sound.SetMusic(true);
        sound.music = true;
        Tap(run, Key.Escape);
        var toggle = run.World.FindAllActive<SettingToggle>().Single();
        Assert.True(toggle.GetComponent<Kunaido.Engine.UI.Toggle>()!.isOn);
        // One click must turn music off again, which fails if the toggle and the sound manager
        // disagree about the current state.
        Click(run, "Music Toggle");
        Assert.False(sound.music);
    }

    [Fact]
    public void The_pointer_shows_a_hand_over_a_button_that_a_click_would_work()
    {
        using var run = Level();
        var replay = run.World.FindAllActive<AnimatedButton>().Single(b => b.name == "Replay");
        var at = Kunaido.Engine.UI.RectTransform.Require(replay.gameObject).screenBounds.center;
        // Moves the pointer with the button up, so this is hovering and not a click.
        run.World.Input.SetMouseButton(0, false, at);
        run.Frames(1);
        var events = run.World.GetService<Kunaido.Engine.UI.EventSystem>()!;
        Assert.True(events.IsPointerOverClickable());
        replay.interactable = false;
        // No frame passes after the button is disabled: the answer is worked out when asked, not
        // remembered from the last frame.
        Assert.False(events.IsPointerOverClickable());
        // Over the level itself: no hand.
        run.World.Input.SetMouseButton(0, false, new Vector2(540, 1100));
        run.Frames(1);
        Assert.False(events.IsPointerOverClickable());
    }

    [Fact]
    public void On_the_loss_screen_R_retries_once_the_retry_button_shows()
    {
        using var run = Level();
        run.Host.Play(InputScript.Load(Path.Combine(GameRun.ContentDir, "Levels", "solutions", "Level 0.lose-cone.input")), run.LevelOpenedFrame);
        Assert.True(run.Until(() => Screen(run) == ScreenNames.Loss, 40f));
        // The retry button grows in after the interstitial gate; before it shows, R does nothing.
        Tap(run, Key.R);
        Assert.Equal(ScreenNames.Loss, Screen(run));
        var retry = run.World.FindAllActive<AnimatedButton>().Single(b => b.name == "Replay Button");
        // The button is already active, and can be found, while it is still growing, so its scale
        // is what tells whether it shows.
        Assert.True(run.Until(() => retry.transform.localScale.X > 0.99f, 10f));
        Tap(run, Key.R);
        // The outcome must be cleared as well as the screen, which shows that the level really
        // began anew.
        Assert.True(run.Until(() => Screen(run) == ScreenNames.None && GamePlay.instance!.outcome == GamePlay.OutcomeNone, 3f));
    }
}
