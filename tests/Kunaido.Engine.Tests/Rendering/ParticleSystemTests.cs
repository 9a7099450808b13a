/*
 * Tests particle emission, lifetime, pooling and appearance by stepping a world at 1/60 s per
 * frame. Most tests stop the system, configure it, call Play and then count or draw the particles
 * after a known number of steps. Randomness comes from the world's seed, which makes whole runs
 * comparable.
 */
namespace Kunaido.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Gives a stopped, non-looping system whose emission comes from a single burst at time 0. It
    /// is stopped first because a system emits without a Play call, as the smoke test relies on;
    /// the caller calls Play once its own settings are in place.
    /// </summary>
    private static (World world, ParticleSystem ps) Burst(int count, float lifetime, int seed = 1)
    {
        var world = new World(randomSeed: seed);
        var ps = world.CreateObject("puff").AddComponent<ParticleSystem>();
        ps.Stop(true);
        ps.loop = false;
        ps.duration = 0.5f;
        ps.rateOverTime = 0;
        ps.startLifetime = lifetime;
        ps.bursts.Add(new ParticleBurst(0f, count));
        return (world, ps);
    }

    [Fact]
    public void A_burst_emits_its_count_on_the_next_frame_and_every_particle_dies_at_its_lifetime()
    {
        var (world, ps) = Burst(12, 0.5f);
        ps.Play();
        // Play does not emit by itself; the burst appears during the next world step.
        Assert.Equal(0, ps.particleCount);
        world.Step();
        Assert.Equal(12, ps.particleCount);
        Assert.Equal(12, Draws.Of(ps).CommandCount);
        // Born in frame 1; 0.5 s is 30 frames of 1/60 s, so they are gone in frame 31 and not before.
        for (int f = 2; f <= 30; f++) world.Step();
        Assert.Equal(12, ps.particleCount);
        world.Step();
        Assert.Equal(0, ps.particleCount);
        // Both flags clear because the 0.5 s duration is over and no particle is left alive.
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsRunning);
    }

    [Fact]
    public void The_pool_caps_the_live_particles()
    {
        var (world, ps) = Burst(50, 1f);
        // The burst asks for 50, so the pool limit of 20 decides the count and the surplus is not
        // emitted.
        ps.maxParticles = 20;
        ps.Play();
        world.Step();
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void Looping_emission_keeps_its_rate_and_repeats_bursts_each_cycle()
    {
        var world = new World();
        var ps = world.CreateObject("rain").AddComponent<ParticleSystem>();
        ps.Stop(true);
        ps.duration = 0.5f;
        ps.rateOverTime = 30;
        // A lifetime of 10 s and a pool of 1000 keep deaths and the cap out of the count. The
        // bursts fall at 0.25 s and 0.75 s, giving 30 + 2 × 5 = 40.
        ps.startLifetime = 10;
        ps.maxParticles = 1000;
        ps.bursts.Add(new ParticleBurst(0.25f, 5));
        ps.Play();
        for (int f = 0; f < 60; f++) world.Step();
        // One second: 30 from the rate, two cycles of the 5-particle burst.
        Assert.Equal(40, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Stop_ends_emission_but_lets_the_live_particles_finish()
    {
        var world = new World();
        var ps = world.CreateObject("smoke").AddComponent<ParticleSystem>();
        ps.rateOverTime = 60;
        ps.startLifetime = 0.1f;
        // Particles live 0.1 s, about 6 frames, so after 10 frames some have already died and
        // others are still in flight.
        for (int f = 0; f < 10; f++) world.Step();
        int live = ps.particleCount;
        Assert.True(live > 0);
        ps.Stop();
        Assert.False(ps.isEmitting);
        world.Step();
        // One frame after Stop the count may fall but not rise, and it must not drop to zero at
        // once. Ten further frames outlast the lifetime and empty the system.
        Assert.InRange(ps.particleCount, 1, live);
        for (int f = 0; f < 10; f++) world.Step();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_gravity_pulls_them_down()
    {
        // Builds a new world per call, so two runs share nothing but the seed. The positions are
        // compared exactly, element by element.
        Vector2[] Run(int seed)
        {
            var (world, ps) = Burst(8, 2f, seed);
            ps.startSpeed = new MinMax(1, 3);
            ps.gravity = new Vector2(0, -10);
            ps.shape = ParticleShape.Circle;
            ps.Play();
            for (int f = 0; f < 30; f++) world.Step();
            return Enumerable.Range(0, ps.particleCount).Select(ps.GetParticlePosition).ToArray();
        }

        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
        // After 0.48 s under -10 gravity, starting at most 3 units/s upward, every particle has dropped below 0.3.
        Assert.All(a, p => Assert.True(p.Y < 0.3f, $"{p}"));
    }

    [Fact]
    public void Colour_and_size_follow_their_curves_over_life_and_time_scale_freezes_the_effect()
    {
        var (world, ps) = Burst(1, 1f);
        ps.startSize = 0.4f;
        ps.startColor = Color.white;
        ps.colorOverLifetime = Gradient.Between(Color.white, Color.white.WithAlpha(0));
        ps.sizeOverLifetime = Curve.Linear(1, 0);
        ps.renderMode = ParticleRenderMode.Quad;
        ps.Play();
        world.Step();
        for (int f = 0; f < 30; f++) world.Step();
        var list = Draws.Of(ps);
        var quad = Draws.Points(list, 0);
        // After the birth frame, 30 more frames bring the particle to 0.5 s of its 1 s life. The
        // size is then 0.4 × 0.5 = 0.2, read as the distance between two neighbouring corners, and
        // alpha has fallen from 1 to 0.5.
        Assert.Equal(0.2f, Vector2.Distance(quad[0], quad[1]), 2);
        Assert.Equal(0.5f, list.Commands[0].Color.a, 2);

        world.Time.timeScale = 0;
        float age = ps.GetParticleAge(0);
        for (int f = 0; f < 10; f++) world.Step();
        // Exact equality is intended: a time scale of 0 must add nothing to the age, even though
        // the world keeps stepping.
        Assert.Equal(age, ps.GetParticleAge(0));
    }
}
