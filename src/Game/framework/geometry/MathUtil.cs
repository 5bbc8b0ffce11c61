using System.Collections.Generic;

namespace Brassholm.Framework;

/// <summary>Greatest common divisor and least common multiple of integers and integer lists.</summary>
public static class MathUtil
{
    /// <summary>Euclid's greatest common divisor; the remainder takes the sign of the dividend.</summary>
    public static int GCD(int a, int b)
    {
        while (b != 0)
        {
            // int.MinValue % -1 overflows in .NET; its true remainder is 0.
            var remainder = b == -1 ? 0 : a % b;
            a = b;
            b = remainder;
        }

        return a;
    }

    /// <summary>The divisor of <paramref name="a"/> and every element of the list, folded from the left.</summary>
    public static int GCD(int a, IReadOnlyList<int> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            a = GCD(a, list[i]);
        }

        return a;
    }

    /// <summary>The divisor of every element, folded from the left; 0 for an empty list.</summary>
    public static int GCD(IReadOnlyList<int> list)
    {
        if (list.Count == 0)
        {
            return 0;
        }

        var result = list[0];
        for (var i = 1; i < list.Count; i++)
        {
            result = GCD(result, list[i]);
        }

        return result;
    }

    /// <summary>a × b / GCD(a, b), or 0 when the divisor is 0 or the multiple does not fit in an int (logged).</summary>
    public static int LCM(int a, int b)
    {
        var g = GCD(a, b);
        if (g == 0)
        {
            return 0;
        }

        // The product is formed in 64 bits, so a multiple that fits is found even when a × b alone would not.
        var multiple = (long)a * b / g;
        if (multiple is > int.MaxValue or < int.MinValue)
        {
            GameLog.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"LCM of {a} and {b} does not fit in an int"));
            return 0;
        }

        return (int)multiple;
    }

    /// <summary>The multiple of <paramref name="a"/> and every element of the list, folded from the left.</summary>
    public static int LCM(int a, IReadOnlyList<int> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            a = LCM(a, list[i]);
        }

        return a;
    }

    /// <summary>The multiple of every element, folded from the left; 1 for an empty list.</summary>
    public static int LCM(IReadOnlyList<int> list)
    {
        if (list.Count == 0)
        {
            return 1;
        }

        var result = list[0];
        for (var i = 1; i < list.Count; i++)
        {
            result = LCM(result, list[i]);
        }

        return result;
    }
}
