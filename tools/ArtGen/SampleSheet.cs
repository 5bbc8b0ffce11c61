/*
 * Paints the sample world's tiles and objects in code and hands them over as two files, a PNG and
 * the JSON sheet that names its frames. Paint is the way in: it passes the Frames table to
 * CellGrid, which pairs each name with a painter, then appends both results to the caller's list.
 * A painter draws into the Cell it is given, in coordinates that start at that cell's corner, and
 * later calls paint over earlier ones, so the order of the calls is part of each picture. Painters
 * keep no state, and the ground's speckles come from a fixed hash, so a run repeats the last one.
 */
using System;
using System.Collections.Generic;
using static Brassholm.ArtGen.Palette;

namespace Brassholm.ArtGen;

/// <summary>
/// The sample world's shared sheet: 16 pixel cells, one unit each at 16 pixels per unit. The first two cells are the
/// plain white tile and disc that content tints; the rest are painted in their own colours and drawn untinted.
/// </summary>
internal static class SampleSheet
{
    /// <summary>
    /// The painters write 16, and offsets derived from it, as plain numbers, so changing this
    /// constant alone would not rescale the drawings.
    /// </summary>
    private const int CellSize = 16;
    private const int Columns = 16;

    /// <summary>
    /// Tile has to stay first: the extra frames that Paint lists point at the rectangle 0, 0, 16,
    /// 16 by number, not by name.
    /// </summary>
    private static readonly (string Name, Action<Cell> Paint)[] Frames =
    [
        ("tile", Tile),
        ("disc", Disc),
        ("ground", c => PaintGround(c, lit: false)),
        ("ground_top", c => PaintGround(c, lit: true)),
        ("wall", PaintWall),
        ("decor", DecorStone),
        ("hazard", Hazard),
        ("hazard_glow", HazardGlow),
        ("magnet_pos", c => Magnet(c, Positive, PositiveDark, sign: 1)),
        ("magnet_neg", c => Magnet(c, Negative, NegativeDark, sign: -1)),
        ("magnet_off", c => Magnet(c, Neutral, NeutralDark, sign: 0)),
        ("box_pos", c => Box(c, Positive, PositiveDark, sign: 1)),
        ("box_neg", c => Box(c, Negative, NegativeDark, sign: -1)),
        ("box_off", c => Box(c, Neutral, NeutralDark, sign: 0)),
        ("pickup", Pickup),
        ("button", c => Button(c, pressed: false)),
        ("button_down", c => Button(c, pressed: true)),
        ("sign", Sign),
        ("door", Door),
        ("checkpoint", Checkpoint),
        ("scroll", Scroll),
        ("secret", Secret),
        ("crown", Crown),
        ("lever", Lever),
        ("spring", Spring),
        ("cog", Cog),
        ("plate", Plate),
        ("gramophone", Gramophone),
    ];

    /// <summary>The names of the frames painted in cells of their own, in sheet order.</summary>
    public static IEnumerable<string> CellNames
    {
        // The names hang, climbing and over are not returned, because Paint lists them without a
        // row in Frames.
        get
        {
            foreach (var (name, _) in Frames)
            {
                yield return name;
            }
        }
    }

    public static void Paint(List<ArtFile> files)
    {
        var (canvas, entries) = CellGrid.Paint(Frames, Columns, CellSize, (i, listed) =>
        {
            // The callback gets a frame's index, and testing for a single index lists the three
            // extra frames once instead of once for each cell.
            if (i == 1)
            {
                // Frames over the tile's pixels placed in larger untrimmed frames, which poses and gameplay offsets use.
                listed.Add(new FrameEntry("hang", 0, 0, 16, 16, 32, 32, 0, 16));
                // The last four numbers are the untrimmed size and the offset in it: 16 pixels
                // placed at 12, 8 end at 28, 24, inside the 32x32 frame.
                listed.Add(new FrameEntry("climbing", 0, 0, 16, 16, 32, 32, 12, 8));
                listed.Add(new FrameEntry("over", 0, 0, 16, 16, 48, 32, 28, 0));
            }
        });

        // Both files must carry the same image name, since the JSON refers to the texture by it.
        files.Add(new ArtFile("Sprites/Sample.png", canvas.ToTexture("Sprites/Sample"), null));
        files.Add(new ArtFile("Sprites/SampleSheet.json", null, SheetDocument.Write("Sprites/Sample", entries)));
    }

