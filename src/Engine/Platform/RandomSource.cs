using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// A seedable random source (xoshiro256**, its state seeded by SplitMix64). The world shares one; code that needs its
/// own sequence makes another instance with its own seed.
/// </summary>
public sealed class RandomSource
{
    private ulong s0;
    private ulong s1;
    private ulong s2;
    private ulong s3;

    /// <summary>A source whose sequence is fixed by the seed.</summary>
    public RandomSource(ulong seed) => Reseed(seed);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Reseed(ulong seed)
    {
        var x = seed;
        s0 = SplitMix64(ref x);
        s1 = SplitMix64(ref x);
        s2 = SplitMix64(ref x);
        s3 = SplitMix64(ref x);
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextUInt64()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 45);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included: the top 24 bits over 2²⁴ − 1.</summary>
    public float Value() => (NextUInt64() >> 40) / 16777215f;

    /// <summary>a + (b − a)u for u = <see cref="Value"/>.</summary>
    public float Range(float a, float b) => a + ((b - a) * Value());

    /// <summary>An int in [a, b), unbiased (Lemire's method); a if b ≤ a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a)
        {
            return a;
        }

        var range = (ulong)((long)b - a);
        var m = (NextUInt64() >> 32) * range;
        var low = (uint)m;
        if (low < range)
        {
            var threshold = (uint)((1UL << 32) - range) % (uint)range;
            while (low < threshold)
            {
                m = (NextUInt64() >> 32) * range;
                low = (uint)m;
            }
        }

        return (int)(a + (long)(m >> 32));
    }

    /// <summary>A point in the unit disc (boundary included), uniform, by rejection from the square.</summary>
    public Vector2 InsideUnitDisc()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1)
            {
                return p;
            }
        }
    }

    private static ulong SplitMix64(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
