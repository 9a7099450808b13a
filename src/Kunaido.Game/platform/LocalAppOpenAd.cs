/*
 * Stands for one loaded app-open advert, handed out by LocalAppOpenAdSdk.Load. Show claims the
 * single use, then puts a presentation on the shared LocalAdStage. Every event is raised through
 * the CallbackThread, so handlers that touch the world must hand work to the main thread
 * themselves.
 */
namespace Kunaido.Game.Platform;

/// <summary>A loaded local app-open advert; it shows once on the advert stage and can be closed at once.</summary>
public sealed class LocalAppOpenAd : IAppOpenAd
{
    private readonly LocalAdStage stage;
    private readonly CallbackThread callbacks;
    private int shown;

    internal LocalAppOpenAd(LocalAdStage stage, CallbackThread callbacks)
    {
        this.stage = stage;
        this.callbacks = callbacks;
    }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action<AdValue>? OnAdPaid;

    public void Show()
    {
        // The exchange lets one caller through even when threads race. It runs before the stage is
        // tried, so a show refused with code 3 uses the advert up too.
        if (Interlocked.Exchange(ref shown, 1) == 1)
        {
            callbacks.Post(() => OnAdFullScreenContentFailed?.Invoke(new AdError("the advert has already been shown", 1)));
            return;
        }
        var presentation = new AdPresentation(AdFormat.AppOpen, "App-open advert", 0, 0, onClicked: null, onRewardEarned: null,
            onClosed: _ => callbacks.Post(() => OnAdFullScreenContentClosed?.Invoke()));
        if (!stage.TryPresent(presentation))
        {
            callbacks.Post(() => OnAdFullScreenContentFailed?.Invoke(new AdError("another full-screen advert is showing", 3)));
            return;
        }
        callbacks.Post(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue("USD", 0));
        });
    }
}
