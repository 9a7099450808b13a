using System.Globalization;

namespace Kunaido.Engine.Hosting;

/// <summary>
/// Scripted input: pointer lines "FRAME down|move|up w|px X Y" and key lines "FRAME key NAME" (the key is
/// pressed and released on that frame; NAME as <see cref="Key"/> names it), '#' starts a comment. Frames
/// count from the script's origin (the first frame of the level it was recorded on, or of the run).
/// </summary>
public sealed class InputScript
{
    public const string PointerForm = "FRAME down|move|up w|px X Y";
    public const string KeyForm = "FRAME key NAME";

    private readonly List<PointerEvent> events;
    private readonly List<KeyEvent> keys;
    private int next;
    private int nextKey;

    public InputScript(IEnumerable<PointerEvent> events, IEnumerable<KeyEvent>? keys = null)
    {
        // Stable sorts: lines of one frame keep the order they were written in.
        this.events = events.OrderBy(e => e.Frame).ToList();
        this.keys = (keys ?? []).OrderBy(k => k.Frame).ToList();
    }

    /// <summary>The pointer events, in frame order.</summary>
    public IReadOnlyList<PointerEvent> Events => events;

    /// <summary>The key presses, in frame order.</summary>
    public IReadOnlyList<KeyEvent> Keys => keys;

    /// <summary>The last frame that carries an event, or -1 for an empty script.</summary>
    public int LastFrame => Math.Max(events.Count == 0 ? -1 : events[^1].Frame, keys.Count == 0 ? -1 : keys[^1].Frame);

    public bool Finished => next >= events.Count && nextKey >= keys.Count;

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    public static InputScript Parse(string text, string source = "input")
    {
        var list = new List<PointerEvent>();
        var keyList = new List<KeyEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{source}:{i + 1}: '{lines[i].Trim()}'";
            bool keyLine = parts.Length >= 2 && parts[1] == "key";
            if (keyLine ? parts.Length != 3 : parts.Length != 5)
                throw new FormatException($"{Where()} should read '{(keyLine ? KeyForm : PointerForm)}'");
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0)
                throw new FormatException($"{Where()}: frame must be a whole number from 0");
            if (keyLine)
            {
                if (!KeyEvent.TryParseName(parts[2], out var key))
                    throw new FormatException($"{Where()}: unknown key '{parts[2]}' (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                keyList.Add(new KeyEvent(frame, key));
                continue;
            }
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
        return new InputScript(list, keyList);
    }

    public string ToText()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"# {PointerForm}");
        if (keys.Count > 0) sb.AppendLine($"# {KeyForm}");
        int k = 0;
        foreach (var e in events)
        {
            for (; k < keys.Count && keys[k].Frame < e.Frame; k++) sb.AppendLine(keys[k].ToLine());
            sb.AppendLine(e.ToLine());
        }
        for (; k < keys.Count; k++) sb.AppendLine(keys[k].ToLine());
        return sb.ToString();
    }

    public void Rewind() => next = nextKey = 0;

    /// <summary>Feeds the events of script frame <paramref name="frame"/> into the world's input, in order.</summary>
    public void Apply(World world, int frame)
    {
        while (next < events.Count && events[next].Frame < frame) next++;
        while (next < events.Count && events[next].Frame == frame)
        {
            var e = events[next++];
            var px = ToPixels(world, e.Space, e.Position);
            world.Input.SetPointer(e.Action != PointerAction.Up, px);
        }
        while (nextKey < keys.Count && keys[nextKey].Frame < frame) nextKey++;
        while (nextKey < keys.Count && keys[nextKey].Frame == frame) world.Input.TapKey(keys[nextKey++].Key);
    }

    public static Vector2 ToPixels(World world, CoordinateSpace space, Vector2 position)
    {
        if (space == CoordinateSpace.Pixels) return position;
        var cam = world.FindMainCamera()
                  ?? throw new InvalidOperationException("a world-unit input event needs a main camera");
        var s = cam.WorldToScreenPoint(new Vector3(position, 0));
        return new Vector2(s.X, s.Y);
    }
}
