/*
 * Pins the level scale: six units halve the gain, so 48 gives 2^-8, while 0 is exactly silent.
 */
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class SoundToolTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(96f, 1f)]
    [InlineData(48f, 1f / 256f)]
    [InlineData(12f, 1f / 16384f)]
    public void Volume_scale_maps_to_linear_gain_with_96_as_full(float value, float expected) =>
        Assert.Equal(expected, SoundTool.DecibelToLinear(value), expected * 1e-3f);
}
