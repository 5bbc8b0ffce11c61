using System.Collections.Generic;
using static Brassholm.ArtGen.Palette;

namespace Brassholm.ArtGen;

/// <summary>
/// The creatures' sheet. The volt walker is painted in 16 pixel cells for a body scaled flatter than tall: a dark iron
/// shell on jointed legs with a live coil on its back, sparks and all, since its touch is what hurts. The soldier is a
/// 12 by 28 figure at 20 pixels per unit, 0.6 by 1.4 units like its body: helmet, red tabard over mail, and a pike.
/// </summary>
internal static class CreatureArt
{
    private const uint Shell = 0xFF5A6270;
    private const uint ShellLight = 0xFF9AA3B0;
    private const uint Coil = 0xFF7FE8FF;
    private const uint CoilCore = 0xFFE8FDFF;
    private const uint Spark = 0xFFFFF27A;
    private const uint Mail = 0xFF7C828C;
    private const uint MailDark = 0xFF4E535B;
    private const uint Tabard = 0xFFB0302A;
    private const uint TabardDark = 0xFF6E1C18;
    private const uint Skin = 0xFFE0B48C;

    public static void Paint(List<ArtFile> files)
    {
        var packer = new SheetPacker(128);
        Walker(packer, "walker_a", legs: 0, sparks: 0);
        Walker(packer, "walker_b", legs: 1, sparks: 1);
        Walker(packer, "walker_turn", legs: 2, sparks: 0);
        Walker(packer, "walker_zap", legs: 0, sparks: 2);
        packer.Add("walker_folded", 16, 16, Folded, new FrameEntry("walker_folded", 0, 0, 16, 16));
        Soldier(packer, "soldier_idle_a", stride: 0, pike: 0);
        Soldier(packer, "soldier_idle_b", stride: 0, pike: 1);
        Soldier(packer, "soldier_run_a", stride: 1, pike: 2);
        Soldier(packer, "soldier_run_b", stride: 2, pike: 2);
        Soldier(packer, "soldier_strike", stride: 1, pike: 3);
        packer.Add("soldier_down", 12, 28, Fallen, new FrameEntry("soldier_down", 0, 0, 12, 28));
        var (image, frames) = packer.Build();
        files.Add(new ArtFile("Sprites/Creatures.png", image.ToTexture("Sprites/Creatures"), null));
        files.Add(new ArtFile("Sprites/CreatureSheet.json", null, SheetDocument.Write("Sprites/Creatures", frames)));
    }

    private static void Walker(SheetPacker packer, string name, int legs, int sparks) =>
        packer.Add(name, 16, 16, c => PaintWalker(c, legs, sparks), new FrameEntry(name, 0, 0, 16, 16));

    // Legs: 0 spread, 1 stepping, 2 gathered for the turn. Sparks: 0 none, 1 a few, 2 the full zap of a delivery.
    private static void PaintWalker(Cell c, int legs, int sparks)
    {
        // Legs below the shell, jointed.
        int[] feet = legs switch { 1 => [1, 6, 9, 14], 2 => [4, 6, 9, 11], _ => [0, 5, 10, 15] };
        foreach (var foot in feet)
        {
            var knee = foot < 8 ? foot + 1 : foot - 1;
            c.Line(knee, 10, foot, 15, Ink);
            c.Set(knee, 10, ShellLight);
        }

        // The shell, lit on top, with a bolted rim.
        c.Fill(1, 6, 14, 5, Shell);
        c.Fill(2, 5, 12, 1, ShellLight);
        c.Fill(1, 10, 14, 1, Ink);
        for (var x = 3; x < 14; x += 4)
        {
            c.Set(x, 8, ShellLight);
        }

        // The coil on its back and the eye at its front.
        c.Fill(3, 1, 10, 4, Coil);
        c.Fill(5, 2, 6, 2, CoilCore);
        c.Fill(4, 4, 1, 2, Metal);
        c.Fill(11, 4, 1, 2, Metal);
        c.Fill(13, 7, 2, 2, Spark);
        if (sparks >= 1)
        {
            c.Set(4, 1, Spark);
            c.Set(11, 0, Spark);
            c.Set(12, 2, Coil);
        }

        if (sparks >= 2)
        {
            c.Line(3, 0, 5, 2, Spark);
            c.Line(12, 0, 10, 2, Spark);
            c.Line(8, 0, 8, 2, CoilCore);
            c.Set(0, 4, Spark);
            c.Set(15, 4, Spark);
        }
    }

