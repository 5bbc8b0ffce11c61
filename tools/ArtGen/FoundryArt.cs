using System.Collections.Generic;
using static Brassholm.ArtGen.Palette;

namespace Brassholm.ArtGen;

/// <summary>
/// The foundry's sheet, at 20 pixels per unit. The gunner is a 20 by 48 figure (1 by 2.4 units, like his body) in a
/// leather apron and goggled helmet, carrying a coil gun whose charge glows red or blue; hurt, sparks run over him, and
/// beaten he falls, his knees buckling, down onto them and at last along the cell's foot. His hound is a 12 by 28 hunched brute (0.6 by 1.4 units), long-armed, with a
/// bared jaw and glowing eyes, its two running steps apart. The foundry's hands pacing its galleries are 14 by 30, in
/// caps and canvas aprons with a hammer on the shoulder, unarmed and plain beside the two that hurt.
/// </summary>
internal static class FoundryArt
{
    private const uint Leather = 0xFF6A4428;
    private const uint LeatherDark = 0xFF3E2614;
    private const uint Shirt = 0xFF8E9AA8;
    private const uint Skin = 0xFFD8A880;
    private const uint Lens = 0xFF7FE8FF;
    private const uint Charge = 0xFFFF5A4A;
    private const uint ChargeCore = 0xFFFFE0D8;
    private const uint Spark = 0xFFFFF27A;
    private const uint Hide = 0xFF9A6A5A;
    private const uint HideLight = 0xFFC8947E;
    private const uint HideDark = 0xFF5E3A30;
    private const uint Cap = 0xFF3E5A7A;
    private const uint Canvas = 0xFFB8AE96;
    private const uint Eye = 0xFFFFD23A;
    private const uint Tooth = 0xFFF2EEE0;

    public static void Paint(List<ArtFile> files)
    {
        var packer = new SheetPacker(128);
        Gunner(packer, "gunner_idle", aim: false, hurt: false);
        Gunner(packer, "gunner_aim", aim: true, hurt: false);
        Gunner(packer, "gunner_hurt", aim: false, hurt: true);
        packer.Add("gunner_buckle", 20, 48, Buckling, new FrameEntry("gunner_buckle", 0, 0, 20, 48));
        packer.Add("gunner_kneel", 20, 48, Kneeling, new FrameEntry("gunner_kneel", 0, 0, 20, 48));
        packer.Add("gunner_down", 20, 48, Fallen, new FrameEntry("gunner_down", 0, 0, 20, 48));
        Hound(packer, "hound_a", stride: 0);
        Hound(packer, "hound_b", stride: 1);
        Hand(packer, "hand_a", stride: 0);
        Hand(packer, "hand_b", stride: 1);
        var (image, frames) = packer.Build();
        files.Add(new ArtFile("Sprites/Foundry.png", image.ToTexture("Sprites/Foundry"), null));
        files.Add(new ArtFile("Sprites/FoundrySheet.json", null, SheetDocument.Write("Sprites/Foundry", frames)));
    }

    private static void Gunner(SheetPacker packer, string name, bool aim, bool hurt) =>
        packer.Add(name, 20, 48, c => PaintGunner(c, aim, hurt), new FrameEntry(name, 0, 0, 20, 48));

    // Facing right; the object's mirror turns him.
    private static void PaintGunner(Cell c, bool aim, bool hurt)
    {
        // Boots and legs.
        c.Fill(5, 34, 4, 11, LeatherDark);
        c.Fill(11, 34, 4, 11, LeatherDark);
        c.Fill(4, 45, 6, 3, Ink);
        c.Fill(10, 45, 6, 3, Ink);

        // A grey shirt under a leather apron, belted, with a pocket of tools.
        c.Fill(3, 14, 14, 21, Shirt);
        c.Fill(5, 16, 10, 20, Leather);
        c.Fill(5, 16, 10, 1, LeatherDark);
        c.Fill(3, 25, 14, 2, LeatherDark);
        c.Fill(9, 25, 2, 2, Gold);
        c.Fill(6, 29, 4, 3, LeatherDark);

        // Head: skin, a round helmet and goggles that glow.
        c.Fill(6, 5, 8, 9, Skin);
        c.Fill(5, 1, 10, 5, Metal);
        c.Fill(6, 1, 8, 1, MetalLight);
        c.Fill(8, 6, 6, 3, Ink);
        c.Fill(9, 7, 2, 1, Lens);
        c.Fill(12, 7, 1, 1, Lens);
        c.Fill(8, 11, 5, 1, LeatherDark);

        // The coil gun: held down by his side, or levelled forward at the hip with its muzzle charged.
        if (aim)
        {
            c.Fill(8, 20, 11, 4, Metal);
            c.Fill(8, 20, 11, 1, MetalLight);
            for (var x = 10; x < 17; x += 2)
            {
                c.Fill(x, 21, 1, 2, Gold);
            }

            c.Disc(18, 21.5f, 2f, Charge);
            c.Set(18, 21, ChargeCore);
            c.Fill(7, 19, 3, 3, Skin);
        }
        else
        {
            c.Fill(14, 18, 3, 16, Metal);
            c.Fill(14, 18, 1, 16, MetalLight);
            c.Fill(15, 34, 2, 2, Charge);
            c.Fill(13, 17, 3, 3, Skin);
        }

        if (hurt)
        {
            c.Line(2, 4, 6, 14, Spark);
            c.Line(18, 10, 13, 20, Spark);
            c.Line(1, 26, 5, 32, Lens);
            c.Line(19, 28, 15, 36, Spark);
            c.Set(10, 0, Spark);
        }

        c.Rim(Ink);
    }

