using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>A linear RGBA colour with float channels, usually in 0..1.</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white, the neutral colour for multiplication.</summary>
    public static ColorRgba White => new(1f, 1f, 1f, 1f);

    /// <summary>Opaque black.</summary>
    public static ColorRgba Black => new(0f, 0f, 0f, 1f);

    /// <summary>Fully transparent black.</summary>
    public static ColorRgba Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Channel-wise product.</summary>
    public static ColorRgba operator *(ColorRgba a, ColorRgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Channel-wise product with a scalar.</summary>
    public static ColorRgba operator *(ColorRgba a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);

    /// <summary>Channel-wise sum.</summary>
    public static ColorRgba operator +(ColorRgba a, ColorRgba b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Linear interpolation, t unclamped.</summary>
    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>A colour from 0..255 bytes.</summary>
    public static ColorRgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The colour as a vector (x = red … w = alpha).</summary>
    public Vector4 ToVector() => new(R, G, B, A);

    /// <summary>Packs the colour, clamped, as 0xAARRGGBB.</summary>
    public uint ToArgb() =>
        ((uint)ToByte(A) << 24) | ((uint)ToByte(R) << 16) | ((uint)ToByte(G) << 8) | ToByte(B);

    /// <summary>Unpacks 0xAARRGGBB.</summary>
    public static ColorRgba FromArgb(uint argb) =>
        FromBytes((byte)(argb >> 16), (byte)(argb >> 8), (byte)argb, (byte)(argb >> 24));

    /// <summary>A channel clamped to 0..1 and scaled to a byte, rounding to nearest.</summary>
    public static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