    // Curled up in its shell, legs drawn in.
    private static void Folded(Cell c)
    {
        c.Disc(8, 10, 5.5f, Shell);
        c.Fill(4, 5, 8, 1, ShellLight);
        c.Fill(6, 7, 4, 2, Coil);
        c.Fill(3, 15, 10, 1, Ink);
    }

    // Stride: 0 standing, 1 and 2 the two running steps. Pike: 0 upright, 1 upright and lowered a little, 2 levelled
    // while running, 3 thrust forward.
    private static void PaintSoldier(Cell c, int stride, int pike)
    {
        // Legs and boots.
        switch (stride)
        {
            case 1:
                c.Fill(3, 21, 2, 5, MailDark);
                c.Fill(7, 20, 2, 4, MailDark);
                c.Fill(2, 26, 3, 2, Ink);
                c.Fill(8, 24, 3, 2, Ink);
                break;
            case 2:
                c.Fill(4, 20, 2, 4, MailDark);
                c.Fill(6, 21, 2, 5, MailDark);
                c.Fill(2, 24, 3, 2, Ink);
                c.Fill(6, 26, 3, 2, Ink);
                break;
            default:
                c.Fill(3, 20, 2, 6, MailDark);
                c.Fill(7, 20, 2, 6, MailDark);
                c.Fill(2, 26, 3, 2, Ink);
                c.Fill(7, 26, 3, 2, Ink);
                break;
        }

        // Mail body under a red tabard with a belt.
        c.Fill(2, 9, 8, 12, Mail);
        c.Fill(3, 10, 6, 10, Tabard);
        c.Fill(3, 18, 6, 2, TabardDark);
        c.Fill(2, 15, 8, 1, WoodDark);
        c.Fill(5, 15, 2, 1, Gold);

        // Head in a round helmet with a nose guard, facing right.
        c.Fill(3, 4, 6, 5, Skin);
        c.Fill(2, 1, 8, 4, MailDark);
        c.Fill(3, 1, 6, 1, Mail);
        c.Fill(7, 4, 1, 3, MailDark);
        c.Set(8, 5, Ink);

        // The pike in the front hand.
        switch (pike)
        {
            case 2:
                c.Line(1, 14, 11, 11, WoodLight);
                c.Fill(10, 10, 2, 2, MetalLight);
                break;
            case 3:
                c.Line(2, 13, 11, 13, WoodLight);
                c.Fill(10, 12, 2, 3, White);
                break;
            default:
                var top = pike == 1 ? 1 : 0;
                c.Fill(10, top + 2, 1, 24 - top, WoodLight);
                c.Fill(10, top, 1, 2, MetalLight);
                break;
        }

        c.Fill(9, 12, 2, 2, Skin);
    }

    private static void Soldier(SheetPacker packer, string name, int stride, int pike) =>
        packer.Add(name, 12, 28, c => PaintSoldier(c, stride, pike), new FrameEntry(name, 0, 0, 12, 28));

    // Knocked flat: the figure lies along the cell's foot.
    private static void Fallen(Cell c)
    {
        c.Fill(0, 24, 12, 3, Mail);
        c.Fill(2, 24, 6, 2, Tabard);
        c.Fill(9, 23, 3, 3, MailDark);
        c.Fill(0, 27, 12, 1, Ink);
    }
}
