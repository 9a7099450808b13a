namespace Kunaido.Game.Platform;

/// <summary>The advert mediation SDK: banner, interstitial and rewarded adverts.</summary>
public interface IAdMediationSdk
{
    /// <summary>Raised once initialisation has finished (on a thread of the SDK).</summary>
    event Action? OnSdkInitializedEvent;

    /// <summary>The name of the mediation platform, as analytics report it.</summary>
    string MediationPlatformName { get; }

    bool IsInitialized { get; }

    void SetSdkKey(string sdkKey);
    void InitializeSdk();

    AdFormatEvents Banner { get; }
    AdFormatEvents Interstitial { get; }
    AdFormatEvents Rewarded { get; }

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);
}
