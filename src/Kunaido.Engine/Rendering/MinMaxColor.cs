namespace Kunaido.Engine.Rendering;

/// <summary>A colour picked between two colours (equal colours give a constant).</summary>
public readonly record struct MinMaxColor(Color min, Color max)
{
    public static implicit operator MinMaxColor(Color value) => new(value, value);

    public Color Pick(Random random) => min == max ? min : Color.Lerp(min, max, (float)random.NextDouble());
}
