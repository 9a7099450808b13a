using System.Text.Json.Nodes;
using static Kunaido.Game.Editor.JsonBits;

namespace Kunaido.Game.Editor;

/// <summary>
/// A level's picture endings: the pieces shown until the end, and the pictures that take their place, one after
/// the other, when a guard that ends the level falls (the win) or the ninja is caught (the loss). Each picture
/// is a group at the level's root that the root's <c>Level</c> component names (<c>startScene</c>,
/// <c>winScenes</c>, <c>lossScenes</c>); the editor keeps the groups and that component in step.
/// </summary>
public static class Scenes
{
    public const int Always = 0;
    public const int UntilTheEnd = 1;
    public const int FirstWin = 2;
    public const int FirstLoss = 4;

    /// <summary>Pictures of each ending the editor offers.</summary>
    public const int PicturesEach = 2;

    public static readonly string[] Labels = ["Always", "Until the end", "Win picture 1", "Win picture 2", "Loss picture 1", "Loss picture 2"];

    /// <summary>The group a new picture gets, by slot.</summary>
    private static readonly string[] GroupNames = ["", "Opening Scene", "Win Scene 1", "Win Scene 2", "Loss Scene 1", "Loss Scene 2"];

    /// <summary>Where a piece shows: always, until the end, or in one of the pictures.</summary>
    public static PieceField Shown { get; } = PieceField.Derived("Shown", Labels, Always, (piece, _) => piece.Scene, (piece, doc, v) => Move(doc, piece, (int)v));

    public static bool IsPicture(int slot) => slot >= FirstWin;

    /// <summary>The groups the level's <c>Level</c> component names, by slot.</summary>
    public static IReadOnlyDictionary<int, JsonObject> Groups(LevelDocument doc)
    {
        var groups = new Dictionary<int, JsonObject>();
        if (LevelComponent(doc, create: false) is not { } level) return groups;
        void Take(int slot, JsonNode? reference)
        {
            if (reference is JsonObject r && r["ref"] is JsonValue v && v.TryGetValue<string>(out var path) && TopLevel(doc, path.TrimStart('/')) is { } group)
                groups.TryAdd(slot, group);
        }
        Take(UntilTheEnd, level["startScene"]);
        for (int i = 0; i < PicturesEach; i++)
        {
            Take(FirstWin + i, (level["winScenes"] as JsonArray)?.ElementAtOrDefault(i));
            Take(FirstLoss + i, (level["lossScenes"] as JsonArray)?.ElementAtOrDefault(i));
        }
        return groups;
    }

    /// <summary>Whether the level has a picture in slot <paramref name="slot"/>.</summary>
    public static bool Has(LevelDocument doc, int slot) => slot == Always || Groups(doc).ContainsKey(slot);

    /// <summary>
    /// Moves a piece to where it shows. A second picture before a first becomes the first. The references to it
    /// follow it into its group; a group left empty goes, and the <c>Level</c> component names what is left.
    /// </summary>
    public static void Move(LevelDocument doc, EditorPiece piece, int slot)
    {
        if (piece.Kind is PieceKind.Ninja or PieceKind.Hint || piece.Parent == null) return;
        if (slot is FirstWin + 1 && !Has(doc, FirstWin)) slot = FirstWin;
        if (slot is FirstLoss + 1 && !Has(doc, FirstLoss)) slot = FirstLoss;
        if (slot == piece.Scene) return;
        var target = slot == Always ? doc.Children : Children(Group(doc, slot));
        string oldPath = piece.Path;
        piece.Parent.Remove(piece.Node);
        if (slot == Always)
        {
            // Pieces go before the hint line, which the shipped levels keep last.
            int hint = target.ToList().FindIndex(c => c is JsonObject o && o["template"]?.GetValue<string>() == Palette.HintTemplate);
            if (hint >= 0) target.Insert(hint, piece.Node);
            else target.Add(piece.Node);
        }
        else target.Add(piece.Node);
        string newPath = slot == Always ? piece.Name : GroupName(doc, slot) + "/" + piece.Name;
        foreach (var reference in LevelDocument.References(doc.Root))
        {
            var path = reference["ref"]!.GetValue<string>().TrimStart('/');
            if (LevelDocument.Names(path, oldPath)) reference["ref"] = newPath + path[oldPath.Length..];
        }
        Tidy(doc);
    }

