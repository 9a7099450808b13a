/*
 * Holds the table of piece kinds for the level editor, with how each is sized, edited and written
 * as JSON, and matches a level's JSON nodes back to those kinds. Build fills the table once, with
 * PlatformType and Character making the entries of the two big families. An entry's Create makes a
 * new node for a name and a place; Identify goes the other way, by template name first and then by
 * a telltale component. The two must agree, so a change to what a Create writes can change what
 * Identify answers.
 */
using System.Text.Json.Nodes;
using static Kunaido.Game.Editor.JsonBits;

namespace Kunaido.Game.Editor;

/// <summary>Every piece the editor can place, grouped as the palette shows them, and how a level's pieces are recognised.</summary>
public static class Palette
{
    public const string NinjaTemplate = "Characters/Ninja";
    public const string HintTemplate = "Props/HintLine";

    /// <summary>A character's picking box: its feet at the origin.</summary>
    private static readonly Vector2 CharacterBox = new(0.8f, 1.8f);

    /// <summary>
    /// Enum.GetNames orders the names by value, and PlatformType uses (int)look as an index into
    /// this array, so the PlatformLook values must run 0, 1, 2 and on without gaps.
    /// </summary>
    private static readonly string[] Looks = Enum.GetNames<PlatformLook>();

    /// <summary>The words a sign can carry.</summary>
    public static readonly string[] SignWords = ["Strike unseen", "Mind the cone", "Keep clear", "Danger", "This way", "Well done"];

    /// <summary>The board colours offered, the first the default (written as the files write colours).</summary>
    public static readonly string[] BoardColours = ["#3B3561", "#C0392B", "#27AE60", "#7F8C8D", "#B9770E"];

    /// <summary>Rope colours: hemp, the first as the shipped ropes, then dark and red.</summary>
    public static readonly string[] RopeColours = ["#C8B07A", "#5A4632", "#A93226"];

    /// <summary>
    /// Static initialisers run in the order they are written, and Build reads CharacterBox, Looks
    /// and the word and colour arrays. They must stay above this line, or Build would see them as
    /// null or zero.
    /// </summary>
    public static IReadOnlyList<PieceType> All { get; } = Build();

    /// <summary>
    /// Walls, the trapdoor and the drawbridge share Kind and Look with the plain platforms, so the
    /// id's ending picks the right one: Wood gives "wood-platform", not "wood-wall" or
    /// "drawbridge". First throws when nothing matches; the loop over the looks in Build adds one
    /// such entry for each.
    /// </summary>
    public static PieceType Platform(PlatformLook look) => All.First(t => t.Kind == PieceKind.Platform && t.Look == look && t.Id.EndsWith("-platform", StringComparison.Ordinal));

    /// <summary>
    /// An unknown id throws rather than giving null. Hint and Other are not in All, so "hint" and
    /// "other" throw here too.
    /// </summary>
    public static PieceType ById(string id) => All.FirstOrDefault(t => t.Id == id) ?? throw new ArgumentException($"no piece \"{id}\"", nameof(id));

    /// <summary>
    /// Kept out of All, so Identify has to test for its template separately. Create ignores the
    /// place it is given and writes no position.
    /// </summary>
    public static PieceType Hint { get; } = new()
    {
        Id = "hint", Label = "Hint line", Kind = PieceKind.Hint, Template = HintTemplate, InPalette = false, BoxSize = new Vector2(0.6f, 0.6f), HasPoints = true,
        Create = (name, at) => Obj(("template", HintTemplate), ("name", name)),
    };

    /// <summary>
    /// The fallback for a node that Identify cannot match. It has no template or fields, so the
    /// node can still be named and picked by a small box.
    /// </summary>
    public static PieceType Other { get; } = new()
    {
        Id = "other", Label = "Piece", Kind = PieceKind.Other, InPalette = false, BoxSize = new Vector2(0.6f, 0.6f),
        Create = (name, at) => Obj(("name", name), ("position", Vec(at))),
    };

