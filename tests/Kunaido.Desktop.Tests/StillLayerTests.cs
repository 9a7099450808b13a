/*
 * Checks how a frame's draw commands are split into a kept picture and what is drawn anew. Frame
 * plays one frame through StillLayer: Begin, an Add for each command in drawing order, then
 * Decide, which answers Direct, Rebuild or Reuse. The layer carries its history from frame to
 * frame, so tests first run enough still frames and then change one thing. The last tests cover
 * the geometry beside it: ConvexShape, which tells whether an outline is convex and holds a point,
 * and RestoreArea, which merges boxes into rectangles.
 */
using Kunaido.Desktop;

namespace Kunaido.Desktop.Tests;

public class StillLayerTests
{
    /// <summary>
    /// High enough for one kept command to be worth a picture in these tests, while commands at a
    /// cost of 2 are not.
    /// </summary>
    private const int Cost = 300;
    private static readonly PixelBox Sky = new(0, 0, 1080, 1920);
    /// <summary>
    /// Wall and Button both lie over Sky but do not touch each other, so one can leave the kept
    /// picture without the other.
    /// </summary>
    private static readonly PixelBox Wall = new(0, 1400, 1080, 1500);
    private static readonly PixelBox Button = new(20, 1600, 170, 1750);

    /// <summary>
    /// A command counts as unchanged while its hash stays the same, so tests make something move by
    /// giving it a new hash each frame.
    /// </summary>
    private record struct Cmd(ulong Hash, PixelBox Box, int Cost = Cost, bool Opaque = false);

    private static StillLayerMode Frame(StillLayer layer, params Cmd[] commands) => Frame(layer, 1, commands);

    private static StillLayerMode Frame(StillLayer layer, ulong scene, params Cmd[] commands)
    {
        layer.Begin(scene, 1080, 1920);
        // Since is asked for the same hash just before Add, which takes the answer as its second
        // argument.
        foreach (var c in commands) layer.Add(c.Hash, layer.Since(c.Hash), c.Box, c.Cost, c.Opaque);
        return layer.Decide();
    }

    private static List<StillLayerMode> Frames(StillLayer layer, int n, Func<int, Cmd[]> commands) =>
        Enumerable.Range(0, n).Select(f => Frame(layer, commands(f))).ToList();

    /// <summary>
    /// Indexes are places in the last frame's drawing order, not hashes.
    /// </summary>
    private static bool[] Kept(StillLayer layer, int count) => Enumerable.Range(0, count).Select(layer.IsKept).ToArray();

    [Fact]
    public void A_scene_that_holds_still_is_drawn_until_it_has_for_a_while_then_kept_once_and_reused()
    {
        var layer = new StillLayer();
        var modes = Frames(layer, StillLayer.StillFrames + 5, _ => new[] { new Cmd(1, Sky), new Cmd(2, Wall), new Cmd(3, Button) });
        // Frames 0 to StillFrames - 1 draw directly, frame StillFrames makes the picture and the
        // four after it reuse it.
        Assert.All(modes.Take(StillLayer.StillFrames), m => Assert.Equal(StillLayerMode.Direct, m));
        Assert.Equal(StillLayerMode.Rebuild, modes[StillLayer.StillFrames]);
        Assert.All(modes.Skip(StillLayer.StillFrames + 1), m => Assert.Equal(StillLayerMode.Reuse, m));
        Assert.Equal(new[] { true, true, true }, Kept(layer, 3));
        Assert.Equal((3, 0), (layer.KeptCount, layer.DrawnCount));
    }

    [Fact]
    public void Only_what_nothing_moving_is_drawn_under_is_kept()
    {
        var layer = new StillLayer();
        // A spark drifting across the top of the sky, drawn after the sky and before the rest.
        Frames(layer, StillLayer.StillFrames + 3, f => new[]
        {
            new Cmd(1, Sky), new Cmd(100 + (ulong)f, new PixelBox(300 + f, 1405, 310 + f, 1415), 10),
            new Cmd(2, Wall), new Cmd(3, Button), new Cmd(4, new PixelBox(305, 1300, 330, 1420)),
        });
        // The wall and the post over the spark must be drawn after it; the button is clear of it.
        Assert.Equal(StillLayerMode.Reuse, layer.Mode);
        // The post also overlaps the wall, which is itself drawn live, so the post could not go
        // into the picture beneath it.
        Assert.Equal(new[] { true, false, false, true, false }, Kept(layer, 5));
    }

