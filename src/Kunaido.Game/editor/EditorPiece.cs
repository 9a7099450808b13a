using System.Text.Json.Nodes;
using static Kunaido.Game.Editor.JsonBits;

namespace Kunaido.Game.Editor;

/// <summary>
/// One object of a level (at its root, or in one of its pictures), read and changed in place in the level's
/// JSON. Whatever the editor does not know about the piece is left exactly as it was written.
/// </summary>
public sealed class EditorPiece
{
    public EditorPiece(JsonObject node, JsonArray? parent = null, string? group = null, int scene = Scenes.Always)
    {
        Node = node ?? throw new ArgumentNullException(nameof(node));
        Type = Palette.Identify(node);
        Parent = parent;
        Group = group;
        Scene = scene;
    }

    public JsonObject Node { get; }

    /// <summary>The list the piece is written in: the level's children, or its picture's.</summary>
    public JsonArray? Parent { get; }

    /// <summary>The name of the picture's group it is in, or null at the level's root.</summary>
    public string? Group { get; }

    /// <summary>Where it shows, one of <see cref="Scenes"/>' slots.</summary>
    public int Scene { get; }

    /// <summary>The piece's path from the level's root, as references name it: its name, or its picture's and its name.</summary>
    public string Path => Group == null ? Name : Group + "/" + Name;
    public PieceType Type { get; private set; }
    public PieceKind Kind => Type.Kind;

