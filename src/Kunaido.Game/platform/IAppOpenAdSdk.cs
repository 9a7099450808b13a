namespace Kunaido.Game.Platform;

/// <summary>The app-open advert SDK and the app's foreground/background notification.</summary>
public interface IAppOpenAdSdk
{
    /// <summary>Answers with the advert, or with an error; never both.</summary>
    void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);

    /// <summary>Raised on the main thread when the app goes to the background or comes back.</summary>
    event Action<AppState>? AppStateChanged;
}
