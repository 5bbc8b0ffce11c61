using System;
using System.Globalization;
using System.Linq;
using StbImageSharp;

namespace Brassholm.Engine;

/// <summary>A decoded image: 8-bit RGBA pixels, rows from the top.</summary>
public sealed class ImageData
{
    /// <summary>Largest width or height of an image resource.</summary>
    public const int MaxSide = 16384;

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
            // The size is read first, so that an image too large to draw is refused before it is decoded.
            var info = ImageInfo.FromStream(new System.IO.MemoryStream(bytes, writable: false));
            if (info is { } size && (size.Width > MaxSide || size.Height > MaxSide))
            {
                request.World.Log.ErrorOnce(
                    "image:" + request.Path,
                    string.Create(CultureInfo.InvariantCulture, $"{request.FileLabel}: {size.Width}×{size.Height} refused: images are at most {MaxSide} pixels on a side"));
                return null;
            }

            var result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new ImageData(request.Path, result.Width, result.Height, result.Data);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or System.IO.IOException)
        {
            request.World.Log.ErrorOnce("image:" + request.Path, $"{request.FileLabel}: not a readable image: {Readable(ex.Message)}");
            return null;
        }
    }

    // The decoder's messages can be NUL bytes, or a chunk name, for truncated data.
    internal static string Readable(string message)
    {
        var text = new string(message.Where(static c => !char.IsControl(c)).ToArray()).Trim();
        return text.Length == 0 ? "the data is truncated or damaged"
            : !text.Contains(' ', StringComparison.Ordinal) ? $"the data is truncated or damaged (at {text})"
            : text;
    }
}
