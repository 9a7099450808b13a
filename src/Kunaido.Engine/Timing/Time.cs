namespace Kunaido.Engine.Timing;

/// <summary>The frame's clock readings. Game time is fixed for the whole frame.</summary>
public sealed class Time
{
    /// <summary>Largest scaled frame time, so a stall never becomes one huge step.</summary>
    public const float MaximumDeltaTime = 1f / 3f;
    public const float FixedDeltaTime = 0.02f;

    private float timeScaleValue = 1f;
    private float frameDelta;

    /// <summary>Scaled frame time; reads the physics step inside a physics step.</summary>
    public float deltaTime => InFixedStep ? FixedDeltaTime : frameDelta;
    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime => FixedDeltaTime;

    public float timeScale
    {
        get => timeScaleValue;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            timeScaleValue = value;
        }
    }

    /// <summary>Scaled seconds since the start, as of the beginning of this frame's updates.</summary>
    public float time => (float)Time64;
    public float realtimeSinceStartup => (float)RealTime64;
    public float unscaledTime => (float)RealTime64;
    public int frameCount { get; private set; }

    /// <summary>Full-precision readings, used by waits so that long runs stay exact.</summary>
    public double Time64 { get; private set; }
    public double RealTime64 { get; private set; }

    internal bool InFixedStep { get; set; }

    /// <summary>How long this frame lasted as the clock gave it, before clamping and scaling, at full precision.</summary>
    public double FrameSeconds64 { get; private set; }

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        frameCount++;
        unscaledDeltaTime = (float)realDelta;
        FrameSeconds64 = realDelta;
        double scaled = Math.Min(realDelta, MaximumDeltaTime) * timeScaleValue;
        frameDelta = (float)scaled;
        Time64 += scaled;
        RealTime64 += realDelta;
    }
}
