namespace Kunaido.Game.LevelPlay;

/// <summary>How a platform is drawn. Wood and bamboo hold the kunai; stone and iron do not.</summary>
public enum PlatformLook
{
    Wood,
    Bamboo,
    Stone,
    Iron,
}
