using Kunaido.Engine.Audio;
using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>Gives a button its click sound: its own clip, or the standard click.</summary>
public sealed class ButtonClick : Component, IPointerClickHandler
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public AudioClip? sfxClip;

    public void OnPointerClick(PointerEventData eventData)
    {
        var sound = Shared.Sound;
        if (sound == null) return;
        if (sfxClip != null) sound.PlaySfx(sfxClip, 0, false);
        else sound.PlayBtnClick();
    }
}
