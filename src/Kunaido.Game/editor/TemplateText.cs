using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kunaido.Game.Editor;

/// <summary>
/// Writes a template's JSON the way the shipped level files are laid out: short objects and arrays on one
/// line, longer ones broken over lines, one child object per line where it fits, so a saved level reads and
/// diffs like a hand-made one.
/// </summary>
public static class TemplateText
{
    public const int LineWidth = 150;
    private const string Indent = "  ";

    public static string Write(JsonNode root)
    {
        var sb = new StringBuilder();
        WriteNode(sb, root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>A number as the files write it: whole numbers without a point, others with at most four decimals.</summary>
    public static string Number(double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "a template number must be finite");
        double rounded = Math.Round(value, 4, MidpointRounding.AwayFromZero);
        if (rounded == 0) rounded = 0; // no "-0"
        return rounded.ToString("0.####", CultureInfo.InvariantCulture);
    }

    private static void WriteNode(StringBuilder sb, JsonNode? node, int depth)
    {
        string flat = Flat(node);
        if (depth * Indent.Length + flat.Length <= LineWidth || node is not (JsonObject or JsonArray))
        {
            sb.Append(flat);
            return;
        }
        string inner = string.Concat(Enumerable.Repeat(Indent, depth + 1));
        string outer = string.Concat(Enumerable.Repeat(Indent, depth));
        if (node is JsonObject obj)
        {
            sb.Append("{\n");
            int i = 0;
            foreach (var (key, value) in obj)
            {
                sb.Append(inner).Append(JsonSerializer.Serialize(key)).Append(": ");
                WriteNode(sb, value, depth + 1);
                sb.Append(++i < obj.Count ? ",\n" : "\n");
            }
            sb.Append(outer).Append('}');
        }
        else
        {
            var array = (JsonArray)node!;
            sb.Append("[\n");
            for (int i = 0; i < array.Count; i++)
            {
                sb.Append(inner);
                WriteNode(sb, array[i], depth + 1);
                sb.Append(i + 1 < array.Count ? ",\n" : "\n");
            }
            sb.Append(outer).Append(']');
        }
    }

    private static string Flat(JsonNode? node)
    {
        switch (node)
        {
            case null: return "null";
            case JsonObject obj:
                if (obj.Count == 0) return "{}";
                return "{ " + string.Join(", ", obj.Select(p => JsonSerializer.Serialize(p.Key) + ": " + Flat(p.Value))) + " }";
            case JsonArray array:
                return "[" + string.Join(", ", array.Select(Flat)) + "]";
            case JsonValue value:
                var element = value.GetValueKind();
                if (element == JsonValueKind.Number)
                {
                    if (value.TryGetValue<double>(out var d)) return Number(d);
                    if (value.TryGetValue<float>(out var f)) return Number(f);
                    if (value.TryGetValue<int>(out var n)) return n.ToString(CultureInfo.InvariantCulture);
                }
                return value.ToJsonString(Options);
        }
        return node.ToJsonString(Options);
    }

    private static readonly JsonSerializerOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
