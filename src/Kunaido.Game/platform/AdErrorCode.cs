namespace Kunaido.Game.Platform;

/// <summary>Error codes of the mediation SDK; a code outside this list is reported by number.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    AdLoadFailed = -5001,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    NoNetwork = -1009,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    SdkNotInitialized = -5601,
    InvalidAdUnitId = -5603,
}
