namespace Kunaido.Game.Platform;

/// <summary>The attribution service on the desktop: one line of "attribution.jsonl" per event.</summary>
public sealed class JsonLinesAttribution : IAttributionService
{
    public const string FileName = "attribution.jsonl";

    private readonly JsonLinesJournal journal;

    public JsonLinesAttribution(GamePaths paths, TimeProvider? clock = null, StatisticsSwitch? keep = null, BackgroundWriter? writer = null) =>
        journal = new JsonLinesJournal(paths.File(FileName), clock) { Switch = keep, Writer = writer };

    public string FilePath => journal.FilePath;

    /// <summary>Deletes what was written (the file and its rotated copies); false when the disk refused.</summary>
    public bool DeleteFiles() => journal.Delete();

    public void SendEvent(string name, IReadOnlyDictionary<string, string>? values = null)
    {
        journal.Append("event", name, json =>
        {
            json.WriteStartObject("values");
            if (values != null)
                foreach (var (k, v) in values) json.WriteString(k, v);
            json.WriteEndObject();
        });
    }
}
