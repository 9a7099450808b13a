using Kunaido.Engine.Audio;

namespace Kunaido.Game.Presentation;

/// <summary>Plays one clip when it starts.</summary>
public sealed class AudioScene : Component
{
    public AudioClip? audioClip;

    protected override void Start() => SoundManager.instance?.PlaySfx(audioClip, 0, false);
}
