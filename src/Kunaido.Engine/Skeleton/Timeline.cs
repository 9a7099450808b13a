namespace Kunaido.Engine.Skeleton;

/// <summary>
/// Keys of one property over an animation's time. Between a key and the next the value moves
/// linearly, holds (stepped), or follows a Bézier ease from (0, 0) to (1, 1) sampled at load.
/// Before the first key the first value holds, after the last the last one.
/// </summary>
internal abstract class Timeline
{
    internal const byte Linear = 0, Stepped = 1, Bezier = 2;
    internal const int BezierSamples = 10;

    internal readonly float[] times;
    internal readonly float[] values;
    internal readonly int stride;
    internal readonly byte[] curves;
    /// <summary>Per key, <see cref="BezierSamples"/> (x, y) points of its curve.</summary>
    internal readonly float[]? bezier;

    protected Timeline(float[] times, float[] values, int stride, byte[] curves, float[]? bezier)
    {
        this.times = times;
        this.values = values;
        this.stride = stride;
        this.curves = curves;
        this.bezier = bezier;
    }

    internal float LastTime => times.Length == 0 ? 0f : times[^1];

    /// <summary>
    /// Poses the property at <paramref name="time"/>; <paramref name="alpha"/> below 1 moves it only that
    /// fraction of the way from its current value (a cross-fade from the animation applied before).
    /// </summary>
    internal abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>Puts the property back to the set-up pose.</summary>
    internal abstract void Reset(Skeleton skeleton);

    /// <summary>Moves the property <paramref name="alpha"/> of the way back to the set-up pose (a fading animation's share).</summary>
    internal abstract void FadeToSetup(Skeleton skeleton, float alpha);

    /// <summary>Which property of which bone or slot this keys; two timelines with the same id write the same value.</summary>
    internal abstract int PropertyId { get; }

    protected static int BoneProperty(int boneIndex, int kind) => boneIndex * 8 + kind;
    protected static int SlotProperty(int slotIndex, int kind) => slotIndex * 8 + 3 + kind;

    /// <summary>Value <paramref name="component"/> at <paramref name="time"/>.</summary>
    protected float Value(float time, int component)
    {
        int n = times.Length;
        if (n == 0) return 0f;
        if (time <= times[0]) return values[component];
        if (time >= times[n - 1]) return values[(n - 1) * stride + component];
        int i = Frame(time);
        float a = values[i * stride + component], b = values[(i + 1) * stride + component];
        return a + (b - a) * Percent(i, time);
    }

    /// <summary>The last key at or before <paramref name="time"/>, or -1 before the first.</summary>
    protected int Frame(float time)
    {
        int lo = 0, hi = times.Length - 1;
        if (hi < 0 || time < times[0]) return -1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private float Percent(int frame, float time)
    {
        float span = times[frame + 1] - times[frame];
        float x = span <= 0f ? 1f : Math.Clamp((time - times[frame]) / span, 0f, 1f);
        switch (curves[frame])
        {
            case Stepped: return 0f;
            case Bezier:
            {
                var s = bezier!;
                int first = frame * BezierSamples * 2;
                float px = 0f, py = 0f;
                for (int k = 0; k < BezierSamples; k++)
                {
                    float sx = s[first + k * 2], sy = s[first + k * 2 + 1];
                    if (sx >= x)
                    {
                        float w = sx - px;
                        return w <= 0f ? sy : py + (sy - py) * (x - px) / w;
                    }
                    px = sx;
                    py = sy;
                }
                return 1f;
            }
            default: return x;
        }
    }

    /// <summary>Samples the cubic Bézier (0,0), (cx1,cy1), (cx2,cy2), (1,1) at even curve parameters.</summary>
    internal static void SampleBezier(float cx1, float cy1, float cx2, float cy2, Span<float> into)
    {
        for (int k = 0; k < BezierSamples; k++)
        {
            float t = (k + 1) / (float)BezierSamples, u = 1f - t;
            float b1 = 3 * u * u * t, b2 = 3 * u * t * t, b3 = t * t * t;
            into[k * 2] = b1 * cx1 + b2 * cx2 + b3;
            into[k * 2 + 1] = b1 * cy1 + b2 * cy2 + b3;
        }
    }
}
