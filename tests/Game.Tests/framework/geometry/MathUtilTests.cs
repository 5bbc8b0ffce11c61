/*
 * Checks the integer GCD and LCM helpers in their pair, list and seed-plus-list forms, including
 * signs, zeros, empty lists and overflow. The list forms reduce to repeated pair calls from the
 * left, so the pair rules carry over to them. An LCM too large for an int yields 0 and a logged
 * error, which is why the overflow tests open a world to capture the message.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public class MathUtilTests
{
    /// <summary>
    /// The sign falls out of the remainders: 12 and -18 go to -18 and 12, then 12 and -6, which
    /// ends at -6. The last row matters because int.MinValue % -1 can throw an OverflowException in
    /// C#.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(18, 12, 6)]
    [InlineData(7, 0, 7)]
    [InlineData(0, 7, 7)]
    [InlineData(-12, 18, 6)]
    [InlineData(12, -18, -6)]
    [InlineData(int.MinValue, -1, -1)]
    public void GCD_follows_Euclid_with_the_dividends_sign(int a, int b, int expected) =>
        Assert.Equal(expected, MathUtil.GCD(a, b));

    [Fact]
    public void List_forms_fold_from_the_left()
    {
        // LCM(4, 6) is 12, and LCM(12, 10) is 60.
        Assert.Equal(60, MathUtil.LCM([4, 6, 10]));
        Assert.Equal(6, MathUtil.GCD([12, 18, 30]));
        Assert.Equal(9, MathUtil.GCD([9]));
        Assert.Equal(9, MathUtil.LCM([9]));
        Assert.Equal(6, MathUtil.GCD(12, [18, 30]));
        Assert.Equal(60, MathUtil.LCM(4, [6, 10]));
    }

    [Fact]
    public void Empty_lists_give_the_identities()
    {
        // Folding starts from the value that changes nothing: GCD(x, 0) is x and LCM(x, 1) is x.
        Assert.Equal(0, MathUtil.GCD([]));
        Assert.Equal(1, MathUtil.LCM([]));
        Assert.Equal(5, MathUtil.GCD(5, []));
        Assert.Equal(5, MathUtil.LCM(5, []));
    }

    /// <summary>
    /// For -4 and 6 the product -24 over the divisor 2 gives -12. The row of two zeros has a
    /// divisor of 0, so it must not reach the division.
    /// </summary>
    [Theory]
    [InlineData(4, 6, 12)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 5, 0)]
    [InlineData(-4, 6, -12)]
    public void LCM_is_the_product_over_the_divisor(int a, int b, int expected) =>
        Assert.Equal(expected, MathUtil.LCM(a, b));

    [Fact]
    public void LCM_whose_product_overflows_but_whose_multiple_fits_is_found()
    {
        // 65536 × 65536 does not fit in an int, their multiple does.
        Assert.Equal(65536, MathUtil.LCM(65536, 65536));
    }

    [Fact]
    public void LCM_that_does_not_fit_is_zero_instead_of_a_crash()
    {
        using var test = new TestWorld();
        // The two are odd and differ by 2, so they share no factor and their multiple is the full
        // product, 4295229443, above int.MaxValue.
        Assert.Equal(0, MathUtil.LCM(65537, 65539));
        Assert.Contains("does not fit", Assert.Single(test.Messages(LogLevel.Error)), System.StringComparison.Ordinal);
    }
}

public class MathUtilLogTests
{
    [Fact]
    public void LCM_that_does_not_fit_is_logged()
    {
        var log = new Brassholm.Engine.LogCapture();
        using var world = GameWorld.Create(log);

        // The fold fails at its first pair, and the resulting 0 stays 0 when combined with 2.
        Assert.Equal(0, MathUtil.LCM([65537, 65539, 2]));
        Assert.True(log.Contains("LCM of 65537 and 65539 does not fit"));
    }
}
