/*
 * Gives the notification icon choice two fixed values; an unset one reads as LargeIcon, being
 * zero.
 */
namespace Kunaido.Game.Services;

public enum NotificationIconType { LargeIcon = 0, SmallIcon = 1 }
