using System;
using System.Collections.Generic;

namespace Brassholm.ArtGen;

/// <summary>
/// The arenas' and title's sheet: stonework, fire, beams and the figures that fight or walk there, painted like the
/// props in light greys that the scene's colour tints. Figures drawn on tall objects are painted squat, since the object
/// stretches them to its height. Also paints the night sky, a wide frame whose stars stay small when stretched over the
/// view, and the end credits' copy of it with no star behind their texts.
/// </summary>
internal static class ArenaArt
{
    private const int CellSize = 16;
    private const int Columns = 16;

    // The sky is drawn 60 by 20 units: three times wider than high, so its pixels stay square.
    private const int SkyWidth = 384;
    private const int SkyHeight = 128;

    private static readonly (string Name, Action<Cell> Paint)[] Frames =
    [
        ("flagstone", Flagstone),
        ("ashlar", Ashlar),
        ("roof", Roof),
        ("house", House),
        ("hills", Hills),
        ("lava", Lava),
        ("beam", Beam),
        ("egg", Egg),
        ("heart", Heart),
        ("wing", Wing),
        ("crow", Crow),
        ("beast", Beast),
        ("figure", Figure),
        ("oven_face", OvenFace),
        ("wave", Wave),
        ("smoke", Smoke),
        ("walker_a", c => Walker(c, step: false)),
        ("walker_b", c => Walker(c, step: true)),
        ("walker_folded", WalkerFolded),
        ("louse_a", c => Louse(c, step: false)),
        ("louse_b", c => Louse(c, step: true)),
        ("louse_folded", LouseFolded),
        ("wreck", Wreck),
    ];

    public static void Paint(List<ArtFile> files)
    {
        var (canvas, entries) = CellGrid.Paint(Frames, Columns, CellSize);

        files.Add(new ArtFile("Sprites/Arena.png", canvas.ToTexture("Sprites/Arena"), null));
        files.Add(new ArtFile("Sprites/ArenaSheet.json", null, SheetDocument.Write("Sprites/Arena", entries)));

        var sky = new Canvas(SkyWidth, SkyHeight);
        NightSky(sky.At(0, 0, SkyWidth, SkyHeight), default);
        files.Add(new ArtFile("Sprites/NightSky.png", sky.ToTexture("Sprites/NightSky"), null));
        files.Add(new ArtFile("Sprites/NightSkySheet.json", null,
            SheetDocument.Write("Sprites/NightSky", [new FrameEntry("night", 0, 0, SkyWidth, SkyHeight)])));

        var credits = new Canvas(SkyWidth, SkyHeight);
        NightSky(credits.At(0, 0, SkyWidth, SkyHeight), CreditsText);
        files.Add(new ArtFile("Sprites/CreditsSky.png", credits.ToTexture("Sprites/CreditsSky"), null));
        files.Add(new ArtFile("Sprites/CreditsSkySheet.json", null,
            SheetDocument.Write("Sprites/CreditsSky", [new FrameEntry("night", 0, 0, SkyWidth, SkyHeight)])));
    }

    // Where the end credits' texts lie on their sky, in its pixels, with a margin: the credits scene draws the sky
    // 60 by 20 units, twice as far from its camera as the texts, so a star there would sit on a letter like a mark.
    private static readonly (int Left, int Top, int Right, int Bottom) CreditsText = (118, 20, 210, 110);

    private static uint G(int v) => 0xFF000000u | ((uint)v << 16) | ((uint)v << 8) | (uint)v;

    private static uint A(int alpha) => ((uint)alpha << 24) | 0x00FFFFFFu;

    private static uint Rgb(int r, int g, int b) => 0xFF000000u | ((uint)r << 16) | ((uint)g << 8) | (uint)b;

    private static void NightSky(Cell c, (int Left, int Top, int Right, int Bottom) clear)
    {
        for (var y = 0; y < c.Height; y++)
        {
            var t = y / (float)(c.Height - 1);
            c.Fill(0, y, c.Width, 1, Rgb(14 + (int)(12 * t), 17 + (int)(14 * t), 38 + (int)(16 * t)));
        }

        // Stars: a fixed scatter of single pixels, a few with a faint cross, thinning towards the horizon.
        var seed = 0x2545F491u;
        for (var i = 0; i < 90; i++)
        {
            seed = (seed * 1103515245u) + 12345u;
            var x = (int)((seed >> 8) % (uint)c.Width);
            seed = (seed * 1103515245u) + 12345u;
            var y = (int)((seed >> 8) % (uint)(c.Height * 3 / 4));
            var bright = 90 + (int)((seed >> 20) % 80);
            if (x >= clear.Left && x <= clear.Right && y >= clear.Top && y <= clear.Bottom)
            {
                continue;
            }

            c.Set(x, y, Rgb(bright, bright + 6, bright + 30));
            if (i % 9 == 0)
            {
                var dim = Rgb(bright / 2 + 20, bright / 2 + 24, bright / 2 + 44);
                c.Set(x - 1, y, dim);
                c.Set(x + 1, y, dim);
                c.Set(x, y - 1, dim);
                c.Set(x, y + 1, dim);
            }
        }
    }

