/*
 * Turns script text into timed input events, plays them into a world frame by frame, and writes
 * them back as text. Parse checks each line and passes four lists to the constructor, which puts
 * them in frame order. Apply then runs before the world's step, moving one cursor per kind of
 * event through those lists and reporting what falls on the given frame to the world's input. The
 * cursors only move forward, so frames must be applied in ascending order, and Rewind must come
 * before a second playback.
 */
using System.Globalization;

namespace Kunaido.Engine.Hosting;

/// <summary>
/// Scripted input: pointer lines "FRAME down|move|up w|px X Y" and key lines "FRAME key NAME" (the key is
/// pressed and released on that frame; NAME as <see cref="Key"/> names it), '#' starts a comment. Frames
/// count from the script's origin (the first frame of the level it was recorded on, or of the run). A
/// recording made on a wall clock adds "FRAME time SECONDS" lines: that frame lasted so long (others 1/60 s).
/// "FRAME text CHARS" types characters on that frame (see <see cref="TextEvent"/>).
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// These forms appear both in the header ToText writes and in Parse's error messages; Parse
    /// does not read them, so a change of syntax must be made here and there.
    /// </summary>
    public const string PointerForm = "FRAME down|move|up w|px X Y";
    public const string KeyForm = "FRAME key NAME";
    public const string TimeForm = "FRAME time SECONDS";
    public const string TextForm = "FRAME text CHARS";

    private readonly List<PointerEvent> events;
    private readonly List<KeyEvent> keys;
    private readonly List<TextEvent> texts;
    /// <summary>
    /// Each cursor is the index of the first event not yet played or passed over. Frame times need
    /// none, since Apply looks them up by frame.
    /// </summary>
    private int next;
    private int nextKey;
    private int nextText;
    /// <summary>
    /// Sorted by frame so that ToText can merge the time lines in a single pass.
    /// </summary>
    private readonly SortedDictionary<int, double> frameTimes = new();

    public InputScript(IEnumerable<PointerEvent> events, IEnumerable<KeyEvent>? keys = null, IEnumerable<KeyValuePair<int, double>>? frameTimes = null,
        IEnumerable<TextEvent>? texts = null)
    {
        foreach (var (frame, seconds) in frameTimes ?? [])
        {
            // Zero seconds is accepted. When a frame is listed twice the later length wins: 0.02
            // then 0.03 for frame 5 leaves 0.03.
            if (frame < 0 || !double.IsFinite(seconds) || seconds < 0) throw new ArgumentException($"frame {frame} cannot last {seconds} s", nameof(frameTimes));
            this.frameTimes[frame] = seconds;
        }
        // Stable sorts: lines of one frame keep the order they were written in.
        this.events = events.OrderBy(e => e.Frame).ToList();
        this.keys = (keys ?? []).OrderBy(k => k.Frame).ToList();
        // Empty texts are dropped here, so they count neither towards LastFrame nor towards
        // Finished.
        this.texts = (texts ?? []).Where(t => !string.IsNullOrEmpty(t.Text)).OrderBy(t => t.Frame).ToList();
    }

    /// <summary>The typed text, in frame order.</summary>
    public IReadOnlyList<TextEvent> Texts => texts;

    /// <summary>The pointer events, in frame order.</summary>
    public IReadOnlyList<PointerEvent> Events => events;

    /// <summary>The key presses, in frame order.</summary>
    public IReadOnlyList<KeyEvent> Keys => keys;

    /// <summary>The last frame that carries an event, or -1 for an empty script.</summary>
    public int LastFrame => Math.Max(Math.Max(Math.Max(events.Count == 0 ? -1 : events[^1].Frame, keys.Count == 0 ? -1 : keys[^1].Frame),
        frameTimes.Count == 0 ? -1 : frameTimes.Keys.Max()), texts.Count == 0 ? -1 : texts[^1].Frame);

    /// <summary>The frames whose length was recorded, and those lengths in seconds.</summary>
    public IReadOnlyDictionary<int, double> FrameTimes => frameTimes;

    /// <summary>
    /// Looks at the cursors alone: frame times still to come do not hold it back, and a script
    /// without events is finished from the start.
    /// </summary>
    public bool Finished => next >= events.Count && nextKey >= keys.Count && nextText >= texts.Count;

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>
    /// Stops with a FormatException at the first bad line; source serves only to name the input in
    /// that message.
    /// </summary>
    public static InputScript Parse(string text, string source = "input")
    {
        var list = new List<PointerEvent>();
        var keyList = new List<KeyEvent>();
        var times = new List<KeyValuePair<int, double>>();
        var textList = new List<TextEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // The cut is made at any '#', even inside a word, which is why typed text must carry
            // it as %23. The Trim below also removes the '\r' left by Windows line ends.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{source}:{i + 1}: '{lines[i].Trim()}'";
            bool keyLine = parts.Length >= 2 && parts[1] == "key";
            bool timeLine = parts.Length >= 2 && parts[1] == "time";
            bool textLine = parts.Length >= 2 && parts[1] == "text";
            // The second word picks the kind. Key, time and text lines have three words;
            // everything else is held to the five of a pointer line, such as "12 down w 1.5 2".
            if (keyLine || timeLine || textLine ? parts.Length != 3 : parts.Length != 5)
                throw new FormatException($"{Where()} should read '{(keyLine ? KeyForm : timeLine ? TimeForm : textLine ? TextForm : PointerForm)}'");
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0)
                throw new FormatException($"{Where()}: frame must be a whole number from 0");
            if (timeLine)
            {
                // Float parsing also takes NaN and infinity, hence the finite check.
                if (!double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0)
                    throw new FormatException($"{Where()}: a frame lasts a number of seconds from 0");
                times.Add(new(frame, seconds));
                continue;
            }
            if (textLine)
            {
                // Escapes are decoded after the split into words, so "a%20b" arrives as one word
                // and becomes "a b".
                if (!TextEvent.TryUnescape(parts[2], out var typed))
                    throw new FormatException($"{Where()}: the characters must be UTF-8 text, with %XX for spaces, '#' and '%'");
                textList.Add(new TextEvent(frame, typed));
                continue;
            }
            if (keyLine)
            {
                if (!KeyEvent.TryParseName(parts[2], out var key))
                    throw new FormatException($"{Where()}: unknown key '{parts[2]}' (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                keyList.Add(new KeyEvent(frame, key));
                continue;
            }
            // Matched in exact lower case, as PointerEvent.ToLine writes it, whereas key names may
            // be in any case.
            var action = parts[1] switch
            {
                "down" => PointerAction.Down,
                "move" => PointerAction.Move,
                "up" => PointerAction.Up,
                _ => throw new FormatException($"{Where()}: action must be down, move, up or key"),
            };
            var space = parts[2] switch
            {
                "w" => CoordinateSpace.World,
                "px" => CoordinateSpace.Pixels,
                _ => throw new FormatException($"{Where()}: space must be w or px"),
            };
            if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x) ||
                !float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
                throw new FormatException($"{Where()}: X and Y must be numbers");
            list.Add(new PointerEvent(frame, action, space, new Vector2(x, y)));
        }
        return new InputScript(list, keyList, times, textList);
    }

    /// <summary>
    /// Merges the kinds roughly by frame for the reader. Parse sorts each kind separately, so only
    /// the order within a kind matters on reading back. Pointer positions are rounded to four
    /// decimals by PointerEvent.ToLine.
    /// </summary>
    public string ToText()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"# {PointerForm}");
        if (keys.Count > 0) sb.AppendLine($"# {KeyForm}");
        if (frameTimes.Count > 0) sb.AppendLine($"# {TimeForm}");
        if (texts.Count > 0) sb.AppendLine($"# {TextForm}");
        int k = 0;
        using var time = frameTimes.GetEnumerator();
        bool moreTimes = time.MoveNext();
        void TimesUpTo(int frame)
        {
            // Resumes where the previous call stopped, as the enumerator is shared. The R format
            // lets the length parse back to the same double.
            for (; moreTimes && time.Current.Key <= frame; moreTimes = time.MoveNext())
                sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{time.Current.Key} time {time.Current.Value:R}"));
        }
        foreach (var e in events)
        {
            TimesUpTo(e.Frame);
            // The strict comparison leaves keys of the same frame until after its pointer lines.
            for (; k < keys.Count && keys[k].Frame < e.Frame; k++) sb.AppendLine(keys[k].ToLine());
            sb.AppendLine(e.ToLine());
        }
        for (; k < keys.Count; k++)
        {
            TimesUpTo(keys[k].Frame);
            sb.AppendLine(keys[k].ToLine());
        }
        // Flushes the times of frames later than the last pointer and key line.
        TimesUpTo(int.MaxValue);
        foreach (var t in texts) sb.AppendLine(t.ToLine());
        return sb.ToString();
    }

    public void Rewind() => next = nextKey = nextText = 0;

    /// <summary>Feeds the events of script frame <paramref name="frame"/> into the world's input, in order.</summary>
    public void Apply(World world, int frame)
    {
        while (next < events.Count && events[next].Frame < frame) next++;
        // SetPointer overwrites the pending state, so the last event of a frame decides what the
        // game reads.
        while (next < events.Count && events[next].Frame == frame)
        {
            var e = events[next++];
            // Converted at playback, so world points follow the camera as it stands just before
            // this frame's step.
            var px = ToPixels(world, e.Space, e.Position);
            world.Input.SetPointer(e.Action != PointerAction.Up, px);
        }
        while (nextKey < keys.Count && keys[nextKey].Frame < frame) nextKey++;
        while (nextKey < keys.Count && keys[nextKey].Frame == frame) world.Input.TapKey(keys[nextKey++].Key);
        while (nextText < texts.Count && texts[nextText].Frame < frame) nextText++;
        while (nextText < texts.Count && texts[nextText].Frame == frame) world.Input.AddText(texts[nextText++].Text);
        // Frames without a recorded length leave NextFrameSeconds untouched.
        if (frameTimes.TryGetValue(frame, out double seconds)) world.NextFrameSeconds = seconds;
    }

    /// <summary>
    /// Pixels pass through unchanged and need no camera; world points are projected from the z = 0
    /// plane. HeadlessHost's Press and Release use it too.
    /// </summary>
    public static Vector2 ToPixels(World world, CoordinateSpace space, Vector2 position)
    {
        if (space == CoordinateSpace.Pixels) return position;
        var cam = world.FindMainCamera()
                  ?? throw new InvalidOperationException("a world-unit input event needs a main camera");
        var s = cam.WorldToScreenPoint(new Vector3(position, 0));
        return new Vector2(s.X, s.Y);
    }
}
