/*
 * Checks the sound manager's switches, music rotation, fades, ducking and effects, and the merging
 * of vibration pulses. SoundRig supplies a world with the manager, its music and effects sources,
 * the preference store and a list of started voices; its arguments are the track lengths in
 * seconds. Time moves only as the host is stepped, so volumes and pulse frames can be worked out
 * beforehand. Tests that need music call Run first; the others expect no voices but those they ask
 * for. VibratorLog takes the device's place where the order of pulses and cancels matters.
 */
using Kunaido.Engine.Audio;

namespace Kunaido.Game.Tests.Presentation;

public class SoundManagerTests
{
    [Fact]
    public void Every_switch_is_on_until_turned_off_and_is_stored_inverted()
    {
        var rig = new SoundRig(3f);
        var s = rig.Sound;
        Assert.True(s.music && s.sfx && s.vibration && s.notifi);

        var raised = new List<string>();
        s.musicOnOff = () => raised.Add("music");
        s.sfxOnOff = () => raised.Add("sfx");
        s.vibrationOnOff = () => raised.Add("vibration");
        s.SetMusic(false);
        s.SetSfx(false);
        s.SetVibration(false);
        s.SetNotifi(false);
        // SetNotifi changes its stored value but raises none of the three callbacks.
        Assert.Equal(new[] { "music", "sfx", "vibration" }, raised);
        // A stored 1 means off. The fallback of −1 makes a key that was not written fail here.
        foreach (var key in new[] { "music", "sfx", "vibration", "notifi" }) Assert.Equal(1, rig.Prefs.GetInt(key, -1));
        Assert.False(s.music || s.sfx || s.vibration || s.notifi);

        s.sfx = true;
        Assert.Equal(0, rig.Prefs.GetInt("sfx", -1));
        // Written straight to the store, past the manager; vibration then reads as on, so the
        // property follows the store and not a value of its own.
        rig.Prefs.SetInt("vibration", 0);
        Assert.True(s.vibration);
    }

    [Fact]
    public void Two_tracks_alternate_each_for_its_own_length_and_fade_in_at_start()
    {
        var rig = new SoundRig(3f, 2f).Run();
        var music = rig.Started.Where(p => rig.Tracks.Contains(p.clip)).ToList();
        Assert.Empty(music);   // nothing was playing: the rotation waits one frame, then picks
        rig.Host.Step();
        music = rig.Started.Where(p => rig.Tracks.Contains(p.clip)).ToList();
        Assert.Single(music);
        Assert.True(rig.Music.isPlaying && rig.Music.loop);
        // One frame of the fade, at 0.3 a second, adds 0.3 / 60 = 0.005, so the track starts
        // nearly silent.
        Assert.True(rig.Music.volume < 0.02f);

        // 0.3 a second up to 0.4: about 1.33 s.
        rig.Seconds(1.2f);
        Assert.InRange(rig.Music.volume, 0.35f, 0.39f);
        rig.Seconds(0.2f);
        Assert.Equal(0.4f, rig.Music.volume);

        var heard = new List<(AudioClip? clip, float volume)>();
        // 14 s covers several turns of the 3 s and 2 s tracks, which average 2.5 s, so at least
        // five starts are expected.
        for (int f = 0; f < 14 * 60; f++)
        {
            rig.Host.Step();
            heard.Add((rig.Music.clip, rig.Music.volume));
        }
        music = rig.Started.Where(p => rig.Tracks.Contains(p.clip)).ToList();
        Assert.True(music.Count >= 5);
        for (int i = 1; i < music.Count; i++)
        {
            Assert.NotSame(music[i - 1].clip, music[i].clip);
            // Counted from its start, fade-in included; re-picking the same track costs a frame each.
            float played = (music[i].frame - music[i - 1].frame) / 60f;
            // The extra 0.15 s leaves room for nine frames in which the pick falls on the track
            // just played and is made again.
            Assert.InRange(played, music[i - 1].clip.length, music[i - 1].clip.length + 0.15f);
        }
        // The next track starts at once at volume 0: the old one plays at full volume to its last frame.
        for (int f = 1; f < heard.Count; f++)
        {
            if (heard[f].clip == heard[f - 1].clip) continue;
            // Full volume on the last frame before the change means there was no fade-out. Even
            // the 2 s track gets there, as its fade-in takes about 1.33 s.
            Assert.Equal(0.4f, heard[f - 1].volume);
            Assert.True(heard[f].volume <= 0.3f / 60f + 1e-6f);
        }
    }

    [Fact]
    public void A_single_track_keeps_looping_without_restarting()
    {
        var rig = new SoundRig(1f).Run();
        rig.Seconds(5f);
        // The 1 s clip comes round several times, yet there is one start: the source loops by
        // itself and the rotation does not start it anew.
        Assert.Single(rig.Played(rig.Tracks[0]));
        Assert.True(rig.Music.isPlaying);
        Assert.Equal(0.4f, rig.Music.volume);
    }

