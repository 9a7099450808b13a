namespace Kunaido.Game.Platform;

/// <summary>A loaded app-open advert. It can be shown once.</summary>
public interface IAppOpenAd
{
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
    event Action? OnAdImpressionRecorded;
    event Action<AdValue>? OnAdPaid;

    void Show();
}
