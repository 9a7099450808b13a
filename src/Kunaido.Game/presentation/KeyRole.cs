namespace Kunaido.Game.Presentation;

/// <summary>What a key does to a screen's button.</summary>
public enum KeyRole
{
    /// <summary>Escape: the screen's way out (close, back, later).</summary>
    Back,

    /// <summary>Enter: the screen's main button.</summary>
    Main,

    /// <summary>R: the screen's way to play the level again.</summary>
    Retry,
}
