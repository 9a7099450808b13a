/*
 * Exercises the widgets that show and flip the sound, music and vibration switches, and the
 * components that play a scene sound or a click sound. The stored preferences are inverted: 1
 * means off, while 0 or a missing key means on. Most tests build on SoundRig, whose Run starts the
 * sound manager before a widget is shown. Widgets are created inactive, wired up and then
 * activated, so they first read their state with all fields in place. One test uses a full GameRun
 * instead, to time the settings panel's actions against the screen fade.
 */
using Kunaido.Engine.Audio;
using Kunaido.Engine.UI;
using Kunaido.Game.App;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Presentation;

public class SwitchWidgetTests
{
    /// <summary>
    /// Expects a rig whose Run has been called. The object is activated only after its images and
    /// state sprites are assigned, and one frame is stepped so that the panel's start has set the
    /// pictures before they are returned. In state, index 0 is the on sprite and index 1 the off
    /// sprite.
    /// </summary>
    private static (Settings settings, Image sound, Image music, Image vibrate) Panel(SoundRig rig)
    {
        var go = rig.World.CreateObject("Settings");
        go.SetActive(false);
        var settings = go.AddComponent<Settings>();
        Image Picture(string name) => rig.World.CreateObject(name, go.transform).AddComponent<RectTransform>().gameObject.AddComponent<Image>();
        settings.soundImg = Picture("Sound");
        settings.musicImg = Picture("Music");
        settings.vibrateImg = Picture("Vibrate");
        settings.state = SettingsPanel.SwitchSprites();
        go.SetActive(true);
        rig.Host.Step();
        return (settings, settings.soundImg, settings.musicImg, settings.vibrateImg);
    }

    [Fact]
    public void On_a_fresh_install_the_panel_shows_every_switch_on_and_its_buttons_flip_them()
    {
        // A track of 600 seconds cannot run out during the test, so silence later on can only come
        // from the switch.
        var rig = new SoundRig(600f).Run();
        rig.Seconds(1f);
        var (settings, sound, music, vibrate) = Panel(rig);
        var on = settings.state[0];
        var off = settings.state[1];
        Assert.All(new[] { sound, music, vibrate }, img => Assert.Same(on, img.sprite));
        // The image takes the sprite's natural size: its size in world units times the pixels per
        // unit.
        Assert.Equal(on.size * Sprite.PixelsPerUnit, sound.rectTransform.sizeDelta);

        settings.PressedSoundBtn();
        Assert.False(rig.Sound.sfx);
        Assert.Same(off, sound.sprite);
        // With effects off, PlaySfx reports that nothing was played by returning null.
        Assert.Null(rig.Sound.PlaySfx(rig.Click));

        settings.PressedMusicBtn();
        Assert.False(rig.Sound.music);
        Assert.Same(off, music.sprite);
        Assert.False(rig.Music.isPlaying);
        settings.PressedMusicBtn();
        Assert.True(rig.Sound.music);
        Assert.Same(on, music.sprite);
        // No frame is stepped between the press and this check, so the music must resume within
        // the press itself.
        Assert.True(rig.Music.isPlaying);

        settings.PressedVibrateBtn();
        Assert.False(rig.Sound.vibration);
        Assert.Same(off, vibrate.sprite);
        Assert.Equal(1, rig.Prefs.GetInt("vibration"));

        // Its pictures follow only its own buttons (and its first start).
        rig.Sound.SetVibration(true);
        Assert.Same(off, vibrate.sprite);
        // The press flips the manager's value, which the line above made true, and not what the
        // picture shows. True becomes false, so the picture is set to off again and seems
        // unchanged.
        settings.PressedVibrateBtn();
        Assert.False(rig.Sound.vibration);
        Assert.Same(off, vibrate.sprite);
    }

    [Fact]
    public void Stored_switches_that_are_off_show_off_and_keep_the_music_silent()
    {
        var rig = new SoundRig(600f);
        // Stored before Run, so the switches are already off when the sound manager starts.
        // Vibration gets no entry and therefore shows on.
        rig.Prefs.SetInt("music", 1);
        rig.Prefs.SetInt("sfx", 1);
        rig.Run();
        rig.Seconds(2f);
        Assert.False(rig.Music.isPlaying);
        var (settings, sound, music, vibrate) = Panel(rig);
        Assert.Same(settings.state[1], sound.sprite);
        Assert.Same(settings.state[1], music.sprite);
        Assert.Same(settings.state[0], vibrate.sprite);
    }

