using Kunaido.Game.Platform;

namespace Kunaido.Game.Services;

/// <summary>
/// Configures the app-open advert manager, requests the first advert and shows one when the app returns to
/// the foreground (on the desktop: the window regains focus), unless an interstitial or rewarded advert is on screen.
/// </summary>
public sealed class VornAOAManager : Singleton<VornAOAManager>
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    [Field] private string AD_UNIT_ID = "";
    private IAppOpenAdSdk? sdk;

    protected override void Start()
    {
        var services = GameServices.Of(World);
        if (AD_UNIT_ID.Length == 0) AD_UNIT_ID = services.Settings.appOpenAdUnitId;
        var manager = Shared.AppOpen;
        manager.AD_UNIT_ID = AD_UNIT_ID;
        manager.LoadAd();
        sdk = services.AppOpenAds;
        sdk.AppStateChanged += OnAppStateChanged;
    }

    protected override void OnDestroy()
    {
        if (sdk != null) sdk.AppStateChanged -= OnAppStateChanged;
    }

    public void OnAppStateChanged(AppState state)
    {
        World.Log.Info("App State is " + state);
        if (state != AppState.Foreground) return;
        if (Shared.Remote == null) return;
        if (!Shared.UserLoaded) return;
        var bridge = Shared.Bridge;
        if (bridge == null || bridge.IsInterstitialShowing || bridge.IsRewardedShowing) return;
        Shared.AppOpen.ShowAdIfAvailable();
    }
}
