using System.Runtime.InteropServices;

namespace Brassholm.Framework.FastMath;

/// <summary>Cheap arithmetic: the approximate square root by the inverse-square-root bit trick, and a float/int bit view.</summary>
public static class Math
{
    private const int MagicEstimate = 0x5F375A86;

    /// <summary>The four bytes of a float read as an integer and back.</summary>
    [StructLayout(LayoutKind.Explicit)]
    public struct FloatIntUnion
    {
        /// <summary>The value as a float.</summary>
        [FieldOffset(0)]
        public float f;

        /// <summary>The same bits as a signed integer.</summary>
        [FieldOffset(0)]
        public int tmp;
    }

    /// <summary>Approximately √z with one refinement step (within about 0.2 %).</summary>
    public static float Frsqrte(float z) => Approximate(z, 1);

    /// <summary>Approximately √z with two refinement steps.</summary>
    public static float Frsqrte2(float z) => Approximate(z, 2);

    private static float Approximate(float z, int refinements)
    {
        // Callers pass squared lengths; anything that is not a positive number (0, negatives, NaN) gives 0
        // so that no NaN reaches forces or sound levels.
        if (!(z > 0f))
        {
            return 0f;
        }

        if (float.IsPositiveInfinity(z))
        {
            return z;
        }

        var bits = new FloatIntUnion { f = z };
        bits.tmp = MagicEstimate - (bits.tmp >> 1);
        var y = bits.f;
        for (var i = 0; i < refinements; i++)
        {
            y *= 1.5f - (0.5f * z * y * y);
        }

        return y * z;
    }
}
