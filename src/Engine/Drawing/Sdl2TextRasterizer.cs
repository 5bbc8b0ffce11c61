/*
 * Turns strings into pixel sizes or ARGB textures, one native surface per line of text. Measure
 * and Rasterize both take the lock, get a font handle from FontFor, set the style on it and split
 * the text at line feeds; when FontFor returns 0, both hand the whole request to the bitmap font
 * instead, so size and image come from the same kind of font. Rasterize then checks the size,
 * renders the lines, and copies them into one texture. The font cache and the failure flag are
 * static state, to be touched under the lock.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Threading;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>
/// Text through SDL2_ttf with DejaVu Sans. Fonts open once per pixel size, under a process-wide lock that also
/// covers rendering, since the font library does not promise concurrent use of one face.
/// </summary>
public sealed class Sdl2TextRasterizer : ITextRasterizer
{
    /// <summary>The font file every text uses.</summary>
    public const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Largest text image, in pixels; larger ones are refused (the texture alone would take a quarter GB).</summary>
    public const int MaxPixels = 1 << 26;

    private static readonly Lock Gate = new();
    /// <summary>
    /// Keyed by pixel size alone: bold and italic share the handle of the plain font. Entries are
    /// not removed here, so a handle handed out stays usable.
    /// </summary>
    private static readonly Dictionary<int, nint> Fonts = [];
    /// <summary>
    /// Set when the library or the font file is missing and not reset, so later sizes go to the
    /// bitmap font without another try.
    /// </summary>
    private static bool initFailed;

    private Sdl2TextRasterizer()
    {
    }

    /// <summary>The one instance.</summary>
    public static Sdl2TextRasterizer Instance { get; } = new();

    /// <inheritdoc />
    public Vector2 Measure(string text, int pixelSize, TextStyle style, float lineSpacing)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (Gate)
        {
            var font = FontFor(pixelSize, null);
            if (font == 0)
            {
                return BitmapFontRasterizer.Instance.Measure(text, pixelSize, style, lineSpacing);
            }

            // The style is state of the shared handle, and the previous call may have left another
            // one, so it is set before anything is measured.
            Sdl2Ttf.TTF_SetFontStyle(font, ToTtfStyle(style));
            var lines = text.Split('\n');
            var width = 0;
            foreach (var line in lines)
            {
                // An empty line, or one that cannot be sized, adds no width but still counts in
                // the block's height.
                if (line.Length > 0 && Sdl2Ttf.TTF_SizeUTF8(font, line, out var w, out _) == 0)
                {
                    width = Math.Max(width, w);
                }
            }

            return new Vector2(width, BlockHeight(font, lines.Length, lineSpacing));
        }
    }

    /// <inheritdoc />
    public unsafe Texture? Rasterize(string text, int pixelSize, TextStyle style, TextAlignment alignment, float lineSpacing, Logger log)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(log);
        lock (Gate)
        {
            var font = FontFor(pixelSize, log);
            if (font == 0)
            {
                return BitmapFontRasterizer.Instance.Rasterize(text, pixelSize, style, alignment, lineSpacing, log);
            }

            Sdl2Ttf.TTF_SetFontStyle(font, ToTtfStyle(style));
            var lines = text.Split('\n');
            // Measured first, so that a text too large to draw is refused before any line is rendered.
            var height = Math.Max(1, (int)Math.Min(BlockHeight(font, lines.Length, lineSpacing), int.MaxValue));
            // A long, so that the product with the height below cannot wrap: 100,000 × 50,000 is
            // 5,000,000,000, beyond an int. Starting at 1 keeps empty text at least one pixel
            // wide.
            var measured = 1L;
            foreach (var line in lines)
            {
                if (line.Length > 0 && Sdl2Ttf.TTF_SizeUTF8(font, line, out var w, out _) == 0)
                {
                    measured = Math.Max(measured, w);
                }
            }

            if (measured * height > MaxPixels)
            {
                log.Warning(string.Create(
                    CultureInfo.InvariantCulture,
                    $"Text of {lines.Length} lines not drawn: its image would be {measured}×{height} pixels, more than {MaxPixels / (1 << 20)} Mpixels"));
                return null;
            }

            // A slot stays 0 for an empty or failed line; the copy loop and the clean-up both skip
            // it.
            var surfaces = new nint[lines.Length];
            try
            {
                var white = new Sdl2.Color { R = 255, G = 255, B = 255, A = 255 };
                var width = 1;
                for (var i = 0; i < lines.Length; i++)
                {
                    if (lines[i].Length == 0)
                    {
                        continue;
                    }

                    // SDL keeps the text of an older error: it is cleared, so that a failure reports its own.
                    Sdl2.SDL_ClearError();
                    var rendered = Sdl2Ttf.TTF_RenderUTF8_Blended(font, lines[i], white);
                    if (rendered == 0)
                    {
                        var reason = Sdl2.LastError();
                        log.Warning(string.Create(
                            CultureInfo.InvariantCulture,
                            $"Text line {i + 1} ({lines[i].Length} characters) not rendered: {(reason.Length > 0 ? reason : "it is too wide for one image")}"));
                        // One failed line does not stop the others; its place in the block stays
                        // blank.
                        continue;
                    }

                    // Blended output is ARGB8888 in practice; converting is a no-op then and a safety net otherwise.
                    surfaces[i] = Sdl2.SDL_ConvertSurfaceFormat(rendered, Sdl2.PixelFormatArgb8888, 0);
                    // The conversion returned a surface of its own, so the rendered one can go at
                    // once, even if converting failed.
                    Sdl2.SDL_FreeSurface(rendered);
                    if (surfaces[i] != 0)
                    {
                        width = Math.Max(width, ((Sdl2.Surface*)surfaces[i])->W);
                    }
                }


                var lineSkip = Sdl2Ttf.TTF_FontLineSkip(font);
                var texture = new Texture(width, height, "text");
                var pixels = texture.Pixels;
                for (var i = 0; i < lines.Length; i++)
                {
                    if (surfaces[i] == 0)
                    {
                        continue;
                    }

                    var s = (Sdl2.Surface*)surfaces[i];
                    // No line is wider than the texture, so the offset is not negative. A 60-pixel
                    // line in a 100-pixel texture starts at 20 when centred and at 40 when
                    // right-aligned.
                    var x0 = alignment switch { TextAlignment.Center => (width - s->W) / 2, TextAlignment.Right => width - s->W, _ => 0 };
                    // Computed from the line's index, so rounding errors do not add up: with a
                    // skip of 20 and a spacing of 1.25, lines start at 0, 25 and 50.
                    var y0 = (int)MathF.Round(i * lineSkip * lineSpacing);
                    for (var y = 0; y < s->H && y0 + y < height; y++)
                    {
                        // A negative line spacing puts later lines above the texture's top; those
                        // rows are skipped.
                        if (y0 + y < 0)
                        {
                            continue;
                        }

                        // Pitch counts bytes and may include padding after the pixels, so the
                        // row's address is worked out in bytes.
                        var row = new ReadOnlySpan<uint>((byte*)s->Pixels + (y * s->Pitch), s->W);
                        row.CopyTo(pixels.Slice(((y0 + y) * width) + x0, Math.Min(s->W, width - x0)));
                    }
                }

                texture.MarkChanged();
                return texture;
            }
            finally
            {
                foreach (var s in surfaces)
                {
                    if (s != 0)
                    {
                        Sdl2.SDL_FreeSurface(s);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The last line adds its full height, the ones before it a spaced skip: height 19, skip 20,
    /// three lines at 1.5 give 19 + 2 × 20 × 1.5 = 79.
    /// </summary>
    private static float BlockHeight(nint font, int lines, float lineSpacing) =>
        Sdl2Ttf.TTF_FontHeight(font) + ((lines - 1) * Sdl2Ttf.TTF_FontLineSkip(font) * lineSpacing);

    private static int ToTtfStyle(TextStyle style) =>
        ((style & TextStyle.Bold) != 0 ? Sdl2Ttf.StyleBold : 0) | ((style & TextStyle.Italic) != 0 ? Sdl2Ttf.StyleItalic : 0);

    // Caller holds the lock.
    private static nint FontFor(int pixelSize, Logger? log)
    {
        // Looked up before the failure flag, so sizes already open keep working after a later
        // failure.
        if (Fonts.TryGetValue(pixelSize, out var font))
        {
            return font;
        }

        if (initFailed)
        {
            return 0;
        }

        try
        {
            if (Sdl2Ttf.TTF_WasInit() == 0 && Sdl2Ttf.TTF_Init() != 0)
            {
                initFailed = true;
                log?.Warning($"SDL2_ttf did not start ({Sdl2.LastError()}); text uses the bitmap font");
                return 0;
            }
        }
        catch (DllNotFoundException ex)
        {
            initFailed = true;
            log?.Warning($"SDL2_ttf is not installed ({ex.Message}); text uses the bitmap font");
            return 0;
        }

        if (!File.Exists(FontPath))
        {
            initFailed = true;
            log?.Warning($"The font {FontPath} is missing; text uses the bitmap font");
            return 0;
        }

        font = Sdl2Ttf.TTF_OpenFont(FontPath, pixelSize);
        // Fails for this call alone: nothing is cached and the flag stays clear, so the next
        // request for this size tries again.
        if (font == 0)
        {
            log?.Warning($"Could not open {FontPath} at {pixelSize} px: {Sdl2.LastError()}");
            return 0;
        }

        Fonts[pixelSize] = font;
        return font;
    }
}
