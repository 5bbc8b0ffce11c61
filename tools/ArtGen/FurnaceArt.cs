using System.Collections.Generic;
using static Brassholm.ArtGen.Palette;

namespace Brassholm.ArtGen;

/// <summary>
/// The furnace arena's sheet: the furnace's iron face (64 pixels, drawn one unit wide and scaled by its object) with
/// brows over the cold eye sockets its glowing eyes sit in and a cold grate round the mouth, the heat that shows in
/// both while the furnace lives (drawn over the face, so that a dead furnace is cold iron), riveted iron plate for its
/// walls and pit, the conveyor belt it pulls its coal in on, the lava's glowing surface and its deep body, its flames
/// and the barred exit gate.
/// </summary>
internal static class FurnaceArt
{
    private const uint Iron = 0xFF4A3A34;
    private const uint IronLight = 0xFF735A4C;
    private const uint IronDark = 0xFF2A201C;
    private const uint Rivet = 0xFF9C8272;
    private const uint Ember = 0xFFFF7A1C;
    private const uint Heat = 0xFFFFC04A;
    private const uint LavaDark = 0xFFB8300C;
    private const uint Soot = 0xFF120E0C;
    private const uint Rubber = 0xFF26262A;
    private const uint Roller = 0xFF7A7E86;

    public static void Paint(List<ArtFile> files)
    {
        var packer = new SheetPacker(128);
        packer.Add("furnace_face", 64, 64, Face, new FrameEntry("furnace_face", 0, 0, 64, 64));
        packer.Add("iron_plate", 16, 16, Plate, new FrameEntry("iron_plate", 0, 0, 16, 16));
        packer.Add("conveyor", 16, 16, Conveyor, new FrameEntry("conveyor", 0, 0, 16, 16));
        packer.Add("lava", 16, 16, Lava, new FrameEntry("lava", 0, 0, 16, 16));
        packer.Add("gate_bars", 16, 16, Bars, new FrameEntry("gate_bars", 0, 0, 16, 16));
        packer.Add("flames", 16, 16, Flames, new FrameEntry("flames", 0, 0, 16, 16));
        packer.Add("lava_deep", 16, 16, LavaDeep, new FrameEntry("lava_deep", 0, 0, 16, 16));
        packer.Add("grate_glow", 32, 16, GrateGlow, new FrameEntry("grate_glow", 0, 0, 32, 16));
        packer.Add("socket_glow", 8, 8, SocketGlow, new FrameEntry("socket_glow", 0, 0, 8, 8));
        var (image, frames) = packer.Build();
        files.Add(new ArtFile("Sprites/Furnace.png", image.ToTexture("Sprites/Furnace"), null));
        files.Add(new ArtFile("Sprites/FurnaceSheet.json", null, SheetDocument.Write("Sprites/Furnace", frames)));
    }

    private static void Face(Cell c)
    {
        // The body: a rounded iron block, lit from above, with a chimney stub and a rim of rivets.
        c.Fill(4, 6, 56, 56, Iron);
        c.Fill(6, 4, 52, 2, Iron);
        c.Fill(4, 6, 56, 3, IronLight);
        c.Fill(4, 58, 56, 4, IronDark);
        c.Fill(26, 0, 12, 5, IronDark);
        c.Fill(27, 0, 10, 1, IronLight);
        for (var i = 8; i < 58; i += 8)
        {
            c.Set(i, 11, Rivet);
            c.Set(i, 55, Rivet);
            c.Set(7, i, Rivet);
            c.Set(56, i, Rivet);
        }

        // Eye sockets under heavy brows, cold and black at their depth.
        foreach (var x in new[] { 19, 45 })
        {
            c.Disc(x, 20, 6.5f, IronDark);
            c.Disc(x, 21, 3.5f, Soot);
        }

        c.ThickLine(10, 11, 26, 15, 3, IronDark);
        c.ThickLine(54, 11, 38, 15, 3, IronDark);

        // The grate round the mouth, its bars cold iron over a dark oven.
        c.Fill(14, 38, 36, 20, IronDark);
        c.Fill(16, 40, 32, 16, Soot);
        for (var x = 18; x < 48; x += 5)
        {
            c.Fill(x, 40, 2, 16, IronLight);
            c.Fill(x + 1, 40, 1, 16, Iron);
        }

        c.Outline(14, 38, 36, 20, Rivet);
        c.Rim(Ink);
    }

