using System;
using System.Collections.Generic;
using static Brassholm.ArtGen.Palette;

namespace Brassholm.ArtGen;

/// <summary>
/// The icons a save slot shows for what its game holds: the glove, the blink, the suit, the staff and the crown of a
/// finished game, each on a round brass-rimmed badge so that it reads on the slot's dark plate.
/// </summary>
internal static class SlotIconArt
{
    private const int CellSize = 16;
    private const string Image = "Sprites/SlotIcons";

    private static readonly (string Name, Action<Cell> Paint)[] Icons =
    [
        ("glove", Glove),
        ("blink", Blink),
        ("suit", Suit),
        ("staff", Staff),
        ("crown", Crown),
    ];

    public static void Paint(List<ArtFile> files)
    {
        var canvas = new Canvas(Icons.Length * CellSize, CellSize);
        var entries = new List<FrameEntry>();
        for (var i = 0; i < Icons.Length; i++)
        {
            var cell = canvas.At(i * CellSize, 0, CellSize, CellSize);
            Badge(cell);
            Icons[i].Paint(cell);
            entries.Add(new FrameEntry(Icons[i].Name, i * CellSize, 0, CellSize, CellSize));
        }

        files.Add(new ArtFile(Image + ".png", canvas.ToTexture(Image), null));
        files.Add(new ArtFile("Sprites/SlotIconsSheet.json", null, SheetDocument.Write(Image, entries)));
    }

    private static void Badge(Cell c)
    {
        c.Disc(8, 8, 7.5f, GoldDark);
        c.Disc(8, 8, 6.5f, Metal);
    }

    // A red fist with the plus of its charge.
    private static void Glove(Cell c)
    {
        c.Fill(4, 5, 8, 7, Positive);
        c.Fill(4, 11, 8, 1, PositiveDark);
        c.Fill(5, 4, 6, 1, Positive);
        c.Fill(6, 7, 4, 1, White);
        c.Fill(7, 6, 2, 3, White);
    }

    // A bolt: the short jump through the air.
    private static void Blink(Cell c)
    {
        c.Fill(8, 3, 3, 2, Cyan);
        c.Fill(7, 5, 3, 2, Cyan);
        c.Fill(5, 7, 6, 2, Cyan);
        c.Fill(7, 9, 3, 2, Cyan);
        c.Fill(6, 11, 2, 2, Cyan);
        c.Fill(5, 13, 2, 1, White);
    }

    // A hooded cloak, violet with its light lining.
    private static void Suit(Cell c)
    {
        c.Fill(6, 3, 4, 3, Violet);
        c.Fill(7, 4, 2, 2, Ink);
        c.Fill(5, 6, 6, 2, Violet);
        c.Fill(4, 8, 8, 3, Violet);
        c.Fill(3, 11, 10, 2, Violet);
        c.Fill(7, 7, 2, 6, VioletLight);
    }

    // A wooden staff leaning right with a gold knob.
    private static void Staff(Cell c)
    {
        c.ThickLine(4, 12, 9, 6, 2, WoodLight);
        c.Disc(11, 5, 2.5f, Gold);
        c.Fill(10, 4, 1, 1, GoldLight);
    }

    private static void Crown(Cell c)
    {
        c.Fill(3, 8, 10, 4, Gold);
        c.Fill(3, 11, 10, 1, GoldDark);
        c.Fill(3, 4, 2, 4, Gold);
        c.Fill(7, 3, 2, 5, Gold);
        c.Fill(11, 4, 2, 4, Gold);
        c.Fill(5, 6, 2, 2, Gold);
        c.Fill(9, 6, 2, 2, Gold);
        c.Fill(7, 9, 2, 2, Positive);
    }
}
