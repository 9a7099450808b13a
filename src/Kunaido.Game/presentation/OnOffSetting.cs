namespace Kunaido.Game.Presentation;

/// <summary>A button that flips one switch and shows an "on" marker while it is on.</summary>
public sealed class OnOffSetting : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    [Field] private ESetting setting;
    [Field] private GameObject? onObj;
    [Field] private bool on;

    public bool IsOn => on;

    protected override void OnEnable()
    {
        var sound = Shared.Sound;
        if (sound != null)
        {
            on = setting switch
            {
                ESetting.HAPTIC => sound.vibration,
                ESetting.MUSIC => sound.music,
                ESetting.SOUND => sound.sfx,
                _ => on,
            };
        }
        onObj?.SetActive(on);
    }

    public void _click()
    {
        on = !on;
        var sound = Shared.Sound;
        switch (setting)
        {
            case ESetting.HAPTIC: sound?.SetVibration(on); break;
            case ESetting.MUSIC: sound?.SetMusic(on); break;
            case ESetting.SOUND: sound?.SetSfx(on); break;
        }
        onObj?.SetActive(on);
    }
}
