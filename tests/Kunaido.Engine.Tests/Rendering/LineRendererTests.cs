/*
 * Checks what a LineRenderer writes into a draw list: widths, point positions, tint, pattern bands
 * and the closing of a loop. A shared helper builds a line in a fresh world, the test changes some
 * properties, and Draws records the component and reads points and widths back from the resulting
 * commands. No world step runs in these tests, so a result depends on the component's state at the
 * moment it is drawn.
 */
namespace Kunaido.Engine.Tests.Rendering;

public class LineRendererTests
{
    private static LineRenderer Line(params Vector3[] points)
    {
        var line = new World().CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    [Fact]
    public void Widths_run_from_start_to_end_by_share_of_length_not_by_point_index()
    {
        var line = Line(new(0, 0, 0), new(1, 0, 0), new(4, 0, 0));
        line.startWidth = 0.2f;
        line.endWidth = 0.6f;
        line.widthMultiplier = 0.5f;

        var list = Draws.Of(line);
        Assert.Equal(DrawKind.Line, list.Commands[0].Kind);
        // The points lie at 0, 1 and 4, so the middle one sits at a quarter of the length: (0.2 +
        // 0.25 × 0.4) × 0.5 = 0.15. Spacing by index would put it halfway and give 0.2.
        var w = Draws.Widths(list, 0);
        Assert.Equal(0.1f, w[0], 5);
        Assert.Equal(0.15f, w[1], 5);
        Assert.Equal(0.3f, w[2], 5);
    }

    [Fact]
    public void A_width_curve_overrides_start_and_end_widths()
    {
        var line = Line(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0));
        // The curve's x is the share of the length covered. The middle point, 1 along a length of
        // 2, therefore reads the key at 0.5 and comes out at width 0.5.
        line.widthCurve = new Curve(new Vector2(0, 0.1f), new Vector2(0.5f, 0.5f), new Vector2(1, 0));
        Assert.Equal(new[] { 0.1f, 0.5f, 0f }, Draws.Widths(Draws.Of(line), 0));
    }

    [Fact]
    public void Positions_can_be_resized_and_set_one_by_one_and_out_of_range_is_refused()
    {
        var line = Line(new Vector3(1, 1, 0));
        // Growing keeps the stored position and fills the new slots with zero. Valid indices are
        // then 0 to 2, which is why index 3 is refused below.
        line.positionCount = 3;
        Assert.Equal(new Vector3(1, 1, 0), line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        line.SetPosition(2, new Vector3(5, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.positionCount = -1);
        line.positionCount = 1;
        // One position spans no segment, so no command is issued at all.
        Assert.Equal(0, Draws.Of(line).CommandCount);
        line.positionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
    }

    [Fact]
    public void A_smooth_line_passes_through_every_position_and_curves_between_them()
    {
        var line = Line(new(0, 0, 0), new(1, 1, 0), new(2, 0, 0), new(3, 1, 0));
        line.smooth = true;
        var pts = Draws.Points(Draws.Of(line), 0);
        // More points than the four given means the curve was subdivided. The given positions are
        // then looked up by exact value, so smoothing must emit them unchanged and not merely pass
        // close by.
        Assert.True(pts.Length > 4);
        foreach (var original in new[] { new Vector2(0, 0), new Vector2(1, 1), new Vector2(2, 0), new Vector2(3, 1) })
            Assert.Contains(original, pts);
        // Off the straight chords: somewhere between (0,0) and (1,1) the curve leaves the diagonal.
        Assert.Contains(pts, p => p.X > 0 && p.X < 1 && MathF.Abs(p.X - p.Y) > 0.01f);
    }

    [Fact]
    public void Local_space_lines_follow_the_object_and_the_material_tints_and_names_a_texture()
    {
        var line = Line(new(0, 0, 0), new(1, 0, 0));
        line.useWorldSpace = false;
        line.transform.localPosition = new Vector3(0, 3, 0);
        line.color = new Color(1, 1, 1, 0.5f);
        line.material = new Material("rope", new Color(1, 0, 0)) { texture = "braid" };
        var list = Draws.Of(line);
        Assert.Equal(new[] { new Vector2(0, 3), new Vector2(1, 3) }, Draws.Points(list, 0));
        // Line colour and material colour multiply per channel: (1, 1, 1, 0.5) × (1, 0, 0, 1) =
        // (1, 0, 0, 0.5), so transparency from the line survives the material's tint.
        Assert.Equal(new Color(1, 0, 0, 0.5f), list.Commands[0].Color);
        Assert.Equal("braid", list.Commands[0].Text);
    }

    [Theory]
    [InlineData(LinePattern.Dashed, 3, 0)]
    [InlineData(LinePattern.Striped, 3, 2)]
    public void Patterns_cut_the_line_into_bands_of_the_pattern_length(LinePattern pattern, int firstColour, int secondColour)
    {
        // A length of 2.5 cut at every 0.5 gives five bands. Dashed draws bands 0, 2 and 4 and
        // leaves the others out; Striped also draws bands 1 and 3, in the secondary colour.
        var line = Line(new(0, 0, 0), new(2.5f, 0, 0));
        line.material = new Material("dots", Color.white) { pattern = pattern, patternLength = 0.5f, secondaryColor = Color.black };
        var list = Draws.Of(line);
        var colours = list.Commands.ToArray().Select(c => c.Color).ToArray();
        Assert.Equal(firstColour, colours.Count(c => c == Color.white));
        Assert.Equal(secondColour, colours.Count(c => c == Color.black));
        // The first band spans 0..0.5 exactly; the bands tile the line without gaps or overlap.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0.5f, 0) }, Draws.Points(list, 0));
        float covered = 0;
        for (int i = 0; i < list.CommandCount; i++)
        {
            var p = Draws.Points(list, i);
            // The line runs along x, so last x minus first x is a band's length. Three dashes add
            // up to 1.5, while five stripes cover the full 2.5.
            covered += p[^1].X - p[0].X;
        }
        Assert.Equal(pattern == LinePattern.Dashed ? 1.5f : 2.5f, covered, 4);
    }

    [Fact]
    public void A_loop_returns_to_its_first_position()
    {
        var line = Line(new(0, 0, 0), new(1, 0, 0), new(1, 1, 0));
        line.loop = true;
        var pts = Draws.Points(Draws.Of(line), 0);
        // The three positions gain a fourth point, a copy of the first, which closes the loop.
        Assert.Equal(4, pts.Length);
        Assert.Equal(pts[0], pts[^1]);
    }
}
