namespace Kunaido.Game.Platform;

/// <summary>A notification as the service keeps it: its identifier, its channel and what it shows.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, LocalNotification Notification);
