namespace Kunaido.Game.Presentation;

/// <summary>The icons the game draws from shapes.</summary>
public enum UiKitGlyph
{
    None,
    Coin,
    Star,
    Lock,
    Check,
    Advert,
    Play,
    Replay,
    Skip,
    List,
    Close,
    Gift,
    Back,
    Pause,
    Speaker,
    Note,
    Buzz,
    Gear,
    Power,
    Eye,
    Keys,
}
