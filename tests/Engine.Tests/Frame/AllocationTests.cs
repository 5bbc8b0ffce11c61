using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class AllocationTests
{
    [Fact]
    public void A_steady_frame_loop_allocates_nothing_on_the_world_thread()
    {
        using var world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });
        BenchmarkScenes.BuildFrameLoopScene(world, 1_000);
        world.RunFrames(120);

        var allocated = AllocationCounter.Measure(() => world.RunFrames(600));

        Assert.Equal(0, allocated);
    }
}
