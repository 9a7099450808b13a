using System.Text.Json;
using System.Text.Json.Nodes;
using static Kunaido.Game.Editor.JsonBits;

namespace Kunaido.Game.Editor;

/// <summary>
/// A level as the editor holds it: the template's JSON, its top-level objects as pieces. It reads any level
/// file in the template format and writes it back in the same format; what it does not edit it keeps.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>The width of the view in world units, which every level is framed to.</summary>
    public const float ViewWidth = 10.8f;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false, MaxDepth = 64 };

    private LevelDocument(JsonObject root) => Root = root;

    public JsonObject Root { get; }

    /// <summary>The level's title: the root's name, which the HUD shows.</summary>
    public string Title
    {
        get => Root["name"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
        set => Root["name"] = value;
    }

    /// <summary>Where the level's own space sits in the world (most levels: the origin).</summary>
    public Vector2 Offset => Vector(Root["position"]) is { } v ? new Vector2(v.X, v.Y) : Vector2.Zero;

    /// <summary>The level's pieces: its root's objects, and for a picture ending's group, the pieces in it.</summary>
    public IReadOnlyList<EditorPiece> Pieces
    {
        get
        {
            var groups = Scenes.Groups(this).ToDictionary(g => (object)g.Value, g => g.Key, ReferenceEqualityComparer.Instance);
            var pieces = new List<EditorPiece>();
            var children = Children;
            foreach (var node in children.OfType<JsonObject>())
            {
                if (groups.TryGetValue(node, out int slot))
                {
                    if (node["children"] is JsonArray inner)
                        foreach (var child in inner.OfType<JsonObject>())
                            pieces.Add(new EditorPiece(child, inner, node["name"]!.GetValue<string>(), slot));
                }
                else pieces.Add(new EditorPiece(node, children));
            }
            return pieces;
        }
    }

    internal JsonArray Children
    {
        get
        {
            if (Root["children"] is JsonArray a) return a;
            var made = new JsonArray();
            Root["children"] = made;
            return made;
        }
    }

    /// <summary>Reads a level file's text. A file that is not a level throws <see cref="LevelFileException"/> naming <paramref name="source"/>.</summary>
    public static LevelDocument Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonNode? node;
        try { node = JsonNode.Parse(LevelProof.Body(text), documentOptions: ReadOptions); }
        catch (JsonException e)
        {
            throw new LevelFileException(source, $"not valid JSON (line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}): {FirstLine(e.Message)}", e);
        }
        if (node is not JsonObject root) throw new LevelFileException(source, "a level file is one JSON object");
        if (root.ContainsKey("template"))
            throw new LevelFileException(source, "the level places another template at its root; the editor needs the level's own pieces");
        if (root["children"] is { } children)
        {
            if (children is not JsonArray array) throw new LevelFileException(source, "\"children\" must be an array of objects");
            for (int i = 0; i < array.Count; i++)
                if (array[i] is not JsonObject) throw new LevelFileException(source, $"child {i + 1} of the level is not an object");
        }
        return new LevelDocument(root);
    }

    /// <summary>A new level to start from: the ground, the ninja, one guard and the hint line.</summary>
    public static LevelDocument CreateNew(string title)
    {
        var doc = new LevelDocument(Obj(("name", title), ("components", new JsonArray(Obj(("type", "Level")))), ("children", new JsonArray())));
        doc.Children.Add(Palette.Platform(PlatformLook.Stone).Create("Ground", new Vector2(0, -7.2f)));
        new EditorPiece((JsonObject)doc.Children[0]!).Size = new Vector2(ViewWidth, 1.2f);
        doc.Children.Add(Palette.ById("ninja").Create("Ninja", new Vector2(-3.5f, -5.8f)));
        doc.Children.Add(Palette.ById("guard").Create("Guard", new Vector2(3.5f, -6.6f)));
        var hint = Palette.Hint.Create("Hint", Vector2.Zero);
        hint["children"] = new JsonArray(Obj(("name", "P0"), ("position", Vec(new Vector2(-3.2f, -5.5f)))), Obj(("name", "P1"), ("position", Vec(new Vector2(0, -3f)))),
            Obj(("name", "P2"), ("position", Vec(new Vector2(3f, -5.6f)))));
        doc.Children.Add(hint);
        return doc;
    }

    /// <summary>The level as a template file (without a proof).</summary>
    public string ToText() => TemplateText.Write(Root);

    /// <summary>A compact form for undo steps and for telling whether two layouts are the same.</summary>
    public string Snapshot() => Root.ToJsonString();

    public static LevelDocument FromSnapshot(string snapshot) => new((JsonObject)JsonNode.Parse(snapshot)!);

    public LevelDocument Clone() => FromSnapshot(Snapshot());

    /// <summary>The piece at a path (its name, or its picture's and its name).</summary>
    public EditorPiece? Find(string path) => Pieces.FirstOrDefault(p => p.Path == path);

    public int Count(PieceKind kind) => Pieces.Count(p => p.Kind == kind);

    /// <summary>A name no piece has yet: the base, then "base 2", "base 3", …</summary>
    public string UniqueName(string baseName)
    {
        var taken = Pieces.Select(p => p.Name).Concat(Children.OfType<JsonObject>().Select(c => c["name"]?.GetValue<string>() ?? "")).ToHashSet(StringComparer.Ordinal);
        if (!taken.Contains(baseName)) return baseName;
        for (int i = 2; ; i++)
            if (!taken.Contains($"{baseName} {i}")) return $"{baseName} {i}";
    }

    /// <summary>
    /// What keeps the level from being played: no ninja or more than one, no hint line or more than one, no
    /// hostile enemy. Null when it can be played. The template loader checks everything else.
    /// </summary>
    public string? RuleProblem()
    {
        int ninjas = Pieces.Count(p => p.Kind == PieceKind.Ninja && p.Scene == Scenes.Always);
        if (ninjas == 0) return "the level has no ninja (place \"Characters/Ninja\")";
        if (ninjas > 1) return $"the level has {ninjas} ninjas; it needs exactly one";
        int hints = Pieces.Count(p => p.Kind == PieceKind.Hint && p.Scene == Scenes.Always);
        if (hints != 1) return hints == 0 ? "the level has no hint line (place \"Props/HintLine\")" : $"the level has {hints} hint lines; it needs exactly one";
        // What shows only in a picture ending is not there to strike.
        if (!Pieces.Any(p => !Scenes.IsPicture(p.Scene) && (p.Kind == PieceKind.Enemy || (p.Kind == PieceKind.Other && p.Node["template"] != null))))
            return "the level has no enemy to strike, so it cannot be won";
        return null;
    }

    /// <summary>Every <c>{"ref": …}</c> path written inside a node.</summary>
    internal static IEnumerable<JsonObject> References(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj.Count <= 2 && obj["ref"] is JsonValue v && v.TryGetValue<string>(out _)) yield return obj;
                foreach (var (_, value) in obj)
                    foreach (var r in References(value)) yield return r;
                break;
            case JsonArray array:
                foreach (var item in array)
                    foreach (var r in References(item)) yield return r;
                break;
        }
    }

    /// <summary>Whether a reference path names the piece called <paramref name="name"/> or something inside it.</summary>
    internal static bool Names(string path, string name) =>
        path.TrimStart('/') == name || path.TrimStart('/').StartsWith(name + "/", StringComparison.Ordinal);

    private static string FirstLine(string s) => s.Split('\n')[0].Trim();
}
