using System.Globalization;

namespace Kunaido.Game.Tests.Enemies;

/// <summary>Small level templates written in the tests, with the shipped characters and hazards placed in them.</summary>
internal static class Levels
{
    public static string Of(params string[] children) => "{\"children\":[" + string.Join(",", children) + "]}";

    public static string Floor(string name, float x, float y, float width, float height = 0.5f, string look = "Wood") =>
        $$"""{"name":"{{name}}","position":[{{F(x)}},{{F(y)}}],"components":[{"type":"Platform","size":[{{F(width)}},{{F(height)}}],"look":"{{look}}"}]}""";

    /// <summary>A shipped template placed at a point, with overrides (a JSON object body) and extra children.</summary>
    public static string Place(string template, string name, float x, float y, string overrides = "", string children = "") =>
        $$"""{"template":"{{template}}","name":"{{name}}","position":[{{F(x)}},{{F(y)}}]{{(overrides.Length > 0 ? ",\"overrides\":{" + overrides + "}" : "")}}{{(children.Length > 0 ? ",\"children\":[" + children + "]" : "")}}}""";

    /// <summary>Something on the ninja's layer for the cones to find, without a ninja's behaviour.</summary>
    public static string Target(string name, float x, float y, float width = 0.6f, float height = 1.5f) =>
        $$"""{"name":"{{name}}","layer":"Player","position":[{{F(x)}},{{F(y)}}],"components":[{"type":"BoxCollider2D","size":[{{F(width)}},{{F(height)}}]}]}""";

    public static string Point(string name, float x, float y) => $$"""{"name":"{{name}}","position":[{{F(x)}},{{F(y)}}]}""";

    public static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
