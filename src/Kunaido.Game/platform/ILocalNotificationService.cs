namespace Kunaido.Game.Platform;

/// <summary>The device's local notification service.</summary>
public interface ILocalNotificationService
{
    void CancelAllScheduledNotifications();
    void RegisterNotificationChannel(NotificationChannel channel);

    /// <summary>Schedules the notification on a registered channel; returns its identifier.</summary>
    int SendNotification(LocalNotification notification, string channelId);

    /// <summary>Raised for a notification that arrives while the app runs.</summary>
    event Action<ScheduledNotification>? OnNotificationReceived;

    /// <summary>The notification whose tap opened the app, if any.</summary>
    ScheduledNotification? GetLastNotificationIntent();

    IReadOnlyList<ScheduledNotification> Scheduled { get; }
}