    /// <summary>The type of a piece already in a level.</summary>
    public static PieceType Identify(JsonObject node)
    {
        // A template decides alone: a node with a template name that no entry has becomes Other,
        // and its components are not looked at. Only a node without a template, or with one that
        // is not a string, goes on to the checks below.
        if (node["template"] is JsonValue t && t.TryGetValue<string>(out var template))
        {
            if (template == HintTemplate) return Hint;
            return All.FirstOrDefault(p => p.Template == template) ?? Other;
        }
        // From here the first component found wins, so the order matters when a node has several.
        // Each check relies on the component that the matching Create writes.
        if (EditorPiece.FindComponent(node, "Transporter") != null) return ById("teleport");
        if (EditorPiece.FindComponent(node, "CurvedLine") != null) return ById("rope");
        if (EditorPiece.FindComponent(node, "Platform") is { } platform)
        {
            // Extra components (a mover on a trapdoor) make it a piece the editor keeps but does not rebuild.
            var look = platform["look"] is JsonValue l && l.TryGetValue<string>(out var name) && Enum.TryParse<PlatformLook>(name, out var parsed) ? parsed : PlatformLook.Wood;
            // Size plays no part, so a "stone-wall" comes back as "stone-platform". A missing or
            // unknown look has already become Wood.
            return Platform(look);
        }
        // The picture marks a lantern, not its Rotate: the Turns field can remove Rotate, and the
        // piece must still be known as a lantern afterwards. Other pictures fall through to the
        // checks below.
        if (EditorPiece.FindComponent(node, "EnemyPictures")?["picture"] is JsonValue picture && picture.TryGetValue<string>(out var named) && named == "Lantern")
            return ById("lantern");
        if (EditorPiece.FindComponent(node, "ShapeRenderer") != null) return ById("board");
        // Tested after ShapeRenderer, so a node with both a shape and a text counts as a board.
        if (EditorPiece.FindComponent(node, "TextRenderer") != null) return ById("sign");
        return Other;
    }

