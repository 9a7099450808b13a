using System.Globalization;
using System.Text.Json;

namespace Kunaido.Game.Platform;

/// <summary>
/// Local notifications on the desktop: the channels and the schedule live in "notifications.json" in the
/// persistent data folder, rewritten atomically on each change. A notification that falls due while the
/// game runs is raised (on a timer thread) and leaves the schedule. <c>--opened-from-notification ID</c>
/// stands for the tap on a notification that opened the app. With a <see cref="BackgroundWriter"/> the schedule
/// is encoded on the caller's thread and written on the writer's: the game scene's start replaces the whole
/// schedule in six changes, each a flushed write.
/// </summary>
public sealed class FileNotificationService : ILocalNotificationService, IDisposable
{
    public const string FileName = "notifications.json";

    private readonly object gate = new();
    private readonly List<NotificationChannel> channels = new();
    private readonly List<ScheduledNotification> scheduled = new();
    private readonly TimeProvider clock;
    private readonly ScheduledNotification? openedBy;
    private readonly ITimer timer;
    private int nextId = 1;
    private readonly Action<string>? log;
    private readonly BackgroundWriter? writer;
    private bool saveFailed;

    public FileNotificationService(GamePaths paths, int? openedFromNotificationId = null, TimeProvider? clock = null,
        Action<string>? log = null, BackgroundWriter? writer = null)
    {
        FilePath = paths.File(FileName);
        this.writer = writer;
        this.clock = clock ?? TimeProvider.System;
        this.log = log;
        timer = this.clock.CreateTimer(_ => DeliverDue(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        Load(log);
        if (openedFromNotificationId is int id)
        {
            openedBy = scheduled.Find(n => n.Id == id);
            if (openedBy == null) log?.Invoke($"No scheduled notification {id} in {FilePath}; the app counts as opened normally");
        }
        // What fell due while the game was closed has been shown by then; it is no longer pending.
        var start = this.clock.LocalNow();
        if (scheduled.RemoveAll(n => n.Notification.FireTime <= start) > 0) Save();
        ArmTimer();
    }

    public string FilePath { get; }

    public event Action<ScheduledNotification>? OnNotificationReceived;

    public IReadOnlyList<ScheduledNotification> Scheduled
    {
        get { lock (gate) return scheduled.ToArray(); }
    }

    public IReadOnlyList<NotificationChannel> Channels
    {
        get { lock (gate) return channels.ToArray(); }
    }

    public void CancelAllScheduledNotifications()
    {
        lock (gate)
        {
            scheduled.Clear();
            Save();
        }
        ArmTimer();
    }

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        lock (gate)
        {
            channels.RemoveAll(c => c.Id == channel.Id);
            channels.Add(channel);
            Save();
        }
    }

    public int SendNotification(LocalNotification notification, string channelId)
    {
        int id;
        lock (gate)
        {
            if (!channels.Exists(c => c.Id == channelId))
                throw new InvalidOperationException($"notification channel \"{channelId}\" is not registered");
            id = nextId++;
            scheduled.Add(new ScheduledNotification(id, channelId, notification));
            Save();
        }
        ArmTimer();
        return id;
    }

    public ScheduledNotification? GetLastNotificationIntent() => openedBy;

    /// <summary>Encodes an empty schedule once, so the game scene's first start does not build the encoder's metadata.</summary>
    public static void WarmEncoding() => JsonSerializer.SerializeToUtf8Bytes(new NotificationFile(), PlatformJson.Default.NotificationFile);

    public void Dispose() => timer.Dispose();

    private void DeliverDue()
    {
        List<ScheduledNotification> due;
        lock (gate)
        {
            var t = clock.LocalNow();
            due = scheduled.FindAll(n => n.Notification.FireTime <= t);
            if (due.Count > 0)
            {
                scheduled.RemoveAll(n => n.Notification.FireTime <= t);
                Save();
            }
        }
        // A timer may wake a little before its time; with nothing due yet it must be armed again.
        foreach (var n in due) OnNotificationReceived?.Invoke(n);
        ArmTimer();
    }

    private void ArmTimer()
    {
        TimeSpan wait;
        lock (gate)
        {
            if (scheduled.Count == 0) { timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan); return; }
            var first = scheduled.Min(n => n.Notification.FireTime);
            wait = first - clock.LocalNow();
        }
        if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
        // Timers take at most about 49 days; a later reminder re-arms when that wait ends.
        var max = TimeSpan.FromMilliseconds(uint.MaxValue - 2);
        timer.Change(wait > max ? max : wait, Timeout.InfiniteTimeSpan);
    }

    private void Save()
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new NotificationFile
        {
            nextId = nextId,
            channels = channels.ConvertAll(NotificationFile.Channel.Of),
            scheduled = scheduled.ConvertAll(NotificationFile.Pending.Of),
        }, PlatformJson.Default.NotificationFile);
        // Writes of one file keep their order and the newest replaces one still waiting.
        if (writer != null) writer.Enqueue(FilePath, () => Write(bytes));
        else Write(bytes);
    }

    private void Write(byte[] bytes)
    {
        try
        {
            Kunaido.Engine.Storage.AtomicFile.WriteAllBytes(FilePath, bytes);
            saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The schedule stays in memory and the next change writes it again.
            if (!saveFailed) log?.Invoke($"The notification schedule could not be saved to {FilePath}: {e.Message}");
            saveFailed = true;
        }
    }

    private void Load(Action<string>? log)
    {
        writer?.Flush();
        if (!File.Exists(FilePath)) return;
        try
        {
            var file = FlatJson.Read(File.ReadAllBytes(FilePath), PlatformJson.Default.NotificationFile, out var unknown);
            var loadedScheduled = file.scheduled.ConvertAll(s => s.ToScheduled());
            if (unknown.Count > 0) log?.Invoke($"Notification schedule in {FilePath}: {FlatJson.Ignored(unknown)}");
            channels.AddRange(file.channels.ConvertAll(c => c.ToChannel()));
            scheduled.AddRange(loadedScheduled);
            nextId = Math.Max(file.nextId, scheduled.Count == 0 ? 1 : scheduled.Max(n => n.Id) + 1);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"Notification schedule in {FilePath} could not be read ({e.Message}); starting with an empty schedule");
        }
    }
}
