using Kunaido.Engine.Audio;

namespace Kunaido.Game.Presentation;

/// <summary>Plays one clip when it starts.</summary>
public sealed class AudioScene : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public AudioClip? audioClip;

    protected override void Start() => Shared.Sound?.PlaySfx(audioClip, 0, false);
}