    private static List<PieceType> Build()
    {
        var list = new List<PieceType>();
        foreach (var look in Enum.GetValues<PlatformLook>())
            list.Add(PlatformType(look.ToString().ToLowerInvariant() + "-platform", look + " platform", look, new Vector2(3f, 0.5f)));
        list.Add(PlatformType("wood-wall", "Wood wall", PlatformLook.Wood, new Vector2(0.5f, 4f)));
        list.Add(PlatformType("stone-wall", "Stone wall", PlatformLook.Stone, new Vector2(0.6f, 4f)));
        // Plain platforms until a guard's fall is wired to them; read back, they are platforms of their material.
        list.Add(PlatformType("trapdoor", "Trapdoor", PlatformLook.Iron, new Vector2(1.6f, 0.3f)));
        // Made only to be copied: the drawbridge is a platform with a different Create, which
        // calls this one and then changes the node. Anything more that PlatformType sets must be
        // added to the copy below, or the drawbridge will lack it.
        var bridge = PlatformType("drawbridge", "Drawbridge", PlatformLook.Wood, new Vector2(2.6f, 0.3f));
        list.Add(new PieceType
        {
            Id = bridge.Id, Label = bridge.Label, Kind = bridge.Kind, Look = bridge.Look, SizeMode = bridge.SizeMode, DefaultSize = bridge.DefaultSize,
            WorldPoints = bridge.WorldPoints, Fields = bridge.Fields,
            Create = (name, at) =>
            {
                // Raised: it stands on its foot, and swings down across the gap.
                var node = bridge.Create(name, at + new Vector2(0, 1.3f));
                // The quarter turn goes with the 1.3 lift above, which is half the 2.6 length.
                // Placed at height 0, the bridge has its middle at 1.3 and reaches from 0 to 2.6.
                // A new length needs a new lift.
                node["rotation"] = Num(90);
                return node;
            },
        });

        // The ninja's origin is the middle of its body, not its feet.
        list.Add(Character("ninja", "Ninja start", PieceKind.Ninja, NinjaTemplate, faces: false, cone: false, box: new Vector2(0.8f, 1.6f), fromFeet: false));

        // Shared by the characters that have a sight cone; Character copies the entries into a new
        // array before adding the wiring fields, so this one stays unchanged.
        var cone = new[]
        {
            PieceField.Number("Sight", "Cone:FieldOfView", "viewDistance", 1, 10, 0.5, 5),
            PieceField.Integer("Cone width", "Cone:FieldOfView", "fov", 10, 90, 5, 30),
        };
        var ends = PieceField.Toggle("Ends the level", "Enemy", "forceWin", false);
        list.Add(Character("guard", "Guard", PieceKind.Enemy, "Characters/Guard", fields: [.. cone, ends]));
        list.Add(Character("armoured-guard", "Armoured guard", PieceKind.Enemy, "Characters/ArmoredGuard", fields: [.. cone, ends]));
        list.Add(Character("archer", "Archer", PieceKind.Enemy, "Characters/Archer", fields: cone));
        list.Add(Character("shinobi", "Shinobi", PieceKind.Enemy, "Characters/Shinobi", fields: cone));
        // A dog runs on its own logic: no wires, no fall.
        list.Add(Character("dog", "Dog", PieceKind.Enemy, "Characters/Dog", cone: false, box: new Vector2(0.9f, 0.7f), wired: false));
        list.Add(Character("kunoichi", "Kunoichi", PieceKind.Enemy, "Characters/Kunoichi", fields: cone));
        list.Add(Character("villager", "Villager", PieceKind.Friend, "Characters/Villager", cone: false));
        list.Add(Character("oni-kid", "Oni kid", PieceKind.Friend, "Characters/OniKid", cone: false));

        list.Add(new PieceType
        {
            Id = "saw", Label = "Saw on a rail", Kind = PieceKind.Hazard, Template = "Hazards/Saw", SizeMode = SizeMode.Rail,
            DefaultSize = new Vector2(3f, 0), MinSize = new Vector2(0, 0), MaxSize = new Vector2(LevelDocument.ViewWidth, 0),
            Fields = [PieceField.Number("Speed", "CuaSat", "speed", 0.5, 8, 0.5, 3)],
            Create = (name, at) =>
            {
                // The saw finds its rail ends by path, built from the piece's name: "Saw1" refers
                // to "Saw1/P1" and "Saw1/P2". The names here must match the children made below,
                // and a renamed piece needs its refs changed too.
                var refs = Obj(("p1", Obj(("ref", name + "/P1"))), ("p2", Obj(("ref", name + "/P2"))));
                // The ends lie 1.5 to each side of the saw, which makes the rail 3 long, the same
                // as DefaultSize.
                var rail = new JsonArray(Obj(("name", "P1"), ("position", Vec(new Vector2(-1.5f, 0)))), Obj(("name", "P2"), ("position", Vec(new Vector2(1.5f, 0)))));
                return Obj(("template", "Hazards/Saw"), ("name", name), ("position", Vec(at)), ("overrides", Obj(("CuaSat", refs))), ("children", rail));
            },
        });
        list.Add(new PieceType
        {
            Id = "spikes", Label = "Spikes", Kind = PieceKind.Hazard, Template = "Hazards/Spikes", SizeMode = SizeMode.ScaleX,
            DefaultSize = new Vector2(1f, 0.4f), MinSize = new Vector2(1f, 0.4f), MaxSize = new Vector2(LevelDocument.ViewWidth, 0.4f),
            BoxOffset = new Vector2(0, 0.22f), BoxSize = new Vector2(0.96f, 0.4f), FeetY = 0,
            Create = (name, at) => Obj(("template", "Hazards/Spikes"), ("name", name), ("position", Vec(at))),
        });
        // Both targets are written as world positions, unlike the piece's own box. Placed at (4,
        // 1), the trap gets positionTarget (4, 1.25) and characterDie (2, 1.4). WorldPoints names
        // both so that they go along when the trap is moved.
        list.Add(new PieceType
        {
            Id = "step-trap", Label = "Step trap", Kind = PieceKind.Hazard, Template = "Hazards/StepTrap",
            BoxOffset = new Vector2(0, 0.25f), BoxSize = new Vector2(1.2f, 0.5f), FeetY = 0,
            WorldPoints = [("Trap", "positionTarget"), ("Trap", "characterDie")],
            // The jaw springs up a quarter unit; the ninja is struck from two units to the trap's left.
            Create = (name, at) => Obj(("template", "Hazards/StepTrap"), ("name", name), ("position", Vec(at)),
                ("overrides", Obj(("Trap", Obj(("positionTarget", new JsonArray(Vec3(new Vector3(at.X, at.Y + 0.25f, 0)))),
                    ("characterDie", Vec3(new Vector3(at.X - 2f, at.Y + 0.4f, 0)))))))),
        });
        // Each turn of the loop has its own template variable, so each Create keeps the template
        // of its own item.
        foreach (var (id, label, template) in new[] { ("bomb", "Bomb", "Items/Bomb"), ("gun", "Gun", "Items/Gun"), ("shuriken", "Shuriken", "Items/Shuriken") })
            list.Add(new PieceType
            {
                Id = id, Label = label, Kind = PieceKind.Item, Template = template,
                Create = (name, at) => Obj(("template", template), ("name", name), ("position", Vec(at))),
            });

        list.Add(new PieceType
        {
            Id = "gift", Label = "Gift box", Kind = PieceKind.Item, Template = "Props/Gift",
            Create = (name, at) => Obj(("template", "Props/Gift"), ("name", name), ("position", Vec(at))),
        });

        list.Add(new PieceType
        {
            Id = "teleport", Label = "Teleport places", Kind = PieceKind.Mover, HasPoints = true, PointRefs = ("Transporter", "positions"),
            BoxSize = new Vector2(0.6f, 0.6f), Links = [Wiring.Carries],
            Fields = [PieceField.Number("Every (s)", "Transporter", "delay", 1, 10, 0.5, 4)],
            Create = (name, at) =>
            {
                // The refs follow the order P0, P1, P2, and each must name a child made below;
                // PointRefs tells the editor which component and list hold them.
                var places = new JsonArray(Obj(("ref", name + "/P0")), Obj(("ref", name + "/P1")), Obj(("ref", name + "/P2")));
                // The mover starts with nothing to carry, its target null. The delay of 4 repeats
                // the default of the "Every (s)" field, so change both together.
                var mover = Obj(("type", "Transporter"), ("delay", Num(4)), ("target", null), ("positions", places));
                var children = new JsonArray(Obj(("name", "P0"), ("position", Vec(Vector2.Zero))), Obj(("name", "P1"), ("position", Vec(new Vector2(2.5f, 0)))),
                    Obj(("name", "P2"), ("position", Vec(new Vector2(-2.5f, 0)))));
                return Obj(("name", name), ("position", Vec(at)), ("components", new JsonArray(mover)), ("children", children));
            },
        });

        // A lantern turning on its hook: a moving decoration, as the shipped levels hang them.
        list.Add(new PieceType
        {
            Id = "lantern", Label = "Turning lantern", Kind = PieceKind.Decoration, BoxSize = new Vector2(0.7f, 0.9f),
            Create = (name, at) => Obj(("name", name), ("position", Vec(at)), ("components", new JsonArray(
                Obj(("type", "SpriteRenderer"), ("sortingOrder", 6)), Obj(("type", "EnemyPictures"), ("picture", "Lantern")), Obj(("type", "Rotate"))))),
            Fields = [Turning(true)],
        });
        // ChoiceNames pairs with RopeColours by position, so a new colour needs a name at the same
        // index. Create starts with colour 0, the field's default. CurvedLine is what Identify
        // knows a rope by.
        list.Add(new PieceType
        {
            Id = "rope", Label = "Rope", Kind = PieceKind.Decoration, HasPoints = true, BoxSize = new Vector2(0.6f, 0.6f),
            Fields = [PieceField.Choice("Colour", "LineRenderer", "color", RopeColours, 0) with { ChoiceNames = ["Hemp", "Dark", "Red"] }],
            // A rope hangs through its points, drawn in the level behind the characters.
            Create = (name, at) => Obj(("name", name), ("position", Vec(at)), ("components", new JsonArray(
                    Obj(("type", "LineRenderer"), ("startWidth", Num(0.05)), ("endWidth", Num(0.05)), ("color", RopeColours[0]), ("sortingOrder", 2)),
                    Obj(("type", "CurvedLine"), ("lineWidth", Num(0.05))))),
                ("children", new JsonArray(Obj(("name", "A"), ("position", Vec(new Vector2(-1f, 0.5f)))), Obj(("name", "B"), ("position", Vec(Vector2.Zero))),
                    Obj(("name", "C"), ("position", Vec(new Vector2(1f, 0.5f))))))),
        });
        // Create writes the 2 by 1 size again, so it must change together with DefaultSize. The
        // names pair with BoardColours by position, as for the rope.
        list.Add(new PieceType
        {
            Id = "board", Label = "Board", Kind = PieceKind.Decoration, SizeMode = SizeMode.Shape, DefaultSize = new Vector2(2f, 1f),
            Fields = [PieceField.Choice("Colour", "ShapeRenderer", "color", BoardColours, 0) with { ChoiceNames = ["Night", "Red", "Green", "Grey", "Amber"] }, Turning(false)],
            Create = (name, at) => Obj(("name", name), ("position", Vec(at)), ("components", new JsonArray(Obj(("type", "ShapeRenderer"),
                ("shape", "RoundedRect"), ("size", Vec(new Vector2(2f, 1f))), ("cornerRadius", Num(0.15)), ("color", BoardColours[0]),
                ("outlineColor", "#1E1E24"), ("outlineWidth", Num(0.05)), ("sortingOrder", -5))))),
        });
        // Its sorting order of -4 is one above the board's -5, so words placed on a board are
        // drawn over it.
        list.Add(new PieceType
        {
            Id = "sign", Label = "Sign", Kind = PieceKind.Decoration, BoxSize = new Vector2(2.4f, 0.6f),
            Fields = [PieceField.Choice("Words", "TextRenderer", "text", SignWords, 0), PieceField.Number("Letter size", "TextRenderer", "fontSize", 0.2, 1.5, 0.1, 0.5), Turning(false)],
            Create = (name, at) => Obj(("name", name), ("position", Vec(at)), ("components", new JsonArray(Obj(("type", "TextRenderer"),
                ("text", SignWords[0]), ("fontSize", Num(0.5)), ("color", "#FFFFFF"), ("sortingOrder", -4))))),
        });
        return list;
    }

