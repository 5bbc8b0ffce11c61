/*
 * Paints small grey or white pictures, one to a 16 × 16 cell, and writes them as one image with a
 * document that names its frames. The Frames table ties each name to a painter; Paint hands it to
 * CellGrid, which returns the canvas and the entries. Painters share no state and use coordinates
 * within their own cell. They work from back to front, so the order of calls decides what stays
 * visible. G gives solid shades, and A gives white whose opacity varies, for things such as glow,
 * fog and water.
 */
using System;
using System.Collections.Generic;

namespace Brassholm.ArtGen;

/// <summary>
/// The level props' sheet: 16 pixel cells of things painted in light greys, shaded and outlined, so the colour a scene
/// gives a prop tints it into a crate, a pipe or a bell rather than a flat rectangle. The sky frame alone is painted in
/// its own colours and drawn untinted.
/// </summary>
internal static class PropArt
{
    /// <summary>
    /// The painters have 16 written into their loops and coordinates, so changing this alone would
    /// not rescale them.
    /// </summary>
    private const int CellSize = 16;
    private const int Columns = 16;

    /// <summary>
    /// The names go into the sheet's document, so renaming one changes what a user of the sheet
    /// must ask for. "wheel" and "valve" share a painter and differ in spokes and hub. A new prop
    /// needs a painter and a line here.
    /// </summary>
    private static readonly (string Name, Action<Cell> Paint)[] Frames =
    [
        ("pipe_mouth", PipeMouth),
        ("pipe_body", PipeBody),
        ("crate", Crate),
        ("girder", Girder),
        ("plank", Plank),
        ("chain", Chain),
        ("glass", Glass),
        ("window", Window),
        ("slats", Slats),
        ("kite", Kite),
        ("ribbon", Ribbon),
        ("star", Star),
        ("bell", Bell),
        ("chime", Chime),
        ("lantern", Lantern),
        ("bulb", Bulb),
        ("ball", Ball),
        ("rock", Rock),
        ("balloon", Balloon),
        ("wheel", c => Wheel(c, spokes: 6, hub: 2f)),
        ("valve", c => Wheel(c, spokes: 4, hub: 1.5f)),
        ("moon", Moon),
        ("glow", Glow),
        ("spark", Spark),
        ("laurel", Laurel),
        ("haze", Haze),
        ("field", Field),
        ("fog", Fog),
        ("streak", Streak),
        ("bolt", Bolt),
        ("water", Water),
        ("ice", Ice),
        ("sky", Sky),
        ("critter", Critter),
        ("grate", Grate),
        ("weight", Weight),
        ("gondola", Gondola),
        ("crank", Crank),
        ("doll", Doll),
        ("winch", Winch),
        ("bars", Bars),
        ("jaw", Jaw),
        ("lamp_strip", LampStrip),
        ("rivet", Rivet),
        ("flame", Flame),
        ("curtain", Curtain),
        ("cloud", Cloud),
        ("tower", Tower),
        ("brick", Brick),
    ];

    public static void Paint(List<ArtFile> files)
    {
        var (canvas, entries) = CellGrid.Paint(Frames, Columns, CellSize);

        // The image is Props and its document PropsSheet; the document refers to the image by the
        // path given to Write.
        files.Add(new ArtFile("Sprites/Props.png", canvas.ToTexture("Sprites/Props"), null));
        files.Add(new ArtFile("Sprites/PropsSheet.json", null, SheetDocument.Write("Sprites/Props", entries)));
    }

    /// <summary>An opaque grey of the given brightness.</summary>
    private static uint G(int v) => 0xFF000000u | ((uint)v << 16) | ((uint)v << 8) | (uint)v;

    /// <summary>White at the given opacity.</summary>
    private static uint A(int alpha) => ((uint)alpha << 24) | 0x00FFFFFFu;

