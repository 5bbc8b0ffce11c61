/*
 * Asserts that settled frames and calls by name allocate no managed memory. Each test builds its
 * scene and runs the code once or for some frames before AllocationCounter.Measure, so that
 * one-time allocations fall outside the measured part. The lambda passed to Measure is created
 * before the measuring starts.
 */
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class AllocationTests
{
    [Fact]
    public void A_steady_frame_loop_allocates_nothing_on_the_world_thread()
    {
        using var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), FrameLengthNanoseconds = 20_000_000 });
        BenchmarkScenes.BuildFrameLoopScene(world, 1_000);
        world.RunFrames(120);

        var allocated = AllocationCounter.Measure(() => world.RunFrames(600));

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_steady_state_world_of_every_module_allocates_nothing_per_frame()
    {
        using var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), FrameLengthNanoseconds = 20_000_000 });
        BenchmarkScenes.BuildSteadyStateScene(world);
        world.RunFrames(120);

        var allocated = AllocationCounter.Measure(() => world.RunFrames(600));

        Assert.Equal(0, allocated);
        // A warning or error at any point, the warm-up included, fails the test.
        Assert.Equal(0, world.Log.WarningCount + world.Log.ErrorCount);
    }

    [Fact]
    public void Calling_a_named_operation_allocates_nothing()
    {
        using var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture() });
        var entity = world.CreateEntity("E");
        entity.Add<BenchmarkScenes.FixedStepper>();
        var target = entity.Add<Ticker>();
        // The first call by name is made outside the measurement, so any set-up it needs is not
        // counted.
        entity.Call(nameof(Ticker.Tick));

        var allocated = AllocationCounter.Measure(() =>
        {
            for (var i = 0; i < 600; i++)
            {
                entity.Call(nameof(Ticker.Tick));
            }
        });

        Assert.Equal(0, allocated);
        // Together with the call above, 600 measured calls make at least 601 ticks. This proves
        // that Call reached Tick, since a call that did nothing would allocate nothing either.
        Assert.True(target.Ticks > 600);
    }

    private sealed class Ticker : Behavior
    {
        public int Ticks { get; private set; }

        public void Tick() => Ticks++;
    }
}
