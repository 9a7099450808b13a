using System.Text.Json;

namespace Kunaido.Game.Platform;

/// <summary>
/// The analytics service on the desktop: every event and user property becomes one line of
/// "analytics.jsonl" in the persistent data folder, with the parameters' types.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly JsonLinesJournal journal;

    public JsonLinesAnalytics(GamePaths paths, TimeProvider? clock = null, StatisticsSwitch? keep = null, BackgroundWriter? writer = null) =>
        journal = new JsonLinesJournal(paths.File(FileName), clock) { Switch = keep, Writer = writer };

    public string FilePath => journal.FilePath;

    /// <summary>Deletes what was written (the file and its rotated copies); false when the disk refused.</summary>
    public bool DeleteFiles() => journal.Delete();

    public string AppOpenEventName => "app_open";

    /// <summary>Answers on a pool thread, as the real service answers on its own.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
        journal.CanWrite(out var failure) ? DependencyStatus.Available
        : failure is UnauthorizedAccessException ? DependencyStatus.UnavailablePermission
        : DependencyStatus.UnavailableOther);

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        LogEvent(name, new AnalyticsParameter(parameterName, parameterValue));

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        journal.Append("event", name, json =>
        {
            json.WriteStartArray("parameters");
            foreach (var p in parameters)
            {
                json.WriteStartObject();
                json.WriteString("name", p.Name);
                switch (p.Kind)
                {
                    case AnalyticsParameterKind.Text:
                        json.WriteString("type", "string");
                        json.WriteString("value", p.TextValue);
                        break;
                    case AnalyticsParameterKind.Long:
                        json.WriteString("type", "long");
                        json.WriteNumber("value", p.LongValue);
                        break;
                    default:
                        json.WriteString("type", "double");
                        WriteDouble(json, p.DoubleValue);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
        });
    }

    public void SetUserProperty(string name, string value) =>
        journal.Append("user_property", name, json => json.WriteString("value", value));

    // JSON has no NaN or infinity; such a revenue is kept as text rather than breaking the line.
    private static void WriteDouble(Utf8JsonWriter json, double value)
    {
        if (double.IsFinite(value)) json.WriteNumber("value", value);
        else json.WriteString("value", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
