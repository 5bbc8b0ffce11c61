/*
 * Drives a world without an open audio device and checks that one 600-second frame moves the audio
 * clock by only 0.3 to 1/3 of a second, while the next 20 ms frame counts in full.
 */
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class AudioSystemTests
{
    [Fact]
    public void Without_a_device_a_long_stall_mixes_at_most_a_third_of_a_second_and_then_time_goes_on_normally()
    {
        using var world = new TestWorld(new WorldOptions { Capture = new LogCapture() }).World;
        world.RunFrame(20_000_000);
        var before = world.Audio.Clock;

        world.RunFrame(600_000_000_000);
        var afterStall = world.Audio.Clock;
        world.RunFrame(20_000_000);

        Assert.InRange(afterStall - before, 0.3, 1.0 / 3 + 1e-9);
        Assert.Equal(0.02, world.Audio.Clock - afterStall, 3);
    }
}