    [Fact]
    public void Something_moving_onto_a_kept_command_stops_the_reuse_and_the_command_is_drawn_again()
    {
        var layer = new StillLayer();
        // The hash follows x, so a spark at a new place is a new command that has not held still.
        Cmd Spark(int x) => new(100 + (ulong)x, new PixelBox(x, 1700, x + 10, 1710), 10);
        Frames(layer, StillLayer.StillFrames + 2, f => new[] { new Cmd(1, Sky), Spark(500 + f), new Cmd(3, Button) });
        Assert.Equal(StillLayerMode.Reuse, layer.Mode);
        // The spark is at x = 500 or more, well clear of the button, which ends at 170.
        Assert.True(layer.IsKept(2));
        // The spark reaches the button, which is drawn over it.
        var mode = Frame(layer, new Cmd(1, Sky), Spark(160), new Cmd(3, Button));
        // At x = 160 the spark covers 160 to 170, inside the button. The kept picture already
        // holds the button, so copying it and then drawing the spark would put the spark on top.
        Assert.NotEqual(StillLayerMode.Reuse, mode);
        Assert.False(layer.IsKept(2));
        // In Direct mode everything is drawn, so the sky needs to stay kept only if a picture is
        // still in use.
        Assert.True(layer.IsKept(0) || mode == StillLayerMode.Direct);
    }

    [Fact]
    public void An_opaque_kept_command_that_something_moves_under_is_drawn_again_over_it_and_the_picture_kept()
    {
        var layer = new StillLayer();
        // Lies on the button but ends at x = 130, so a spark at 160 never touches the label
        // itself.
        var label = new PixelBox(60, 1650, 130, 1700);
        Cmd Spark(int x) => new(100 + (ulong)x, new PixelBox(x, 1700, x + 10, 1710), 10);
        Cmd[] Scene(int x, bool labelOpaque) => new[]
        {
            new Cmd(1, Sky), Spark(x), new Cmd(3, Button, Opaque: true), new Cmd(4, label, 40, labelOpaque), new Cmd(5, Wall, Opaque: true),
        };
        Frames(layer, StillLayer.StillFrames + 2, f => Scene(500 + f, true));
        Assert.Equal(StillLayerMode.Reuse, layer.Mode);
        Assert.Equal(new[] { false, false, false, false, false }, Enumerable.Range(0, 5).Select(layer.IsRedrawn).ToArray());

        // Under the button: the button, and the opaque label over it, are drawn again; the wall is clear.
        Assert.Equal(StillLayerMode.Reuse, Frame(layer, Scene(160, true)));
        Assert.Equal(new[] { true, false, true, true, true }, Kept(layer, 5));
        // The label is redrawn because the button is: painting the button again would otherwise
        // cover it.
        Assert.Equal(new[] { false, false, true, true, false }, Enumerable.Range(0, 5).Select(layer.IsRedrawn).ToArray());
        // Clear again: nothing is drawn twice.
        Assert.Equal(StillLayerMode.Reuse, Frame(layer, Scene(600, true)));
        Assert.False(layer.IsRedrawn(2));

        // A label that lets what is under it show through cannot be painted twice: it leaves the kept picture.
        var other = new StillLayer();
        Frames(other, StillLayer.StillFrames + 2, f => Scene(500 + f, false));
        // Leaving the picture means remaking it, so this frame cannot be a reuse.
        Assert.NotEqual(StillLayerMode.Reuse, Frame(other, Scene(160, false)));
        Assert.False(other.IsKept(3));
        // One frame later the picture without the label is in place. The spark at 161 still lies
        // under the button, which is opaque and so stays kept and is redrawn.
        Assert.Equal(StillLayerMode.Reuse, Frame(other, Scene(161, false)));
        Assert.Equal(new[] { true, false, true, false, true }, Kept(other, 5));
        Assert.True(other.IsRedrawn(2));
    }

