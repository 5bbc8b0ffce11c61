using System.Collections.Generic;
using static Brassholm.ArtGen.Palette;

namespace Brassholm.ArtGen;

/// <summary>
/// The plates behind the save slots, in the round outline of the menu's other plates so that the selection rim fits:
/// a dark plate under a slot holding a game, whose light label reads on it, and a parchment plate under an empty slot,
/// whose dark label reads on that.
/// </summary>
internal static class SlotPlateArt
{
    private const int CellSize = 16;
    private const string Image = "Sprites/SlotPlates";

    private const uint SavedFace = 0xFF331F0F;
    private const uint SavedEdge = 0xFF28180C;

    // A parchment a shade darker than the scrolls', so that empty slots do not outshine the ones holding a game.
    private const uint EmptyFace = 0xFFD6C391;

    private static readonly string[] Outline = SampleSheet.DiscRows;

    public static void Paint(List<ArtFile> files)
    {
        var canvas = new Canvas(2 * CellSize, CellSize);
        Plate(canvas.At(0, 0, CellSize, CellSize), SavedFace, SavedEdge);
        Plate(canvas.At(CellSize, 0, CellSize, CellSize), EmptyFace, ParchmentDark);
        var entries = new List<FrameEntry>
        {
            new("saved", 0, 0, CellSize, CellSize),
            new("empty", CellSize, 0, CellSize, CellSize),
        };
        files.Add(new ArtFile(Image + ".png", canvas.ToTexture(Image), null));
        files.Add(new ArtFile("Sprites/SlotPlatesSheet.json", null, SheetDocument.Write(Image, entries)));
    }

    private static void Plate(Cell c, uint face, uint edge)
    {
        for (var y = 0; y < Outline.Length; y++)
        {
            for (var x = 0; x < Outline[y].Length; x++)
            {
                if (Outline[y][x] != '.')
                {
                    c.Set(x, y, Outline[y][x] == 'o' ? edge : face);
                }
            }
        }
    }
}
