using System.Collections.Generic;
using static Brassholm.ArtGen.Palette;

namespace Brassholm.ArtGen;

/// <summary>
/// The pictures the scroll popup and the map screen's cards show: a parchment with rolled ends and the scroll's words
/// in ink, one image for each scroll of the sample world, with a sheet of one frame for the cards.
/// </summary>
internal static class ScrollArt
{
    private const int Width = 112;
    private const int Height = 112;

    private static readonly (string Image, string[] Lines)[] Scrolls =
    [
        ("Sprites/ScrollBarbariansRaiding", ["RAIDING", "BARBARIANS", "", "THEY CAME OVER", "THE HILLS AT", "DUSK FOR OUR", "BRASS."]),
        ("Sprites/ScrollKingsGrudge", ["KING'S", "GRUDGE", "", "HE SWORE THE", "BROKEN PACT", "WOULD COST", "US DEARLY."]),
        ("Sprites/ScrollKingsVengeance", ["KING'S", "VENGEANCE", "", "HIS ARMIES", "MARCHED ON", "THE TOWER AT", "FIRST LIGHT."]),
    ];

    public static void Paint(List<ArtFile> files)
    {
        foreach (var (image, lines) in Scrolls)
        {
            var canvas = new Canvas(Width, Height);
            var c = canvas.At(0, 0, Width, Height);
            PaintParchment(c);
            var top = (Height - (lines.Length * 12) + 4) / 2;
            for (var i = 0; i < lines.Length; i++)
            {
                var width = PixelFont.Measure(lines[i], 1);
                PixelFont.Write(c, (Width - width) / 2, top + (i * 12), lines[i], 1, i == 0 ? WoodLight : 0xFF3A2614);
            }

            files.Add(new ArtFile(image + ".png", canvas.ToTexture(image), null));
            files.Add(new ArtFile(image + "Sheet.json", null, SheetDocument.Write(image, [new FrameEntry("scroll", 0, 0, Width, Height)])));
        }
    }

    private static void PaintParchment(Cell c)
    {
        c.Fill(8, 6, Width - 16, Height - 12, Parchment);
        c.Fill(8, 6, Width - 16, 2, ParchmentDark);
        c.Fill(8, Height - 8, Width - 16, 2, ParchmentDark);

        // Rolled ends left and right, lit along their middles.
        c.Fill(2, 2, 8, Height - 4, ParchmentDark);
        c.Fill(Width - 10, 2, 8, Height - 4, ParchmentDark);
        c.Fill(4, 2, 2, Height - 4, Parchment);
        c.Fill(Width - 8, 2, 2, Height - 4, Parchment);
        c.Rim(Ink);
    }
}
