namespace Kunaido.Game.Services;

/// <summary>Advert event kinds; their analytics names are in <see cref="AnalyticsManager"/>.</summary>
public enum AdsEvent
{
    RewardOffer = 0,
    RewardClick = 1,
    RewardShow = 2,
    RewardFail = 3,
    RewardComplete = 4,
    InterFail = 5,
    InterImpression = 6,
    InterLoad = 7,
    InterShow = 8,
    InterClick = 9,
}