    [Fact]
    public void Replay_and_the_level_list_happen_while_the_fade_covers_the_screen()
    {
        using var run = new GameRun(level: 0);
        run.Frames(3);
        var play = GamePlay.instance!;
        play.canControlUI = true;   // as once a level has loaded
        var panel = play.settingObj!;
        var settings = panel.GetComponent<Settings>()!;
        var events = new List<string>();
        // Both handlers write to one list with the frame number, so a single comparison checks
        // which events came, in what order and when.
        run.World.Events.Subscribe(GameEvents.EndLevel, play, () => events.Add("end " + run.World.Time.frameCount));
        run.World.Events.Subscribe(GameEvents.InitLevel, play, () => events.Add("init " + run.World.Time.frameCount));

        play._Setting();
        Assert.True(panel.activeSelf);
        Assert.True(play.paused);
        int at = run.World.Time.frameCount;
        settings._replay();
        // The fade needs 30 frames to cover the screen. One frame short of that, nothing may have
        // changed yet; on the next, the level ends, the new one is set up, the panel closes and
        // the pause is lifted.
        run.Frames(29);
        Assert.Empty(events);
        Assert.True(panel.activeSelf);
        run.Frames(1);
        Assert.Equal(new[] { $"end {at + 30}", $"init {at + 30}" }, events);
        Assert.False(panel.activeSelf);
        Assert.False(play.paused);

        // Lets the rest of the fade pass before the panel is opened again, and the cleared list
        // leaves only events of the second action.
        run.Frames(60);
        events.Clear();
        play._Setting();
        at = run.World.Time.frameCount;
        settings._showLevelList();
        run.Frames(30);
        // Going to the level list ends the level without setting up another, so there is no init
        // entry.
        Assert.Equal(new[] { $"end {at + 30}" }, events);
        Assert.False(panel.activeSelf);

        play._Setting();
        // Going back needs no fade: the panel is closed and the pause lifted with no frame in
        // between.
        settings.PressedBackBtn();
        Assert.False(panel.activeSelf);
        Assert.False(play.paused);
    }

    [Theory]
    [InlineData(SettingToggle.ESetting.music, "music")]
    [InlineData(SettingToggle.ESetting.sfx, "sfx")]
    [InlineData(SettingToggle.ESetting.vibration, "vibration")]
    public void A_toggle_shows_its_switch_and_applies_its_changes(SettingToggle.ESetting which, string key)
    {
        var rig = new SoundRig(600f).Run();
        rig.Seconds(0.5f);
        // Written after the sound manager has started, so the toggle has to reflect a value that
        // changed since then.
        rig.Prefs.SetInt(key, 1);
        var go = rig.World.CreateObject("Toggle");
        go.SetActive(false);
        var toggle = go.AddComponent<Toggle>();
        // Starting at on while the stored switch is off forces the toggle to change when shown.
        // That change could set off the handler added below, which must not alter the preference
        // or start a voice.
        toggle.isOn = true;
        var label = rig.World.CreateObject("Status", go.transform).AddComponent<Text>();
        var setting = go.AddComponent<SettingToggle>();
        setting.eSetting = which;
        setting.statusText = label;
        toggle.onValueChanged.Add(_ => setting._valueChanged());
        int voices = rig.Started.Count;
        go.SetActive(true);
        Assert.False(toggle.isOn);
        Assert.Equal("Off", label.text);
        Assert.Equal(1, rig.Prefs.GetInt(key));
        Assert.Equal(voices, rig.Started.Count); // showing the switch applies nothing

        toggle.isOn = true;
        // The default of -1 tells a stored 0 apart from a key that is missing.
        Assert.Equal(0, rig.Prefs.GetInt(key, -1));
        Assert.Equal("On", label.text);
        toggle.isOn = false;
        Assert.Equal(1, rig.Prefs.GetInt(key));
        Assert.Equal("Off", label.text);
        if (which == SettingToggle.ESetting.music) Assert.False(rig.Music.isPlaying);
    }

