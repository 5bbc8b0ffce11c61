using System;
using StbImageSharp;

namespace Brassholm.Engine;

/// <summary>
/// An image held as 0xAARRGGBB pixels, top row first. Backends upload it on first use and again after each change.
/// </summary>
public sealed class Texture
{
    private readonly uint[] pixels;

    /// <summary>Creates a texture filled with transparent black.</summary>
    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be between 1×1 and 64 Mpixels, not {width}×{height}.");
        }

        Width = width;
        Height = height;
        Name = name ?? "";
        pixels = new uint[width * height];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>A name for logs.</summary>
    public string Name { get; set; }

    /// <summary>Raises on every change, so backends know to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>False once destroyed; a destroyed texture draws as nothing.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>The pixels, 0xAARRGGBB, row by row from the top; call <see cref="MarkChanged"/> after writing.</summary>
    public Span<uint> Pixels => pixels;

    internal uint[] PixelArray => pixels;

    /// <summary>The pixel at (x, y), y down from the top.</summary>
    public ColorRgba GetPixel(int x, int y) => ColorRgba.FromArgb(pixels[(y * Width) + x]);

    /// <summary>Sets the pixel at (x, y), y down from the top.</summary>
    public void SetPixel(int x, int y, ColorRgba color)
    {
        pixels[(y * Width) + x] = color.ToArgb();
        Version++;
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(ColorRgba color)
    {
        Array.Fill(pixels, color.ToArgb());
        Version++;
    }

    /// <summary>Tells backends the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Frees the texture now; renderers using it draw nothing.</summary>
    public void Destroy()
    {
        IsAlive = false;
        Version++;
    }

    /// <summary>A single-colour texture.</summary>
    public static Texture Solid(int width, int height, ColorRgba color, string name = "")
    {
        var texture = new Texture(width, height, name);
        texture.Fill(color);
        return texture;
    }

    /// <summary>A texture holding a decoded image's pixels.</summary>
    public static Texture FromImage(ImageData image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var texture = new Texture(image.Width, image.Height, image.Name);
        var data = image.Pixels;
        for (var i = 0; i < texture.pixels.Length; i++)
        {
            var o = i * 4;
            texture.pixels[i] = ((uint)data[o + 3] << 24) | ((uint)data[o] << 16) | ((uint)data[o + 1] << 8) | data[o + 2];
        }

        return texture;
    }

    /// <summary>Encodes the pixels as a PNG image (straight alpha, 8 bits a channel).</summary>
    public byte[] EncodePng()
    {
        var rgba = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            rgba[i * 4] = (byte)(p >> 16);
            rgba[(i * 4) + 1] = (byte)(p >> 8);
            rgba[(i * 4) + 2] = (byte)p;
            rgba[(i * 4) + 3] = (byte)(p >> 24);
        }

        using var stream = new System.IO.MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Decodes a PNG, JPEG, BMP or TGA image; null with a logged warning if it cannot be read.</summary>
    public static Texture? Decode(ReadOnlySpan<byte> encoded, string name, Logger? log = null)
    {
        try
        {
            var image = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
            var texture = new Texture(image.Width, image.Height, name);
            var data = image.Data;
            for (var i = 0; i < texture.pixels.Length; i++)
            {
                var o = i * 4;
                texture.pixels[i] = ((uint)data[o + 3] << 24) | ((uint)data[o] << 16) | ((uint)data[o + 1] << 8) | data[o + 2];
            }

            return texture;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            log?.Warning($"Could not decode the image {name}: {ImageData.Readable(ex.Message)}");
            return null;
        }
    }
}
