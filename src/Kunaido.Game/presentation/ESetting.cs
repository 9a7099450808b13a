namespace Kunaido.Game.Presentation;

/// <summary>The switches an on/off button can flip. SOUND is the sound-effects switch.</summary>
public enum ESetting { SOUND = 0, MUSIC = 1, HAPTIC = 2, NOTIFI = 3 }
