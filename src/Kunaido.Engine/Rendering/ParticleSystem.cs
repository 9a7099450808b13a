namespace Kunaido.Engine.Rendering;

/// <summary>
/// Small effect particles: bursts and steady emission over a cycle of <see cref="duration"/> seconds
/// (repeated when <see cref="loop"/>), each particle moving under gravity and drag, fading and
/// shrinking along the curves over its life. Runs on scaled time and draws with the world's random
/// source, so a replay draws the same particles. The pool is fixed at <see cref="maxParticles"/>.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public bool useUnscaledTime;

    /// <summary>Particles stay where they were born (true) or move with the object (false).</summary>
    public bool worldSpace = true;
    public int maxParticles = 100;

    public MinMax startLifetime = 1f;
    public MinMax startSpeed = 2f;

    /// <summary>Diameter in world units.</summary>
    public MinMax startSize = 0.2f;

    /// <summary>Degrees; quads only.</summary>
    public MinMax startRotation = 0f;
    public MinMax angularVelocity = 0f;
    public MinMaxColor startColor = Color.white;

    /// <summary>Acceleration in world units per second squared (negative y falls).</summary>
    public Vector2 gravity;

    /// <summary>Share of its speed a particle loses per second.</summary>
    public float drag;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    public ParticleShape shape = ParticleShape.Point;
    public float radius = 0.5f;
    public Vector2 boxSize = Vector2.One;

    /// <summary>Degrees counter-clockwise from +x, in the object's frame.</summary>
    public float direction = 90f;

    /// <summary>Full angle of the cone particles leave in; 360 is any way.</summary>
    public float spread = 360f;

    public Gradient? colorOverLifetime;
    public Curve? sizeOverLifetime;
    public ParticleRenderMode renderMode = ParticleRenderMode.Circle;

    private Particle[] pool = Array.Empty<Particle>();
    private bool[] burstFired = Array.Empty<bool>();
    private int count;
    private float cycleTime;
    private float emitCarry;
    private bool playing;
    private bool emitting;

    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>True while it emits or any particle lives.</summary>
    public bool IsRunning => emitting || count > 0;

    protected internal override void OnEnable()
    {
        if (playOnAwake && !playing) Play();
    }

    /// <summary>Starts a cycle from the beginning; a system already playing carries on.</summary>
    public void Play()
    {
        if (playing && emitting) return;
        playing = emitting = true;
        cycleTime = 0f;
        emitCarry = 0f;
        ResetBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = emitting = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int particles)
    {
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < particles; i++) Spawn(m);
    }

    protected internal override void Update() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        Age(dt);
        if (emitting) EmitOver(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    private void Age(float dt)
    {
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                pool[i] = pool[--count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        var m = transform.localToWorldMatrix;
        float cycle = MathF.Max(duration, 1e-3f);
        float from = cycleTime, to = cycleTime + dt;
        float active = loop ? dt : MathF.Max(0f, MathF.Min(to, cycle) - from);

        emitCarry += rateOverTime * active;
        int steady = (int)emitCarry;
        emitCarry -= steady;
        for (int i = 0; i < steady; i++) Spawn(m);

        FireBursts(m, MathF.Min(to, cycle));
        while (to >= cycle)
        {
            if (!loop)
            {
                emitting = false;
                cycleTime = cycle;
                return;
            }
            to -= cycle;
            ResetBursts();
            FireBursts(m, to);
        }
        cycleTime = to;
    }

    private void FireBursts(in Matrix4x4 m, float upTo)
    {
        if (burstFired.Length < bursts.Count) burstFired = new bool[bursts.Count];
        for (int b = 0; b < bursts.Count; b++)
        {
            if (burstFired[b] || bursts[b].time > upTo) continue;
            burstFired[b] = true;
            for (int i = 0; i < bursts[b].count; i++) Spawn(m);
        }
    }

    private void ResetBursts()
    {
        if (burstFired.Length < bursts.Count) burstFired = new bool[bursts.Count];
        Array.Clear(burstFired);
    }

    private void Spawn(in Matrix4x4 m)
    {
        if (count >= maxParticles) return;
        if (pool.Length < maxParticles) Array.Resize(ref pool, maxParticles);
        var random = World.Random;
        Vector2 offset = Vector2.Zero, dir;
        switch (shape)
        {
            case ParticleShape.Circle:
                float angle = (float)random.NextDouble() * MathF.Tau;
                float r = radius * MathF.Sqrt((float)random.NextDouble());
                dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                offset = dir * r;
                break;
            case ParticleShape.Box:
                offset = new Vector2(((float)random.NextDouble() - 0.5f) * boxSize.X, ((float)random.NextDouble() - 0.5f) * boxSize.Y);
                dir = Cone(random);
                break;
            default:
                dir = Cone(random);
                break;
        }
        ref var p = ref pool[count++];
        p.age = 0f;
        p.lifetime = MathF.Max(startLifetime.Pick(random), 1e-3f);
        p.size = startSize.Pick(random);
        p.rotation = startRotation.Pick(random);
        p.spin = angularVelocity.Pick(random);
        p.color = startColor.Pick(random);
        var velocity = dir * startSpeed.Pick(random);
        if (worldSpace)
        {
            p.position = Vector2.Transform(offset, m);
            p.velocity = Vector2.TransformNormal(velocity, m);
        }
        else
        {
            p.position = offset;
            p.velocity = velocity;
        }
    }

    private Vector2 Cone(Random random)
    {
        float a = (direction + ((float)random.NextDouble() - 0.5f) * Math.Clamp(spread, 0f, 360f)) * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    public override void Draw(DrawList list)
    {
        if (count == 0) return;
        var m = worldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;
        float sizeScale = worldSpace ? 1f : ShapeGeometry.AxisScale(m).X;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            float t = p.age / p.lifetime;
            float size = p.size * (sizeOverLifetime?.Evaluate(t) ?? 1f) * sizeScale;
            if (size <= 0f) continue;
            var c = p.color * color;
            if (colorOverLifetime != null) c *= colorOverLifetime.Evaluate(t);
            if (c.a <= 0f) continue;
            var at = worldSpace ? p.position : Vector2.Transform(p.position, m);
            if (renderMode == ParticleRenderMode.Quad)
                list.Rect(DrawSpace.World, at, new Vector2(size, size), p.rotation, c, sortingLayer, sortingOrder);
            else
                list.Circle(DrawSpace.World, at, size * 0.5f, c, Math.Clamp(ShapeGeometry.CircleSegments(size * 0.5f), 8, 24), sortingLayer, sortingOrder);
        }
    }

    /// <summary>Read-only view of the live particles' positions, for tests and tools.</summary>
    public Vector2 GetParticlePosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return pool[index].position;
    }

    public float GetParticleAge(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return pool[index].age;
    }
}
