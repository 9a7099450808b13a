using System.Text.Json.Nodes;
using static Kunaido.Game.Editor.JsonBits;

namespace Kunaido.Game.Editor;

/// <summary>
/// The wires between pieces and the moves they set off: a platform that a guard's fall opens or lowers
/// (its <c>objMove</c> and <c>objectSteps</c>), a guard's own fall (<c>dieSteps</c>), who cheers, falls or is
/// taken down with whom, and the guard a set of places carries. Steps are world positions, worked out from
/// the pieces as they stand.
/// </summary>
public static class Wiring
{
    /// <summary>How many steps a fall or an opening takes, as in the shipped levels.</summary>
    public const int OpeningSteps = 3;

    public static readonly string[] Openings = ["Slide left", "Slide right", "Swing left", "Swing right"];
    public static readonly string[] Falls = ["No", "Left", "Right"];

    private static readonly PieceKind[] Characters = [PieceKind.Enemy, PieceKind.Friend];

    public static PieceLink Springs { get; } = new("springs", "Its fall moves", "Enemy", "objMove", Many: false, [PieceKind.Platform])
    {
        Companions = ["objectSteps"],
        OneOwner = true,
        Made = (guard, platform, doc) => WriteOpening(guard, platform, doc, DefaultOpening(platform)),
    };

    public static PieceLink Cheers { get; } = new("cheers", "Cheer at its fall", "Enemy", "otherWinBecauseIDie", Many: true, Characters);

    public static PieceLink Fells { get; } = new("fells", "Fall at its strike", "Enemy", "otherDieBecauseIAtk", Many: true, Characters);

    public static PieceLink TakesDown { get; } = new("takes-down", "Fall with it", "Enemy", "dieAlongs", Many: true, Characters);

    public static PieceLink Carries { get; } = new("carries", "Carries", "Transporter", "target", Many: false, Characters)
    {
        Component = "Enemy",
        OneOwner = true,
        // The guard starts at the first place, and moves on to the next every few seconds.
        Made = (places, guard, doc) => places.SetPoint(0, LevelEditor.Snap(guard.Position - places.Position)),
    };

    /// <summary>The wires of every character but the ninja.</summary>
    public static IReadOnlyList<PieceLink> CharacterLinks { get; } = [Springs, Cheers, Fells, TakesDown];

    /// <summary>How the platform a guard springs moves; shown once a platform is wired.</summary>
    public static PieceField Opening { get; } = PieceField.Derived("Opens", Openings, 0,
        (guard, doc) => ReadOpening(guard, doc),
        (guard, doc, v) =>
        {
            if (Sprung(guard, doc) is { } platform) WriteOpening(guard, platform, doc, (int)v);
        },
        guard => guard.Wired(Springs).Count > 0);

    /// <summary>Which way a guard topples off its ledge when struck, or not at all.</summary>
    public static PieceField Fall { get; } = PieceField.Derived("Falls", Falls, 0, ReadFall, WriteFall);

    /// <summary>The platform a guard springs, when it is a piece of the level.</summary>
    public static EditorPiece? Sprung(EditorPiece guard, LevelDocument doc) =>
        guard.Wired(Springs) is [var name] ? doc.Find(name) : null;

    /// <summary>The pieces whose fall moves <paramref name="platform"/>.</summary>
    public static IEnumerable<EditorPiece> Springers(EditorPiece platform, LevelDocument doc) =>
        doc.Pieces.Where(p => p.Type.Links.Contains(Springs) && p.Wired(Springs).Contains(platform.Path));

    /// <summary>A bridge stood upright swings down; anything else slides open.</summary>
    public static int DefaultOpening(EditorPiece platform) => MathF.Abs(MathF.Sin(platform.Rotation * MathF.PI / 180f)) > 0.7f ? 2 : 0;

    public static void WriteOpening(EditorPiece guard, EditorPiece platform, LevelDocument doc, int opening)
    {
        var holder = guard.FieldHolder(Springs.Target, create: true)!;
        var steps = new JsonArray();
        foreach (var (at, angle) in OpeningPath(platform, opening))
            steps.Add(Step(at + doc.Offset, angle));
        holder["objectSteps"] = steps;
    }

    /// <summary>The opening whose last step lies nearest the guard's; hand-written steps read as the nearest one.</summary>
    public static int ReadOpening(EditorPiece guard, LevelDocument doc)
    {
        if (Sprung(guard, doc) is not { } platform || LastStep(guard, "objectSteps") is not var (at, angle)) return 0;
        int best = 0;
        float bestGap = float.MaxValue;
        for (int i = 0; i < Openings.Length; i++)
        {
            var (p, a) = OpeningPath(platform, i)[^1];
            float gap = Vector2.Distance(p + doc.Offset, at) + MathF.Abs(EditorPiece.NormaliseDegrees(a - angle)) / 90f;
            if (gap < bestGap) (best, bestGap) = (i, gap);
        }
        return best;
    }