    private static void Flagstone(Cell c)
    {
        // A paved top course over rubble stones: reads as ground when repeated along a floor.
        c.Fill(0, 0, 16, 16, G(170));
        c.Fill(0, 0, 16, 3, G(235));
        c.Fill(0, 3, 16, 1, G(120));
        c.Fill(0, 9, 16, 1, G(125));
        c.Fill(5, 4, 1, 5, G(125));
        c.Fill(12, 10, 1, 6, G(125));
        c.Fill(1, 4, 4, 1, G(200));
        c.Fill(6, 4, 9, 1, G(195));
        c.Fill(0, 10, 12, 1, G(195));
        c.Set(9, 6, G(140));
        c.Set(3, 13, G(140));
        c.Set(14, 13, G(150));
        c.Fill(0, 15, 16, 1, G(110));
    }

    private static void Ashlar(Cell c)
    {
        // Dressed wall stones in courses, each with a lit top edge.
        c.Fill(0, 0, 16, 16, G(185));
        for (var row = 0; row < 4; row++)
        {
            var y = row * 4;
            c.Fill(0, y, 16, 1, G(120));
            c.Fill(0, y + 1, 16, 1, G(215));
            var joint = row % 2 == 0 ? 4 : 11;
            c.Fill(joint, y, 1, 4, G(120));
            c.Set(joint + 1, y + 2, G(210));
        }

        c.Set(8, 6, G(150));
        c.Set(2, 10, G(155));
        c.Set(13, 14, G(150));
    }

    private static void Roof(Cell c)
    {
        // Overlapping shingles, their lower edges shaded.
        c.Fill(0, 0, 16, 16, G(200));
        for (var row = 0; row < 4; row++)
        {
            var y = row * 4;
            c.Fill(0, y + 3, 16, 1, G(110));
            c.Fill(0, y, 16, 1, G(230));
            var shift = row % 2 == 0 ? 0 : 4;
            for (var x = shift; x < 16; x += 8)
            {
                c.Fill(x, y, 1, 4, G(130));
            }
        }

        c.Fill(0, 0, 16, 1, G(80));
    }

    private static void House(Cell c)
    {
        // A façade: timber corners, two lit windows and a door.
        c.Fill(0, 0, 16, 16, G(215));
        c.Fill(0, 0, 1, 16, G(120));
        c.Fill(15, 0, 1, 16, G(120));
        c.Fill(0, 0, 16, 1, G(120));
        c.Fill(0, 7, 16, 1, G(150));
        foreach (var x in (int[])[2, 10])
        {
            c.Fill(x, 2, 4, 4, Rgb(255, 214, 120));
            c.Fill(x + 2, 2, 1, 4, G(110));
            c.Fill(x, 4, 4, 1, G(110));
            c.Outline(x - 1, 1, 6, 6, G(100));
        }

        c.Fill(6, 9, 4, 7, G(120));
        c.Fill(7, 10, 2, 6, G(150));
        c.Set(8, 12, Rgb(255, 214, 120));
    }

    private static void Hills(Cell c)
    {
        // Rolling hill tops against the sky; the object stretches them wide.
        for (var x = 0; x < 16; x++)
        {
            var top = 5 + (int)MathF.Round(3f * MathF.Sin((x / 16f * MathF.PI * 2f) + 0.6f));
            c.Fill(x, top, 1, 16 - top, G(190));
            c.Set(x, top, G(235));
            if ((x * 7 % 5) == 0)
            {
                c.Set(x, top + 4, G(160));
            }
        }
    }

    private static void Lava(Cell c)
    {
        // Molten rock: bright crests rolling over a darker glow, with a hot crust of bubbles.
        for (var y = 0; y < 16; y++)
        {
            c.Fill(0, y, 16, 1, G(255 - (y * 6)));
        }

        for (var x = 0; x < 16; x++)
        {
            var crest = 2 + (int)MathF.Round(1.5f * MathF.Sin(x * MathF.PI / 4f));
            c.Fill(x, 0, 1, crest, A(0));
            c.Set(x, crest, A(255));
        }

        c.Ring(5, 9, 1f, 2f, G(255));
        c.Ring(12, 12, 0.8f, 1.7f, G(250));
        c.Fill(0, 14, 16, 2, G(150));
    }

