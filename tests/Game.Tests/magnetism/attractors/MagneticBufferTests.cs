/*
 * Checks how a magnetic buffer turns the amounts added before a step into a strength between its
 * limits. Each test adds amounts, runs a frame so that they are folded in, and then reads
 * Strength.
 */
using Brassholm.Engine;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class MagneticBufferTests
{
    /// <summary>
    /// With default limits the rows fit factor × (0.5 + 0.5 × added / cap), the quotient held
    /// between -1 and 1. A cap of 2 with 1 added gives 0.5 + 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 0f, 0.5f)]
    [InlineData(1, 1f, -3f, 0f)]
    [InlineData(1, 1f, 0.5f, 0.75f)]
    [InlineData(1, 1f, 7f, 1f)]
    [InlineData(2, 1f, 1f, 0.75f)]
    [InlineData(1, 0.5f, 0f, 0.25f)]
    [InlineData(1, 0f, 0.5f, 0f)]
    [InlineData(1, 0f, -3f, 0f)]
    public void Strength_folds_the_step_amount_between_the_limits(int cap, float factor, float added, float expected)
    {
        using var world = GameWorld.Create(new LogCapture(), 20_000_000);
        var buffer = world.CreateEntity("Box").Add<MagneticBuffer>();
        buffer.dynamicAmplitudeCap = cap;
        buffer.SetMalfunctionFactor(factor);

        Assert.Equal(0f, buffer.Strength);
        buffer.AddDynamicStrength(added);
        world.RunFrame();

        Assert.Equal(expected, buffer.Strength, 1e-5f);
    }

    [Fact]
    public void Amounts_count_for_one_step_only_and_custom_limits_map_linearly()
    {
        using var world = GameWorld.Create(new LogCapture(), 20_000_000);
        var buffer = world.CreateEntity("Box").Add<MagneticBuffer>();
        buffer.minStrength = 0.2f;
        buffer.idleStrength = 0.4f;
        buffer.maxStrength = 2f;

        // Negative amounts move from idle towards the minimum, so -0.5 lands halfway at 0.3.
        // Positive ones move towards the maximum: 0.4 + 0.25 × 1.6 = 0.8. A frame with nothing
        // added returns to 0.4.
        buffer.AddDynamicStrength(-0.5f);
        world.RunFrame();
        Assert.Equal(0.3f, buffer.Strength, 1e-5f);

        buffer.AddDynamicStrength(0.25f);
        world.RunFrame();
        Assert.Equal(0.8f, buffer.Strength, 1e-5f);

        world.RunFrame();
        Assert.Equal(0.4f, buffer.Strength, 1e-5f);
    }
}
