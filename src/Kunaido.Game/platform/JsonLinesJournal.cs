using System.Text;
using System.Text.Json;

namespace Kunaido.Game.Platform;

/// <summary>
/// Appends one JSON object per line to a file. Each line goes out in one write, so a crash can at worst
/// cut the last line short; readers skip a line that does not parse. Safe to call from any thread.
/// </summary>
public sealed class JsonLinesJournal
{
    private readonly object gate = new();
    private readonly Func<DateTime> now;

    public JsonLinesJournal(string path, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.GetFullPath(path);
        now = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath { get; }

    /// <summary>Writes {"time":…,"kind":…,"name":…, then what <paramref name="body"/> adds, as one line.</summary>
    public void Append(string kind, string name, Action<Utf8JsonWriter> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", now().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            json.WriteString("name", name);
            body(json);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (gate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            stream.Flush();
        }
    }

    /// <summary>True when the file can be created and appended to.</summary>
    public bool CanWrite(out Exception? failure)
    {
        try
        {
            lock (gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using var _ = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e;
            return false;
        }
    }

    /// <summary>Every complete line of the file, parsed; a line cut short by a crash is skipped.</summary>
    public static List<JsonDocument> ReadAll(string path)
    {
        var result = new List<JsonDocument>();
        if (!File.Exists(path)) return result;
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            try { result.Add(JsonDocument.Parse(line)); }
            catch (JsonException) { }
        }
        return result;
    }
}
