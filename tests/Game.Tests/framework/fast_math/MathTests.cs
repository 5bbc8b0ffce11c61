/*
 * Checks the fast square roots against exact values, and the union that views a float's bits as an
 * int. The alias makes Math mean the game's class here, so exact roots come from MathF.
 */
using System;
using Xunit;
using Math = Brassholm.Framework.FastMath.Math;

namespace Brassholm.Game.Tests.Framework;

public class MathTests
{
    [Fact]
    public void Fast_square_roots_of_four_have_their_single_precision_accuracy()
    {
        float one = Math.Frsqrte(4f);
        float two = Math.Frsqrte2(4f);

        Assert.Equal(1.9966162f, one);
        // The one-step form falls about 0.0034 short of 2, while the second form stays within
        // 0.00001.
        Assert.InRange(2f - one, 0.003f, 0.004f);
        Assert.InRange(2f - two, 0f, 0.00001f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-4f)]
    [InlineData(float.NaN)]
    public void Fast_square_root_outside_its_domain_is_zero(float z)
    {
        Assert.Equal(0f, Math.Frsqrte(z));
        Assert.Equal(0f, Math.Frsqrte2(z));
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(12345.678f)]
    [InlineData(1e30f)]
    public void Fast_square_root_stays_close_across_magnitudes(float z)
    {
        var exact = MathF.Sqrt(z);
        // The ratio makes the bound relative, so one range serves 0.01 and 1e30 alike.
        Assert.InRange(Math.Frsqrte(z) / exact, 0.998f, 1.0001f);
        Assert.InRange(Math.Frsqrte2(z) / exact, 0.99999f, 1.00001f);
    }

    [Fact]
    public void Float_int_union_reads_the_bits_of_a_float()
    {
        var union = new Math.FloatIntUnion { f = 1f };
        Assert.Equal(0x3F800000, union.tmp);
        // The literal exceeds int.MaxValue, so the cast needs unchecked.
        union.tmp = unchecked((int)0xC0000000);
        Assert.Equal(-2f, union.f);
    }
}
