/*
 * Checks the paternoster, the belt, the cogs and the wind of the 101Home scene once they have run
 * for a while. Each test starts from a new world whose home scene the constructor turns on
 * directly instead of waiting for it. The tests compare live positions, speeds and angles with
 * values worked out from the mechanisms' own fields, then require a log without warnings.
 */
using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class SampleWorldMechanismTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public SampleWorldMechanismTests()
    {
        world = GameWorld.WithContent(log);
        world.Scenes.Load("101Home");
        world.RunFrames(2);
        world.Find("/101Home")!.Get<Scene>()!.TurnOn();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Home_paternoster_runs_four_cars_a_quarter_track_apart()
    {
        world.RunFrames(120);
        var elevator = world.FindOfType<Elevator>()!;

        Assert.Equal(4, elevator.karts.Length);
        // Shows that the cars have travelled, so the spacing below isn't just their starting
        // layout.
        Assert.True(elevator.pathPast > 0f);
        for (var i = 0; i < 4; i++)
        {
            // Car i belongs i/4 of the way along the track, so car 2 sits at 0.5. The slot is
            // turned into world space before it is compared with the body, to two decimals.
            var slot = elevator.Entity.TransformPoint(elevator.Coord(i / 4f, 0f));
            var car = elevator.karts[i].Entity.Get<PhysicsBody>()!.StepPosition;
            Assert.Equal(slot.X, car.X, 2);
            Assert.Equal(slot.Y, car.Y, 2);
        }

        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Home_belt_carries_its_box_at_150_times_its_speed()
    {
        var belt = world.FindOfType<Autowalk>()!;
        var box = world.Find("/101Home/Mechanisms/BeltBox")!.Get<PhysicsBody>()!;
        world.RunFrames(50);

        // The expected velocity follows the belt's own field: a speed of 0.02 would call for 3.
        Assert.Equal(150f * belt.speed, box.Velocity.X, 1);
        Assert.True(belt.tileAnimation!.useFramerateOverride);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Home_slave_cog_turns_against_its_master_and_the_wind_lifts_its_box()
    {
        var master = world.Find("/101Home/Mechanisms/MasterCog")!.Get<Cog>()!;
        var slave = world.Find("/101Home/Mechanisms/SlaveCog")!.Get<Cog>()!;
        var windBox = world.Find("/101Home/Mechanisms/WindBox")!;
        var start = windBox.Position.Y;
        var highest = start;
        for (var i = 0; i < 120; i++)
        {
            world.RunFrame();
            highest = MathF.Max(highest, windBox.Position.Y);
        }

        var turned = master.Entity.LocalEulerAngles.Z - master.initialRotation;
        // Proves a real turn that stays within one revolution. A master turn of 90 degrees then
        // puts the slave at 315: half the angle, the other way round, wrapped below 360.
        Assert.InRange(turned, 20f, 340f);
        // The slave follows the angle the master had at its frame step, before the spin clip turned it on.
        Assert.Equal((360f - (turned / 2f)) % 360f, slave.Entity.LocalEulerAngles.Z, 1.0);
        Assert.Contains(master.audioSources!.pool, s => s.Clip?.Name.Contains("tick", StringComparison.Ordinal) == true);
        Assert.True(highest > start + 0.5f);
        Assert.Empty(log.At(LogLevel.Warning));
    }
}