    [Theory]
    [InlineData("changed")]
    [InlineData("gone")]
    [InlineData("swapped")]
    [InlineData("new scene")]
    public void A_kept_picture_that_no_longer_matches_the_frame_is_not_reused(string change)
    {
        var layer = new StillLayer();
        var still = new[] { new Cmd(1, Sky), new Cmd(2, Wall), new Cmd(3, Button) };
        Frames(layer, StillLayer.StillFrames + 2, _ => still);
        Assert.Equal(StillLayerMode.Reuse, layer.Mode);
        // The cases are a new hash in the same box, a missing command, the same commands in
        // another order, and the same commands under another scene number.
        var mode = change switch
        {
            "changed" => Frame(layer, still[0], new Cmd(9, Wall), still[2]),
            "gone" => Frame(layer, still[0], still[2]),
            "swapped" => Frame(layer, still[0], still[2], still[1]),
            _ => Frame(layer, 2, still),
        };
        Assert.NotEqual(StillLayerMode.Reuse, mode);
        if (change == "changed")
        {
            // What still matches is kept again at once; the changed wall is drawn until it settles.
            Assert.Equal(StillLayerMode.Rebuild, mode);
            Assert.Equal(new[] { true, false, true }, Kept(layer, 3));
        }
    }

    [Fact]
    public void A_picture_that_changes_as_soon_as_it_is_remade_is_not_remade_again_at_once()
    {
        var layer = new StillLayer();
        // The wall changes one frame after it has held still long enough to be kept with the button.
        int period = StillLayer.StillFrames + 1;
        var modes = Frames(layer, 10 * period, f => new[] { new Cmd(1, Sky, 2), new Cmd(100 + (ulong)(f / period), Wall), new Cmd(3, Button) });
        int wasted = 0;
        for (int r = 0; r + 1 < modes.Count; r++)
        {
            // Counts the pictures that were made but not reused in the very next frame.
            if (modes[r] != StillLayerMode.Rebuild || modes[r + 1] == StillLayerMode.Reuse) continue;
            wasted++;
            var next = modes.Skip(r + 1).Take(StillLayer.StillFrames);
            Assert.DoesNotContain(StillLayerMode.Rebuild, next);
        }
        // Without a wasted picture the check in the loop would never have run.
        Assert.True(wasted > 0, string.Join(",", modes));
    }

    [Fact]
    public void Keeping_too_little_to_pay_for_the_copy_draws_everything()
    {
        var layer = new StillLayer();
        // The commands hold still long enough, but together they save a cost of just 4.
        var modes = Frames(layer, StillLayer.StillFrames + 3, _ => new[] { new Cmd(1, Sky, 2), new Cmd(2, Wall, 2) });
        Assert.All(modes, m => Assert.Equal(StillLayerMode.Direct, m));
    }

    [Fact]
    public void Commands_off_the_target_never_stand_in_the_way()
    {
        var layer = new StillLayer();
        // Both moving boxes share rows with the wall and lie past the left and right edges of the
        // 1080 wide target, so they cover no pixel of it.
        Frames(layer, StillLayer.StillFrames + 2, f => new[]
        {
            new Cmd(1, Sky), new Cmd(100 + (ulong)f, new PixelBox(-50 - f, 1400, -40 - f, 1410)),
            new Cmd(200 + (ulong)f, new PixelBox(1090 + f, 1400, 1100 + f, 1410)), new Cmd(2, Wall),
        });
        Assert.Equal(StillLayerMode.Reuse, layer.Mode);
        Assert.Equal(new[] { true, false, false, true }, Kept(layer, 4));
    }

