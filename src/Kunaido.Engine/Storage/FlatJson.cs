using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kunaido.Engine.Storage;

/// <summary>
/// Reads the small JSON documents (settings, tables, preferences, schedules) through generated metadata.
/// A key the document's type does not know lands in that type's extension data: the read goes on without
/// it and <see cref="Read{T}(ReadOnlySpan{byte}, JsonTypeInfo{T}, out IReadOnlyList{string})"/> hands its
/// path back, for the one warning the caller writes (<see cref="Ignored"/>). Anything else that does not
/// fit is a <see cref="FormatException"/> naming the key and what it must be.
/// </summary>
public static class FlatJson
{
    public static T Read<T>(ReadOnlySpan<byte> utf8, JsonTypeInfo<T> info, out IReadOnlyList<string> unknownKeys) where T : class
    {
        T? value;
        try { value = JsonSerializer.Deserialize(utf8, info); }
        catch (JsonException e) { throw new FormatException(Describe(e, info), e); }
        // A bare "null" is a document of no kind at all.
        if (value == null) throw new FormatException("it is not a JSON object");
        unknownKeys = UnknownKeys(value, info);
        return value;
    }

    public static T Read<T>(string json, JsonTypeInfo<T> info, out IReadOnlyList<string> unknownKeys) where T : class =>
        Read(System.Text.Encoding.UTF8.GetBytes(json), info, out unknownKeys);

    /// <summary>The warning's words for keys a read left out: unknown key "a" ignored.</summary>
    public static string Ignored(IReadOnlyList<string> keys) =>
        (keys.Count == 1 ? "unknown key " : "unknown keys ") + string.Join(", ", keys.Select(k => $"\"{k}\"")) + " ignored";

    /// <summary>Paths ("levels[2].name") of every key that went to extension data, in document order of the members.</summary>
    public static IReadOnlyList<string> UnknownKeys(object value, JsonTypeInfo info)
    {
        var found = new List<string>();
        Walk(value, info, "", found);
        return found;
    }

    private static void Walk(object? value, JsonTypeInfo info, string at, List<string> found)
    {
        if (value == null) return;
        if (info.Kind == JsonTypeInfoKind.Object)
        {
            foreach (var p in info.Properties)
            {
                if (p.Get == null) continue;
                var member = p.Get(value);
                if (p.IsExtensionData)
                {
                    if (member is IDictionary<string, JsonElement> extra) found.AddRange(extra.Keys.Select(k => Join(at, k)));
                }
                else if (info.Options.TryGetTypeInfo(p.PropertyType, out var inner)) Walk(member, inner, Join(at, p.Name), found);
            }
        }
        else if (info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is { } element
            && info.Options.TryGetTypeInfo(element, out var items) && items.Kind == JsonTypeInfoKind.Object)
        {
            int i = 0;
            foreach (var item in (IEnumerable)value) Walk(item, items, $"{at}[{i++}]", found);
        }
    }

    private static string Join(string at, string key) => at.Length == 0 ? key : at + "." + key;

    /// <summary>What a failed read means in the document's own terms.</summary>
    private static string Describe(JsonException e, JsonTypeInfo root)
    {
        // The serializer wraps the reader's complaints about the text itself.
        if (e.InnerException is JsonException)
            return string.Create(CultureInfo.InvariantCulture,
                $"it is not valid JSON (line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1})");
        var key = e.Path is { Length: > 1 } p ? p.TrimStart('$').TrimStart('.') : "";
        var type = Resolve(root, key);
        if (e.Message.Contains("missing required properties", StringComparison.Ordinal))
        {
            var names = RequiredNames(e.Message);
            return names.Count == 0 ? $"{Where(key)} lacks a key it needs"
                : string.Join(", ", names.Select(n => $"\"{Join(key, n)}\"")) + (names.Count == 1 ? " is missing" : " are missing");
        }
        if (key.Length == 0) return type?.Kind == JsonTypeInfoKind.Enumerable ? "it is not a JSON array" : "it is not a JSON object";
        if (e.InnerException is InvalidOperationException { Message: var m } && m.Contains("UTF-8", StringComparison.Ordinal))
            return $"\"{key}\" is not valid UTF-8 text";
        return (type == null ? null : KindOf(type)) is { } kind ? $"\"{key}\" must be {kind}" : $"\"{key}\": {FirstSentence(e.Message)}";
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return (end < 0 ? message : message[..end]).TrimEnd('.');
    }

    private static string Where(string key) => key.Length == 0 ? "the document" : $"\"{key}\"";

    // The serializer names the missing members in quotes after "including:".
    private static List<string> RequiredNames(string message)
    {
        var names = new List<string>();
        int from = message.IndexOf("including:", StringComparison.Ordinal);
        if (from < 0) return names;
        var parts = message[from..].Split('\'');
        for (int i = 1; i < parts.Length; i += 2) names.Add(parts[i]);
        return names;
    }

    private static string? KindOf(JsonTypeInfo info)
    {
        var t = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
        if (t == typeof(string)) return "text";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(int)) return "a whole number from -2147483648 to 2147483647";
        if (t == typeof(long)) return "a whole number";
        if (t == typeof(float) || t == typeof(double)) return "a number";
        return info.Kind switch
        {
            JsonTypeInfoKind.Enumerable => "a list",
            JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary => "an object",
            _ => null,
        };
    }

    /// <summary>The metadata of the member at a path such as "levels[2].prefab", or null when it is not found.</summary>
    private static JsonTypeInfo? Resolve(JsonTypeInfo root, string path)
    {
        var info = root;
        int i = 0;
        while (i < path.Length)
        {
            if (path[i] == '.') { i++; continue; }
            if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                if (end < 0) return null;
                var inside = path[(i + 1)..end];
                i = end + 1;
                if (inside.StartsWith('\''))
                {
                    if (!Member(ref info, inside.Trim('\''))) return null;
                }
                else if (!Step(ref info, info.ElementType)) return null;
                continue;
            }
            int stop = path.IndexOfAny(new[] { '.', '[' }, i);
            if (stop < 0) stop = path.Length;
            if (!Member(ref info, path[i..stop])) return null;
            i = stop;
        }
        return info;
    }

    private static bool Member(ref JsonTypeInfo info, string name) =>
        Step(ref info, info.Kind == JsonTypeInfoKind.Dictionary ? info.ElementType : info.Properties.FirstOrDefault(p => p.Name == name)?.PropertyType);

    private static bool Step(ref JsonTypeInfo info, Type? next)
    {
        if (next == null || !info.Options.TryGetTypeInfo(next, out var found)) return false;
        info = found;
        return true;
    }
}
