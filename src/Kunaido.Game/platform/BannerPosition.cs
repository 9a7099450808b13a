/*
 * Chooses the bottom or top edge for a horizontally centred banner.
 */
namespace Kunaido.Game.Platform;

public enum BannerPosition { BottomCenter, TopCenter }
