using System.Globalization;

namespace Kunaido.Engine.Hosting;

/// <summary>
/// Scripted pointer input: lines "FRAME down|move|up w|px X Y", '#' starts a comment. Frames count from
/// the script's origin (the first frame of the level it was recorded on, or of the run).
/// </summary>
public sealed class InputScript
{
    private readonly List<PointerEvent> events;
    private int next;

    public InputScript(IEnumerable<PointerEvent> events)
    {
        this.events = events.OrderBy(e => e.Frame).ToList();
    }

    public IReadOnlyList<PointerEvent> Events => events;

    /// <summary>The last frame that carries an event, or -1 for an empty script.</summary>
    public int LastFrame => events.Count == 0 ? -1 : events[^1].Frame;

    public bool Finished => next >= events.Count;

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    public static InputScript Parse(string text, string source = "input")
    {
        var list = new List<PointerEvent>();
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
            if (parts.Length != 5) throw new FormatException($"{Where()} should read 'FRAME down|move|up w|px X Y'");
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0)
                throw new FormatException($"{Where()}: frame must be a whole number from 0");
            var action = parts[1] switch
            {
                "down" => PointerAction.Down,
                "move" => PointerAction.Move,
                "up" => PointerAction.Up,
                _ => throw new FormatException($"{Where()}: action must be down, move or up"),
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
        return new InputScript(list);
    }

    public string ToText()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("# FRAME down|move|up w|px X Y");
        foreach (var e in events) sb.AppendLine(e.ToLine());
        return sb.ToString();
    }

    public void Rewind() => next = 0;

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