    private static void PipeMouth(Cell c)
    {
        // A pipe's open end seen head on: a bolted flange round a dark throat that reads as a way in.
        c.Disc(8, 8, 8f, G(110));
        // Each smaller disc covers the middle of the one before and leaves a band of it. The
        // darkest disc sits slightly down and right of centre, so a lighter crescent of throat
        // remains at the upper left.
        c.Disc(8, 8, 7f, G(200));
        c.Ring(8, 8, 5.5f, 7f, G(225));
        c.Disc(8, 8, 5f, G(60));
        c.Disc(8.6f, 8.8f, 3.6f, G(20));
        // Eight bolts round the flange, brightest at the top and left and darkest at the lower
        // right, to agree with light from the upper left.
        c.Set(8, 1, G(255));
        c.Set(1, 8, G(250));
        c.Set(14, 8, G(150));
        c.Set(8, 14, G(140));
        c.Set(3, 3, G(245));
        c.Set(12, 3, G(170));
        c.Set(3, 12, G(170));
        c.Set(12, 12, G(130));
    }

    private static void PipeBody(Cell c)
    {
        // One brightness for each of the 16 columns, peaking at the sixth, left of the middle,
        // which makes the flat tile look round.
        int[] shade = [80, 110, 150, 190, 220, 235, 225, 210, 195, 180, 160, 140, 120, 105, 90, 70];
        for (var x = 0; x < 16; x++)
        {
            c.Fill(x, 0, 1, 16, G(shade[x]));
        }

        // A flange ring every tile, so a long pipe reads as joined lengths.
        c.Fill(0, 0, 16, 2, G(170));
        c.Fill(0, 0, 16, 1, G(230));
        c.Set(3, 1, G(60));
        c.Set(12, 1, G(60));
        // The side edges come after the flange, so they run unbroken down the tile. There is no
        // bottom edge, which would show as a line between stacked tiles.
        c.Fill(0, 0, 1, 16, G(50));
        c.Fill(15, 0, 1, 16, G(50));
    }

    private static void Crate(Cell c)
    {
        c.Fill(0, 0, 16, 16, G(215));
        for (var y = 4; y < 16; y += 4)
        {
            // Gaps between boards at y = 4, 8 and 12.
            c.Fill(2, y, 12, 1, G(150));
        }

        // The brace is drawn before the frame, whose outlines then cover its ends.
        c.ThickLine(2, 13, 12, 2, 2, G(175));
        c.Outline(1, 1, 14, 14, G(140));
        c.Outline(0, 0, 16, 16, G(60));
        c.Set(2, 2, G(80));
        c.Set(13, 2, G(80));
        c.Set(2, 13, G(80));
        c.Set(13, 13, G(80));
    }

    private static void Girder(Cell c)
    {
        c.Fill(0, 0, 16, 16, G(175));
        // A light upper flange and a dark lower one, with the web's middle grey left between them.
        c.Fill(0, 1, 16, 3, G(230));
        c.Fill(0, 12, 16, 3, G(120));
        for (var x = 2; x < 16; x += 4)
        {
            c.Fill(x, 7, 2, 2, G(90));
            // One bright pixel at the upper left of each 2 × 2 rivet makes it stand out from the
            // web.
            c.Set(x, 7, G(235));
        }

        c.Outline(0, 0, 16, 16, G(55));
    }

    private static void Plank(Cell c)
    {
        c.Fill(0, 0, 16, 16, G(205));
        for (var x = 0; x < 16; x++)
        {
            // Whole-number division makes the grain step: x from 0 to 4 gives row 4, 5 to 9 row 5,
            // 10 to 14 row 4 again. The second line steps every four pixels, so the two do not run
            // in parallel.
            c.Set(x, 4 + (x / 5 % 2), G(170));
            c.Set(x, 10 + (x / 4 % 2), G(165));
        }

        c.Fill(0, 0, 16, 2, G(235));
        c.Fill(0, 14, 16, 2, G(130));
        c.Fill(7, 0, 1, 16, G(120));
        c.Set(2, 7, G(70));
        c.Set(12, 7, G(70));
        c.Outline(0, 0, 16, 16, G(70));
    }

    private static void Chain(Cell c)
    {
        // One ring face on, the next edge on: two links to a tile.
        c.Ring(8, 4, 1.6f, 3.6f, G(215));
        c.Set(6, 2, G(255));
        c.Fill(7, 8, 3, 8, G(190));
        c.Fill(7, 8, 1, 8, G(240));
        c.Fill(9, 8, 1, 8, G(120));
        c.Rim(G(50));
    }

