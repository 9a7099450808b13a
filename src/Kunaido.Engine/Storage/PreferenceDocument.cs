using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Engine.Storage;

/// <summary>
/// prefs.json as it is read: each kind's values are checked one by one (a value that does not fit reads as
/// absent), so the sections and the generation stay raw here.
/// </summary>
internal sealed class PreferenceDocument
{
    public JsonElement? generation;
    [JsonPropertyName("int")] public JsonElement? Ints;
    [JsonPropertyName("float")] public JsonElement? Floats;
    [JsonPropertyName("string")] public JsonElement? Strings;

    [JsonExtensionData, JsonInclude] internal Dictionary<string, JsonElement>? Unknown { get; set; }
}

/// <summary>prefs.json as it is written: the generation, then each kind's values in ordinal key order.</summary>
internal sealed class PreferenceCopy
{
    public long generation;
    [JsonPropertyName("int")] public required SortedDictionary<string, int> Ints;
    [JsonPropertyName("float")] public required SortedDictionary<string, float> Floats;
    [JsonPropertyName("string")] public required SortedDictionary<string, string> Strings;
}