    /// <summary>
    /// A name, the corners as x, y pairs, and whether the outline is convex. The convex ones are
    /// all the square from 0 to 10, which the points tested below rely on. The star turns the same
    /// way at every corner but goes round twice, so looking at the corners' turns alone would let
    /// it pass.
    /// </summary>
    public static TheoryData<string, float[], bool> Outlines => new()
    {
        { "square, one way", new float[] { 0, 0, 10, 0, 10, 10, 0, 10 }, true },
        { "square, the other way", new float[] { 0, 0, 0, 10, 10, 10, 10, 0 }, true },
        { "square with a repeated corner", new float[] { 0, 0, 10, 0, 10, 0, 10, 10, 0, 10 }, true },
        { "arrow head (dent)", new float[] { 0, 0, 5, 3, 10, 0, 5, 10 }, false },
        { "five-pointed star drawn in one stroke", Star(), false },
        { "flat", new float[] { 0, 0, 5, 0, 10, 0 }, false },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Only_convex_outlines_count_as_covering(string name, float[] xy, bool convex)
    {
        var pts = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        // Turn gives 0 for an outline that is not convex or has no area; any other value is passed
        // on to Holds, which has to work for both drawing directions.
        float turn = ConvexShape.Turn(pts);
        Assert.True(convex == (turn != 0f), name);
        if (!convex) return;
        Assert.True(ConvexShape.Holds(pts, turn, new Vector2(5, 5)));
        Assert.True(ConvexShape.Holds(pts, turn, new Vector2(0.5f, 9.5f)));
        Assert.False(ConvexShape.Holds(pts, turn, new Vector2(10.001f, 5)));
        // A point exactly on the edge does not count as held.
        Assert.False(ConvexShape.Holds(pts, turn, new Vector2(5, 0)));
    }

    [Fact]
    public void Boxes_to_copy_back_merge_into_few_rectangles_that_cover_them_and_stay_apart()
    {
        var area = new RestoreArea();
        // The fixed seed repeats the same boxes in every run on the same runtime.
        var random = new Random(7);
        for (int round = 0; round < 50; round++)
        {
            // One RestoreArea serves all the rounds, so boxes left over from an earlier round
            // would show up here too.
            area.Reset(1080, 1920);
            var boxes = new List<PixelBox>();
            // A figure of overlapping parts, a few specks and some off the edges.
            for (int i = 0; i < 40; i++)
            {
                int x = 880 + random.Next(60), y = 1300 + random.Next(140);
                boxes.Add(new PixelBox(x, y, x + 4 + random.Next(40), y + 4 + random.Next(40)));
            }
            for (int i = 0; i < 10; i++)
            {
                int x = random.Next(-20, 1090), y = random.Next(-20, 1930);
                boxes.Add(new PixelBox(x, y, x + random.Next(1, 12), y + random.Next(1, 12)));
            }
            foreach (var b in boxes) area.Add(b);
            var rects = area.Rectangles();

            // The figure's boxes lie wholly on the target, so there is at least one rectangle; the
            // 50 boxes must come down to 40 or fewer.
            Assert.InRange(rects.Count, 1, 40);
            foreach (var r in rects) Assert.True(!r.IsEmpty && r.X0 >= 0 && r.Y0 >= 0 && r.X1 <= 1080 && r.Y1 <= 1920, r.ToString());
            for (int a = 0; a < rects.Count; a++)
                for (int b = a + 1; b < rects.Count; b++) Assert.True(rects[a].Intersect(rects[b]).IsEmpty, $"{rects[a]} and {rects[b]}");
            foreach (var box in boxes)
            {
                var inside = box.Intersect(new PixelBox(0, 0, 1080, 1920));
                // A speck wholly off the target has nothing to copy back.
                if (inside.IsEmpty) continue;
                // The rectangles were just shown not to overlap, so no pixel is counted twice and
                // an equal sum means the box is covered completely.
                long covered = rects.Sum(r => Area(r.Intersect(inside)));
                Assert.Equal(Area(inside), covered);
            }
        }
        area.Reset(1080, 1920);
        Assert.Empty(area.Rectangles());
    }

    /// <summary>
    /// The empty check comes first because a box with both sides negative would multiply to a
    /// positive area, such as -5 * -5 = 25.
    /// </summary>
    private static long Area(PixelBox b) => b.IsEmpty ? 0 : (long)(b.X1 - b.X0) * (b.Y1 - b.Y0);

    /// <summary>
    /// Five points on a circle of radius 10, each 144 degrees on from the last, which skips a
    /// neighbour and makes the lines cross.
    /// </summary>
    private static float[] Star() => Enumerable.Range(0, 5)
        .SelectMany(i => new[] { MathF.Cos(i * 4 * MathF.PI / 5) * 10, MathF.Sin(i * 4 * MathF.PI / 5) * 10 }).ToArray();
}
