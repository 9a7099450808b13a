namespace Kunaido.Game.Progress;

/// <summary>How a locked outfit is offered.</summary>
public enum EUnlock { Coin = 0, DailyBonus = 1, Money = 2, RewardAd = 3 }