    /// <summary>Whether a decoration turns about its upright axis, as a lantern on its hook (its <c>Rotate</c>).</summary>
    private static PieceField Turning(bool @default) => PieceField.Derived("Turns", ["No", "Yes"], @default ? 1 : 0,
        (piece, _) => EditorPiece.FindComponent(piece.Node, "Rotate") != null ? 1 : 0,
        (piece, _, v) =>
        {
            // Nothing stores the setting: having a Rotate component is the setting. Each branch
            // acts only when the node differs from the wanted value, so choosing Yes twice does
            // not add a second Rotate.
            var turning = EditorPiece.FindComponent(piece.Node, "Rotate");
            if (v >= 0.5 && turning == null)
            {
                // A node may have no components list yet; the new list is attached to the node
                // before Rotate goes in.
                if (piece.Node["components"] is not JsonArray components) piece.Node["components"] = components = new JsonArray();
                components.Add(Obj(("type", "Rotate")));
            }
            else if (v < 0.5 && turning != null) ((JsonArray)piece.Node["components"]!).Remove(turning);
        });

    /// <summary>
    /// The same size serves as the editor's default and as what Create writes, so a new platform
    /// starts at its DefaultSize.
    /// </summary>
    private static PieceType PlatformType(string id, string label, PlatformLook look, Vector2 size) => new()
    {
        Id = id, Label = label, Kind = PieceKind.Platform, Look = look, SizeMode = SizeMode.Platform, DefaultSize = size,
        // A trapdoor's mover names where it goes in world space: it goes along when the trapdoor is moved.
        WorldPoints = [("ObjectMove", "posTarget")],
        Fields = [PieceField.Choice("Material", "Platform", "look", Looks, (int)look)],
        Create = (name, at) => Obj(("name", name), ("position", Vec(at)),
            ("components", new JsonArray(Obj(("type", "Platform"), ("size", Vec(size)), ("look", look.ToString()))))),
    };