    // Beaten, the first step of his fall: the knees give, he sinks by a third and the gun slips from his hand.
    private static void Buckling(Cell c)
    {
        c.ThickLine(4, 44, 6, 37, 3, LeatherDark);
        c.ThickLine(12, 44, 10, 37, 3, LeatherDark);
        c.Fill(3, 45, 6, 3, Ink);
        c.Fill(11, 45, 6, 3, Ink);
        c.Fill(4, 33, 11, 5, LeatherDark);

        c.Fill(3, 19, 14, 16, Shirt);
        c.Fill(5, 21, 10, 15, Leather);
        c.Fill(3, 29, 14, 2, LeatherDark);
        c.Fill(9, 29, 2, 2, Gold);

        // The head lolls back, the goggles dark.
        c.Fill(5, 10, 8, 9, Skin);
        c.Fill(4, 6, 10, 5, Metal);
        c.Fill(5, 6, 8, 1, MetalLight);
        c.Fill(7, 11, 6, 3, Ink);

        c.ThickLine(15, 27, 18, 40, 2, Metal);
        c.Fill(17, 41, 2, 2, Charge);
        c.Fill(14, 24, 3, 3, Skin);
        c.Line(2, 12, 5, 20, Spark);
        c.Line(18, 16, 14, 24, Spark);
        c.Rim(Ink);
    }

    // The second step: down on his knees, slumping forward over them, the gun fallen to the floor.
    private static void Kneeling(Cell c)
    {
        c.Fill(1, 43, 9, 3, LeatherDark);
        c.Fill(0, 43, 2, 3, Ink);
        c.Fill(7, 37, 5, 8, LeatherDark);
        c.ThickLine(7, 36, 11, 28, 6, Shirt);
        c.ThickLine(8, 37, 12, 29, 4, Leather);
        c.Fill(12, 24, 7, 7, Skin);
        c.Fill(12, 22, 8, 4, Metal);
        c.Fill(12, 22, 8, 1, MetalLight);
        c.Fill(14, 27, 5, 2, Ink);
        c.Fill(11, 46, 9, 2, Metal);
        c.Fill(11, 46, 9, 1, MetalLight);
        c.Line(4, 30, 7, 36, Spark);
        c.Rim(Ink);
    }

    // Beaten: he lies along the foot of the cell, the gun dropped beside him.
    private static void Fallen(Cell c)
    {
        c.Fill(1, 41, 14, 5, Leather);
        c.Fill(1, 41, 14, 1, Shirt);
        c.Fill(14, 40, 5, 5, Metal);
        c.Fill(15, 42, 2, 1, Lens);
        c.Fill(0, 46, 20, 2, Ink);
        c.Fill(3, 38, 10, 2, MetalLight);
    }

    private static void Hound(SheetPacker packer, string name, int stride) =>
        packer.Add(name, 12, 28, c => PaintHound(c, stride), new FrameEntry(name, 0, 0, 12, 28));

    // Hunched and facing right: a heavy back, a low head thrust forward with a bared jaw, long arms, short legs.
    private static void PaintHound(Cell c, int stride)
    {
        if (stride == 0)
        {
            c.Fill(2, 20, 3, 6, HideDark);
            c.Fill(7, 20, 3, 6, HideDark);
            c.Fill(1, 26, 4, 2, Ink);
            c.Fill(7, 26, 4, 2, Ink);
        }
        else
        {
            c.Fill(1, 19, 3, 6, HideDark);
            c.Fill(7, 21, 3, 5, HideDark);
            c.Fill(0, 25, 4, 2, Ink);
            c.Fill(8, 26, 4, 2, Ink);
        }

        c.Disc(5.5f, 14, 5.5f, Hide);
        c.Fill(1, 9, 8, 3, HideLight);
        for (var x = 1; x < 8; x += 2)
        {
            c.Set(x, 8, HideLight);
        }

        // The head, low and forward, with a glowing eye and teeth.
        c.Fill(6, 10, 6, 6, Hide);
        c.Fill(6, 10, 6, 1, HideLight);
        c.Fill(9, 11, 2, 1, Eye);
        c.Fill(7, 14, 5, 2, Ink);
        c.Set(8, 14, Tooth);
        c.Set(10, 14, Tooth);
        c.Set(9, 15, Tooth);

        // Long arms reaching out, claws forward.
        var reach = stride == 0 ? 18 : 16;
        c.Fill(8, reach, 3, 4, HideDark);
        c.Fill(10, reach + 3, 2, 1, Tooth);
        c.Rim(Ink);
    }

    private static void Hand(SheetPacker packer, string name, int stride) =>
        packer.Add(name, 14, 30, c => PaintHand(c, stride), new FrameEntry(name, 0, 0, 14, 30));

    // Upright and facing right, walking.
    private static void PaintHand(Cell c, int stride)
    {
        var (back, front) = stride == 0 ? (3, 8) : (5, 6);
        c.Fill(back, 20, 2, 8, LeatherDark);
        c.Fill(front, 20, 2, 8, LeatherDark);
        c.Fill(back - 1, 28, 3, 2, Ink);
        c.Fill(front, 28, 3, 2, Ink);
        c.Fill(3, 9, 8, 12, Shirt);
        c.Fill(4, 11, 6, 10, Canvas);
        c.Fill(4, 2, 6, 7, Skin);
        c.Fill(3, 1, 8, 3, Cap);
        c.Fill(8, 3, 4, 1, Cap);
        c.Set(8, 5, Ink);
        c.Line(3, 9, 1, 4, Wood);
        c.Fill(0, 2, 3, 2, Metal);
        c.Rim(Ink);
    }
}
