/*
 * Checks how a ParticleSpawner emits, stops and repeats its run. Build sets up the same emitter
 * for each test, and the tests step the world in frames of 0.25 s and read the counters and flags
 * after chosen frames. Because the steps are fixed, the expected counts follow exactly from rate,
 * duration and lifetime.
 */
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class ParticleSpawnerTests
{
    /// <summary>
    /// At 10 particles per second a frame owes 2.5, and the duration of 1 s ends after 4 frames
    /// with 10 emitted. The last ones live 0.6 s, so 3 more frames (0.75 s) outlast them.
    /// </summary>
    private static ParticleSpawner Build(World world, ulong seed = 7)
    {
        var spawner = world.CreateEntity("Sparks").Add<ParticleSpawner>();
        spawner.Rate = 10;
        spawner.Duration = 1;
        spawner.Lifetime = 0.6f;
        spawner.MinStartVelocity = new Vector2(-1, 2);
        spawner.MaxStartVelocity = new Vector2(1, 4);
        spawner.Seed = seed;
        return spawner;
    }

    [Fact]
    public void Emission_carries_the_fraction_stops_after_the_duration_and_particles_live_out()
    {
        using var world = AnimationFixture.NewWorld(out _);
        var spawner = Build(world);
        world.RunFrame();
        Assert.Equal(2, spawner.Emitted); // 2.5 particles due: 2 now, the half carried
        world.RunFrame();
        Assert.Equal(5, spawner.Emitted);
        world.RunFrames(2);
        Assert.Equal(10, spawner.Emitted);
        Assert.False(spawner.IsEmitting);
        Assert.True(spawner.IsRunning); // still particles alive
        world.RunFrames(3);
        Assert.Equal(0, spawner.Count);
        Assert.False(spawner.IsRunning);
        Assert.Equal(10, spawner.Emitted);
    }

    [Fact]
    public void Stop_lets_particles_live_out_clear_removes_them_and_emission_off_pauses()
    {
        using var world = AnimationFixture.NewWorld(out _);
        var spawner = Build(world);
        spawner.Looping = true;
        world.RunFrames(4);
        Assert.Equal(10, spawner.Emitted);
        spawner.EmissionEnabled = false;
        world.RunFrame();
        Assert.Equal(10, spawner.Emitted);
        // Switching emission off only pauses it: the looping spawner still counts as emitting
        // until Stop is called.
        Assert.True(spawner.IsEmitting);
        spawner.Stop();
        Assert.True(spawner.Count > 0);
        spawner.Clear();
        Assert.Equal(0, spawner.Count);
        Assert.False(spawner.IsRunning);
    }

    [Fact]
    public void Velocities_stay_in_range_gravity_bends_them_and_a_seed_repeats_the_run()
    {
        // Each call builds and disposes its own world, so equal results can come only from the
        // seed.
        Vector2 First(ulong seed)
        {
            using var world = AnimationFixture.NewWorld(out _);
            var spawner = Build(world, seed);
            spawner.GravityFactor = 2;
            world.RunFrame();
            var p = spawner[0];
            Assert.InRange(p.Velocity.X, -1, 1);
            // One frame of doubled gravity takes away at most 2 × 9.81 × 0.25 = 4.905, so the
            // lower bound is 2 − 4.905 = −2.905, less a small margin for rounding.
            Assert.InRange(p.Velocity.Y, 2 - (2 * 9.81f * 0.25f) - 0.001f, 4);
            return p.Velocity;
        }

        Assert.Equal(First(7), First(7));
        Assert.NotEqual(First(7), First(8));
    }
}
