/*
 * Covers rich text parsing on its own, then wrapping, colours, sizes and rotation of labels as
 * they reach the draw list. Label builds a scene with one text box, and Texts steps the host and
 * returns the text commands of that frame. After changing a label a test must call Texts again,
 * because the draw list belongs to the last step. A command's First indexes the list's Points,
 * where its baseline position is kept.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// The second string lists the runs joined by "|", with a run's colour in square brackets and
    /// its size in braces, each left out when the run sets none. A closing tag restores the outer
    /// style, an unclosed one lasts to the end, and bold and italic tags vanish without splitting
    /// the run.
    /// </summary>
    public static TheoryData<string, string> Markup => new()
    {
        { "plain", "plain" },
        { "<color=#ff0000>red</color> rest", "red[#FF0000FF]| rest" },
        { "<color=#00ff0080>half</color>", "half[#00FF0080]" },
        { "<size=20>small<size=60>big</size>small</size>", "small{20}|big{60}|small{20}" },
        { "<color=#0000ff>a<size=10>b</size></color>c", "a[#0000FFFF]|b[#0000FFFF]{10}|c" },
        { "<b>bold</b> <i>it</i>", "bold it" },
        { "<color=red>x</color>", "x[#FF0000FF]" },
        { "a < b > c", "a < b > c" },
        { "</color>stray", "</color>stray" },
        { "<color=#zzzzzz>bad</color>", "<color=#zzzzzz>bad</color>" },
        { "<size=-4>neg</size>", "<size=-4>neg</size>" },
        { "<size=12>open", "open{12}" },
        { "<unknown>tag", "<unknown>tag" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Markup_splits_text_into_styled_runs_and_leaves_anything_else_as_text(string source, string expected)
    {
        var runs = new List<RichTextRun>();
        RichText.Parse(source, runs);
        Assert.Equal(expected, string.Join("|", runs.Select(r =>
            r.text + (r.color is { } c ? $"[{c.ToHex()}]" : "") + (r.size is { } s ? $"{{{s:0}}}" : ""))));
    }

    /// <summary>
    /// Height follows width at 16:9, so 540 gives 960 and a canvas scale of one half. The centre
    /// (540, 960) is in canvas units and stays mid-screen at either size.
    /// </summary>
    private static (UiScene ui, Text text) Label(string content, Vector2 size, int screenWidth = 1080)
    {
        var ui = new UiScene(screenWidth, screenWidth * 16 / 9);
        var text = ui.Add<Text>("label", ui.Canvas, new(540, 960), size);
        text.fontSize = 40;
        text.text = content;
        return (ui, text);
    }

    private static DrawCommand[] Texts(UiScene ui)
    {
        ui.Host.Step();
        return ui.Host.LastDrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
    }

    [Fact]
    public void Long_lines_wrap_at_spaces_to_the_box_width()
    {
        // The fallback metrics: 22 units a glyph and 48 a line at size 40, so 13 glyphs fit in 300.
        var (ui, text) = Label("hello world again", new(300, 200));
        var lines = Texts(ui);
        // "hello world" is 11 glyphs, 242 wide; with " again" it would be 17 glyphs and 374, over
        // the 300 allowed.
        Assert.Equal(new[] { "hello world", "again" }, lines.Select(c => c.Text));
        Assert.Equal(96f, text.preferredHeight, 3);
        var first = ui.Host.LastDrawList.Points[lines[0].First];
        var second = ui.Host.LastDrawList.Points[lines[1].First];
        // The box's left edge is 540 - 150 and its top 960 + 100. The baseline lies one ascent, 36
        // at size 40, below that top.
        Assert.Equal(new Vector2(390, 1060 - 36), first);
        Assert.Equal(48f, first.Y - second.Y, 3);

        // A word longer than the box overflows on its own line rather than being lost.
        text.text = "supercalifragilistic yes";
        Assert.Equal(new[] { "supercalifragilistic", "yes" }, Texts(ui).Select(c => c.Text));
        text.wrap = false;
        Assert.Equal(new[] { "supercalifragilistic yes" }, Texts(ui).Select(c => c.Text));
        // Wrapping is still off here, so the break comes from the newline alone.
        text.text = "two\nlines";
        Assert.Equal(new[] { "two", "lines" }, Texts(ui).Select(c => c.Text));
    }

    [Fact]
    public void Marked_up_runs_are_drawn_side_by_side_in_their_colours_faded_by_the_label()
    {
        var (ui, text) = Label("<color=#00ff00>Win</color> 5", new(800, 100));
        text.color = new Color(1, 1, 1, 0.5f);
        var runs = Texts(ui);
        Assert.Equal(new[] { "Win", " 5" }, runs.Select(c => c.Text));
        // The tag replaces the label's colour but its alpha is multiplied, 1 × 0.5; the untagged
        // run takes the label's colour whole.
        Assert.Equal(new Color(0, 1, 0, 0.5f), runs[0].Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), runs[1].Color);
        var points = ui.Host.LastDrawList.Points;
        Assert.Equal(3 * 22f, points[runs[1].First].X - points[runs[0].First].X, 3);

        text.supportRichText = false;
        // The tags now count as glyphs: 28 × 22 = 616, which still fits the 800 wide box on one
        // line.
        Assert.Equal(new[] { "<color=#00ff00>Win</color> 5" }, Texts(ui).Select(c => c.Text));
    }

    [Fact]
    public void Font_sizes_scale_with_the_canvas_and_a_real_measurer_replaces_the_fallback()
    {
        var (ui, text) = Label("<size=20>a</size>b", new(300, 100), screenWidth: 540);
        var runs = Texts(ui);
        // The 540 wide screen halves both the tagged size 20 and the label's own 40.
        Assert.Equal(new[] { 10f, 20f }, runs.Select(c => c.FontSize));

        // The measurer is swapped after a frame has been drawn, so the label must pick up the new
        // service on a later layout.
        ui.World.SetService<ITextMeasurer>(new MonospaceMeasurer(1f));
        text.text = "abcdef ghijkl";
        text.fontSize = 30;
        // A glyph is now 30 wide, so only one six-letter word fits in 300.
        Assert.Equal(new[] { "abcdef", "ghijkl" }, Texts(ui).Select(c => c.Text));
    }

    [Fact]
    public void A_label_turns_with_its_box()
    {
        var (ui, text) = Label("hi", new(200, 100));
        text.alignment = TextAnchor.MiddleCenter;
        text.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var line = Assert.Single(Texts(ui));
        Assert.Equal(90f, line.Rotation, 3);
        // The baseline sits below the centre by ascent minus half the line; turned, that is to the right.
        var at = ui.Host.LastDrawList.Points[line.First];
        Assert.Equal(540f + (36f - 24f), at.X, 3);
        // With centred alignment the stored point is the middle of the line, so the turn leaves
        // its height unchanged; a left-end point would have moved by half the text's width.
        Assert.Equal(960f, at.Y, 3);
    }

    /// <summary>
    /// Gives each character, spaces included, the same width of advance × size, so wrap points can
    /// be counted by hand.
    /// </summary>
    private sealed class MonospaceMeasurer(float advance) : ITextMeasurer
    {
        public float Width(ReadOnlySpan<char> text, float size, string? font) => text.Length * advance * size;
        public float LineHeight(float size, string? font) => size;
        public float Ascent(float size, string? font) => size * 0.8f;
    }
}
