/*
 * Times the spawners of the 101Home scene and follows their boxes through the pipe and the
 * returner, along with a rising balloon. The constructor loads the scene but doesn't wait for it
 * to turn on; each test calls EnterHome for that, after reading any starting values it needs.
 * Timings are then measured from the game time EnterHome returns.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class SampleWorldPropTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly Scene home;

    public SampleWorldPropTests()
    {
        world = GameWorld.WithContent(log);
        world.Scenes.Load("101Home");
        world.RunFrames(2);
        home = world.Find("/101Home")!.Get<Scene>()!;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Home_spawner_drops_boxes_at_1_7_and_13_seconds_that_leave_the_pipe_turned_and_recharged()
    {
        var spawner = world.Find("/101Home/Props/BoxSpawner")!.Get<Spawner>()!;
        var exit = world.Find("/101Home/Props/PipeExit")!;
        var entered = EnterHome();
        var times = new List<double>();
        var last = spawner.lastSpawn;
        Entity? sent = null;
        // Fourteen seconds take in the drop due at 13 and end well before another six-second
        // interval has passed.
        while (world.Clock.GameTime < entered + 14)
        {
            world.RunFrame();
            // A changed lastSpawn marks a drop. The spawner's own time is recorded, not the
            // frame's, and made relative to the entry.
            if (spawner.lastSpawn != last)
            {
                last = spawner.lastSpawn;
                times.Add(last - entered);
            }

            // Keeps the first box found within 0.6 of the exit's X and moving right faster than 1.
            // Dead targets are passed over before their position or body is read.
            sent ??= spawner.targets.FirstOrDefault(t => t.IsAlive && MathF.Abs(t.Position.X - exit.Position.X) < 0.6f && t.Get<PhysicsBody>()!.Velocity.X > 1f);
        }

        Assert.Equal(3, times.Count);
        Assert.Equal(1, times[0], 0.02);
        Assert.Equal(7, times[1], 0.02);
        Assert.Equal(13, times[2], 0.02);
        Assert.NotNull(sent);
        Assert.Equal(Charge.Negative, sent!.Get<Attractor>()!.charge);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Home_pool_boxes_come_back_through_the_returner_and_the_balloon_rises_to_its_ceiling()
    {
        var pool = world.Find("/101Home/Props/PoolSpawner")!.Get<Spawner>()!;
        var balloon = world.Find("/101Home/Props/Balloon")!;
        var start = balloon.Position.Y;
        EnterHome();
        world.RunFrames(600);

        // A second hand-out is possible only after a box has come back, so a count of two proves
        // the round trip.
        Assert.All(pool.objectPool, p => Assert.True(p!.handOuts >= 2, "each pooled box went out again"));
        Assert.True(balloon.Position.Y > start + 1.5f, "the balloon rose");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    // The game time at which home has turned on.
    private double EnterHome()
    {
        // Steps no frames when home is already on, in which case the current time is returned as
        // it is.
        if (!home.turnedOn)
        {
            world.RunFramesUntil(() => home.turnedOn, 120);
        }

        return world.Clock.GameTime;
    }
}
