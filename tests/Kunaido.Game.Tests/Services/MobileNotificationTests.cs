/*
 * Checks the reminders that the notification manager schedules at start-up and the service that
 * keeps them in a file. Start adds a manager to the rig's world and runs a frame, after which the
 * schedule can be read from the service or from disk. Time moves only when a test advances the
 * fake clock, so due times are exact. The last test uses the service without a rig, to see how it
 * works with a BackgroundWriter and how a second service reads the same folder.
 */
using System.Text.Json;
using Kunaido.Game.Platform;
using Kunaido.Game.Progress;
using Kunaido.Game.Services;

namespace Kunaido.Game.Tests.Services;

public class MobileNotificationTests
{
    /// <summary>
    /// Calling this twice on one rig puts a second manager into the same world, which stands for
    /// another start of the game over the same schedule.
    /// </summary>
    private static MobileNotificationManager Start(ServiceRig rig)
    {
        var manager = rig.World.CreateObject("Notifications").AddComponent<MobileNotificationManager>();
        rig.Frame();
        return manager;
    }

    [Fact]
    public void Each_start_replaces_the_schedule_with_four_reminders_after_one_two_three_and_five_days()
    {
        using var rig = new ServiceRig();
        rig.Clock.Advance(TimeSpan.FromMinutes(5));
        Start(rig);
        // The notification switch of the settings plays no part.
        rig.Prefs.SetInt(PrefKeys.notifi, 1);
        rig.Clock.Advance(TimeSpan.FromHours(3));
        var second = rig.Clock.LocalNow();
        Start(rig);

        var pending = rig.Services.Notifications.Scheduled;
        // Days are counted from the second start. A reminder left from the first would be three
        // hours earlier, 0.875 days instead of 1, and would round to the same number, so it is the
        // list's length that shows the old ones are gone.
        Assert.Equal(new[] { 1, 2, 3, 5 }, pending.Select(n => (int)Math.Round((n.Notification.FireTime - second).TotalDays)));
        Assert.All(pending, n =>
        {
            Assert.Equal(MobileNotificationManager.ChannelId, n.ChannelId);
            // Any of the four titles will do for any reminder; their order is not fixed here.
            Assert.Contains(n.Notification.Title, new[] { "You Have A Gift", "I Miss You", "Many gifts are waiting for you", "Continue with the adventures ..." });
            Assert.Equal(("default", "icon_0"), (n.Notification.SmallIcon, n.Notification.LargeIcon));
            Assert.Equal(new Color(0, 1, 0, 1), n.Notification.Color);
        });

        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(rig.Dir, FileNotificationService.FileName)));
        Assert.Equal(4, file.RootElement.GetProperty("scheduled").GetArrayLength());
        var channel = file.RootElement.GetProperty("channels")[0];
        Assert.Equal(("message_channel_id", "messagechannel name", "Generic notifications", 3),
            (channel.GetProperty("id").GetString(), channel.GetProperty("name").GetString(), channel.GetProperty("description").GetString(),
                channel.GetProperty("importance").GetInt32()));
    }

    [Fact]
    public void The_notification_that_opened_the_app_is_noted_in_the_log()
    {
        int tapped;
        using var first = new ServiceRig(openedFromNotification: 999);
        Start(first);
        // No such notification in this folder: the app counts as opened normally.
        Assert.False(first.Logged("App was opened with notification!"));
        // The id comes from the real schedule, so the next rig can find it in the folder it shares
        // with this one.
        tapped = first.Services.Notifications.Scheduled[2].Id;
        // The first services are shut down before a second set opens the same folder.
        first.Services.Dispose();

        using var next = new ServiceRig(openedFromNotification: tapped, dataDir: first.Dir);
        Start(next);
        Assert.True(next.Logged("App was opened with notification!"));
    }

    [Fact]
    public void A_reminder_that_falls_due_while_the_game_runs_is_described_in_the_log_on_the_main_thread()
    {
        using var rig = new ServiceRig();
        var manager = Start(rig);
        // One due in a minute, through the same path the reminders take.
        manager.PushNotification_Minutes("Soon", "Now", 1);
        // Stops one second short of the minute, to show that the notice doesn't come early.
        rig.Clock.Advance(TimeSpan.FromSeconds(59));
        rig.Frame();
        Assert.DoesNotContain(rig.Lines, l => l.line.StartsWith("Received notification", StringComparison.Ordinal));
        // The service's timer fires on the clock's move; its notice reaches the log on the next frame.
        rig.Clock.Advance(TimeSpan.FromSeconds(1));
        rig.Frame();
        var line = rig.Lines.First(l => l.line.StartsWith("Received notification", StringComparison.Ordinal)).line;
        Assert.Contains("title: Soon", line);
        Assert.Contains("channel: message_channel_id", line);
    }

    [Fact]
    public void With_a_writer_the_schedule_is_written_on_its_thread_and_the_newest_one_reaches_the_disk()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kunaido-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
            using var writer = new BackgroundWriter();
            var first = new FileNotificationService(new GamePaths(dir), clock: clock, writer: writer);
            first.RegisterNotificationChannel(new NotificationChannel("c", "channel", "", NotificationImportance.Default));
            // Five reminders are queued and then cancelled, so the file passes through several
            // outdated states before the one that counts.
            for (int i = 0; i < 5; i++)
                first.SendNotification(new LocalNotification($"t{i}", "x", "s", "l", new Color(1, 1, 1, 1), clock.LocalNow().AddDays(1 + i)), "c");
            first.CancelAllScheduledNotifications();
            // The returned id is kept to check that it survives the trip through the file,
            // together with the title.
            int kept = first.SendNotification(new LocalNotification("last", "x", "s", "l", new Color(1, 1, 1, 1), clock.LocalNow().AddDays(2)), "c");
            first.Dispose();

            // A second service on the folder waits for what is queued, so it reads the last schedule, not an older one.
            using var next = new FileNotificationService(new GamePaths(dir), clock: clock, writer: writer);
            Assert.Equal(new[] { (kept, "last") }, next.Scheduled.Select(n => (n.Id, n.Notification.Title)));
            // One channel, five reminders, the cancellation and the last reminder make eight
            // changes, so at most eight writes. Fewer are accepted, because the number depends on
            // how the writer's thread keeps up.
            Assert.InRange(writer.Completed, 1, 8);
            using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, FileNotificationService.FileName)));
            Assert.Equal(1, file.RootElement.GetProperty("scheduled").GetArrayLength());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
