namespace Kunaido.Game.Tests.Play;

/// <summary>
/// Every shipped level replayed from its recorded input: each solution must win, and each recorded losing
/// line ("Level N.lose-WHAT.input") must lose. A change that breaks a level shows here at once.
/// </summary>
public class LevelReplayTests
{
    /// <summary>Long enough for the slowest recorded line and its outcome sequence.</summary>
    private const int MaxFrames = 60 * 40;

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        var dir = Path.Combine(GameRun.ContentDir, "Levels", "solutions");
        if (!Directory.Exists(dir)) return data;
        foreach (var file in Directory.GetFiles(dir, "*.input").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Fact]
    public void Every_level_template_has_a_winning_script_and_a_row_in_the_level_table()
    {
        var levels = Directory.GetFiles(Path.Combine(GameRun.ContentDir, "Levels"), "Level *.json");
        Assert.NotEmpty(levels);
        var table = LevelConfig.Parse(File.ReadAllText(Path.Combine(GameRun.ContentDir, "levels.json")));
        foreach (var file in levels)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            int number = int.Parse(name["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(File.Exists(Path.Combine(GameRun.ContentDir, "Levels", "solutions", name + ".input")), $"{name} has no solution script");
            Assert.Contains(table.levels, row => row.prefab == number + 1);
        }
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_recorded_line_ends_as_its_name_says(string scriptName)
    {
        var (number, expected) = Parse(scriptName);
        using var run = new GameRun(template: number);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), "the level did not open");
        run.Host.Play(InputScript.Load(Path.Combine(GameRun.ContentDir, "Levels", "solutions", scriptName)), run.LevelOpenedFrame);
        var play = GamePlay.instance!;
        List<Kunaido.Game.LevelPlay.Platform>? pieces = null;
        var crossed = new List<string>();
        Assert.True(run.Host.RunUntil(() =>
            {
                if (play.player is { } ninja)
                {
                    pieces ??= run.World.FindAllActive<Kunaido.Game.LevelPlay.Platform>().Where(p => p.HoldsKunai).ToList();
                    crossed.AddRange(SolidPiecesCrossed(ninja, pieces));
                }
                return play.outcome != GamePlay.OutcomeNone;
            }, MaxFrames),
            $"{scriptName}: no outcome after {MaxFrames} frames; the ninja is {play.player?.stateMachine.currentState?.GetType().Name} at {play.player?.transform.position}");
        Assert.Equal(expected, play.outcome);
        Assert.True(crossed.Count == 0, $"{scriptName} crosses what is drawn solid: {string.Join("; ", crossed.Distinct())}");
    }

    /// <summary>How deep the pulled ninja's box may graze a holding piece's corner before it reads as passing through it.</summary>
    private const float PullGraze = 0.25f;

    /// <summary>
    /// Wood and bamboo are drawn solid, so a line must never fly the kunai into one or pull the ninja through
    /// one; stone and iron are drawn as scenery and may be passed. A piece is taken as it stands on that frame,
    /// so a turning board that shows only its edge is as thin as it is drawn.
    /// </summary>
    private static IEnumerable<string> SolidPiecesCrossed(Kunaido.Game.Ninja.Player ninja, List<Kunaido.Game.LevelPlay.Platform> pieces)
    {
        var rope = ninja.ropeController;
        bool pulled = ninja.stateMachine.currentState is Kunaido.Game.Ninja.PlayerFollowRopeState;
        foreach (var piece in pieces)
        {
            var outline = Outline(piece);
            if (rope.activeControll && Depth(outline, [new Vector2(rope.pos.X, rope.pos.Y)]) > 0)
                yield return $"the kunai flies into {piece.name}";
            if (!pulled) continue;
            var body = ninja.transform.position;
            var h = ninja.box.size * 0.5f;
            Vector2[] box = [new(body.X - h.X, body.Y - h.Y), new(body.X + h.X, body.Y - h.Y), new(body.X + h.X, body.Y + h.Y), new(body.X - h.X, body.Y + h.Y)];
            float depth = Depth(outline, box);
            if (depth > PullGraze) yield return $"the ninja is pulled {depth:F2} into {piece.name}";
        }
    }

    /// <summary>The piece's corners in the world, through its whole transform (tilted, turned or moved).</summary>
    internal static Vector2[] Outline(Kunaido.Game.LevelPlay.Platform piece)
    {
        var m = piece.transform.localToWorldMatrix;
        var h = piece.size * 0.5f;
        return [Corner(m, -h.X, -h.Y), Corner(m, h.X, -h.Y), Corner(m, h.X, h.Y), Corner(m, -h.X, h.Y)];
    }

    private static Vector2 Corner(in Matrix4x4 m, float x, float y) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    /// <summary>
    /// How deep two convex outlines overlap: the least overlap of their projections over the world axes and
    /// each outline's edge normals (separating axes); zero or less when they do not meet.
    /// </summary>
    internal static float Depth(Vector2[] a, Vector2[] b)
    {
        float depth = float.MaxValue;
        foreach (var axis in Axes(a).Concat(Axes(b)).Append(Vector2.UnitX).Append(Vector2.UnitY))
        {
            var (aMin, aMax) = Project(a, axis);
            var (bMin, bMax) = Project(b, axis);
            depth = MathF.Min(depth, MathF.Min(aMax, bMax) - MathF.Max(aMin, bMin));
        }
        return depth;
    }

    private static IEnumerable<Vector2> Axes(Vector2[] outline)
    {
        for (int i = 0; i < outline.Length && outline.Length > 1; i++)
        {
            var edge = outline[(i + 1) % outline.Length] - outline[i];
            if (edge.LengthSquared() > 1e-8f) yield return Vector2.Normalize(new Vector2(-edge.Y, edge.X));
        }
    }

    private static (float min, float max) Project(Vector2[] points, Vector2 axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in points)
        {
            float d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }

    [Fact]
    public void A_strike_under_way_when_a_trap_ends_the_level_stops_instead_of_playing_on_under_the_loss_screen()
    {
        // Level 21: a flat throw lands the ninja on the step trap beside a guard in reach.
        using var run = new GameRun(template: 21);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f));
        run.Host.Play(InputScript.Parse("10 down w 4 -5.2\n12 move w 3.5 -5.18\n14 move w 3 -5.15\n16 move w 2.5 -5.13\n130 up w 2.5 -5.13\n"), run.LevelOpenedFrame);
        var play = GamePlay.instance!;
        Assert.True(run.Host.RunUntil(() => play.outcome != GamePlay.OutcomeNone, 600));
        Assert.Equal(GamePlay.OutcomeLoss, play.outcome);
        run.Seconds(2);
        Assert.IsType<Kunaido.Game.Ninja.PlayerGetHitState>(play.player!.stateMachine.currentState);
    }

    private static (int number, string outcome) Parse(string scriptName)
    {
        var stem = scriptName[..^".input".Length];
        var dot = stem.IndexOf('.', StringComparison.Ordinal);
        var level = dot < 0 ? stem : stem[..dot];
        int number = int.Parse(level["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        return (number, dot < 0 ? GamePlay.OutcomeVictory : stem[(dot + 1)..].StartsWith("lose", StringComparison.Ordinal) ? GamePlay.OutcomeLoss : throw new FormatException(scriptName + ": a line is a solution or lose-WHAT"));
    }
}
