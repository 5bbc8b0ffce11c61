using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;

namespace Brassholm.Engine;

/// <summary>
/// Draws each GUI call onto the SDL2 frame, in call order, before the frame is presented: boxes and buttons as filled
/// rectangles in the style's background (buttons fall back to a default look), text through the SDL2 text rasteriser,
/// placed by the style's alignment and padding and wrapped at the content width when the style wraps. Calls also go to
/// an inner backend (the GUI's recorder), so recording keeps working. Rasterised texts are cached, bounded.
/// </summary>
public sealed class Sdl2GuiBackend : IGuiBackend, IDisposable
{
    /// <summary>Distinct texts kept rasterised; the least recently drawn one goes when a new one needs room.</summary>
    public const int TextCacheCapacity = 256;

    /// <summary>A button's fill when its style has no background.</summary>
    public static readonly ColorRgba ButtonFill = new(0.22f, 0.24f, 0.3f, 0.92f);

    /// <summary>A button's one-pixel edge when its style has no background.</summary>
    public static readonly ColorRgba ButtonEdge = new(0.62f, 0.66f, 0.74f, 1f);

    /// <summary>A text field's fill when its style has no background.</summary>
    public static readonly ColorRgba FieldFill = new(0.08f, 0.09f, 0.12f, 0.95f);

    /// <summary>The edge of a text field that has the keyboard focus.</summary>
    public static readonly ColorRgba FocusEdge = new(0.95f, 0.85f, 0.4f, 1f);

    /// <summary>Width in pixels of the caret a focused text control shows at its typing point.</summary>
    public const float CaretWidth = 2;

    // Pixels of the edge a style asks for.
    private const float StyledEdgeWidth = 2;

    private static readonly Vector4 WholeTexture = new(0, 0, 1, 1);
    private readonly Dictionary<TextKey, CachedText> texts = [];
    private readonly Dictionary<int, float> lineHeights = [];
    private readonly Sdl2GraphicsBackend target;
    private readonly IGuiBackend? inner;
    private readonly Logger log;
    private long pass;
    private float clipX0;
    private float clipY0;
    private float clipX1;
    private float clipY1;

