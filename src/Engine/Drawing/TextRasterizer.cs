using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>Turns text into white glyphs on a transparent texture; the drawable's colour tints them.</summary>
public interface ITextRasterizer
{
    /// <summary>The pixel size of the block the text would rasterise to.</summary>
    Vector2 Measure(string text, int pixelSize, TextStyle style, float lineSpacing);

    /// <summary>The text rasterised, or null (with a warning) if it cannot be.</summary>
    Texture? Rasterize(string text, int pixelSize, TextStyle style, TextAlignment alignment, float lineSpacing, Logger log);
}

/// <summary>
/// The headless font: fixed-width metrics (⌈0.6 × size⌉ per character, lines ⌈1.25 × size⌉ apart) and solid
/// boxes for glyphs, so layout and bounds work without a font library.
/// </summary>
public sealed class BitmapFontRasterizer : ITextRasterizer
{
    /// <summary>The one shared instance (it holds no state).</summary>
    public static BitmapFontRasterizer Instance { get; } = new();

    /// <inheritdoc />
    public Vector2 Measure(string text, int pixelSize, TextStyle style, float lineSpacing)
    {
        ArgumentNullException.ThrowIfNull(text);
        var advance = (int)MathF.Ceiling(0.6f * pixelSize);
        var lineHeight = (int)MathF.Ceiling(1.25f * pixelSize);
        int lines = 1, longest = 0, current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }

            current++;
            longest = Math.Max(longest, current);
        }

        return new Vector2(longest * advance, lineHeight + ((lines - 1) * lineHeight * lineSpacing));
    }

    /// <inheritdoc />
    public Texture? Rasterize(string text, int pixelSize, TextStyle style, TextAlignment alignment, float lineSpacing, Logger log)
    {
        var size = Measure(text, pixelSize, style, lineSpacing);
        var width = Math.Max(1, (int)size.X);
        var height = Math.Max(1, (int)size.Y);
        var texture = new Texture(width, height, "text");
        var advance = (int)MathF.Ceiling(0.6f * pixelSize);
        var lineHeight = (int)MathF.Ceiling(1.25f * pixelSize);
        var lines = text.Split('\n');
        for (var l = 0; l < lines.Length; l++)
        {
            var line = lines[l];
            var lineWidth = line.Length * advance;
            var x0 = alignment switch { TextAlignment.Center => (width - lineWidth) / 2, TextAlignment.Right => width - lineWidth, _ => 0 };
            var y0 = (int)(l * lineHeight * lineSpacing);
            for (var c = 0; c < line.Length; c++)
            {
                if (char.IsWhiteSpace(line[c]))
                {
                    continue;
                }

                for (var y = y0 + (pixelSize / 8); y < Math.Min(height, y0 + pixelSize); y++)
                {
                    for (var x = x0 + (c * advance) + 1; x < Math.Min(width, x0 + ((c + 1) * advance) - 1); x++)
                    {
                        texture.Pixels[(y * width) + x] = 0xFFFFFFFF;
                    }
                }
            }
        }

        texture.MarkChanged();
        return texture;
    }
}
