/*
 * Names the screen orientation a caller passes when loading an app-open advert.
 */
namespace Kunaido.Game.Platform;

public enum ScreenOrientation { Portrait, Landscape }
