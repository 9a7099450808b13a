/*
 * Maps notification channels and pending reminders to and from their saved JSON form. The Of
 * methods flatten the service's records into plain strings and numbers for writing, and ToChannel
 * and ToScheduled rebuild them after reading. PlatformJson supplies the serializer metadata, with
 * fields included.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Game.Platform;

/// <summary>notifications.json: the next identifier, the channels and the pending reminders. Every member is needed.</summary>
internal sealed class NotificationFile
{
    /// <summary>
    /// Keeps milliseconds and no time zone: finer ticks are cut on writing, and the time reads back
    /// with an unspecified kind.
    /// </summary>
    public const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fff";

    /// <summary>
    /// Field names are the JSON keys, so renaming one makes existing files fail to read for want of
    /// a required key.
    /// </summary>
    [JsonRequired] public int nextId;
    [JsonRequired] public List<Channel> channels = new();
    [JsonRequired] public List<Pending> scheduled = new();

    [JsonExtensionData, JsonInclude] internal Dictionary<string, JsonElement>? Unknown { get; set; }

    internal sealed class Channel
    {
        [JsonRequired] public string id = "";
        [JsonRequired] public string name = "";
        [JsonRequired] public string description = "";
        [JsonRequired] public int importance;

        [JsonExtensionData, JsonInclude] internal Dictionary<string, JsonElement>? Unknown { get; set; }

        public static Channel Of(NotificationChannel c) => new() { id = c.Id, name = c.Name, description = c.Description, importance = (int)c.Importance };

        /// <summary>
        /// The cast is unchecked, so a number with no named importance passes through. Renumbering
        /// the enum would change what saved files mean.
        /// </summary>
        public NotificationChannel ToChannel() => new(id, name, description, (NotificationImportance)importance);
    }

    internal sealed class Pending
    {
        [JsonRequired] public int id;
        [JsonRequired] public string channel = "";
        [JsonRequired] public string title = "";
        [JsonRequired] public string text = "";
        [JsonRequired] public string smallIcon = "";
        [JsonRequired] public string largeIcon = "";
        [JsonRequired] public string color = "";
        [JsonRequired] public string fireTime = "";

        [JsonExtensionData, JsonInclude] internal Dictionary<string, JsonElement>? Unknown { get; set; }

        public static Pending Of(ScheduledNotification s)
        {
            var n = s.Notification;
            return new()
            {
                id = s.Id, channel = s.ChannelId, title = n.Title, text = n.Text, smallIcon = n.SmallIcon, largeIcon = n.LargeIcon,
                color = n.Color.ToHex(), fireTime = n.FireTime.ToString(TimeFormat, CultureInfo.InvariantCulture),
            };
        }

        /// <summary>The reminder; a colour that does not read is the default one, a fire time that does not read throws <see cref="FormatException"/>.</summary>
        public ScheduledNotification ToScheduled()
        {
            Color.TryParseHex(color, out var c);
            // The text must match the format exactly: a time ending in 03:04:05 throws, while
            // 03:04:05.000 reads.
            var fire = DateTime.ParseExact(fireTime, TimeFormat, CultureInfo.InvariantCulture);
            return new ScheduledNotification(id, channel, new LocalNotification(title, text, smallIcon, largeIcon, c, fire));
        }
    }
}
