namespace Kunaido.Game.Platform;

/// <summary>A notification to show at <see cref="FireTime"/> (local time).</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, Color Color, DateTime FireTime);
