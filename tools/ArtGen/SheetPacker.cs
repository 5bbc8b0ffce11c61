using System;
using System.Collections.Generic;

namespace Brassholm.ArtGen;

/// <summary>
/// Gathers painted frames into one sheet: frames of one cell size share a band of rows, and a frame painted exactly
/// like an earlier one of its size reuses that one's pixels.
/// </summary>
internal sealed class SheetPacker(int width)
{
    private readonly List<Band> bands = [];
    private readonly List<(string Name, Band Band, int Cell, FrameEntry Layout)> frames = [];
    private readonly HashSet<string> names = new(StringComparer.Ordinal);

    public bool Has(string name) => names.Contains(name);

    /// <summary>
    /// Adds a frame painted by <paramref name="paint"/> into a cell of the given size; <paramref name="layout"/> gives
    /// its untrimmed size, offset and pivot (its rectangle is filled in when the sheet is laid out).
    /// </summary>
    public void Add(string name, int cellWidth, int cellHeight, Action<Cell> paint, FrameEntry layout)
    {
        if (!names.Add(name))
        {
            throw new InvalidOperationException($"The frame {name} is painted twice");
        }

        var band = bands.Find(b => b.Width == cellWidth && b.Height == cellHeight);
        if (band is null)
        {
            band = new Band(cellWidth, cellHeight);
            bands.Add(band);
        }

        var canvas = new Canvas(cellWidth, cellHeight);
        paint(canvas.At(0, 0, cellWidth, cellHeight));
        var key = Key(canvas);
        if (!band.ByPixels.TryGetValue(key, out var cell))
        {
            cell = band.Cells.Count;
            band.Cells.Add(canvas);
            band.ByPixels.Add(key, cell);
        }

        frames.Add((name, band, cell, layout));
    }

    /// <summary>The sheet's image and its frames in the order added.</summary>
    public (Canvas Image, List<FrameEntry> Frames) Build()
    {
        var top = 0;
        foreach (var band in bands)
        {
            band.Top = top;
            band.Columns = Math.Max(1, width / band.Width);
            top += (band.Cells.Count + band.Columns - 1) / band.Columns * band.Height;
        }

        var image = new Canvas(width, Math.Max(1, top));
        foreach (var band in bands)
        {
            for (var i = 0; i < band.Cells.Count; i++)
            {
                var (x, y) = band.Place(i);
                var cell = band.Cells[i];
                for (var j = 0; j < band.Height; j++)
                {
                    for (var k = 0; k < band.Width; k++)
                    {
                        image.Set(x + k, y + j, cell.Get(k, j));
                    }
                }
            }
        }

        var entries = new List<FrameEntry>(frames.Count);
        foreach (var (name, band, cell, layout) in frames)
        {
            var (x, y) = band.Place(cell);
            entries.Add(layout with { Name = name, X = x, Y = y, Width = band.Width, Height = band.Height });
        }

        return (image, entries);
    }

    private static string Key(Canvas canvas)
    {
        var chars = new char[canvas.Width * canvas.Height * 2];
        for (var y = 0; y < canvas.Height; y++)
        {
            for (var x = 0; x < canvas.Width; x++)
            {
                var p = canvas.Get(x, y);
                var i = ((y * canvas.Width) + x) * 2;
                chars[i] = (char)(p >> 16);
                chars[i + 1] = (char)(p & 0xFFFF);
            }
        }

        return new string(chars);
    }

    private sealed class Band(int width, int height)
    {
        public int Width => width;

        public int Height => height;

        public int Top { get; set; }

        public int Columns { get; set; } = 1;

        public List<Canvas> Cells { get; } = [];

        public Dictionary<string, int> ByPixels { get; } = new(StringComparer.Ordinal);

        public (int X, int Y) Place(int cell) => (cell % Columns * width, Top + (cell / Columns * height));
    }
}