    // A small fixed hash, so speckles and grain repeat exactly from run to run.
    private static int Hash(int x, int y, int seed)
    {
        // The products are meant to wrap: from x = 6 the first one is already larger than an int
        // can hold. In a checked context this line would throw.
        var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 2147483647));
        h = (h ^ (h >> 13)) * 1274126177u;
        // The mask keeps the low byte, so results run from 0 to 255, the range PaintGround's
        // thresholds are set against.
        return (int)((h ^ (h >> 16)) & 0xFF);
    }

    /// <summary>
    /// A grey border one pixel wide around a white face: both are neutral, so the tint alone gives
    /// the hue and the border stays the darker of the two.
    /// </summary>
    private static void Tile(Cell c)
    {
        c.Fill(0, 0, 16, 16, 0xFFB0B0B0);
        c.Fill(1, 1, 14, 14, White);
    }

    /// <summary>The round plate's 16x16 outline: 'o' its rim, '#' its face, '.' clear.</summary>
    internal static readonly string[] DiscRows =
    [
        "................",
        "....oooooooo....",
        "...oooooooooo...",
        "..ooo######ooo..",
        ".ooo########ooo.",
        ".oo##########oo.",
        ".oo##########oo.",
        ".oo##########oo.",
        ".oo##########oo.",
        ".oo##########oo.",
        ".oo##########oo.",
        ".ooo########ooo.",
        "..ooo######ooo..",
        "...oooooooooo...",
        "....oooooooo....",
        "................",
    ];

    /// <summary>
    /// Cells marked '.' are skipped, not painted. SlotPlateArt reads the same DiscRows, so a change
    /// to the outline also reshapes the save slot plates.
    /// </summary>
    private static void Disc(Cell c)
    {
        var rows = DiscRows;
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                if (rows[y][x] != '.')
                {
                    c.Set(x, y, rows[y][x] == 'o' ? 0xFFC8C8C8 : White);
                }
            }
        }
    }

    private static void PaintGround(Cell c, bool lit)
    {
        c.Fill(0, 0, 16, 16, Ground);
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                // Both ground frames use seed 1 and so share their speckles. Values 0 to 27 give
                // dark specks, about 11 percent of the range, and 237 to 255 give light ones,
                // about 7 percent.
                var h = Hash(x, y, 1);
                if (h < 28)
                {
                    c.Set(x, y, GroundDark);
                }
                else if (h > 236)
                {
                    c.Set(x, y, GroundSpeck);
                }
            }
        }

        // Pebbles, then a darker foot so stacked tiles read as layers.
        c.Fill(3, 6, 3, 2, GroundDark);
        c.Fill(10, 11, 3, 2, GroundDark);
        c.Fill(11, 4, 2, 1, GroundSpeck);
        c.Fill(0, 15, 16, 1, GroundDark);

        // A seam on the right edge: repeated tiles read as laid stone blocks with edges and corners.
        c.Fill(15, 0, 1, 16, GroundDark);
        c.Fill(0, 0, 1, 16, GroundSpeck);
        if (lit)
        {
            // The lit top goes on last because it must cover the speckles and both side seams in
            // rows 0 to 2; the right seam is then redrawn there in the lighter speck colour.
            c.Fill(0, 0, 16, 3, GroundLit);
            c.Fill(0, 0, 16, 1, GroundLitEdge);
            c.Fill(15, 0, 1, 3, GroundSpeck);
            for (var x = 0; x < 16; x += 3)
            {
                c.Set(x + 1, 3, GroundLit);
            }
        }
    }

    private static void PaintWall(Cell c)
    {
        c.Fill(0, 0, 16, 16, WallDark);
        for (var row = 0; row < 4; row++)
        {
            // Odd courses move half a brick. Their bricks start at -3, 5 and 13, so one tile's
            // columns 13 to 15 and the next tile's 0 to 3 make one whole brick of 7. The spans run
            // past the cell's sides, so this relies on Cell dropping what falls outside.
            var shift = row % 2 == 0 ? 0 : 4;
            for (var b = -1; b < 2; b++)
            {
                var x = (b * 8) + shift;
                c.Fill(x + 1, (row * 4) + 1, 7, 3, Wall);
                c.Fill(x + 1, (row * 4) + 1, 7, 1, WallLight);
            }
        }
    }

    private static void DecorStone(Cell c)
    {
        c.Fill(0, 0, 16, 16, Decor);
        c.Fill(0, 7, 16, 1, DecorLine);
        c.Fill(5, 0, 1, 7, DecorLine);
        c.Fill(11, 8, 1, 8, DecorLine);
    }

    private static void Hazard(Cell c)
    {
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                // Diagonal stripes 4 pixels wide: x + y = 3 gives 0, yellow, and 4 gives 1, black.
                // The pattern repeats every 8 pixels, which divides 16, so neighbouring tiles join
                // without a break.
                c.Set(x, y, (x + y) / 4 % 2 == 0 ? WarnYellow : WarnBlack);
            }
        }
    }

    private static void HazardGlow(Cell c)
    {
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                // Half a pixel is added to measure from pixel centres, which keeps the glow
                // symmetric about the middle of an even-sized cell.
                var dx = x + 0.5f - 8f;
                var dy = y + 0.5f - 8f;
                var t = MathF.Sqrt((dx * dx) + (dy * dy)) / 8f;
                // The corners lie beyond the radius, where the alpha below would turn negative
                // before its cast to uint.
                if (t >= 1f)
                {
                    continue;
                }

                var color = t < 0.35f ? GlowCore : GlowHot;
                // Opacity falls with the square of the distance: pixel 8, 8 has t * t = 0.0078 and
                // alpha 253, while 12, 8 has 0.32 and alpha 173.
                var alpha = (uint)(255 * (1f - (t * t)));
                c.Set(x, y, (alpha << 24) | (color & 0x00FFFFFF));
            }
        }
    }

    /// <summary>
    /// A negative sign gets the bar alone, a minus; a positive one adds the upright, a plus; zero
    /// draws nothing, which leaves a neutral magnet blank.
    /// </summary>
    private static void ChargeSign(Cell c, int sign, uint color)
    {
        if (sign == 0)
        {
            return;
        }

        c.Fill(5, 7, 6, 2, color);
        if (sign > 0)
        {
            c.Fill(7, 5, 2, 6, color);
        }
    }

    private static void Magnet(Cell c, uint body, uint dark, int sign)
    {
        // A riveted iron plate holding a charged pole: plates are fixed, boxes are crates.
        c.Fill(0, 0, 16, 16, Metal);
        c.Outline(0, 0, 16, 16, Ink);
        c.Set(2, 2, MetalLight);
        c.Set(13, 2, MetalLight);
        c.Set(2, 13, MetalLight);
        c.Set(13, 13, MetalLight);
        // The body's disc is one pixel smaller in radius than the dark one under it, which leaves
        // a dark ring around the pole.
        c.Disc(8, 8, 6f, dark);
        c.Disc(8, 8, 5f, body);
        ChargeSign(c, sign, White);
    }

    private static void Box(Cell c, uint body, uint dark, int sign)
    {
        c.Fill(0, 0, 16, 16, dark);
        c.Fill(2, 2, 12, 12, body);
        // The corner blocks reach one pixel into the body, and the outline follows them so that
        // they do not cover its ink.
        c.Fill(0, 0, 3, 3, dark);
        c.Fill(13, 0, 3, 3, dark);
        c.Fill(0, 13, 3, 3, dark);
        c.Fill(13, 13, 3, 3, dark);
        c.Outline(0, 0, 16, 16, Ink);
        ChargeSign(c, sign, White);
        // ChargeSign skips zero, so a neutral box gets its own bar here, in the minus sign's place
        // but in a dark grey tone.
        if (sign == 0)
        {
            c.Fill(5, 7, 6, 2, NeutralDark);
        }
    }

    private static void Pickup(Cell c)
    {
        for (var y = 0; y < 12; y++)
        {
            // Half widths go 1 to 6 and back to 1, so the gem is 2 pixels wide at its tips and 12
            // across its two middle rows.
            var half = y < 6 ? y + 1 : 12 - y;
            c.Fill(8 - half, y + 2, half * 2, 1, y < 6 ? GoldLight : Gold);
        }

        c.Fill(7, 4, 1, 4, White);
        c.Rim(GoldDark);
    }

    private static void Button(Cell c, bool pressed)
    {
        var capTop = pressed ? 11 : 7;
        // The cap's height is taken from its top so that it ends at row 13, where the base starts:
        // 6 rows when up, 2 when pressed.
        c.Fill(3, capTop, 10, 13 - capTop, Green);
        c.Fill(3, capTop, 10, 1, 0xFF8CE89E);
        c.Fill(1, 13, 14, 3, Metal);
        c.Fill(1, 13, 14, 1, MetalLight);
        c.Rim(Ink);
    }

    private static void Sign(Cell c)
    {
        c.Fill(7, 9, 2, 7, WoodDark);
        c.Fill(1, 2, 14, 8, Wood);
        c.Outline(1, 2, 14, 8, WoodDark);
        c.Fill(3, 4, 8, 1, Parchment);
        c.Fill(3, 6, 10, 1, Parchment);
    }

    private static void Door(Cell c)
    {
        c.Fill(1, 0, 14, 16, WallDark);
        c.Fill(3, 2, 10, 14, Wood);
        c.Fill(7, 2, 1, 14, WoodDark);
        c.Fill(3, 6, 10, 1, WoodDark);
        c.Fill(3, 11, 10, 1, WoodDark);
        c.Fill(10, 8, 2, 2, Gold);
    }

    private static void Checkpoint(Cell c)
    {
        c.Fill(3, 1, 2, 15, WoodLight);
        c.Fill(5, 1, 9, 6, Cyan);
        c.Fill(5, 6, 5, 1, Cyan);
        c.Fill(1, 14, 6, 2, Metal);
        c.Rim(Ink);
    }

    private static void Scroll(Cell c)
    {
        c.Fill(3, 3, 10, 10, Parchment);
        c.Fill(2, 2, 12, 2, ParchmentDark);
        c.Fill(2, 12, 12, 2, ParchmentDark);
        c.Fill(5, 6, 6, 1, WoodDark);
        c.Fill(5, 9, 5, 1, WoodDark);
        c.Rim(Ink);
    }

    private static void Secret(Cell c)
    {
        // A four-pointed star.
        for (var i = 0; i < 7; i++)
        {
            // i / 3 steps 0, 0, 0, 1, 1, 1, 2, so each arm widens from 2 to 4 to 6 pixels; the
            // second call mirrors it from the bottom row up.
            c.Fill(8 - (i / 3) - 1, 1 + i, 2 + ((i / 3) * 2), 1, Violet);
            c.Fill(8 - (i / 3) - 1, 14 - i, 2 + ((i / 3) * 2), 1, Violet);
        }

        c.Fill(1, 7, 14, 2, Violet);
        c.Fill(4, 6, 8, 4, Violet);
        c.Fill(7, 6, 2, 4, VioletLight);
        c.Rim(0xFF3A1860);
    }

    private static void Crown(Cell c)
    {
        c.Fill(2, 8, 12, 5, Gold);
        c.Fill(2, 12, 12, 1, GoldDark);
        c.Fill(2, 3, 2, 5, Gold);
        c.Fill(7, 2, 2, 6, Gold);
        c.Fill(12, 3, 2, 5, Gold);
        c.Fill(4, 6, 3, 2, Gold);
        c.Fill(9, 6, 3, 2, Gold);
        c.Fill(7, 9, 2, 2, Positive);
        c.Fill(4, 10, 1, 1, Negative);
        c.Fill(11, 10, 1, 1, Negative);
        c.Rim(GoldDark);
    }

    private static void Lever(Cell c)
    {
        c.ThickLine(5, 3, 8, 11, 2, WoodLight);
        c.Disc(5.5f, 3.5f, 2f, Positive);
        // Drawn after the handle, so that the housing hides its lower end.
        c.Fill(3, 11, 10, 5, Metal);
        c.Fill(3, 11, 10, 1, MetalLight);
        c.Rim(Ink);
    }

    // A wooden cabinet with its record on top and a brass horn flaring up and back from the tone arm.
    private static void Gramophone(Cell c)
    {
        c.Fill(2, 10, 12, 6, Wood);
        c.Fill(2, 10, 12, 1, WoodLight);
        c.Fill(3, 13, 10, 1, WoodDark);
        c.Fill(2, 9, 11, 1, Ink);
        c.Fill(7, 9, 1, 1, Positive);
        c.ThickLine(10, 8, 7, 4, 2, GoldDark);
        // The bell covers the upper end of the tube, so it has to follow the ThickLine.
        c.Disc(5f, 3.5f, 3.4f, Gold);
        c.Disc(5f, 3.5f, 2f, GoldDark);
        c.Disc(4.2f, 2.6f, 0.9f, GoldLight);
        c.Line(11, 9, 11, 8, MetalLight);
        c.Rim(Ink);
    }

    private static void Spring(Cell c)
    {
        c.Fill(2, 2, 12, 2, MetalLight);
        for (var i = 0; i < 4; i++)
        {
            c.Line(3, 4 + (i * 3), 12, 5 + (i * 3), 0xFFC8CCD2);
            c.Line(12, 5 + (i * 3), 3, 6 + (i * 3), 0xFFC8CCD2);
        }

        // The last turn runs down into rows 14 and 15, and the base painted over it hides its end.
        c.Fill(2, 14, 12, 2, Metal);
        c.Rim(Ink);
    }

    private static void Cog(Cell c)
    {
        for (var t = 0; t < 8; t++)
        {
            var angle = t * MathF.PI / 4f;
            var x = 8f + (MathF.Cos(angle) * 6f);
            var y = 8f + (MathF.Sin(angle) * 6f);
            // Tooth centres sit 6 pixels from the middle, 45 degrees apart; with a radius of 1.8
            // they reach 7.8, just inside the cell's half width of 8.
            c.Disc(x, y, 1.8f, 0xFFB08A4A);
        }

        c.Disc(8, 8, 5.5f, 0xFFB08A4A);
        // Painting Clear cuts the axle hole, so it must come after the body, which would otherwise
        // fill it again.
        c.Disc(8, 8, 2f, Clear);
        c.Ring(8, 8, 3.5f, 4.2f, 0xFF8A6A32);
        c.Rim(Ink);
    }

    private static void Plate(Cell c)
    {
        c.Fill(0, 11, 16, 5, Metal);
        c.Fill(2, 9, 12, 3, MetalLight);
        c.Fill(2, 9, 12, 1, 0xFFA8ADB4);
        c.Rim(Ink);
    }
}
