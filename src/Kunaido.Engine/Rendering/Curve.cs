namespace Kunaido.Engine.Rendering;

/// <summary>
/// A value over 0..1 through keys joined by straight lines; outside the keys it holds the end values.
/// Widths along a line and sizes over a particle's life are read from it.
/// </summary>
public sealed class Curve
{
    private readonly List<Vector2> keys = new();

    public Curve() { }

    /// <summary>Keys as (time, value) pairs; they are kept sorted by time.</summary>
    public Curve(params Vector2[] keys)
    {
        foreach (var k in keys) AddKey(k.X, k.Y);
    }

    public static Curve Constant(float value) => new(new Vector2(0, value));
    public static Curve Linear(float start, float end) => new(new Vector2(0, start), new Vector2(1, end));

    public int length => keys.Count;
    public Vector2 this[int index] => keys[index];

    public void AddKey(float time, float value)
    {
        if (float.IsNaN(time) || float.IsNaN(value)) throw new ArgumentException("a curve key must be a number");
        int i = 0;
        while (i < keys.Count && keys[i].X <= time) i++;
        keys.Insert(i, new Vector2(time, value));
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 1f;
        if (time <= keys[0].X) return keys[0].Y;
        var last = keys[^1];
        if (time >= last.X) return last.Y;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.X) continue;
            var a = keys[i - 1];
            float span = b.X - a.X;
            return span <= 0 ? b.Y : a.Y + (b.Y - a.Y) * ((time - a.X) / span);
        }
        return last.Y;
    }
}
