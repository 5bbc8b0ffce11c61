/*
 * Pins the numbers RandomSource produces for fixed seeds and checks the bounds of the values
 * derived from them, so a change to the generator or to its scaling shows up as a failed
 * comparison.
 */
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class RandomSourceTests
{
    [Fact]
    public void Seed_0_gives_the_reference_xoshiro256_star_star_sequence()
    {
        var random = new RandomSource(0);
        Assert.Equal(0x99ec5f36cb75f2b4UL, random.NextUInt64());
        Assert.Equal(0xbf6e1f784956452aUL, random.NextUInt64());
        Assert.Equal(0x1a5f849d4933e6e0UL, random.NextUInt64());
        Assert.Equal(0x6aa594f1262d2d2cUL, random.NextUInt64());
    }

    [Fact]
    public void Seed_0_floats_and_ints_are_stable()
    {
        // Value takes the top 24 bits of one word and divides by 2^24 - 1, so 1 itself can come
        // out. The second check reads the next word: 0xbf6e1f / 0xffffff is about 0.74777.
        var floats = new RandomSource(0);
        Assert.Equal((float)(0x99ec5f36cb75f2b4UL >> 40) / 16777215f, floats.Value());
        Assert.Equal(0.7477741f, floats.Value(), 6);

        var ints = new RandomSource(0);
        // As fractions of 2^64 the four reference words are about 0.60, 0.75, 0.10 and 0.42; times
        // ten and rounded down they give these values.
        Assert.Equal([6, 7, 1, 4], new[] { ints.Range(0, 10), ints.Range(0, 10), ints.Range(0, 10), ints.Range(0, 10) });
    }

    [Fact]
    public void Values_stay_within_their_bounds()
    {
        var random = new RandomSource(0);
        var seen = new bool[7];
        for (var i = 0; i < 20_000; i++)
        {
            var u = random.Value();
            Assert.InRange(u, 0f, 1f);
            Assert.InRange(random.Range(-2.5f, 4f), -2.5f, 4f);
            var n = random.Range(-3, 4);
            Assert.InRange(n, -3, 3);
            // Maps -3..3 onto 0..6, so the check after the loop proves that both ends really
            // occur.
            seen[n + 3] = true;
            // This span is 2^32 - 1, which does not fit in an int.
            Assert.InRange(random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
            Assert.True(random.InsideUnitDisc().LengthSquared() <= 1f);
        }

        Assert.All(seen, Assert.True);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, -5)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_int_range_gives_its_lower_end(int a, int b) => Assert.Equal(a, new RandomSource(0).Range(a, b));

    [Fact]
    public void Other_instances_follow_their_own_seeds()
    {
        var a = new RandomSource(1);
        var b = new RandomSource(1);
        var c = new RandomSource(2);
        var first = a.NextUInt64();

        Assert.Equal(first, b.NextUInt64());
        Assert.NotEqual(first, c.NextUInt64());
    }
}
