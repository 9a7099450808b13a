using System.Text;
using Kunaido.Game.Platform;

namespace Kunaido.Game.Services;

/// <summary>
/// Plans the reminders that invite a user back after one, two, three and five days. Each start replaces the
/// whole schedule, so the reminders always count from the last time the game scene started.
/// </summary>
public sealed class MobileNotificationManager : Component
{
    public const string ChannelId = "message_channel_id";
    public const string ChannelName = "messagechannel name";
    public const string ChannelDescription = "Generic notifications";
    public const string SmallIcon = "default";
    public const string LargeIcon = "icon_0";
    public static readonly int[] ReminderMinutes = { 1440, 2880, 4320, 7200 };

    private static readonly string[] DefaultTexts =
        { "You Have A Gift", "I Miss You", "Many gifts are waiting for you", "Continue with the adventures ..." };

    [Field] private string[] notificationTitles = (string[])DefaultTexts.Clone();
    [Field] private string[] notificationMessages = (string[])DefaultTexts.Clone();
    [Field] private NotificationIconType iconType = NotificationIconType.LargeIcon;

    private ILocalNotificationService? service;
    private Action<ScheduledNotification>? receivedHandler;

    internal NotificationIconType IconType => iconType;

    private ILocalNotificationService Service => service ??= GameServices.Of(World).Notifications;

    protected override void Start()
    {
        Service.CancelAllScheduledNotifications();
        Service.RegisterNotificationChannel(new NotificationChannel(ChannelId, ChannelName, ChannelDescription, NotificationImportance.Default));
        foreach (int minutes in ReminderMinutes) PushNotification_Minutes(Pick(notificationTitles), Pick(notificationMessages), minutes);

        var mainThread = MainThreadDispatcher.Ensure(World);
        var log = World.Log;
        // The service raises it on its own thread; the log line is written on the main thread.
        receivedHandler = n => mainThread.Post(() => log.Info(Describe(n)));
        if (Service.GetLastNotificationIntent() != null) log.Info("App was opened with notification!");
        Service.OnNotificationReceived += receivedHandler;
    }

    protected override void OnDestroy()
    {
        if (receivedHandler != null && service != null) service.OnNotificationReceived -= receivedHandler;
    }

    /// <summary>Schedules one reminder <paramref name="time"/> minutes from now on the game's channel.</summary>
    public void PushNotification_Minutes(string title, string text, int time)
    {
        var notification = new LocalNotification(title, text, SmallIcon, LargeIcon, new Color(0, 1, 0, 1), WallClock.Of(World).LocalNow().AddMinutes(time));
        Service.SendNotification(notification, ChannelId);
    }

    private string Pick(string[] texts)
    {
        if (texts.Length == 0) throw new InvalidOperationException($"{name}: the reminder texts are empty");
        return texts[World.Random.Next(texts.Length)];
    }

    private static string Describe(ScheduledNotification n)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Received notification");
        sb.AppendLine("  id: " + n.Id);
        sb.AppendLine("  title: " + n.Notification.Title);
        sb.AppendLine("  body: " + n.Notification.Text);
        sb.Append("  channel: " + n.ChannelId);
        return sb.ToString();
    }
}