    /// <summary>
    /// Builds the entry for a ninja, enemy or friend. Wired adds the fall and opening fields, the
    /// links and the world-space fall steps, and also sets the Character flag, so the dog, made
    /// with wired false, does not count as one.
    /// </summary>
    private static PieceType Character(string id, string label, PieceKind kind, string template, bool faces = true, bool cone = true,
        Vector2? box = null, PieceField[]? fields = null, bool fromFeet = true, bool wired = true)
    {
        // The box is placed around the origin according to fromFeet. The default 1.8 high box is
        // raised by 0.9 with FeetY 0; the ninja's 1.6 high box is not raised and has FeetY -0.8.
        var size = box ?? CharacterBox;
        // The ninja's call leaves wired at its default of true, so it is switched off here by
        // kind.
        wired &= kind != PieceKind.Ninja;
        return new PieceType
        {
            Id = id, Label = label, Kind = kind, Template = template, Faces = faces, HasCone = cone,
            BoxOffset = new Vector2(0, fromFeet ? size.Y / 2 : 0), BoxSize = size, FeetY = fromFeet ? 0 : -size.Y / 2,
            Fields = wired ? [.. fields ?? [], Wiring.Fall, Wiring.Opening] : fields ?? Array.Empty<PieceField>(),
            Links = wired ? Wiring.CharacterLinks : Array.Empty<PieceLink>(),
            Character = wired,
            // A fall's steps are world positions: they go along when the character is moved.
            WorldPoints = wired ? [("Enemy", "dieSteps")] : Array.Empty<(string, string)>(),
            Create = (name, at) => Obj(("template", template), ("name", name), ("position", Vec(at))),
        };
    }
}