    [Fact]
    public void Music_off_stops_the_rotation_and_on_again_plays_the_held_track_without_rotating()
    {
        var rig = new SoundRig(2f, 2f).Run();
        rig.Seconds(1f);
        var held = rig.Music.clip;
        // Taken after 1 s, at about 0.3 and still short of 0.4, so a fade that went on would show.
        // It must hold both while music is off and after it is on again.
        float volume = rig.Music.volume;
        rig.Sound.SetMusic(false);
        Assert.False(rig.Music.isPlaying);
        rig.Seconds(3f);
        Assert.Equal(volume, rig.Music.volume);

        // Another rotation is not started while music is off.
        rig.Sound.PlayBGMusics();
        rig.Seconds(1f);
        Assert.False(rig.Music.isPlaying);

        int count = rig.Started.Count;
        rig.Sound.SetMusic(true);
        Assert.True(rig.Music.isPlaying);
        Assert.Same(held, rig.Music.clip);
        rig.Seconds(6f);
        // One new start in 6 s, though 2 s tracks would have changed about three times: switching
        // on replays the held track but leaves the rotation stopped until PlayBGMusics is called.
        Assert.Equal(count + 1, rig.Started.Count);
        Assert.Equal(volume, rig.Music.volume);

        rig.Sound.PlayBGMusics();
        // The held track fades out first (0.3 a second), then another starts.
        rig.Seconds(volume / 0.3f + 0.2f);
        Assert.NotSame(held, rig.Music.clip);
    }

    [Fact]
    public void Ducking_moves_only_from_the_last_asked_level_so_the_first_victory_of_a_run_does_not_fade()
    {
        var rig = new SoundRig(600f).Run();
        rig.Seconds(2f);
        Assert.Equal(0.4f, rig.Music.volume);

        rig.Sound.ChangeMusicVolume(0.4f);   // ratio was 0: 0.4 ≠ 0 × 0.4
        rig.Seconds(1f);
        Assert.Equal(0.4f, rig.Music.volume);
        rig.Sound.ChangeMusicVolume(1f);     // 0.4 ≠ 0.16
        rig.Seconds(1f);
        Assert.Equal(0.4f, rig.Music.volume);

        rig.Sound.ChangeMusicVolume(0.4f);   // now 0.4 = 1 × 0.4: fades to 0.16 at 0.3 a second
        rig.Seconds(0.4f);
        // 0.4 − 0.3 × 0.4 s = 0.28. The whole drop of 0.24 takes 0.8 s, so it is over after the
        // next 0.5 s.
        Assert.InRange(rig.Music.volume, 0.27f, 0.29f);
        rig.Seconds(0.5f);
        Assert.Equal(0.4f * 0.4f, rig.Music.volume);
        rig.Sound.ChangeMusicVolume(1f);
        rig.Seconds(1f);
        Assert.Equal(0.4f, rig.Music.volume);

        // Without music playing nothing is stored: the next call still starts from 1.
        rig.Music.Stop();
        // Had this 0.5 been stored, the next call would compare 0.4 with 0.5 × 0.4 = 0.2, find
        // them unequal and not fade.
        rig.Sound.ChangeMusicVolume(0.5f);
        rig.Music.Play();
        rig.Sound.ChangeMusicVolume(0.4f);
        rig.Seconds(1f);
        Assert.Equal(0.4f * 0.4f, rig.Music.volume);
    }

    [Fact]
    public void Effects_play_once_on_top_or_replace_the_delayed_or_looping_one()
    {
        var rig = new SoundRig(600f);
        var loop = AudioClip.Create("loop", 0.5f);
        var shots = Enumerable.Range(0, 3).Select(i => AudioClip.Create("shot" + i, 3f)).ToArray();
        var late = AudioClip.Create("late", 1f);

        Assert.Same(rig.Effects, rig.Sound.PlaySfx(loop, 0, true));
        Assert.True(rig.Effects.isPlaying && rig.Effects.loop);

        // Three one-shots in the same frame sound together, and leave the looping effect alone.
        foreach (var shot in shots) rig.Sound._PlaySfx(shot);
        Assert.Equal(4, rig.Audio.ActiveVoiceCount);
        // Past the loop's 0.5 s length but within the 3 s of the shots, so only looping can keep
        // the effects source playing.
        rig.Seconds(0.7f);
        Assert.True(rig.Effects.isPlaying);
        Assert.Same(loop, rig.Effects.clip);

        // A delayed effect replaces the looping one and starts after its delay.
        rig.Sound.PlaySfx(late, 0.5f, false);
        Assert.Same(late, rig.Effects.clip);
        Assert.False(rig.Effects.loop);
        // A delayed effect enters Started when it is scheduled, not when it is first heard, so its
        // voice is already the last entry.
        var voice = rig.Started[^1].voice;
        Assert.Equal(VoiceState.Scheduled, rig.Audio.GetState(voice));
        rig.Seconds(0.45f);
        Assert.Equal(VoiceState.Scheduled, rig.Audio.GetState(voice));
        rig.Seconds(0.1f);
        Assert.Equal(VoiceState.Playing, rig.Audio.GetState(voice));
        Assert.Equal(4, rig.Audio.ActiveVoiceCount); // the one-shots play on
    }

