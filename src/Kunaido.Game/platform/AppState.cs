/*
 * AppFocus passes one of these to StateChanged when its background flag flips.
 */
namespace Kunaido.Game.Platform;

public enum AppState { Background, Foreground }
