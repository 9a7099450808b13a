namespace Kunaido.Engine.Rendering;

/// <summary>A colour over 0..1 through colour keys blended linearly; outside the keys it holds the ends.</summary>
public sealed class Gradient
{
    private readonly List<(float time, Color color)> keys = new();

    public Gradient() { }

    public Gradient(params (float time, Color color)[] keys)
    {
        foreach (var (t, c) in keys) AddKey(t, c);
    }

    /// <summary>From one colour to another, for the common fade-out.</summary>
    public static Gradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public int length => keys.Count;

    public void AddKey(float time, Color color)
    {
        int i = 0;
        while (i < keys.Count && keys[i].time <= time) i++;
        keys.Insert(i, (time, color));
    }

    public Color Evaluate(float time)
    {
        if (keys.Count == 0) return Color.white;
        if (time <= keys[0].time) return keys[0].color;
        if (time >= keys[^1].time) return keys[^1].color;
        for (int i = 1; i < keys.Count; i++)
        {
            var (tb, cb) = keys[i];
            if (time > tb) continue;
            var (ta, ca) = keys[i - 1];
            float span = tb - ta;
            return span <= 0 ? cb : Color.Lerp(ca, cb, (time - ta) / span);
        }
        return keys[^1].color;
    }
}