    /// <summary>Drops pictures left empty and writes the <c>Level</c> component's fields for the ones there are.</summary>
    public static void Tidy(LevelDocument doc)
    {
        var groups = Groups(doc);
        if (groups.Count == 0) return;
        var level = LevelComponent(doc, create: true)!;
        foreach (var (slot, group) in groups.ToList())
            if (group["children"] is not JsonArray { Count: > 0 })
            {
                doc.Children.Remove(group);
                groups = groups.Where(g => g.Key != slot).ToDictionary();
            }
        string Ref(JsonObject g) => g["name"]!.GetValue<string>();
        if (groups.TryGetValue(UntilTheEnd, out var start)) level["startScene"] = Obj(("ref", Ref(start)));
        else level.Remove("startScene");
        foreach (var (key, flag, first) in new[] { ("winScenes", "winChuyenCanh", FirstWin), ("lossScenes", "lossChuyenCanh", FirstLoss) })
        {
            // Pictures beyond the ones the editor offers, written by hand, stay where they are.
            var kept = (level[key] as JsonArray)?.Skip(PicturesEach).Select(n => n?.DeepClone()).ToList() ?? [];
            var list = new JsonArray();
            for (int i = 0; i < PicturesEach; i++)
                if (groups.TryGetValue(first + i, out var g)) list.Add(Obj(("ref", Ref(g))));
            foreach (var extra in kept) list.Add(extra);
            if (list.Count > 0)
            {
                level[key] = list;
                level[flag] = true;
            }
            else
            {
                level.Remove(key);
                level.Remove(flag);
            }
        }
    }

    /// <summary>The picture's group, made when there is none yet: inactive but the opening scene, at the level's origin.</summary>
    private static JsonObject Group(LevelDocument doc, int slot)
    {
        if (Groups(doc).TryGetValue(slot, out var group)) return group;
        var made = Obj(("name", doc.UniqueName(GroupNames[slot])));
        if (IsPicture(slot)) made["active"] = false;
        made["children"] = new JsonArray();
        int hint = doc.Children.ToList().FindIndex(c => c is JsonObject o && o["template"]?.GetValue<string>() == Palette.HintTemplate);
        if (hint >= 0) doc.Children.Insert(hint, made);
        else doc.Children.Add(made);
        var level = LevelComponent(doc, create: true)!;
        var reference = Obj(("ref", made["name"]!.GetValue<string>()));
        if (slot == UntilTheEnd) level["startScene"] = reference;
        else
        {
            string key = slot >= FirstLoss ? "lossScenes" : "winScenes";
            if (level[key] is not JsonArray list) level[key] = list = new JsonArray();
            list.Insert(Math.Min(list.Count, slot - (slot >= FirstLoss ? FirstLoss : FirstWin)), reference);
            level[slot >= FirstLoss ? "lossChuyenCanh" : "winChuyenCanh"] = true;
        }
        return made;
    }

    private static string GroupName(LevelDocument doc, int slot) => Groups(doc)[slot]["name"]!.GetValue<string>();

    private static JsonArray Children(JsonObject group)
    {
        if (group["children"] is JsonArray a) return a;
        var made = new JsonArray();
        group["children"] = made;
        return made;
    }

    private static JsonObject? TopLevel(LevelDocument doc, string name) =>
        doc.Children.OfType<JsonObject>().FirstOrDefault(c => c["name"] is JsonValue v && v.TryGetValue<string>(out var s) && s == name && !c.ContainsKey("template"));

    public static JsonObject? LevelComponent(LevelDocument doc, bool create)
    {
        if (EditorPiece.FindComponent(doc.Root, "Level") is { } level) return level;
        if (!create) return null;
        if (doc.Root["components"] is not JsonArray components) doc.Root["components"] = components = new JsonArray();
        var made = Obj(("type", "Level"));
        components.Add(made);
        return made;
    }
}
