/*
 * Distinguishes the four advert kinds that AdInfo and AdPresentation carry.
 */
namespace Kunaido.Game.Platform;

public enum AdFormat { Banner, Interstitial, Rewarded, AppOpen }