    private static void Glass(Cell c)
    {
        // The pane is white at partial opacity and lets the scene show through; only the frame
        // round it is solid.
        c.Fill(0, 0, 16, 16, A(215));
        c.Line(2, 12, 11, 3, A(255));
        c.Line(3, 12, 12, 3, A(255));
        c.Line(6, 14, 14, 6, A(245));
        c.Outline(0, 0, 16, 16, G(140));
    }

    private static void Window(Cell c)
    {
        c.Fill(0, 0, 16, 16, G(110));
        // The panes darken from 215 at the upper left to 185 at the lower right, which keeps the
        // light's direction.
        c.Fill(2, 2, 5, 5, G(215));
        c.Fill(9, 2, 5, 5, G(200));
        c.Fill(2, 9, 5, 5, G(200));
        c.Fill(9, 9, 5, 5, G(185));
        c.Line(3, 5, 5, 3, G(255));
        c.Line(10, 5, 12, 3, G(245));
        c.Outline(0, 0, 16, 16, G(50));
    }

    private static void Slats(Cell c)
    {
        c.Fill(0, 0, 16, 16, G(70));
        // Slats start at 1, 4, 7, 10 and 13 and are two rows high, each with a lighter top row.
        // The row left between them shows the dark ground as a gap.
        for (var y = 1; y < 15; y += 3)
        {
            c.Fill(1, y, 14, 2, G(200));
            c.Fill(1, y, 14, 1, G(235));
        }

        c.Outline(0, 0, 16, 16, G(45));
    }

    private static void Kite(Cell c)
    {
        for (var y = 0; y < 16; y++)
        {
            // Half the width grows from 1 to 6 in the first six rows, then shrinks. The product
            // comes before the division, as 6 / 10 in whole numbers would be 0. In the last row
            // the half is 0, and only the spar drawn later marks the tip.
            var half = y < 6 ? y + 1 : (16 - y) * 6 / 10;
            c.Fill(8 - half, y, half * 2, 1, y < 6 ? G(235) : G(200));
        }

        c.Line(8, 0, 8, 15, G(120));
        c.Line(2, 6, 13, 6, G(120));
        c.Rim(G(50));
    }

    private static void Ribbon(Cell c)
    {
        for (var y = 0; y < 16; y++)
        {
            // The string shifts by one pixel every three rows, which makes it look as if it
            // flutters.
            c.Set(7 + (y / 3 % 2), y, G(230));
        }

        c.Fill(5, 5, 2, 2, G(220));
        c.Fill(9, 5, 2, 2, G(220));
        c.Fill(5, 12, 2, 2, G(220));
        c.Fill(9, 12, 2, 2, G(220));
        c.Rim(G(60));
    }

