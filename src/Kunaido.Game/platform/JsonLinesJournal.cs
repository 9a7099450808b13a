using System.Text;
using System.Text.Json;

namespace Kunaido.Game.Platform;

/// <summary>
/// Appends one JSON object per line to a file. Each line goes out in one write, so a crash can at worst
/// cut the last line short; readers skip a line that does not parse. A file that would grow past
/// <see cref="RotateBytes"/> is renamed "NAME.1" (the older "NAME.1" becoming "NAME.2", the oldest
/// dropped), so the journal keeps three files at most. A line the disk refuses is dropped, as an
/// analytics service drops what it cannot send; the game goes on. Safe to call from any thread. Given a
/// <see cref="Writer"/>, a line is made on the caller's thread and appended on the writer's, in order.
/// </summary>
public sealed class JsonLinesJournal
{
    public const long RotateBytes = 1_000_000;
    public const int KeptFiles = 3;

    private readonly object gate = new();
    private readonly TimeProvider clock;

    private readonly long rotateBytes;

    public JsonLinesJournal(string path, TimeProvider? clock = null, long rotateBytes = RotateBytes)
    {
        FilePath = Path.GetFullPath(path);
        this.clock = clock ?? TimeProvider.System;
        this.rotateBytes = rotateBytes;
    }

    public string FilePath { get; }

    /// <summary>The thread that appends the lines, or null when the caller does.</summary>
    public BackgroundWriter? Writer { get; init; }

    /// <summary>While it says no, nothing is written (and that is no failure).</summary>
    public StatisticsSwitch? Switch { get; init; }

    /// <summary>The rotated file <paramref name="n"/> (1 is the newest of them).</summary>
    public string RotatedPath(int n) => FilePath + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes {"time":…,"kind":…,"name":…, then what <paramref name="body"/> adds, as one line; false when the
    /// disk refused it. With a writer the line is only queued and this is true.
    /// </summary>
    public bool Append(string kind, string name, Action<Utf8JsonWriter> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Switch is { Keep: false }) return true;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", clock.UtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            json.WriteString("name", name);
            body(json);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        var line = buffer.ToArray();
        if (Writer == null) return Write(line);
        Writer.Append(FilePath, () => Write(line));
        return true;
    }

    private bool Write(byte[] line)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                var info = new FileInfo(FilePath);
                if (info.Exists && info.Length > 0 && info.Length + line.Length > rotateBytes) Rotate();
                using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                stream.Write(line);
                stream.Flush();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    private void Rotate()
    {
        File.Delete(RotatedPath(KeptFiles - 1));
        for (int n = KeptFiles - 2; n >= 1; n--)
            if (File.Exists(RotatedPath(n))) File.Move(RotatedPath(n), RotatedPath(n + 1));
        File.Move(FilePath, RotatedPath(1));
    }

    /// <summary>Removes the file and its rotated copies; false when the disk refused.</summary>
    public bool Delete()
    {
        Writer?.Flush();
        lock (gate)
        {
            try
            {
                File.Delete(FilePath);
                for (int n = 1; n < KeptFiles; n++) File.Delete(RotatedPath(n));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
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