    private static void Beam(Cell c)
    {
        // A ray seen along its length: a white core fading to its edges.
        for (var y = 0; y < 16; y++)
        {
            var d = MathF.Abs(y + 0.5f - 8f) / 8f;
            c.Fill(0, y, 16, 1, A((int)(255 * (1f - (d * d)))));
        }

        c.Fill(0, 7, 16, 2, G(255));
        c.Set(3, 5, A(255));
        c.Set(11, 10, A(255));
    }

    private static void Egg(Cell c)
    {
        for (var y = 1; y < 16; y++)
        {
            var dy = (y - 9f) / (y < 9 ? 8f : 6.5f);
            var half = (int)MathF.Round(6f * MathF.Sqrt(MathF.Max(0f, 1f - (dy * dy))));
            c.Fill(8 - half, y, half * 2, 1, G(225));
        }

        c.Disc(6, 6, 1.6f, G(255));
        c.Set(10, 11, G(170));
        c.Set(5, 12, G(175));
        c.Line(9, 4, 11, 7, G(150));
        c.Rim(G(60));
    }

    private static void Heart(Cell c)
    {
        c.Disc(5, 6, 3.6f, G(230));
        c.Disc(11, 6, 3.6f, G(230));
        for (var y = 7; y < 15; y++)
        {
            var half = 15 - y;
            c.Fill(8 - half, y, half * 2, 1, G(230));
        }

        c.Disc(4.5f, 5, 1.3f, G(255));
        c.Rim(G(50));
    }

    private static void Wing(Cell c)
    {
        // A membrane wing: bony fingers fanning from the shoulder at the top left.
        for (var y = 0; y < 12; y++)
        {
            var w = 16 - (y * 16 / 12);
            c.Fill(0, y, w, 1, G(185));
        }

        foreach (var (x, y) in ((int, int)[])[(15, 1), (12, 6), (7, 11)])
        {
            c.ThickLine(0, 0, x, y, 1, G(240));
        }

        for (var x = 2; x < 16; x += 4)
        {
            c.Set(x, 12 - (x * 12 / 16), A(0));
        }

        c.Rim(G(45));
    }

    private static void Crow(Cell c)
    {
        // A big crow from the side, facing right: round body, folded wing, head and a dark eye.
        c.Disc(7, 9, 5.2f, G(200));
        c.Disc(12, 5, 3.2f, G(215));
        for (var x = 0; x < 5; x++)
        {
            c.Fill(x, 7 + (x / 2), 1, 3, G(170));
        }

        c.Fill(4, 8, 7, 1, G(150));
        c.Line(4, 9, 9, 12, G(150));
        c.Disc(13, 4.5f, 1.2f, G(255));
        c.Set(13, 4, G(10));
        c.Line(6, 14, 6, 15, G(120));
        c.Line(9, 14, 9, 15, G(120));
        c.Rim(G(30));
    }

    private static void Beast(Cell c)
    {
        // A winged beast's body: horned head to the right, spined back, a lit chest.
        c.Disc(7, 9, 5.5f, G(190));
        c.Disc(12.5f, 6, 3f, G(205));
        c.Line(12, 3, 14, 0, G(240));
        c.Line(11, 3, 11, 0, G(240));
        for (var x = 3; x < 11; x += 2)
        {
            c.Set(x, 3 + (Math.Abs(x - 7) / 2), G(240));
        }

        c.Disc(8, 11, 2.2f, G(245));
        c.Disc(13.5f, 5.5f, 1f, G(255));
        c.Set(14, 5, G(10));
        c.Fill(5, 14, 2, 2, G(140));
        c.Fill(9, 14, 2, 2, G(140));
        c.Rim(G(35));
    }

    private static void Figure(Cell c)
    {
        // A standing person, painted squat since the tall object it is drawn on stretches it: head, coat, belt, legs.
        c.Fill(5, 0, 6, 3, G(230));
        c.Fill(6, 1, 1, 1, G(40));
        c.Fill(9, 1, 1, 1, G(40));
        c.Fill(3, 3, 10, 6, G(200));
        c.Fill(3, 3, 10, 1, G(230));
        c.Fill(1, 4, 2, 5, G(180));
        c.Fill(13, 4, 2, 5, G(180));
        c.Fill(3, 8, 10, 1, G(120));
        c.Fill(4, 9, 3, 6, G(160));
        c.Fill(9, 9, 3, 6, G(160));
        c.Fill(3, 15, 4, 1, G(90));
        c.Fill(9, 15, 4, 1, G(90));
        c.Rim(G(30));
    }

