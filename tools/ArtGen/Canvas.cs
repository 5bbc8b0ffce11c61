using System;
using Brassholm.Engine;

namespace Brassholm.ArtGen;

/// <summary>A pixel grid painted with plain shapes; colours are 0xAARRGGBB, y runs down from the top.</summary>
internal sealed class Canvas
{
    private readonly uint[] pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new uint[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The cell a frame is painted in: painting is clipped to it and offset by its corner.</summary>
    public Cell At(int x, int y, int width, int height) => new(this, x, y, width, height);

    public uint Get(int x, int y) => pixels[(y * Width) + x];

    public void Set(int x, int y, uint color)
    {
        if (x >= 0 && y >= 0 && x < Width && y < Height)
        {
            pixels[(y * Width) + x] = color;
        }
    }

    public Texture ToTexture(string name)
    {
        var texture = new Texture(Width, Height, name);
        pixels.AsSpan().CopyTo(texture.Pixels);
        texture.MarkChanged();
        return texture;
    }
}

/// <summary>One frame's rectangle of a canvas, with the painting operations frames are made of.</summary>
internal readonly struct Cell(Canvas canvas, int left, int top, int width, int height)
{
    public int Left => left;

    public int Top => top;

    public int Width => width;

    public int Height => height;

    public void Set(int x, int y, uint color)
    {
        if (x >= 0 && y >= 0 && x < width && y < height)
        {
            canvas.Set(left + x, top + y, color);
        }
    }

    public uint Get(int x, int y) => x >= 0 && y >= 0 && x < width && y < height ? canvas.Get(left + x, top + y) : 0u;

    public void Fill(int x, int y, int w, int h, uint color)
    {
        for (var j = y; j < y + h; j++)
        {
            for (var i = x; i < x + w; i++)
            {
                Set(i, j, color);
            }
        }
    }

    public void Outline(int x, int y, int w, int h, uint color)
    {
        Fill(x, y, w, 1, color);
        Fill(x, y + h - 1, w, 1, color);
        Fill(x, y, 1, h, color);
        Fill(x + w - 1, y, 1, h, color);
    }

    /// <summary>A filled disc centred on (cx, cy) in pixel-centre coordinates.</summary>
    public void Disc(float cx, float cy, float radius, uint color)
    {
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                var dx = i + 0.5f - cx;
                var dy = j + 0.5f - cy;
                if ((dx * dx) + (dy * dy) <= radius * radius)
                {
                    Set(i, j, color);
                }
            }
        }
    }

    /// <summary>A ring between two radii.</summary>
    public void Ring(float cx, float cy, float inner, float outer, uint color)
    {
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                var dx = i + 0.5f - cx;
                var dy = j + 0.5f - cy;
                var d = (dx * dx) + (dy * dy);
                if (d <= outer * outer && d > inner * inner)
                {
                    Set(i, j, color);
                }
            }
        }
    }

    /// <summary>A line one pixel wide between two pixels, end points included.</summary>
    public void Line(int x0, int y0, int x1, int y1, uint color)
    {
        var dx = Math.Abs(x1 - x0);
        var dy = -Math.Abs(y1 - y0);
        var sx = x0 < x1 ? 1 : -1;
        var sy = y0 < y1 ? 1 : -1;
        var err = dx + dy;
        while (true)
        {
            Set(x0, y0, color);
            if (x0 == x1 && y0 == y1)
            {
                return;
            }

            var e2 = 2 * err;
            if (e2 >= dy)
            {
                err += dy;
                x0 += sx;
            }

            if (e2 <= dx)
            {
                err += dx;
                y0 += sy;
            }
        }
    }

    /// <summary>A thick line: the one-pixel line drawn at each offset of a square brush.</summary>
    public void ThickLine(int x0, int y0, int x1, int y1, int thickness, uint color)
    {
        for (var oy = 0; oy < thickness; oy++)
        {
            for (var ox = 0; ox < thickness; ox++)
            {
                Line(x0 + ox, y0 + oy, x1 + ox, y1 + oy, color);
            }
        }
    }

    /// <summary>Outlines every painted pixel's empty neighbours, so shapes read against any background.</summary>
    public void Rim(uint color)
    {
        var mask = new bool[width * height];
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                mask[(j * width) + i] = (Get(i, j) >> 24) != 0;
            }
        }

        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                if (mask[(j * width) + i])
                {
                    continue;
                }

                var near = (i > 0 && mask[(j * width) + i - 1]) || (i < width - 1 && mask[(j * width) + i + 1])
                    || (j > 0 && mask[((j - 1) * width) + i]) || (j < height - 1 && mask[((j + 1) * width) + i]);
                if (near)
                {
                    Set(i, j, color);
                }
            }
        }
    }
}
