namespace Kunaido.Game.Progress;

/// <summary>Outfit kind.</summary>
public enum EOutfit { kunai = 0, rope = 1, skin = 2 }
