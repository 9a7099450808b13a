/*
 * Turns a string into positioned pieces of text and draws them. Drawing and the height query both
 * go through EnsureLayout first, which rebuilds the cached pieces and lines only if an input
 * differs from the last layout. A rebuild splits the string into styled runs, then Layout walks
 * them, closing a line at each newline or overflow, and OnPopulate stacks the finished lines
 * downwards from a height set by the alignment. Layout, AddPiece and EndLine share the fields of
 * the line in progress, so one line can span several runs.
 */
namespace Kunaido.Engine.UI;

/// <summary>
/// A label: text in a box, aligned, wrapped at spaces to the box width, with the little markup of
/// <see cref="RichText"/> for colour and size. Layout is redone only when the text, its settings, the box
/// width or the font metrics change.
/// </summary>
public sealed class Text : Graphic
{
    private string textValue = "";

    /// <summary>Canvas units.</summary>
    public float fontSize = 40f;
    public string? font;
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at spaces to fit the box width; a single longer word overflows.</summary>
    public bool wrap = true;
    public bool supportRichText = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing = 1f;

    private readonly List<RichTextRun> runs = new();
    private readonly List<Piece> pieces = new();
    private readonly List<Line> lines = new();
    /// <summary>
    /// Null until the first layout; the text itself is never null, so the first comparison always
    /// misses.
    /// </summary>
    private string? laidText;
    private float laidSize, laidWidth, laidSpacing;
    private string? laidFont;
    private bool laidWrap, laidRich;
    private ITextMeasurer? laidMeasurer;
    private float lineX, lineMaxSize;
    private int lineStart;

    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    /// <summary>Height of the laid-out lines at the current box width, in canvas units.</summary>
    public float preferredHeight
    {
        // Lays out on demand, so it can be read before the first draw. Empty text has no lines and
        // gives 0.
        get
        {
            EnsureLayout(rectTransform.canvasRect.width);
            float h = 0;
            foreach (var line in lines) h += line.Height;
            return h;
        }
    }

    private ITextMeasurer Measurer => World.GetService<ITextMeasurer>() ?? AverageGlyphTextMeasurer.Instance;

    protected override void OnPopulate(in UiDrawContext ctx, Rect box)
    {
        EnsureLayout(box.width);
        if (lines.Count == 0) return;
        float total = 0;
        foreach (var line in lines) total += line.Height;
        // Relies on the anchors being numbered row by row from the upper left: 5 gives column 2
        // (right), row 1 (middle). With a box 100 high and lines totalling 40, row 1 starts 30
        // below the top.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float y = box.yMax - (box.height - total) * row * 0.5f;
        foreach (var line in lines)
        {
            float baseline = y - line.Ascent;
            y -= line.Height;
            if (line.Count == 1)
            {
                // One run: let the backend align it, so a font wider or narrower than measured still sits right.
                var p = pieces[line.First];
                float x = column == 0 ? box.x : column == 1 ? box.center.X : box.xMax;
                var align = column == 0 ? TextAlign.Left : column == 1 ? TextAlign.Center : TextAlign.Right;
                ctx.Text(p.Text, new Vector2(x, baseline), p.Size, PieceColour(p), align, font);
                continue;
            }
            // Pieces store offsets from the line's start, so only the line as a whole is aligned.
            // An empty line draws nothing here but has already moved y down.
            float left = box.x + (box.width - line.Width) * column * 0.5f;
            for (int i = line.First; i < line.First + line.Count; i++)
            {
                var p = pieces[i];
                ctx.Text(p.Text, new Vector2(left + p.X, baseline), p.Size, PieceColour(p), TextAlign.Left, font);
            }
        }
    }

    /// <summary>A marked-up colour replaces the label's; the label's alpha still fades it.</summary>
    private Color PieceColour(Piece p) => p.Colour is { } c ? c with { a = c.a * color.a } : color;

