using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>A toggle bound to one of the sound manager's switches.</summary>
public sealed class SettingToggle : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public enum ESetting { music = 0, sfx = 1, vibration = 2 }

    public ESetting eSetting;
    public Text? statusText;
    private Toggle? toggle;

    protected override void Awake()
    {
        toggle = GetComponent<Toggle>();
        if (toggle != null) toggle.SetIsOnWithoutNotify(Current());
        ShowStatus(Current());
    }

    /// <summary>The switch may have changed elsewhere (the settings panel) while this was hidden: show it as it is.</summary>
    protected override void OnEnable()
    {
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(Current());
        ShowStatus(Current());
    }

    public void _valueChanged()
    {
        var sound = Shared.Sound;
        if (toggle == null || sound == null) return;
        bool on = toggle.isOn;
        switch (eSetting)
        {
            case ESetting.vibration: sound.SetVibration(on); break;
            case ESetting.sfx: sound.SetSfx(on); break;
            default: sound.SetMusic(on); break;
        }
        ShowStatus(on);
    }

    private bool Current()
    {
        var sound = Shared.Sound;
        if (sound == null) return true;
        return eSetting switch
        {
            ESetting.vibration => sound.vibration,
            ESetting.sfx => sound.sfx,
            _ => sound.music,
        };
    }

    private void ShowStatus(bool on)
    {
        if (statusText != null) statusText.text = on ? "On" : "Off";
    }
}