    private static void Star(Cell c)
    {
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                var dx = x + 0.5f - 8f;
                // The centre lies below the middle because a five-pointed star reaches further up
                // than down: the top point ends near y = 1 and the lower two near 14.8.
                var dy = y + 0.5f - 8.6f;
                // With these arguments the angle is 0 straight up, so one point stands upright.
                var angle = MathF.Atan2(dx, -dy);
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                // The absolute cosine of 2.5 times the angle peaks five times a turn, every 72
                // degrees, once for each point.
                var point = MathF.Abs(MathF.Cos(angle * 2.5f));
                // The radius runs from 3 between the points to 7.6 at their tips. The third power
                // narrows the points; without it they would be broad lobes.
                if (r <= 3f + (4.6f * point * point * point))
                {
                    c.Set(x, y, r < 3f ? G(255) : G(220));
                }
            }
        }

        c.Rim(G(70));
    }

    private static void Bell(Cell c)
    {
        c.Fill(7, 0, 2, 2, G(140));
        for (var y = 2; y < 13; y++)
        {
            // The square makes the side flare towards the mouth: half the width is 3 at y = 2, 4
            // at y = 7 and 7 at y = 12.
            var half = 3 + ((y - 2) * (y - 2) / 24);
            c.Fill(8 - half, y, half * 2, 1, G(215));
            // Two light columns on the left and two dark ones on the right follow the curve and
            // round the body.
            c.Fill(8 - half, y, 2, 1, G(250));
            c.Fill(8 + half - 2, y, 2, 1, G(160));
        }

        c.Fill(1, 12, 14, 2, G(180));
        c.Disc(8, 14.5f, 1.5f, G(110));
        c.Rim(G(50));
    }

    private static void Chime(Cell c)
    {
        c.Fill(1, 0, 14, 2, G(130));
        // Tubes hang from row 2, so 14 is the longest that still fits; it ends on the cell's last
        // row.
        int[] lengths = [14, 11, 13, 9];
        for (var i = 0; i < lengths.Length; i++)
        {
            var x = 2 + (i * 3);
            c.Fill(x, 2, 2, lengths[i], G(215));
            c.Fill(x, 2, 1, lengths[i], G(250));
        }

        c.Rim(G(50));
    }

    private static void Lantern(Cell c)
    {
        c.Ring(8, 2, 1f, 2f, G(120));
        c.Fill(4, 3, 8, 2, G(110));
        c.Fill(4, 5, 8, 8, G(245));
        c.Fill(5, 6, 6, 6, G(255));
        // The posts go over the lit glass and divide it into two panes; painted earlier, they
        // would be hidden.
        c.Fill(4, 5, 1, 8, G(110));
        c.Fill(11, 5, 1, 8, G(110));
        c.Fill(7, 5, 2, 8, G(150));
        c.Fill(3, 13, 10, 2, G(110));
        c.Rim(G(45));
    }

    private static void Bulb(Cell c)
    {
        c.Disc(8, 7, 6.5f, G(225));
        c.Disc(8, 7, 4.5f, G(250));
        // The highlight sits up and left of the bulb's centre, like the light on the ball and the
        // rivet.
        c.Disc(6, 5, 1.6f, G(255));
        c.Line(6, 9, 10, 9, G(160));
        c.Fill(6, 13, 4, 3, G(130));
        c.Rim(G(55));
    }

    private static void Ball(Cell c)
    {
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                // Half a pixel is added to measure from the pixel's centre, which keeps the shape
                // even about the middle of the cell, at 8. The limit of 49 is a radius of 7
                // squared, which saves the root.
                var dx = x + 0.5f - 8f;
                var dy = y + 0.5f - 8f;
                if ((dx * dx) + (dy * dy) > 49f)
                {
                    continue;
                }

                // Lit from the upper left.
                var lx = x + 0.5f - 5.5f;
                var ly = y + 0.5f - 5.5f;
                // Brightness falls with distance from the light's spot at (5.5, 5.5), not from the
                // ball's centre: from about 255 there to about 120 at the lower right edge. The
                // clamp holds the result within what a colour byte can take.
                var light = 1f - (MathF.Sqrt((lx * lx) + (ly * ly)) / 12f);
                c.Set(x, y, G(Math.Clamp((int)(100 + (155 * light)), 90, 255)));
            }
        }

        c.Disc(5.5f, 5.5f, 1.4f, G(255));
        c.Rim(G(45));
    }

    private static void Rock(Cell c)
    {
        // The loops read 16 rows of 16 characters, so a shorter row or a missing one would fail.
        string[] rows =
        [
            "................",
            "......#####.....",
            "....#########...",
            "...###########..",
            "..#############.",
            ".##############.",
            ".###############",
            "################",
            "################",
            "################",
            ".###############",
            ".##############.",
            "..############..",
            "...##########...",
            "................",
            "................",
        ];
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                if (rows[y][x] == '#')
                {
                    // Shading goes by diagonal: the upper left, where x + y is under 12, is light,
                    // beyond 20 it is dark, and the band between is middle grey.
                    c.Set(x, y, x + y < 12 ? G(225) : x + y > 20 ? G(150) : G(190));
                }
            }
        }

        // Three cracks that meet at (8, 8).
        c.Line(5, 5, 8, 8, G(120));
        c.Line(8, 8, 7, 11, G(120));
        c.Line(8, 8, 12, 7, G(130));
        c.Rim(G(50));
    }

    private static void Balloon(Cell c)
    {
        for (var y = 0; y < 12; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                var dx = (x + 0.5f - 8f) / 6f;
                var dy = (y + 0.5f - 6f) / 6f;
                if ((dx * dx) + (dy * dy) <= 1f)
                {
                    // The distance is scaled so that 1 is the edge, 6 pixels out. Below 0.5 of the
                    // squared distance, about 4.2 pixels, the skin is lighter.
                    c.Set(x, y, (dx * dx) + (dy * dy) < 0.5f ? G(240) : G(200));
                }
            }
        }

        c.Fill(4, 3, 2, 3, G(255));
        c.Fill(7, 12, 2, 1, G(170));
        c.Line(8, 13, 7, 15, G(230));
        c.Rim(G(55));
    }

    /// <summary>
    /// Used for both the wheel and the valve. The spoke count must not be 0 if there are to be
    /// spokes, and the hub is a radius in pixels.
    /// </summary>
    private static void Wheel(Cell c, int spokes, float hub)
    {
        c.Ring(8, 8, 5.5f, 7.5f, G(200));
        for (var i = 0; i < spokes; i++)
        {
            // Spreads the spokes evenly over a full turn: 60 degrees apart for six, 90 for four.
            var angle = i * MathF.PI * 2f / spokes;
            // A length of 6 ends inside the ring, which starts at 5.5, so spoke and rim join
            // without a gap.
            c.Line(8, 8, 8 + (int)MathF.Round(MathF.Cos(angle) * 6f), 8 + (int)MathF.Round(MathF.Sin(angle) * 6f), G(180));
        }

        c.Disc(8, 8, hub + 0.5f, G(230));
        c.Rim(G(50));
    }

    private static void Moon(Cell c)
    {
        c.Disc(8, 8, 7f, G(240));
        c.Disc(5.5f, 6f, 1.6f, G(205));
        c.Disc(10f, 10.5f, 2.2f, G(210));
        c.Disc(10.5f, 4.5f, 1f, G(215));
        // A slightly darker band at the edge takes the place of the dark rim used on solid props.
        c.Ring(8, 8, 6f, 7f, G(220));
    }

    private static void Glow(Cell c)
    {
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                var dx = x + 0.5f - 8f;
                var dy = y + 0.5f - 8f;
                var t = MathF.Sqrt((dx * dx) + (dy * dy)) / 8f;
                if (t < 1f)
                {
                    // The square makes the light fade quickly near the middle and softly at the
                    // edge: halfway out, opacity is 255 × 0.25, about 63. Pixels at a distance of
                    // 8 or more are not painted, so the glow ends within the cell.
                    c.Set(x, y, A((int)(255 * (1f - t) * (1f - t))));
                }
            }
        }
    }

    private static void Spark(Cell c)
    {
        // The long beams are fainter than the two squares at the centre, so the spark is brightest
        // in its middle.
        c.Fill(7, 0, 2, 16, A(200));
        c.Fill(0, 7, 16, 2, A(200));
        c.Fill(5, 5, 6, 6, A(230));
        c.Fill(6, 6, 4, 4, A(255));
        c.Line(3, 3, 12, 12, A(120));
        c.Line(12, 3, 3, 12, A(120));
    }

    private static void Laurel(Cell c)
    {
        for (var i = 0; i < 7; i++)
        {
            // The angles run from 0.15 to 0.87 of a half turn. The leaves go from the left side at
            // y = 7 down to 12 and up again on the right, leaving the top open.
            var angle = MathF.PI * (0.15f + (i * 0.12f));
            var x = 8f - (MathF.Cos(angle) * 6f);
            var y = 3f + (MathF.Sin(angle) * 9f);
            c.Disc(x, y, 1.6f, G(220));
            // The mirror image across the middle of the cell, a little darker, evens out the two
            // sides of the wreath.
            c.Disc(16f - x, y, 1.6f, G(200));
        }

        c.Rim(G(60));
    }

    private static void Haze(Cell c)
    {
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                var wave = MathF.Sin((x * 0.8f) + (y * 0.4f)) + MathF.Sin((y * 0.9f) - (x * 0.3f));
                // The two sines together stay between -2 and 2, so opacity stays between 50 and
                // 250. Stronger waves could leave the byte's range, and A does not clamp.
                c.Set(x, y, A(150 + (int)(50 * wave)));
            }
        }
    }

    private static void Field(Cell c)
    {
        for (var y = 0; y < 16; y++)
        {
            // Rows 0, 4, 8 and 12 are fully opaque lines. Four divides 16, so the spacing carries
            // on unbroken when tiles are stacked.
            c.Fill(0, y, 16, 1, A(y % 4 == 0 ? 255 : 140));
        }

        c.Set(3, 6, A(255));
        c.Set(11, 10, A(255));
        c.Set(7, 14, A(255));
    }

    private static void Fog(Cell c)
    {
        // Overlapping discs of different opacity make an uneven bank; a rim would give it a hard
        // edge.
        c.Disc(5, 6, 4.5f, A(200));
        c.Disc(11, 5, 4f, A(220));
        c.Disc(8, 11, 5f, A(180));
        c.Disc(3, 12, 3f, A(160));
        c.Disc(13, 12, 3f, A(170));
    }

    private static void Streak(Cell c)
    {
        for (var i = 0; i < 3; i++)
        {
            // Each streak starts 5 pixels right of and 4 below the last. The third ends at y = 18,
            // below the cell, so only its upper part lies inside.
            c.Line(2 + (i * 5), 1 + (i * 4), 4 + (i * 5), 10 + (i * 4), A(230));
        }
    }

    private static void Bolt(Cell c)
    {
        // Each stroke starts where the one before ended, so moving a corner means changing two
        // calls.
        c.ThickLine(9, 0, 5, 7, 2, G(255));
        c.ThickLine(5, 7, 10, 8, 2, G(255));
        c.ThickLine(10, 8, 6, 15, 2, G(255));
    }

    private static void Water(Cell c)
    {
        c.Fill(0, 0, 16, 16, A(200));
        for (var x = 0; x < 16; x++)
        {
            // Two wavy lines, each up for four pixels and down for four. The pattern repeats every
            // 8 pixels, so tiles side by side join without a break.
            c.Set(x, x / 4 % 2, A(255));
            c.Set(x, 2 + (x / 4 % 2), A(255));
        }

        c.Fill(3, 8, 4, 1, A(245));
        c.Fill(10, 12, 4, 1, A(245));
    }

    private static void Ice(Cell c)
    {
        c.Fill(0, 0, 16, 16, G(220));
        c.Fill(0, 0, 16, 2, G(255));
        c.Line(3, 2, 6, 9, G(180));
        c.Line(6, 9, 4, 15, G(180));
        c.Line(11, 3, 13, 10, G(185));
        c.Line(1, 6, 2, 7, G(255));
        // The outline comes last and covers the top row of the bright band, which leaves one
        // bright row beneath it.
        c.Outline(0, 0, 16, 16, G(150));
    }

    private static void Sky(Cell c)
    {
        for (var y = 0; y < 16; y++)
        {
            // Night blue, deepest at the top.
            var t = y / 15f;
            // From top to bottom red goes from 14 to 26, green from 17 to 31 and blue from 38 to
            // 54. Since this frame is not tinted, these are the colours seen.
            var r = (uint)(14 + (12 * t));
            var g = (uint)(17 + (14 * t));
            var b = (uint)(38 + (16 * t));
            c.Fill(0, y, 16, 1, 0xFF000000u | (r << 16) | (g << 8) | b);
        }

        // Four faint stars, each in a colour of its own, painted after the gradient so it does not
        // cover them.
        c.Set(3, 2, 0xFF8890B8);
        c.Set(11, 4, 0xFF5C6488);
        c.Set(7, 7, 0xFF6A7298);
        c.Set(14, 9, 0xFF4E5678);
    }

    private static void Critter(Cell c)
    {
        // A beetle seen from the side: a shelled back, a head with one big eye, three legs.
        for (var y = 3; y < 12; y++)
        {
            var dy = (y - 8f) / 5f;
            // The width follows an ellipse about y = 8: half is 0 at y = 3, 6 at y = 8 and 5 at y
            // = 11. The lower limit of 0 keeps a negative number out of the root, should the row
            // range be widened.
            var half = (int)(6.5f * MathF.Sqrt(MathF.Max(0f, 1f - (dy * dy))));
            c.Fill(7 - half, y, half * 2, 1, y < 6 ? G(240) : G(205));
        }

        c.Fill(2, 11, 10, 1, G(150));
        // The head overlaps the shell's front, and the eye and its pupil must follow it in this
        // order to stay visible.
        c.Disc(13, 8, 2.6f, G(190));
        c.Disc(13.5f, 7.5f, 1.3f, G(255));
        c.Set(14, 7, G(20));
        c.Line(3, 12, 2, 15, G(90));
        c.Line(7, 12, 7, 15, G(90));
        c.Line(10, 12, 11, 15, G(90));
        c.Line(7, 4, 7, 11, G(160));
        c.Rim(G(40));
    }

    private static void Grate(Cell c)
    {
        c.Fill(0, 0, 16, 16, G(190));
        c.Fill(0, 0, 16, 3, G(240));
        for (var x = 1; x < 16; x += 3)
        {
            // Dark openings two pixels wide, three apart, leave one-pixel bars of the lighter
            // metal between them.
            c.Fill(x, 5, 2, 8, G(90));
        }

        c.Fill(0, 13, 16, 3, G(130));
        c.Outline(0, 0, 16, 16, G(55));
    }

    private static void Weight(Cell c)
    {
        c.Ring(8, 3, 1.2f, 2.6f, G(160));
        for (var y = 5; y < 16; y++)
        {
            // Each side grows by one pixel every three rows, from 8 wide at the top to 14 at the
            // base.
            var half = 4 + ((y - 5) / 3);
            c.Fill(8 - half, y, half * 2, 1, G(190));
        }

        c.Fill(4, 5, 8, 2, G(235));
        c.Rim(G(45));
    }

    private static void Gondola(Cell c)
    {
        // Both ropes start at the middle of the top edge and end on the basket's rail.
        c.Line(8, 0, 2, 7, G(150));
        c.Line(8, 0, 13, 7, G(150));
        c.Fill(1, 7, 14, 8, G(210));
        c.Fill(1, 7, 14, 2, G(245));
        for (var x = 3; x < 14; x += 3)
        {
            c.Fill(x, 9, 1, 6, G(160));
        }

        c.Rim(G(50));
    }

    private static void Crank(Cell c)
    {
        // The arm starts at the cell's left edge, where it can meet whatever it is mounted on.
        c.Fill(0, 6, 13, 4, G(200));
        c.Fill(0, 6, 13, 1, G(245));
        c.Disc(2, 8, 2.5f, G(170));
        c.Fill(12, 2, 3, 12, G(225));
        c.Rim(G(50));
    }

    private static void Doll(Cell c)
    {
        c.Disc(8, 3.5f, 2.8f, G(240));
        // The eyes go on after the head, which would otherwise cover them.
        c.Set(7, 3, G(30));
        c.Set(9, 3, G(30));
        c.Fill(5, 6, 6, 6, G(210));
        c.Fill(3, 7, 2, 4, G(200));
        c.Fill(11, 7, 2, 4, G(200));
        c.Fill(5, 12, 2, 4, G(180));
        c.Fill(9, 12, 2, 4, G(180));
        c.Rim(G(45));
    }

    private static void Winch(Cell c)
    {
        c.Disc(8, 8, 7f, G(190));
        c.Ring(8, 8, 3f, 6f, G(150));
        for (var r = 3; r < 7; r++)
        {
            // Thin light rings at radii 3, 4, 5 and 6 over the darker band look like turns of rope
            // on a drum.
            c.Ring(8, 8, r, r + 0.5f, G(215));
        }

        c.Disc(8, 8, 2f, G(240));
        c.Rim(G(45));
    }

    private static void Bars(Cell c)
    {
        c.Fill(0, 0, 16, 2, G(150));
        c.Fill(0, 14, 16, 2, G(150));
        for (var x = 1; x < 16; x += 5)
        {
            // Three bars at x = 1, 6 and 11, three pixels wide with a light left column, between
            // the two rails.
            c.Fill(x, 2, 3, 12, G(215));
            c.Fill(x, 2, 1, 12, G(250));
        }

        c.Rim(G(50));
        // Drawn after the rim, so the cell's border has this one shade whatever the rim left
        // there.
        c.Outline(0, 0, 16, 16, G(60));
    }

    private static void Jaw(Cell c)
    {
        c.Fill(0, 0, 16, 9, G(200));
        c.Fill(0, 0, 16, 2, G(240));
        for (var x = 0; x < 16; x += 4)
        {
            // Each tooth has a root four pixels wide and a tip of two. Four teeth fill the 16
            // pixels exactly, so jaws side by side form an even row.
            c.Fill(x, 9, 4, 2, G(185));
            c.Fill(x + 1, 11, 2, 3, G(170));
        }

        c.Rim(G(45));
    }

    private static void LampStrip(Cell c)
    {
        // The strip runs the full width of the cell, so pieces laid end to end read as one lamp.
        c.Fill(0, 3, 16, 10, G(240));
        c.Fill(2, 5, 12, 3, G(255));
        c.Fill(0, 3, 16, 1, G(150));
        c.Fill(0, 12, 16, 1, G(150));
        c.Rim(G(50));
    }

    private static void Rivet(Cell c)
    {
        // Each smaller disc moves one pixel up and left, which shifts the highlight and makes the
        // head look domed.
        c.Disc(8, 8, 6f, G(170));
        c.Disc(7, 7, 4f, G(215));
        c.Disc(6, 6, 1.5f, G(255));
        c.Rim(G(50));
    }

    private static void Flame(Cell c)
    {
        for (var y = 1; y < 16; y++)
        {
            // The upper part widens slowly, from half 1 at y = 1 to 4 at y = 8; the lower part
            // starts at its widest, 6 at y = 9, and narrows to 1 at the bottom.
            var half = y < 9 ? (y + 1) / 2 : (16 - y) * 3 / 4 + 1;
            c.Fill(8 - half, y, half * 2, 1, A(215));
        }

        c.Disc(8, 11, 2.5f, A(255));
    }

    private static void Curtain(Cell c)
    {
        for (var x = 0; x < 16; x++)
        {
            // The sine has a period of 8 columns, so a tile holds two whole folds and joins its
            // neighbour evenly. The grey stays between 145 and 255, within a byte.
            c.Fill(x, 0, 1, 16, G(200 + (int)(55 * MathF.Sin(x * MathF.PI / 4f))));
        }
    }

    private static void Cloud(Cell c)
    {
        c.Disc(5, 10, 4f, A(230));
        c.Disc(9, 7, 5f, A(240));
        c.Disc(12.5f, 10.5f, 3.2f, A(220));
        // The filled strip closes the gaps under the three discs and gives the cloud a flat base.
        c.Fill(2, 10, 13, 4, A(230));
    }

    private static void Tower(Cell c)
    {
        c.Fill(2, 3, 12, 13, G(200));
        for (var x = 2; x < 14; x += 3)
        {
            // Battlements two pixels wide with a gap of one, standing on the wall that starts at
            // row 3.
            c.Fill(x, 0, 2, 3, G(200));
        }

        c.Fill(7, 6, 2, 3, G(60));
        c.Fill(6, 12, 4, 4, G(70));
        c.Fill(2, 3, 2, 13, G(235));
        c.Rim(G(45));
    }

    private static void Brick(Cell c)
    {
        c.Fill(0, 0, 16, 16, G(120));
        for (var row = 0; row < 4; row++)
        {
            // Every second course moves by half a brick, so the upright joints do not line up.
            var shift = row % 2 == 0 ? 0 : 4;
            // Starting one brick to the left fills the shifted rows: at x = -4 the brick's last
            // four columns, 0 to 3, fall in the cell. The brick at the right shows its first
            // three, 13 to 15, and together with the next tile they make a whole one of seven.
            for (var b = -1; b < 2; b++)
            {
                var x = (b * 8) + shift;
                c.Fill(x + 1, (row * 4) + 1, 7, 3, G(200));
                c.Fill(x + 1, (row * 4) + 1, 7, 1, G(235));
            }
        }
    }
}