    private static void OvenFace(Cell c)
    {
        // An iron furnace front: riveted plate, a brow over the eyes and a grate below.
        c.Fill(0, 0, 16, 16, G(200));
        c.Outline(0, 0, 16, 16, G(70));
        c.Outline(1, 1, 14, 14, G(235));
        foreach (var (x, y) in ((int, int)[])[(2, 2), (13, 2), (2, 13), (13, 13)])
        {
            c.Set(x, y, G(90));
        }

        c.Fill(3, 4, 10, 1, G(110));
        for (var x = 4; x < 12; x += 2)
        {
            c.Fill(x, 10, 1, 3, G(90));
        }
    }

    private static void Wave(Cell c)
    {
        // One arc of a wave going out to the right.
        c.Ring(2, 8, 8.5f, 11f, A(255));
        c.Fill(0, 0, 6, 16, A(0));
    }

    private static void Smoke(Cell c)
    {
        c.Disc(6, 9, 4.5f, A(170));
        c.Disc(10, 7, 5f, A(200));
        c.Disc(8, 11, 4f, A(185));
        c.Disc(9, 6, 2f, A(235));
    }

    private static void Walker(Cell c, bool step)
    {
        // The volt walker: a domed shell with a coil on its back and three pairs of legs.
        for (var y = 4; y < 11; y++)
        {
            var dy = (y - 10f) / 6f;
            var half = (int)(6.5f * MathF.Sqrt(MathF.Max(0f, 1f - (dy * dy))));
            c.Fill(8 - half, y, half * 2, 1, y < 6 ? G(245) : G(205));
        }

        c.Fill(2, 10, 12, 1, G(140));
        c.Fill(6, 1, 4, 3, G(170));
        c.Set(7, 0, G(255));
        c.Set(8, 2, G(255));
        c.Disc(13, 8, 1.2f, G(255));
        var lift = step ? 1 : 0;
        foreach (var x in (int[])[3, 7, 11])
        {
            var foot = x + (((x / 4) + lift) % 2 == 0 ? -1 : 1);
            c.Line(x, 11, foot, 15 - (lift * ((x / 4) % 2)), G(95));
        }

        c.Rim(G(35));
    }

    private static void WalkerFolded(Cell c)
    {
        c.Disc(8, 11, 5.5f, G(215));
        c.Fill(0, 12, 16, 4, A(0));
        c.Fill(2, 11, 12, 1, G(140));
        c.Fill(6, 4, 4, 2, G(170));
        c.Rim(G(35));
    }

    private static void Louse(Cell c, bool step)
    {
        // An iron louse: a flat plated body with a row of short legs.
        c.Fill(1, 7, 14, 4, G(210));
        c.Fill(2, 6, 12, 1, G(240));
        for (var x = 4; x < 13; x += 3)
        {
            c.Fill(x, 7, 1, 4, G(150));
        }

        c.Fill(13, 8, 3, 2, G(190));
        c.Set(15, 8, G(20));
        for (var x = 2; x < 14; x += 2)
        {
            var spread = ((x / 2) + (step ? 1 : 0)) % 2 == 0 ? -1 : 1;
            c.Line(x, 11, x + spread, 13, G(90));
        }

        c.Rim(G(35));
    }

    private static void LouseFolded(Cell c)
    {
        c.Disc(8, 11, 4.5f, G(215));
        c.Fill(0, 12, 16, 4, A(0));
        c.Fill(4, 9, 1, 3, G(150));
        c.Fill(8, 7, 1, 5, G(150));
        c.Fill(11, 9, 1, 3, G(150));
        c.Rim(G(35));
    }

    private static void Wreck(Cell c)
    {
        // A broken iron orb: a cracked half shell with rivets and a dark hollow.
        c.Disc(8, 10, 7f, G(200));
        c.Fill(0, 0, 16, 5, A(0));
        c.Disc(8, 10, 4f, G(70));
        c.Line(3, 5, 6, 9, G(120));
        c.Line(12, 5, 10, 8, G(120));
        c.Set(3, 11, G(250));
        c.Set(13, 11, G(250));
        c.Rim(G(40));
    }
}
