using System.Text.Json;
using Kunaido.Engine.Core;

namespace Kunaido.Engine.Storage;

/// <summary>
/// Key–value preferences (32-bit integers, 32-bit floats, text) kept in one file. Every change is
/// written through a <see cref="DurableFile"/> (a backup beside it, recovery of the newest intact
/// copy at load). A key holds one kind of value; asking for another kind gives the caller's default.
/// A write the disk refuses keeps every value in memory and is retried by the next change or
/// <see cref="Retry"/>; <see cref="Problem"/> says why until a write succeeds. Given a
/// <see cref="BackgroundWriter"/>, a change is encoded on the caller's thread and written on the writer's,
/// so a tap that changes a setting never waits for the disk.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> strings = new();
    private readonly Action<string>? log;
    private readonly DurableFile? file;
    private readonly BackgroundWriter? writer;
    // Guards what the writer's thread changes; never held during disk work.
    private readonly object gate = new();
    private string? problem;
    private bool unsaved;
    // The generation given to the last queued write: two queued writes must not share one.
    private long issued;

    /// <summary>A store in memory only (nothing is written).</summary>
    public PreferenceStore() { }

    /// <param name="clock">The wall clock that stamps a copy kept aside as unreadable (the world's, in the game).</param>
    public PreferenceStore(string path, Action<string>? log = null, IFileSystem? fs = null, BackgroundWriter? writer = null,
        TimeProvider? clock = null)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.writer = writer;
        var sink = new Log();
        if (log != null) sink.AddSink((_, line) => log(line));
        file = new DurableFile(FilePath, ReadHeader, fs, sink) { Clock = clock ?? TimeProvider.System };
        Load();
    }

    public string? FilePath { get; }

    /// <summary>Why the last write failed, or null when it succeeded (or nothing was written yet).</summary>
    public string? Problem
    {
        get { lock (gate) return problem; }
    }

    /// <summary>True while a change is only in memory because its write failed.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (gate) return unsaved; }
    }

    /// <summary>Waits until every change made so far is on the disk (or its write has failed).</summary>
    public void Flush() => writer?.Flush();

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out var old) && old == value) return;
        floats.Remove(key);
        strings.Remove(key);
        ints[key] = value;
        Save();
    }

    /// <summary>Stores a finite value; an infinity or NaN is refused (logged) and the stored value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log?.Invoke($"Preference \"{key}\" was not set to {value}: only finite numbers are stored");
            return;
        }
        if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        ints.Remove(key);
        strings.Remove(key);
        floats[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (strings.TryGetValue(key, out var old) && old == value) return;
        ints.Remove(key);
        floats.Remove(key);
        strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        Save();
    }

    /// <summary>Writes again what a failed write left only in memory; true when nothing is left unsaved (once written).</summary>
    public bool Retry()
    {
        if (HasUnsavedChanges) Save();
        return !HasUnsavedChanges;
    }

    private void Save()
    {
        if (file == null) return;
        long generation;
        lock (gate)
        {
            generation = Math.Max(file.NextGeneration(), issued + 1);
            issued = generation;
        }
        // Encoded now: later changes must not reach this copy, and the values are only touched on this thread.
        var bytes = Encode(generation);
        if (writer == null) Write(bytes, generation);
        else writer.Enqueue(FilePath!, () => Write(bytes, generation));
    }

    private void Write(byte[] bytes, long generation)
    {
        try
        {
            file!.Save(bytes, generation);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = StorageProblem.Describe(e, FilePath!);
            lock (gate)
            {
                if (why != problem) log?.Invoke($"Preferences could not be saved to {FilePath}: {why} ({e.Message}); kept in memory");
                problem = why;
                unsaved = true;
            }
            return;
        }
        lock (gate)
        {
            if (problem != null) log?.Invoke($"Preferences saved again to {FilePath}");
            problem = null;
            unsaved = false;
        }
    }

    /// <summary>
    /// Encodes and reads an empty copy once, on the caller's thread: the first save of a run otherwise builds the
    /// encoder's metadata on the game's thread (several milliseconds, the frame the loading bar appears in).
    /// </summary>
    public static void WarmEncoding()
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new PreferenceCopy { Ints = new(), Floats = new(), Strings = new() }, StorageJson.Default.PreferenceCopy);
        Read(bytes, out _);
    }

    private byte[] Encode(long generation) => JsonSerializer.SerializeToUtf8Bytes(new PreferenceCopy
    {
        generation = generation,
        Ints = new(ints, StringComparer.Ordinal),
        Floats = new(floats, StringComparer.Ordinal),
        Strings = new(strings, StringComparer.Ordinal),
    }, StorageJson.Default.PreferenceCopy);

    private static PreferenceDocument Read(ReadOnlySpan<byte> bytes, out IReadOnlyList<string> unknownKeys) =>
        FlatJson.Read(bytes, StorageJson.Default.PreferenceDocument, out unknownKeys);

    /// <summary>A copy is intact when it is a JSON object; single values are checked when they are read.</summary>
    private static bool ReadHeader(ReadOnlySpan<byte> bytes, out long? generation, out string? problem)
    {
        generation = null;
        try
        {
            var doc = Read(bytes, out _);
            if (doc.generation is { } g && g.TryGetInt64(out long n) && n >= 0) generation = n;
            foreach (var section in new[] { doc.Ints, doc.Floats, doc.Strings }) if (section is { } s) CheckText(s);
            foreach (var (_, value) in doc.Unknown ?? new()) CheckText(value);
            problem = null;
            return true;
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            // The reader checks the structure; names and texts that are not UTF-8 only show when they are read.
            problem = "it is not valid UTF-8: " + e.Message;
            return false;
        }
    }

    /// <summary>Reads every name and text once, so a copy whose bytes are not UTF-8 is not taken as intact.</summary>
    private static void CheckText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    _ = p.Name;
                    CheckText(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) CheckText(item);
                break;
            case JsonValueKind.String:
                _ = element.GetString();
                break;
        }
    }

    private void Load()
    {
        DurableCopy? copy;
        try { copy = file!.Load(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"Preferences in {FilePath} could not be read ({e.Message}); starting from defaults");
            return;
        }
        if (copy == null) return;
        var doc = Read(copy.Bytes, out var unknown);
        if (unknown.Count > 0) log?.Invoke($"Preferences in {FilePath}: {FlatJson.Ignored(unknown)}");
        Section(doc.Ints, "int", v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _), (k, v) => ints[k] = v.GetInt32());
        Section(doc.Floats, "float", IsFloat, (k, v) => floats[k] = (float)v.GetDouble());
        Section(doc.Strings, "string", v => v.ValueKind == JsonValueKind.String, (k, v) => strings[k] = v.GetString()!);
    }

    private static bool IsFloat(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && float.IsFinite((float)d);

    // A value that does not fit its kind reads as absent, so its default applies and no later save can trip on it.
    private void Section(JsonElement? found, string kind, Func<JsonElement, bool> fits, Action<string, JsonElement> take)
    {
        if (found is not { } section) return;
        if (section.ValueKind != JsonValueKind.Object)
        {
            log?.Invoke($"Preferences in {FilePath}: \"{kind}\" is not an object; its values read as absent");
            return;
        }
        foreach (var p in section.EnumerateObject())
        {
            if (fits(p.Value)) take(p.Name, p.Value);
            else log?.Invoke($"Preference \"{p.Name}\" in {FilePath} is not a valid {kind} ({Shorten(p.Value.GetRawText())}); it reads as absent");
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
