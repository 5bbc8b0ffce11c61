using System;
using System.Collections.Generic;

namespace Brassholm.ArtGen;

/// <summary>Paints frames into a grid of equal square cells, left to right and top to bottom, and lists their entries.</summary>
internal static class CellGrid
{
    /// <summary>The canvas the frames are painted on and one sheet entry per frame; <paramref name="afterCell"/> may add more.</summary>
    public static (Canvas Canvas, List<FrameEntry> Entries) Paint(
        IReadOnlyList<(string Name, Action<Cell> Paint)> frames, int columns, int cellSize, Action<int, List<FrameEntry>>? afterCell = null)
    {
        var rows = (frames.Count + columns - 1) / columns;
        var canvas = new Canvas(columns * cellSize, rows * cellSize);
        var entries = new List<FrameEntry>();
        for (var i = 0; i < frames.Count; i++)
        {
            var x = i % columns * cellSize;
            var y = i / columns * cellSize;
            frames[i].Paint(canvas.At(x, y, cellSize, cellSize));
            entries.Add(new FrameEntry(frames[i].Name, x, y, cellSize, cellSize));
            afterCell?.Invoke(i, entries);
        }

        return (canvas, entries);
    }
}