    // The oven's heat behind the grate (its 32 by 16 pixels over the face's grate): hot bars over a red glow.
    private static void GrateGlow(Cell c)
    {
        c.Fill(0, 0, 32, 16, 0xFF3A1408);
        for (var x = 2; x < 32; x += 5)
        {
            c.Fill(x, 0, 2, 16, Ember);
            c.Fill(x, 0, 1, 16, Heat);
        }
    }

    // The embers deep in an eye socket.
    private static void SocketGlow(Cell c) => c.Disc(3.5f, 4.5f, 3.5f, 0xFF5A1A08);

    private static void Plate(Cell c)
    {
        c.Fill(0, 0, 16, 16, Iron);
        c.Fill(0, 0, 16, 1, IronLight);
        c.Fill(0, 0, 1, 16, IronLight);
        c.Fill(0, 15, 16, 1, IronDark);
        c.Fill(15, 0, 1, 16, IronDark);
        c.Set(3, 3, Rivet);
        c.Set(12, 3, Rivet);
        c.Set(3, 12, Rivet);
        c.Set(12, 12, Rivet);
    }

    // Rubber belt over rollers: treads on top, the rollers' hubs below.
    private static void Conveyor(Cell c)
    {
        c.Fill(0, 0, 16, 16, Rubber);
        for (var x = 0; x < 16; x += 4)
        {
            c.Fill(x, 0, 2, 3, 0xFF4A4A52);
        }

        c.Fill(0, 3, 16, 1, Ink);
        c.Disc(4, 10, 3.5f, Roller);
        c.Disc(12, 10, 3.5f, Roller);
        c.Set(4, 10, Ink);
        c.Set(12, 10, Ink);
        c.Fill(0, 15, 16, 1, Ink);
    }

    private static void Lava(Cell c)
    {
        c.Fill(0, 0, 16, 16, LavaDark);
        c.Fill(0, 0, 16, 3, Ember);
        c.Fill(0, 0, 16, 1, Heat);
        c.Fill(3, 6, 4, 2, Ember);
        c.Fill(10, 10, 3, 2, Ember);
        c.Set(12, 5, Heat);
    }

    // The lava below its surface: dark and molten, with embers drifting in it, the same on every side so it tiles.
    private static void LavaDeep(Cell c)
    {
        c.Fill(0, 0, 16, 16, LavaDark);
        c.Fill(2, 3, 3, 2, Ember);
        c.Fill(10, 9, 4, 2, Ember);
        c.Fill(6, 13, 2, 1, Ember);
        c.Set(13, 2, Heat);
        c.Set(4, 10, Heat);
    }

    // Tongues of fire rising from a hot base, with clear gaps between them.
    private static void Flames(Cell c)
    {
        c.Fill(0, 11, 16, 5, Ember);
        c.Fill(0, 14, 16, 2, Heat);
        foreach (var (x, top) in new[] { (1, 3), (6, 0), (11, 4) })
        {
            c.Fill(x, top + 3, 4, 11 - top, Ember);
            c.Fill(x + 1, top, 2, 3, Ember);
            c.Fill(x + 1, top + 5, 2, 8 - top, Heat);
        }
    }

    private static void Bars(Cell c)
    {
        c.Fill(0, 0, 16, 16, 0xFF1A1412);
        c.Fill(0, 0, 16, 2, Iron);
        c.Fill(0, 14, 16, 2, Iron);
        for (var x = 1; x < 16; x += 5)
        {
            c.Fill(x, 0, 3, 16, IronLight);
            c.Fill(x + 2, 0, 1, 16, IronDark);
        }
    }
}
