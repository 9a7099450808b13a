using System.Text.Json.Nodes;

namespace Kunaido.Game.Editor;

/// <summary>Small readers and writers of the template's JSON values.</summary>
internal static class JsonBits
{
    public static JsonArray Vec(Vector2 v) => new(Num(v.X), Num(v.Y));

    public static JsonArray Vec3(Vector3 v) => new(Num(v.X), Num(v.Y), Num(v.Z));

    /// <summary>A number rounded as the files keep it, so no float noise reaches a saved level.</summary>
    public static JsonValue Num(double value) => JsonValue.Create(Math.Round(value, 4));

    public static double? Number(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue<double>(out var d) ? d : null;

    /// <summary>An <c>[x, y]</c> or <c>[x, y, z]</c> array, or null when the node is not one.</summary>
    public static Vector3? Vector(JsonNode? node)
    {
        if (node is not JsonArray array || array.Count is < 2 or > 3) return null;
        var x = Number(array[0]);
        var y = Number(array[1]);
        var z = array.Count == 3 ? Number(array[2]) : 0;
        if (x == null || y == null || z == null) return null;
        return new Vector3((float)x, (float)y, (float)z);
    }

    public static JsonObject Obj(params (string key, JsonNode? value)[] entries)
    {
        var o = new JsonObject();
        foreach (var (key, value) in entries) o[key] = value;
        return o;
    }
}
