namespace Kunaido.Engine.Rendering;

/// <summary>A value picked uniformly between two bounds (equal bounds give a constant).</summary>
public readonly record struct MinMax(float min, float max)
{
    public static MinMax Constant(float value) => new(value, value);

    public static implicit operator MinMax(float value) => new(value, value);

    public float Pick(Random random) => min == max ? min : min + (float)random.NextDouble() * (max - min);
}
