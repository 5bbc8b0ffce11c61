using System;

namespace Brassholm;

/// <summary>A growable bit set over bytes: bit i lives in byte i / 8 under mask 1 &lt;&lt; (i mod 8); false beyond its bytes.</summary>
public sealed partial class BoolArray
{
    /// <summary>The bytes holding the bits.</summary>
    public byte[] bytes = [];

    /// <summary>The bit at <paramref name="index"/>; false for negative indices and beyond the bytes.</summary>
    public bool Get(int index) => index >= 0 && index / 8 < bytes.Length && (bytes[index / 8] & (1 << (index % 8))) != 0;

    /// <summary>Sets or clears the bit at <paramref name="index"/>, growing the bytes as needed; negative indices are ignored.</summary>
    public void Set(int index, bool value)
    {
        if (index < 0)
        {
            return;
        }

        if (index / 8 >= bytes.Length)
        {
            if (!value)
            {
                return;
            }

            Array.Resize(ref bytes, (index / 8) + 1);
        }

        if (value)
        {
            bytes[index / 8] |= (byte)(1 << (index % 8));
        }
        else
        {
            bytes[index / 8] &= (byte)~(1 << (index % 8));
        }
    }
}