    /// <summary>Draws onto <paramref name="target"/>'s frame and passes every call on to <paramref name="inner"/> too.</summary>
    public Sdl2GuiBackend(Sdl2GraphicsBackend target, IGuiBackend? inner, Logger log)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(log);
        this.target = target;
        this.inner = inner;
        this.log = log;
    }

    /// <summary>The graphics backend drawn onto.</summary>
    public Sdl2GraphicsBackend Target => target;

    /// <summary>Texts currently cached.</summary>
    public int CachedTexts => texts.Count;

    /// <inheritdoc />
    public void BeginPass()
    {
        pass++;
        inner?.BeginPass();
    }

    /// <inheritdoc />
    public void Draw(in GuiDrawCall call)
    {
        inner?.Draw(call);
        var rect = call.Rect;
        if (!(rect.Width > 0 && rect.Height > 0) || !float.IsFinite(rect.X) || !float.IsFinite(rect.Y))
        {
            return;
        }

        var (width, height) = target.TargetSize;
        (clipX0, clipY0, clipX1, clipY1) = (0, 0, width, height);
        if (call.Clip is { } clip)
        {
            clipX0 = Math.Max(0, MathF.Round(clip.X));
            clipY0 = Math.Max(0, MathF.Round(clip.Y));
            clipX1 = Math.Min(width, MathF.Round(clip.X + clip.Width));
            clipY1 = Math.Min(height, MathF.Round(clip.Y + clip.Height));
        }

        if (call.Kind == GuiControlKind.ScrollView)
        {
            return;
        }

        // A disabled control shows at half its opacity.
        var style = call.Disabled ? Faded(call.Style) : call.Style;
        var x0 = MathF.Round(rect.X);
        var y0 = MathF.Round(rect.Y);
        var x1 = MathF.Round(rect.X + rect.Width);
        var y1 = MathF.Round(rect.Y + rect.Height);
        if (call.Kind == GuiControlKind.Image)
        {
            if (call.Image is { IsAlive: true } image)
            {
                DrawClipped(image, x0, y0, x1, y1, ToColor(style.Color));
            }

            return;
        }

        var textControl = call.Kind is GuiControlKind.TextField or GuiControlKind.TextArea;
        if (style.Background.W > 0 && style.Edge.W > 0)
        {
            Fill(x0, y0, x1, y1, call.Focused ? FocusEdge : ToColor(style.Edge));
            Fill(x0 + StyledEdgeWidth, y0 + StyledEdgeWidth, x1 - StyledEdgeWidth, y1 - StyledEdgeWidth, ToColor(style.Background));
        }
        else if (style.Background.W > 0)
        {
            Fill(x0, y0, x1, y1, ToColor(style.Background));
        }
        else if (call.Kind is GuiControlKind.Button or GuiControlKind.GridCell or GuiControlKind.Window || textControl)
        {
            Fill(x0, y0, x1, y1, call.Focused ? FocusEdge : ButtonEdge);
            Fill(x0 + 1, y0 + 1, x1 - 1, y1 - 1, textControl || call.Kind == GuiControlKind.Window ? FieldFill : ButtonFill);
        }

        var caret = textControl && call.Focused;
        if ((call.Text.Length > 0 || caret) && style.FontSize > 0 && style.Color.W > 0)
        {
            var textStyle = call.Kind switch
            {
                GuiControlKind.TextArea => style with { Wrap = true },
                GuiControlKind.Window => style with { Alignment = GuiAlignment.UpperCenter, Padding = GuiPadding.All(3) },
                _ => style,
            };
            var edge = !textControl ? 0 : style.Background.W > 0 ? (style.Edge.W > 0 ? StyledEdgeWidth : 0) : 1;
            DrawText(call.Text, textStyle, x0, y0, x1, call.Kind == GuiControlKind.Window ? y0 + GuiSystem.WindowTitleHeight : y1, textControl, caret, edge);
        }
    }

    /// <inheritdoc />
    public void EndPass() => inner?.EndPass();

    /// <summary>Destroys the cached texts (the backend is being replaced).</summary>
    public void Dispose()
    {
        foreach (var cached in texts.Values)
        {
            cached.Texture?.Destroy();
        }

        texts.Clear();
    }

    private static ColorRgba ToColor(Vector4 c) => new(c.X, c.Y, c.Z, Math.Min(c.W, 1));

    private static GuiStyle Faded(in GuiStyle style) => style with
    {
        Color = style.Color with { W = style.Color.W * 0.5f },
        Background = style.Background with { W = style.Background.W * 0.5f },
        Edge = style.Edge with { W = style.Edge.W * 0.5f },
    };

    // Rectangles are cut to the target first, so a control far off screen costs the rasteriser nothing.
    private void Fill(float x0, float y0, float x1, float y1, ColorRgba color)
    {
        x0 = Math.Max(x0, clipX0);
        y0 = Math.Max(y0, clipY0);
        x1 = Math.Min(x1, clipX1);
        y1 = Math.Min(y1, clipY1);
        if (x1 > x0 && y1 > y0)
        {
            target.DrawQuad(null, x0, y0, x1, y1, WholeTexture, color);
        }
    }

    // Draws a texture stretched over a rectangle, cut to the target with its texture coordinates cut to match.
    private void DrawClipped(Texture texture, float x0, float y0, float x1, float y1, ColorRgba color)
    {
        var cx0 = Math.Max(x0, clipX0);
        var cy0 = Math.Max(y0, clipY0);
        var cx1 = Math.Min(x1, clipX1);
        var cy1 = Math.Min(y1, clipY1);
        if (cx1 <= cx0 || cy1 <= cy0)
        {
            return;
        }

        float w = x1 - x0, h = y1 - y0;
        var uv = new Vector4((cx0 - x0) / w, (cy0 - y0) / h, (cx1 - x0) / w, (cy1 - y0) / h);
        target.DrawQuad(texture, cx0, cy0, cx1, cy1, uv, color);
    }

    // A text control's text stays inside its padding. A focused one shows a caret after its last character, the typing
    // point, and keeps it in view: a line too long for the field shows its end, a block too tall its last lines.
    private void DrawText(string text, in GuiStyle style, float x0, float y0, float x1, float y1, bool textControl = false, bool caret = false, float edge = 0)
    {
        var pad = style.Padding;
        var left = x0 + pad.Left;
        var top = y0 + pad.Top;
        var right = x1 - pad.Right;
        var bottom = y1 - pad.Bottom;
        var column = (int)style.Alignment % 3;
        var row = (int)style.Alignment / 3;
        var wrapWidth = style.Wrap ? Math.Max(1, (int)(right - left)) : 0;
        var laidOut = text.Length > 0 ? TextureFor(new TextKey(text, style.FontSize, column, wrapWidth)) : default;
        var texture = laidOut.Texture;
        if (texture is null && !caret)
        {
            return;
        }

        var lineHeight = texture is null ? LineHeight(style.FontSize) : laidOut.LineHeight;
        float w = texture?.Width ?? 0, h = texture?.Height ?? lineHeight;
        var tx = MathF.Round(column switch { 1 => left + ((right - left - w) / 2), 2 => right - w, _ => left });
        var ty = MathF.Round(row switch { 1 => top + ((bottom - top - h) / 2), 2 => bottom - h, _ => top });
        var caretX = column switch { 1 => (w + laidOut.LastLineWidth) / 2, 2 => w, _ => laidOut.LastLineWidth };
        if (caret)
        {
            if (tx + caretX + CaretWidth > right)
            {
                tx = MathF.Round(right - CaretWidth - caretX);
            }

            if (h > bottom - top)
            {
                ty = MathF.Round(bottom - h);
            }
        }

        // Text is clipped to the control's rectangle (a text control's to its padding where the text overflows it), the
        // control's clip and the target.
        var (boxX0, boxX1) = textControl ? (left, right) : (x0, x1);
        var (boxY0, boxY1) = textControl && h > bottom - top ? (top, bottom) : (y0, y1);
        if (caret)
        {
            // Inside the control's edge, also where it has no padding.
            var at = Math.Max(MathF.Round(tx + caretX), Math.Max(boxX0, x0 + edge));
            Fill(at, Math.Max(ty + h - lineHeight, Math.Max(boxY0, y0 + edge)), Math.Min(at + CaretWidth, x1 - edge), Math.Min(ty + h, Math.Min(boxY1, y1 - edge)), ToColor(style.Color));
        }

        if (texture is null)
        {
            return;
        }

        var cx0 = Math.Max(tx, Math.Max(boxX0, clipX0));
        var cy0 = Math.Max(ty, Math.Max(boxY0, clipY0));
        var cx1 = Math.Min(tx + w, Math.Min(boxX1, clipX1));
        var cy1 = Math.Min(ty + h, Math.Min(boxY1, clipY1));
        if (cx1 <= cx0 || cy1 <= cy0)
        {
            return;
        }

        var uv = new Vector4((cx0 - tx) / w, (cy0 - ty) / h, (cx1 - tx) / w, (cy1 - ty) / h);
        target.DrawQuad(texture, cx0, cy0, cx1, cy1, uv, ToColor(style.Color));
    }

    private float LineHeight(int fontSize)
    {
        if (!lineHeights.TryGetValue(fontSize, out var height))
        {
            height = Sdl2TextRasterizer.Instance.Measure("", fontSize, TextStyle.Normal, 1f).Y;
            lineHeights[fontSize] = height;
        }

        return height;
    }

    private CachedText TextureFor(in TextKey key)
    {
        if (texts.TryGetValue(key, out var cached))
        {
            cached = cached with { LastPass = pass };
            texts[key] = cached;
            return cached;
        }

        if (texts.Count >= TextCacheCapacity)
        {
            EvictOldest();
        }

        var alignment = key.Column switch { 1 => TextAlignment.Center, 2 => TextAlignment.Right, _ => TextAlignment.Left };
        var rasterizer = Sdl2TextRasterizer.Instance;
        var laidOut = key.WrapWidth > 0 ? Wrap(key.Text, key.FontSize, key.WrapWidth, rasterizer) : key.Text;
        var texture = rasterizer.Rasterize(laidOut, key.FontSize, TextStyle.Normal, alignment, 1f, log);
        if (texture is not null)
        {
            texture.Name = "gui text";
        }

        // The last line as typed, with the spaces wrapping drops at its end, is where a caret goes.
        var lastLine = laidOut[(laidOut.LastIndexOf('\n') + 1)..];
        var typedLine = key.Text[(key.Text.LastIndexOf('\n') + 1)..];
        var dropped = typedLine.Length - typedLine.TrimEnd(' ').Length - (lastLine.Length - lastLine.TrimEnd(' ').Length);
        lastLine += new string(' ', Math.Max(0, dropped));
        var lines = laidOut.AsSpan().Count('\n') + 1;
        var lastLineWidth = rasterizer.Measure(lastLine, key.FontSize, TextStyle.Normal, 1f).X;
        var lineHeight = texture is null ? 0 : (float)texture.Height / lines;

        // A failed text is cached too, so it is not retried (and warned about) every frame.
        cached = new CachedText(texture, pass, lastLineWidth, lineHeight);
        texts[key] = cached;
        return cached;
    }

    private void EvictOldest()
    {
        var oldest = default(TextKey);
        var oldestPass = long.MaxValue;
        foreach (var (key, value) in texts)
        {
            if (value.LastPass < oldestPass)
            {
                oldest = key;
                oldestPass = value.LastPass;
            }
        }

        if (texts.Remove(oldest, out var gone))
        {
            gone.Texture?.Destroy();
        }
    }

    // Breaks lines between words where the next word would pass the width; a word wider than a line breaks inside it.
    private static string Wrap(string text, int fontSize, int width, ITextRasterizer rasterizer)
    {
        var result = new StringBuilder(text.Length + 8);
        var line = new StringBuilder();
        var paragraphs = text.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            var paragraph = paragraphs[p];
            if (p > 0)
            {
                result.Append(line).Append('\n');
                line.Clear();
            }

            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Fits(candidate, fontSize, width, rasterizer))
                {
                    line.Clear().Append(candidate);
                    continue;
                }

                if (line.Length > 0)
                {
                    result.Append(line).Append('\n');
                    line.Clear();
                }

                var rest = word;
                while (rest.Length > 1 && !Fits(rest, fontSize, width, rasterizer))
                {
                    var take = rest.Length - 1;
                    while (take > 1 && !Fits(rest[..take], fontSize, width, rasterizer))
                    {
                        take--;
                    }

                    result.Append(rest, 0, take).Append('\n');
                    rest = rest[take..];
                }

                line.Append(rest);
            }
        }

        return result.Append(line).ToString();
    }

    private static bool Fits(string text, int fontSize, int width, ITextRasterizer rasterizer) =>
        rasterizer.Measure(text, fontSize, TextStyle.Normal, 1f).X <= width;

    private readonly record struct TextKey(string Text, int FontSize, int Column, int WrapWidth);

    private readonly record struct CachedText(Texture? Texture, long LastPass, float LastLineWidth = 0, float LineHeight = 0);
}