    private void EnsureLayout(float width)
    {
        var measurer = Measurer;
        // The text is compared by reference, which is cheap; an equal string in another instance
        // only costs one more layout. Alignment and colour are left out because they are read at
        // draw time.
        if (ReferenceEquals(laidText, textValue) && laidSize == fontSize && laidWidth == width && laidFont == font
            && laidWrap == wrap && laidRich == supportRichText && laidSpacing == lineSpacing && laidMeasurer == measurer)
            return;
        laidText = textValue;
        laidSize = fontSize;
        laidWidth = width;
        laidFont = font;
        laidWrap = wrap;
        laidRich = supportRichText;
        laidSpacing = lineSpacing;
        laidMeasurer = measurer;

        if (supportRichText) RichText.Parse(textValue, runs);
        else
        {
            runs.Clear();
            if (textValue.Length > 0) runs.Add(new RichTextRun(textValue, null, null));
        }
        Layout(measurer, width);
    }

    private void Layout(ITextMeasurer m, float maxWidth)
    {
        pieces.Clear();
        lines.Clear();
        lineX = lineMaxSize = 0;
        lineStart = 0;
        if (runs.Count == 0) return;
        // Outlives the loop because the last line, if empty, takes its height from the last run's
        // size.
        float size = fontSize;
        foreach (var run in runs)
        {
            string s = run.text;
            size = run.size ?? fontSize;
            int segment = 0, i = 0;
            while (i < s.Length)
            {
                if (s[i] == '\n')
                {
                    AddPiece(m, run, segment, i, size);
                    EndLine(m, size);
                    segment = ++i;
                    continue;
                }
                int wordStart = i;
                while (wordStart < s.Length && s[wordStart] == ' ') wordStart++;
                int wordEnd = wordStart;
                while (wordEnd < s.Length && s[wordEnd] != ' ' && s[wordEnd] != '\n') wordEnd++;
                // Breaks only when the line already holds something, so a lone long word overflows
                // instead of leaving an empty line. At 10 units a character and width 60, "aa bb
                // cc" fits "aa bb" (50), but adding " cc" makes 80 and breaks before "cc".
                if (wrap && wordEnd > wordStart && (lineX > 0 || HasText(s, segment, wordStart))
                    && lineX + m.Width(s.AsSpan(segment, wordEnd - segment), size, font) > maxWidth + 0.01f)
                {
                    // The spaces at the break go to neither line, so they don't shift centred or
                    // right-aligned text.
                    int cut = wordStart;
                    while (cut > segment && s[cut - 1] == ' ') cut--;
                    AddPiece(m, run, segment, cut, size);
                    EndLine(m, size);
                    segment = wordStart;
                }
                i = wordEnd;
            }
            AddPiece(m, run, segment, s.Length, size);
        }
        // Closes the last line even when it is empty: "a\n" gives two lines.
        EndLine(m, size);
    }

    private static bool HasText(string s, int from, int to)
    {
        for (int i = from; i < to; i++)
            if (s[i] != ' ') return true;
        return false;
    }

    private void AddPiece(ITextMeasurer m, RichTextRun run, int from, int to, float size)
    {
        if (to <= from) return;
        string s = run.text;
        string piece = from == 0 && to == s.Length ? s : s.Substring(from, to - from);
        float width = m.Width(piece, size, font);
        pieces.Add(new Piece(piece, lineX, size, run.color));
        lineX += width;
        lineMaxSize = MathF.Max(lineMaxSize, size);
    }

    private void EndLine(ITextMeasurer m, float size)
    {
        float tallest = lineMaxSize > 0 ? lineMaxSize : size;
        // Line spacing scales the height but not the ascent, so extra room falls below the
        // baseline.
        lines.Add(new Line(lineStart, pieces.Count - lineStart, lineX, m.LineHeight(tallest, font) * lineSpacing, m.Ascent(tallest, font)));
        lineStart = pieces.Count;
        lineX = lineMaxSize = 0;
    }

    private readonly record struct Piece(string Text, float X, float Size, Color? Colour);

    private readonly record struct Line(int First, int Count, float Width, float Height, float Ascent);
}
