/*
 * Drives the in-level settings panel. Each press flips a switch held by the sound manager or by
 * Ghost, then redraws that switch's picture from the stored value, so the panel keeps no copy of
 * its own. Replay and the level list do their work in an action handed to the screen fade, while
 * the back button resumes play and hides the panel directly.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>The in-level settings panel: the three switches, replay, and the level list.</summary>
public sealed class Settings : Component, INamedScreen
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    string INamedScreen.ScreenName => ScreenNames.Settings;

    public Image? soundImg;
    public Image? musicImg;
    public Image? vibrateImg;
    public Image? ghostImg;
    public Transform? popup;

    /// <summary>Element 0 is the "on" picture, element 1 the "off" picture.</summary>
    public Sprite[] state = Array.Empty<Sprite>();

    /// <summary>
    /// Null when the world has no sound manager; the three sound presses then do nothing and their
    /// pictures show "on".
    /// </summary>
    private SoundManager? Sound => Shared.Sound;

    protected override void Start()
    {
        SetStateSound();
        SetStateMusic();
        SetStateVibrate();
        SetStateGhost();
    }

    /// <summary>"Ghost of the last attempt": the previous try drawn translucent during the next one.</summary>
    public void PressedGhostBtn()
    {
        Ghost.SetEnabled(World, !Ghost.Enabled(World));
        SetStateGhost();
    }

    public void SetStateGhost() => Show(ghostImg, Ghost.Enabled(World));

    public void PressedSoundBtn()
    {
        if (Sound == null) return;
        Sound.sfx = !Sound.sfx;
        SetStateSound();
    }

    public void PressedMusicBtn()
    {
        if (Sound == null) return;
        Sound.music = !Sound.music;
        SetStateMusic();
        Sound.SetMusic(Sound.music);
    }

    public void PressedVibrateBtn()
    {
        if (Sound == null) return;
        Sound.vibration = !Sound.vibration;
        SetStateVibrate();
    }

    /// <summary>
    /// All the work sits in the fade's action, so without a fade object nothing happens. EndLevel
    /// is emitted before Replay, and the pause is lifted last, once the panel is hidden.
    /// </summary>
    public void _replay() => Shared.Fade?.Fade(new ActionList(() =>
    {
        World.Events.Emit(GameEvents.EndLevel);
        Shared.Play?.Replay();
        gameObject.SetActive(false);
        Shared.Play?._Pause(false);
    }));

    /// <summary>
    /// Ends the level like a replay, but opens the list and leaves the pause state alone.
    /// </summary>
    public void _showLevelList() => Shared.Fade?.Fade(new ActionList(() =>
    {
        World.Events.Emit(GameEvents.EndLevel);
        Shared.Hub?.levelListPanel?.Show();
        gameObject.SetActive(false);
    }));

    public void PressedBackBtn()
    {
        Shared.Play?._Pause(false);
        gameObject.SetActive(false);
    }

    public void SetStateSound() => Show(soundImg, Sound?.sfx ?? true);
    public void SetStateMusic() => Show(musicImg, Sound?.music ?? true);
    public void SetStateVibrate() => Show(vibrateImg, Sound?.vibration ?? true);

    private void Show(Image? img, bool on)
    {
        // Needs both pictures: with the default empty array the image is left as it is.
        if (img == null || state.Length < 2) return;
        img.sprite = state[on ? 0 : 1];
        // Fits the image to the sprite just chosen, as the two may differ in size.
        img.SetNativeSize();
    }
}