    /// <summary>The platform's places, in the level's space, after each step of an opening.</summary>
    public static IReadOnlyList<(Vector2 at, float angle)> OpeningPath(EditorPiece platform, int opening)
    {
        var centre = platform.Position;
        float length = platform.Size.X;
        float phi = platform.Rotation;
        var path = new List<(Vector2, float)>();
        if (opening is 0 or 1)
        {
            float way = opening == 0 ? -1 : 1;
            for (int i = 1; i <= OpeningSteps; i++)
                path.Add((centre + new Vector2(way * (length + 0.2f) * i / OpeningSteps, 0), phi));
            return path;
        }
        // The platform turns about a corner: a raised bridge about its foot on the side it falls to, and it ends
        // lying in its seat, its top level with the foot; a lying trapdoor hangs from the top corner of its hinge.
        var ux = Direction(phi);
        var uy = new Vector2(-ux.Y, ux.X);
        var half = new Vector2(length / 2, platform.Size.Y / 2);
        var corners = new[] { -1, 1 }.SelectMany(i => new[] { -1, 1 }.Select(j => centre + ux * (i * half.X) + uy * (j * half.Y))).ToArray();
        bool left = opening == 2;
        bool upright = MathF.Abs(ux.Y) > 0.7f;
        Vector2 pivot = upright
            ? corners.OrderBy(c => c.Y).Take(2).OrderBy(c => left ? c.X : -c.X).First()
            : corners.OrderByDescending(c => c.Y).Take(2).OrderBy(c => left ? -c.X : c.X).First();
        float thickness = platform.Size.Y;
        for (int i = 1; i <= OpeningSteps; i++)
        {
            float turn = (left ? 90f : -90f) * i / OpeningSteps;
            var at = pivot + Turn(centre - pivot, turn);
            if (upright && i == OpeningSteps) at.Y -= thickness;
            path.Add((new Vector2(MathF.Round(at.X, 3), MathF.Round(at.Y, 3)), EditorPiece.NormaliseDegrees(phi + turn)));
        }
        return path;
    }

    private static Vector2 Turn(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static double ReadFall(EditorPiece guard, LevelDocument doc)
    {
        if (LastStep(guard, "dieSteps") is not var (at, _)) return 0;
        return at.X < guard.Position.X + doc.Offset.X ? 1 : 2;
    }

    public static void WriteFall(EditorPiece guard, LevelDocument doc, double value)
    {
        var holder = guard.FieldHolder("Enemy", create: value >= 0.5);
        if (holder == null) return;
        if (value < 0.5)
        {
            holder.Remove("dieSteps");
            return;
        }
        holder["dieSteps"] = FallSteps(guard, doc, value < 1.5 ? -1 : 1);
    }

    /// <summary>
    /// A guard's tumble off its ledge to the floor under where it lands: up a little, over and down, and lying
    /// on the floor, in the proportions of the shipped falls.
    /// </summary>
    public static JsonArray FallSteps(EditorPiece guard, LevelDocument doc, int way)
    {
        var at = guard.Position;
        float landX = at.X + way * 3.2f;
        float floor = doc.Pieces.Select(p => p.PlatformTop())
            .Where(t => t is var (l, r, top) && landX >= l && landX <= r && top < at.Y - 0.3f)
            .Select(t => t!.Value.top).DefaultIfEmpty(at.Y - 4f).Max();
        float drop = at.Y - floor;
        (float x, float y, float angle)[] shape = [(0.4f, 0.45f, 25), (1.4f, -0.16f * drop, 80), (2.8f, -0.62f * drop, 150), (3.2f, 0.45f - drop, 90)];
        var steps = new JsonArray();
        foreach (var (x, y, angle) in shape)
            steps.Add(Step(at + new Vector2(way * x, y) + doc.Offset, -way * angle));
        return steps;
    }

    private static (Vector2 at, float angle)? LastStep(EditorPiece piece, string field)
    {
        if (piece.FieldHolder("Enemy", create: false)?[field] is not JsonArray { Count: > 0 } steps || steps[^1] is not JsonObject last) return null;
        var p = Vector(last["positionOffset"]) ?? Vector3.Zero;
        return (new Vector2(p.X, p.Y), (float)(Number(last["angleOffset"]) ?? 0));
    }

    private static JsonObject Step(Vector2 at, float angle) =>
        Obj(("positionOffset", Vec3(new Vector3(MathF.Round(at.X, 3), MathF.Round(at.Y, 3), 0))), ("angleOffset", Num(MathF.Round(angle, 2))));

    private static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