    [Fact]
    public void With_effects_off_every_request_returns_none_and_plays_nothing()
    {
        var rig = new SoundRig(600f);
        rig.Sound.SetSfx(false);
        var clip = AudioClip.Create("hit", 1f);
        Assert.Null(rig.Sound.PlaySfx(clip, 0, false));
        Assert.Null(rig.Sound.PlaySfx(clip, 0.5f, true));
        Assert.Null(rig.Sound.PlayRndSfx(new[] { clip }));
        rig.Sound.PlayBtnClick();
        rig.Sound.PlaySfxs(new[] { clip, clip });
        // Run was not called on this rig, so no music start can appear in the list.
        Assert.Empty(rig.Started);

        rig.Sound.SetSfx(true);
        // With effects on again, null and empty clip lists are still accepted and start nothing.
        Assert.Null(rig.Sound.PlayRndSfx(null));
        Assert.Null(rig.Sound.PlayRndSfx(Array.Empty<AudioClip>()));
        rig.Sound.PlayRndSfx(0.3f, null);
        Assert.Empty(rig.Started);
        rig.Sound.PlayBtnClick();
        Assert.Same(rig.Click, Assert.Single(rig.Started).clip);
    }

    [Fact]
    public void Vibration_obeys_the_switch()
    {
        var rig = new SoundRig(600f).Run();
        rig.Sound.Vibrate(40);
        Assert.Single(rig.Vibrator.Pulses);
        // Well past the tenth of a second in which pulses merge, so a missing second pulse can
        // only be due to the switch.
        rig.Seconds(0.5f);
        rig.Sound.SetVibration(false);
        rig.Sound.Vibrate(40);
        Vibration.Vibrate(80);
        Assert.Single(rig.Vibrator.Pulses);
    }

    /// <summary>
    /// Notes the frame of each pulse and cancel, so one list shows both their order and their
    /// spacing.
    /// </summary>
    private sealed class VibratorLog(World world) : Kunaido.Game.Platform.IVibrator
    {
        public List<string> Calls { get; } = new();
        public void Vibrate(long milliseconds) => Calls.Add($"{world.Time.frameCount}: {milliseconds}");
        public void Cancel() => Calls.Add($"{world.Time.frameCount}: cancel");
    }

    [Fact]
    public void Pulses_within_a_tenth_of_a_second_merge_into_the_strongest()
    {
        var rig = new SoundRig(600f).Run();
        var device = new VibratorLog(rig.World);
        rig.World.SetService<Kunaido.Game.Platform.IVibrator>(device);
        rig.Host.RunFrames(59);
        Vibration.Vibrate(40);   // frame 60
        rig.Host.RunFrames(3);   // 0.05 s: stronger, so the running pulse is cancelled and replaced
        Vibration.Vibrate(80);
        rig.Host.RunFrames(2);   // 0.083 s: not stronger than the pulse in effect, dropped
        Vibration.Vibrate(40);
        rig.Host.RunFrames(4);   // 0.15 s: a new pulse
        Vibration.Vibrate(40);
        // Frame 65 leaves no entry, its 40 being weaker than the 80 in effect. Frame 69 is 9
        // frames after the window opened at 60, so a 40 gets through without a cancel.
        Assert.Equal(new[] { "60: 40", "63: cancel", "63: 80", "69: 40" }, device.Calls);

        // The window is not moved by a merged pulse.
        device.Calls.Clear();
        rig.Host.RunFrames(51);
        Vibration.Vibrate(40);   // frame 120
        rig.Host.RunFrames(5);
        Vibration.Vibrate(80);
        rig.Host.RunFrames(2);   // 0.117 s after the first: past its window, though within 0.1 s of the merged one
        // Frame 127 is 7 frames after 120 but 2 after 125. Had the stronger pulse reopened the
        // window, this 60 would be dropped as weaker than 80.
        Vibration.Vibrate(60);
        Assert.Equal(new[] { "120: 40", "125: cancel", "125: 80", "127: 60" }, device.Calls);
    }

    [Fact]
    public void Without_a_sound_manager_pulses_still_obey_the_stored_switch()
    {
        var host = new HeadlessHost();
        var prefs = new PreferenceStore();
        host.World.SetService(prefs);
        var device = new VibratorLog(host.World);
        host.World.SetService<Kunaido.Game.Platform.IVibrator>(device);
        host.Step();
        // 1 is off, as the manager stores it. The pulse is refused on the strength of the
        // preference store among the world's services, with no manager present.
        prefs.SetInt("vibration", 1);
        Vibration.Vibrate(40);
        Assert.Empty(device.Calls);
        prefs.SetInt("vibration", 0);
        Vibration.Vibrate(40);
        Assert.Equal(new[] { "1: 40" }, device.Calls);
    }
}
