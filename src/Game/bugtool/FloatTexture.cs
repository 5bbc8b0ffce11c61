using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>
/// An image whose pixels are four single-precision channels (red, green, blue, alpha in 0..1), row by row from the
/// top: the form the screenshot scaler works in.
/// </summary>
public sealed class FloatTexture
{
    private Vector4[] pixels;

    /// <summary>A texture of the given size, transparent black.</summary>
    public FloatTexture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        }

        Width = width;
        Height = height;
        pixels = new Vector4[width * height];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>The pixels, row by row from the top.</summary>
    public Vector4[] GetPixels() => pixels;

    /// <summary>Takes over <paramref name="newPixels"/> as the pixels of a texture of the new size.</summary>
    public void Resize(int width, int height, Vector4[] newPixels)
    {
        ArgumentNullException.ThrowIfNull(newPixels);
        if (width <= 0 || height <= 0 || newPixels.Length != width * height)
        {
            throw new ArgumentException("The pixels must hold width × height colours.", nameof(newPixels));
        }

        Width = width;
        Height = height;
        pixels = newPixels;
    }

    /// <summary>
    /// The bilinear sample at normalised coordinates (0..1 across, 0..1 down), the texel centres at (i + 0.5) / size,
    /// clamped at the edges.
    /// </summary>
    public Vector4 GetPixelBilinear(float u, float v) => Sample(pixels, Width, Height, u, v);

    /// <summary>The bilinear sample of pixels of the given size, as <see cref="GetPixelBilinear"/>.</summary>
    public static Vector4 Sample(Vector4[] pixels, int width, int height, float u, float v)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var x = Math.Clamp((u * width) - 0.5f, 0, width - 1);
        var y = Math.Clamp((v * height) - 0.5f, 0, height - 1);
        var x0 = (int)x;
        var y0 = (int)y;
        var x1 = Math.Min(x0 + 1, width - 1);
        var y1 = Math.Min(y0 + 1, height - 1);
        var top = Vector4.Lerp(pixels[(y0 * width) + x0], pixels[(y0 * width) + x1], x - x0);
        var bottom = Vector4.Lerp(pixels[(y1 * width) + x0], pixels[(y1 * width) + x1], x - x0);
        return Vector4.Lerp(top, bottom, y - y0);
    }

    /// <summary>The pixels of an engine texture.</summary>
    public static FloatTexture From(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var result = new FloatTexture(texture.Width, texture.Height);
        var source = texture.Pixels;
        for (var i = 0; i < source.Length; i++)
        {
            var c = ColorRgba.FromArgb(source[i]);
            result.pixels[i] = new Vector4(c.R, c.G, c.B, c.A);
        }

        return result;
    }

    /// <summary>An engine texture of these pixels, each channel clamped to 0..1.</summary>
    public Texture ToTexture(string name = "")
    {
        var texture = new Texture(Width, Height, name);
        var target = texture.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = Vector4.Clamp(pixels[i], Vector4.Zero, Vector4.One);
            target[i] = new ColorRgba(p.X, p.Y, p.Z, p.W).ToArgb();
        }

        texture.MarkChanged();
        return texture;
    }
}