    public string Name
    {
        get => Node["name"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
        set => Node["name"] = value;
    }

    /// <summary>Position in the level's own space.</summary>
    public Vector2 Position
    {
        get => Vector(Node["position"]) is { } v ? new Vector2(v.X, v.Y) : Vector2.Zero;
        set
        {
            var z = Vector(Node["position"])?.Z ?? 0;
            Node["position"] = z != 0 ? Vec3(new Vector3(value, z)) : Vec(value);
        }
    }

    /// <summary>Degrees about z.</summary>
    public float Rotation
    {
        get => Node["rotation"] switch
        {
            JsonArray a => Vector(a)?.Z ?? 0,
            var n => (float)(Number(n) ?? 0),
        };
        set
        {
            float r = NormaliseDegrees(value);
            if (r == 0) Node.Remove("rotation");
            else Node["rotation"] = Num(r);
        }
    }

    public bool Resizable => Type.SizeMode != SizeMode.None && (Type.SizeMode != SizeMode.Rail || HasRail);

    /// <summary>The size the piece is drawn at: a platform's or board's size, a row's length, a rail's length.</summary>
    public Vector2 Size
    {
        get => Type.SizeMode switch
        {
            SizeMode.Platform => Vector(FindComponent(Node, "Platform")?["size"]) is { } p ? new Vector2(p.X, p.Y) : new Vector2(3f, 0.5f),
            SizeMode.Shape => Vector(FindComponent(Node, "ShapeRenderer")?["size"]) is { } s ? new Vector2(s.X, s.Y) : Vector2.One,
            SizeMode.ScaleX => new Vector2(ScaleX, Type.DefaultSize.Y),
            SizeMode.Rail => RailEnds() is var (a, b) ? new Vector2(Vector2.Distance(a, b), 0) : Vector2.Zero,
            _ => Type.BoxSize,
        };
        set
        {
            var v = Vector2.Clamp(value, Type.MinSize, Type.MaxSize);
            switch (Type.SizeMode)
            {
                case SizeMode.Platform: FindComponent(Node, "Platform")!["size"] = Vec(v); break;
                case SizeMode.Shape: FindComponent(Node, "ShapeRenderer")!["size"] = Vec(v); break;
                case SizeMode.ScaleX:
                    // Only the length changes; a row made taller by hand stays so.
                    float y = Node["scale"] is JsonArray scale ? Vector(scale)?.Y ?? 1 : (float)(Number(Node["scale"]) ?? 1);
                    if (v.X == 1 && y == 1) Node.Remove("scale");
                    else Node["scale"] = Vec(new Vector2(v.X, y));
                    break;
                case SizeMode.Rail:
                    if (RailEnds() is var (a, b))
                    {
                        // The rail keeps its middle and its direction.
                        var mid = (a + b) / 2;
                        var dir = Vector2.Distance(a, b) > 1e-4f ? Vector2.Normalize(b - a) : Vector2.UnitX;
                        SetChildPosition("P1", mid - dir * v.X / 2);
                        SetChildPosition("P2", mid + dir * v.X / 2);
                    }
                    break;
            }
        }
    }

    private float ScaleX => Node["scale"] switch
    {
        JsonArray a => Vector(a)?.X ?? 1,
        var n => (float)(Number(n) ?? 1),
    };

    /// <summary>Which way the piece looks: true to the right (the pictures' default).</summary>
    public bool FacingRight
    {
        get => FieldHolder("EnemyPictures", create: false)?["faceRight"] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : true;
        set
        {
            if (!Type.Faces) return;
            FieldHolder("EnemyPictures", create: true)!["faceRight"] = value;
            if (Type.HasCone) FieldHolder("Cone:FieldOfView", create: true)!["aimAngle"] = value ? 0 : 180;
        }
    }

    /// <summary>The top edge of a platform piece as (left, right, top) in the level's space, or null; turned platforms have none.</summary>
    public (float left, float right, float top)? PlatformTop()
    {
        if (Type.SizeMode != SizeMode.Platform || Rotation != 0) return null;
        var half = Size / 2;
        return (Position.X - half.X, Position.X + half.X, Position.Y + half.Y);
    }

    /// <summary>Whether the piece's box contains a point of the level's space.</summary>
    public bool Contains(Vector2 point, float margin = 0)
    {
        // A run of points is held along its line (a set of places, at its places), not across the box around it.
        if (Type.HasPoints && Points() is { Count: > 0 } points)
        {
            var at = point - Position;
            float reach = LineReach + margin;
            if (points.Any(p => Vector2.Distance(p, at) <= reach)) return true;
            if (Kind == PieceKind.Mover) return false;
            for (int i = 1; i < points.Count; i++)
                if (DistanceToSegment(at, points[i - 1], points[i]) <= reach) return true;
            return false;
        }
        var (centre, half) = LocalBox();
        var local = Rotate(point - Position, -Rotation) - centre;
        return MathF.Abs(local.X) <= half.X + margin && MathF.Abs(local.Y) <= half.Y + margin;
    }

    /// <summary>How near its line a press still takes a run of points.</summary>
    public const float LineReach = 0.3f;

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The four corners of the piece's box in the level's space, for the selection outline.</summary>
    public Vector2[] Corners()
    {
        var (centre, half) = LocalBox();
        var corners = new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) };
        for (int i = 0; i < 4; i++) corners[i] = Position + Rotate(centre + corners[i], Rotation);
        return corners;
    }

    /// <summary>Area of the box, so a click picks the smallest piece under it.</summary>
    public float Area
    {
        get
        {
            var (_, half) = LocalBox();
            return 4 * half.X * half.Y;
        }
    }

    private (Vector2 centre, Vector2 half) LocalBox()
    {
        switch (Type.SizeMode)
        {
            case SizeMode.Platform:
            case SizeMode.Shape:
                return (Vector2.Zero, Size / 2);
            case SizeMode.ScaleX:
                return (Type.BoxOffset, new Vector2(Type.BoxSize.X * ScaleX, Type.BoxSize.Y) / 2);
            case SizeMode.Rail:
                if (RailEnds() is var (a, b))
                {
                    var min = Vector2.Min(a, b) - new Vector2(0.5f);
                    var max = Vector2.Max(a, b) + new Vector2(0.5f);
                    return ((min + max) / 2, (max - min) / 2);
                }
                return (Vector2.Zero, new Vector2(0.5f));
        }
        if (Type.HasPoints && Points().Count > 0)
        {
            var points = Points();
            var min = points.Aggregate(Vector2.Min) - new Vector2(0.3f);
            var max = points.Aggregate(Vector2.Max) + new Vector2(0.3f);
            return ((min + max) / 2, (max - min) / 2);
        }
        return (Type.BoxOffset, Type.BoxSize / 2);
    }

    /// <summary>The points of a run of points (its children), relative to the piece.</summary>
    public IReadOnlyList<Vector2> Points() =>
        Node["children"] is JsonArray children
            ? children.OfType<JsonObject>().Select(c => Vector(c["position"]) is { } v ? new Vector2(v.X, v.Y) : Vector2.Zero).ToList()
            : Array.Empty<Vector2>();

    public IReadOnlyList<Vector2> HintPoints() => Points();

    /// <summary>Moves point <paramref name="index"/> to a position relative to the piece.</summary>
    public void SetPoint(int index, Vector2 at)
    {
        if (Node["children"] is JsonArray children && index >= 0 && index < children.Count && children[index] is JsonObject point)
            point["position"] = Vec(at);
    }

    /// <summary>Adds a point at the end of the run; the reference list that names the points follows.</summary>
    public void AddPoint(Vector2 at)
    {
        if (Node["children"] is not JsonArray children) Node["children"] = children = new JsonArray();
        var taken = children.OfType<JsonObject>().Select(c => c["name"]?.GetValue<string>()).ToHashSet();
        int n = children.Count;
        while (taken.Contains("P" + n)) n++;
        children.Add(Obj(("name", "P" + n), ("position", Vec(at))));
        RewritePointRefs();
    }

    public void RemoveLastPoint()
    {
        if (Node["children"] is not JsonArray children || children.Count == 0) return;
        children.RemoveAt(children.Count - 1);
        RewritePointRefs();
    }

    private void RewritePointRefs()
    {
        if (Type.PointRefs is not var (target, field) || FieldHolder(target, create: false) is not { } holder) return;
        var refs = new JsonArray();
        foreach (var child in ((JsonArray)Node["children"]!).OfType<JsonObject>())
            refs.Add(Obj(("ref", Path + "/" + child["name"]!.GetValue<string>())));
        holder[field] = refs;
    }

    /// <summary>The names a wire of the piece leads to, in order.</summary>
    public IReadOnlyList<string> Wired(PieceLink link) => FieldHolder(link.Target, create: false)?[link.Field] switch
    {
        JsonObject one when RefName(one) is { } name => [name],
        JsonArray many => many.OfType<JsonObject>().Select(RefName).OfType<string>().ToList(),
        _ => Array.Empty<string>(),
    };

    private static string? RefName(JsonObject reference) =>
        reference["ref"] is JsonValue v && v.TryGetValue<string>(out var path) ? path.TrimStart('/') : null;

    private bool HasRail => RailEnds() != null;

    private (Vector2, Vector2)? RailEnds()
    {
        var a = ChildPosition("P1");
        var b = ChildPosition("P2");
        return a is { } pa && b is { } pb ? (pa, pb) : null;
    }

    private JsonObject? Child(string name) =>
        Node["children"] is JsonArray children
            ? children.OfType<JsonObject>().FirstOrDefault(c => c["name"] is JsonValue v && v.TryGetValue<string>(out var s) && s == name)
            : null;

    private Vector2? ChildPosition(string name) =>
        Child(name) is { } c ? (Vector(c["position"]) is { } v ? new Vector2(v.X, v.Y) : Vector2.Zero) : null;

    private void SetChildPosition(string name, Vector2 at)
    {
        if (Child(name) is { } c) c["position"] = Vec(at);
    }

    /// <summary>
    /// The object that holds a field of <paramref name="target"/>: the override entry of a placed template, or
    /// the component of that type in a piece built in the level. Null when absent and not created.
    /// </summary>
    public JsonObject? FieldHolder(string target, bool create)
    {
        if (Node.ContainsKey("template"))
        {
            if (Node["overrides"] is not JsonObject overrides)
            {
                if (!create) return null;
                Node["overrides"] = overrides = new JsonObject();
            }
            if (overrides[target] is JsonObject entry) return entry;
            if (!create) return null;
            var made = new JsonObject();
            overrides[target] = made;
            return made;
        }
        return FindComponent(Node, target);
    }

    public static JsonObject? FindComponent(JsonObject node, string type) =>
        node["components"] is JsonArray components
            ? components.OfType<JsonObject>().FirstOrDefault(c => c["type"] is JsonValue v && v.TryGetValue<string>(out var s) && s == type)
            : null;

    /// <summary>Moves the world points the piece carries (a trap's targets) by the same step as the piece.</summary>
    public void ShiftWorldPoints(Vector2 delta)
    {
        foreach (var (target, field) in Type.WorldPoints)
        {
            var holder = FieldHolder(target, create: false);
            if (holder == null) continue;
            switch (holder[field])
            {
                case JsonArray steps when steps.Count > 0 && steps[0] is JsonObject:
                    ShiftSteps(steps, delta);
                    break;
                case JsonArray array when array.Count > 0 && array[0] is JsonArray:
                    for (int i = 0; i < array.Count; i++)
                        if (Vector(array[i]) is { } p) array[i] = Vec3(p + new Vector3(delta, 0));
                    break;
                case var node when Vector(node) is { } p:
                    holder[field] = Vec3(p + new Vector3(delta, 0));
                    break;
            }
        }
    }

    /// <summary>Moves each step's world position (<c>positionOffset</c>) of a list of steps.</summary>
    public static void ShiftSteps(JsonArray steps, Vector2 delta)
    {
        foreach (var step in steps.OfType<JsonObject>())
            if (Vector(step["positionOffset"]) is { } p) step["positionOffset"] = Vec3(p + new Vector3(delta, 0));
    }

    /// <summary>Re-reads the piece's type after a field that decides it (a platform's material) changed.</summary>
    public void Reidentify() => Type = Palette.Identify(Node);

    public static float NormaliseDegrees(float degrees)
    {
        float r = MathF.Round(degrees % 360f, 3);
        if (r > 180) r -= 360;
        if (r <= -180) r += 360;
        return r == 0 ? 0 : r;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public override string ToString() => $"{Name} ({Type.Id})";
}
