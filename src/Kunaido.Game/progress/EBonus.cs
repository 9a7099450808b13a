namespace Kunaido.Game.Progress;

/// <summary>Kind of a daily bonus day's prize.</summary>
public enum EBonus { Coin = 0, Outfit = 1 }
