/*
 * Describes one notification channel; NotificationFile stores its importance as a number.
 */
namespace Kunaido.Game.Platform;

public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);
