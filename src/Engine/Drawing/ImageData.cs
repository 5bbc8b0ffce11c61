using System;
using StbImageSharp;

namespace Brassholm.Engine;

/// <summary>A decoded image: 8-bit RGBA pixels, rows from the top.</summary>
public sealed class ImageData
{
    private ImageData(string name, int width, int height, byte[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>The resource path it was loaded from, or the name given in code.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Width × height × 4 bytes: red, green, blue, alpha; the first row is the top one.</summary>
    public byte[] Pixels { get; }

    /// <summary>Makes an image from RGBA pixels, which it keeps.</summary>
    public static ImageData Create(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
        {
            throw new ArgumentException("The pixel buffer must hold width × height × 4 bytes.", nameof(rgba));
        }

        return new ImageData(name, width, height, rgba);
    }

    /// <summary>Decodes a PNG file; null with an error line if it is not a readable image.</summary>
    internal static object? Load(ResourceRequest request)
    {
        var bytes = request.ReadBytes();
        try
        {
            var result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new ImageData(request.Path, result.Width, result.Height, result.Data);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            request.World.Log.ErrorOnce("image:" + request.Path, $"{request.FileLabel}: not a readable image: {ex.Message}");
            return null;
        }
    }
}