    [Theory]
    [InlineData(ESetting.SOUND, "sfx")]
    [InlineData(ESetting.MUSIC, "music")]
    [InlineData(ESetting.HAPTIC, "vibration")]
    public void An_on_off_button_reads_its_switch_when_shown_and_flips_it(ESetting which, string key)
    {
        var rig = new SoundRig(600f).Run();
        var go = rig.World.CreateObject("OnOff");
        go.SetActive(false);
        var marker = rig.World.CreateObject("On", go.transform);
        var button = go.AddComponent<OnOffSetting>();
        button.Set("setting", which).Set("onObj", marker);
        go.SetActive(true);
        Assert.True(button.IsOn);
        Assert.True(marker.activeSelf);

        button._click();
        Assert.False(button.IsOn);
        Assert.False(marker.activeSelf);
        Assert.Equal(1, rig.Prefs.GetInt(key));

        go.SetActive(false);
        // Changed while the button is hidden: it held off, so showing on after the next activation
        // proves that it reads the store again each time it is shown here.
        rig.Prefs.SetInt(key, 0);
        go.SetActive(true);
        Assert.True(button.IsOn);
        Assert.True(marker.activeSelf);
    }

    [Fact]
    public void The_notification_button_only_flips_its_marker()
    {
        var rig = new SoundRig(600f).Run();
        var go = rig.World.CreateObject("Notifi");
        go.SetActive(false);
        var marker = rig.World.CreateObject("On", go.transform);
        var button = go.AddComponent<OnOffSetting>();
        button.Set("setting", ESetting.NOTIFI).Set("onObj", marker);
        go.SetActive(true);
        // Unlike the other kinds, this one starts off. It has no stored preference, so its state
        // lives in the component and survives being hidden and shown.
        Assert.False(button.IsOn);
        Assert.False(marker.activeSelf);
        button._click();
        Assert.True(button.IsOn);
        Assert.True(marker.activeSelf);
        Assert.False(rig.Prefs.HasKey("notifi"));
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(button.IsOn);
    }

    [Fact]
    public void A_scene_sound_plays_at_start_and_a_click_sound_plays_its_own_clip_or_the_standard_one()
    {
        var rig = new SoundRig(600f).Run();
        var intro = AudioClip.Create("intro", 2f);
        var go = rig.World.CreateObject("Scene Sound");
        go.SetActive(false);
        go.AddComponent<AudioScene>().audioClip = intro;
        go.SetActive(true);
        // Activation alone plays nothing; the clip starts with the component's first frame.
        Assert.Empty(rig.Played(intro));
        rig.Host.Step();
        Assert.Single(rig.Played(intro));

        var ui = rig.World.CreateObject("Canvas");
        ui.AddComponent<Canvas>();
        ui.AddComponent<CanvasScaler>();
        rig.World.CreateObject("EventSystem").AddComponent<EventSystem>();
        // Anchors the button to the lower left corner of the canvas, so the position is measured
        // from there. At 200 units wide and 500 apart on both axes, the two buttons cannot overlap
        // and a tap reaches just one.
        ButtonClick Clickable(string name, Vector2 at)
        {
            var rt = rig.World.CreateObject(name, ui.transform).AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.sizeDelta = new Vector2(200, 200);
            rt.anchoredPosition = at;
            rt.gameObject.AddComponent<Image>();
            return rt.gameObject.AddComponent<ButtonClick>();
        }
        var plain = Clickable("Plain", new Vector2(200, 200));
        var own = Clickable("Own", new Vector2(700, 700));
        own.sfxClip = AudioClip.Create("pop", 0.2f);

        // Press and release each get a frame of their own, so the input is seen to go down and
        // then up.
        void Tap(Vector2 at)
        {
            rig.World.Input.SetPointer(true, at);
            rig.Host.Step();
            rig.World.Input.SetPointer(false, at);
            rig.Host.Step();
        }
        Tap(new Vector2(200, 200));
        Assert.Single(rig.Played(rig.Click));
        Tap(new Vector2(700, 700));
        Assert.Single(rig.Played(own.sfxClip));
        // Still one from the first tap: a button with its own clip plays that instead of the
        // standard click, not as well as it.
        Assert.Single(rig.Played(rig.Click));
        _ = plain;
    }
}
