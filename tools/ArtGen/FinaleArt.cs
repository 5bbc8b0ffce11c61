using System;
using System.Collections.Generic;
using static Brassholm.ArtGen.Palette;

namespace Brassholm.ArtGen;

/// <summary>
/// The last rooms' sheet, at 16 pixels per unit unless a frame says otherwise: the crown on its plinth and the lantern
/// round the well's glow; the King (16 by 32, one by two units, facing left as his object's mirror expects) in two
/// steps with the outline his charge draws over him, and his throne (48 by 48) empty or with him seated on it, its gems dark or lit; a clear frame for what is hidden and the sparkle he appears in; the
/// orb's eyeball (32 by 32, shown at 32 pixels per unit), the riveted shield plates round it, the shaft's
/// electromagnets, and the throne room's narrow iron door.
/// </summary>
internal static class FinaleArt
{
    private const uint Robe = 0xFF7A2A8A;
    private const uint RobeDark = 0xFF4A1656;
    private const uint RobeLight = 0xFFA048B4;
    private const uint Ermine = 0xFFF2EEE6;
    private const uint Skin = 0xFFD8A880;
    private const uint Beard = 0xFFCFC8BE;
    private const uint Blade = 0xFFC8D4E0;
    private const uint Velvet = 0xFFA8242E;
    private const uint VelvetDark = 0xFF6A141C;
    private const uint Ruby = 0xFFE0304A;
    private const uint Sapphire = 0xFF3A6AE8;
    private const uint Emerald = 0xFF30C06A;
    private const uint Stone = 0xFF8C8680;
    private const uint StoneLight = 0xFFB4AEA6;
    private const uint StoneDark = 0xFF5A5650;
    private const uint Copper = 0xFFC0743A;
    private const uint CopperDark = 0xFF7A4420;
    private const uint Iron = 0xFF5A5E66;
    private const uint IronDark = 0xFF34363C;
    private const uint IronLight = 0xFF8A9098;

    public static void Paint(List<ArtFile> files)
    {
        var packer = new SheetPacker(128);
        packer.Add("crown", 24, 16, Crown, new FrameEntry("crown", 0, 0, 24, 16));
        packer.Add("pedestal", 16, 16, Pedestal, new FrameEntry("pedestal", 0, 0, 16, 16));
        packer.Add("lamp", 16, 20, Lamp, new FrameEntry("lamp", 0, 0, 16, 20));
        packer.Add("king_a", 16, 32, c => King(c, 0), new FrameEntry("king_a", 0, 0, 16, 32));
        packer.Add("king_b", 16, 32, c => King(c, 1), new FrameEntry("king_b", 0, 0, 16, 32));
        packer.Add("king_glow", 16, 32, KingGlow, new FrameEntry("king_glow", 0, 0, 16, 32));
        packer.Add("throne", 48, 48, c => Throne(c, lit: false), new FrameEntry("throne", 0, 0, 48, 48));
        packer.Add("throne_king", 48, 48, c => SeatedKing(c, lit: false), new FrameEntry("throne_king", 0, 0, 48, 48));
        packer.Add("throne_king_lit", 48, 48, c => SeatedKing(c, lit: true), new FrameEntry("throne_king_lit", 0, 0, 48, 48));
        packer.Add("blank", 16, 16, _ => { }, new FrameEntry("blank", 0, 0, 16, 16));
        packer.Add("sparkle", 16, 16, Sparkle, new FrameEntry("sparkle", 0, 0, 16, 16));
        packer.Add("orb", 32, 32, Orb, new FrameEntry("orb", 0, 0, 32, 32));
        packer.Add("shield", 16, 16, Shield, new FrameEntry("shield", 0, 0, 16, 16));
        packer.Add("magnet", 16, 16, Magnet, new FrameEntry("magnet", 0, 0, 16, 16));
        packer.Add("door", 10, 48, Door, new FrameEntry("door", 0, 0, 10, 48));
        var (image, frames) = packer.Build();
        files.Add(new ArtFile("Sprites/Finale.png", image.ToTexture("Sprites/Finale"), null));
        files.Add(new ArtFile("Sprites/FinaleSheet.json", null, SheetDocument.Write("Sprites/Finale", frames)));
    }

    // A gold circlet with five points, a ruby in front and pearls on the points, its band banded darker below.
    private static void Crown(Cell c)
    {
        c.Fill(2, 9, 20, 6, Gold);
        c.Fill(2, 13, 20, 2, GoldDark);
        c.Fill(2, 9, 20, 1, GoldLight);
        for (var i = 0; i < 5; i++)
        {
            var x = 2 + (i * 4) + (i > 2 ? 1 : 0);
            var top = i == 2 ? 2 : i is 1 or 3 ? 4 : 5;
            c.Fill(x, top, 3, 9 - top, Gold);
            c.Fill(x, top, 1, 9 - top, GoldLight);
            c.Disc(x + 1, top - 1, 1.2f, Ermine);
        }

        c.Fill(10, 10, 4, 3, Ruby);
        c.Set(10, 10, 0xFFFF8A9A);
        c.Fill(5, 11, 2, 2, Sapphire);
        c.Fill(17, 11, 2, 2, Emerald);
        c.Rim(Ink);
    }

    // A stone plinth with a red cushion on its cap.
    private static void Pedestal(Cell c)
    {
        c.Fill(1, 3, 14, 3, Stone);
        c.Fill(1, 3, 14, 1, StoneLight);
        c.Fill(3, 6, 10, 7, Stone);
        c.Fill(3, 6, 2, 7, StoneLight);
        c.Fill(11, 6, 2, 7, StoneDark);
        c.Fill(7, 7, 1, 5, StoneDark);
        c.Fill(1, 13, 14, 3, StoneDark);
        c.Fill(1, 13, 14, 1, Stone);
        c.Fill(2, 1, 12, 2, Velvet);
        c.Fill(3, 0, 10, 1, Velvet);
        c.Fill(2, 2, 12, 1, VelvetDark);
        c.Set(2, 1, Gold);
        c.Set(13, 1, Gold);
        c.Rim(Ink);
    }

    // A brass lantern: ring and cap above, four bars round an open middle the glow fills, a drip pan below.
    private static void Lamp(Cell c)
    {
        c.Ring(8, 1.5f, 0.8f, 1.8f, GoldDark);
        c.Fill(5, 3, 6, 2, GoldDark);
        c.Fill(3, 5, 10, 2, Gold);
        c.Fill(3, 5, 10, 1, GoldLight);
        c.Fill(3, 7, 1, 8, GoldDark);
        c.Fill(12, 7, 1, 8, GoldDark);
        c.Fill(6, 7, 1, 8, Gold);
        c.Fill(9, 7, 1, 8, Gold);
        c.Fill(3, 15, 10, 2, Gold);
        c.Fill(5, 17, 6, 2, GoldDark);
        c.Set(8, 19, GoldDark);
        c.Rim(Ink);
    }

    // Facing left: a crowned old king in a violet robe trimmed with ermine, his sword held low before him.
    private static void King(Cell c, int step)
    {
        var (front, back) = step == 0 ? (4, 9) : (5, 8);
        c.Fill(front, 27, 3, 4, RobeDark);
        c.Fill(back, 27, 3, 4, RobeDark);
        c.Fill(front - 1, 30, 4, 2, Ink);
        c.Fill(back, 30, 4, 2, Ink);

        // The robe widens to the hem, with its ermine border and a cape behind.
        c.Fill(4, 12, 9, 16, Robe);
        c.Fill(3, 20, 11, 8, Robe);
        c.Fill(11, 12, 3, 16, RobeDark);
        c.Fill(12 + step, 14, 2, 14, RobeDark);
        c.Fill(5, 13, 1, 14, RobeLight);
        c.Fill(3, 26, 11, 2, Ermine);
        c.Fill(4, 11, 9, 2, Ermine);
        c.Set(6, 11, Ink);
        c.Set(10, 11, Ink);
        c.Fill(4, 19, 9, 1, Gold);

        // Head: a long white beard and the crown.
        c.Fill(4, 5, 7, 6, Skin);
        c.Fill(3, 8, 6, 5, Beard);
        c.Fill(4, 13, 4, 1, Beard);
        c.Set(5, 7, Ink);
        c.Fill(4, 1, 7, 4, Gold);
        c.Set(4, 0, Gold);
        c.Set(7, 0, Gold);
        c.Set(10, 0, Gold);
        c.Fill(4, 3, 7, 1, GoldDark);
        c.Set(7, 2, Ruby);

        // The sword, point down before him, his hand on its hilt.
        c.Fill(0, 16, 1, 11, Blade);
        c.Fill(1, 17, 1, 9, IronLight);
        c.Fill(0, 14, 4, 1, GoldDark);
        c.Fill(0, 12, 2, 2, Gold);
        c.Fill(2, 14, 3, 3, Skin);
        c.Rim(Ink);
    }

    // The king's outline: drawn tinted and faint over him while he is charged, so the charge edges him and his
    // colours still show.
    private static void KingGlow(Cell c)
    {
        var figure = new Canvas(16, 32);
        King(figure.At(0, 0, 16, 32), 0);
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                if (figure.Get(x, y) == Ink)
                {
                    c.Set(x, y, White);
                }
            }
        }
    }

    // A tall gilt throne with a red back and seat; lit, its three gems glow.
    private static void Throne(Cell c, bool lit)
    {
        // The back, arched, with gilt edges and finials.
        c.Fill(10, 4, 28, 30, GoldDark);
        c.Disc(24, 8, 14, GoldDark);
        c.Fill(13, 8, 22, 26, Velvet);
        c.Disc(24, 10, 10.5f, Velvet);
        c.Fill(13, 8, 2, 26, VelvetDark);
        for (var y = 12; y < 32; y += 5)
        {
            c.Fill(23, y, 2, 2, VelvetDark);
        }

        c.Fill(8, 2, 3, 32, Gold);
        c.Fill(37, 2, 3, 32, Gold);
        c.Disc(9.5f, 2, 2.2f, GoldLight);
        c.Disc(38.5f, 2, 2.2f, GoldLight);

        // Arms, seat and legs.
        c.Fill(4, 26, 40, 4, Gold);
        c.Fill(4, 26, 40, 1, GoldLight);
        c.Fill(8, 30, 32, 6, Velvet);
        c.Fill(8, 35, 32, 2, VelvetDark);
        c.Fill(6, 37, 36, 3, GoldDark);
        c.Fill(7, 40, 4, 8, Gold);
        c.Fill(37, 40, 4, 8, Gold);
        c.Fill(22, 40, 4, 6, GoldDark);

        // Gems on the crest and the arms.
        var glow = lit ? 0xFFFFB0C0u : Ruby;
        c.Disc(24, 3.5f, 2.2f, glow);
        c.Disc(6, 27.5f, 1.3f, lit ? 0xFFB0D0FFu : Sapphire);
        c.Disc(42, 27.5f, 1.3f, lit ? 0xFFB0FFD0u : Emerald);
        if (lit)
        {
            c.Ring(24, 3.5f, 2.4f, 3.4f, 0xFFFFE0A0);
        }

        c.Rim(Ink);
    }

    // The King on his throne, seen from the front: his robe over the seat, his feet hidden by it; lit, the gems glow
    // and so do his eyes.
    private static void SeatedKing(Cell c, bool lit)
    {
        Throne(c, lit);
        var figure = new Canvas(16, 32);
        King(figure.At(0, 0, 16, 32), 0);
        for (var y = 0; y < 27; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                if (figure.Get(x, y) is var color and not Clear)
                {
                    c.Set(16 + x, 9 + y, color);
                }
            }
        }

        if (lit)
        {
            c.Set(21, 16, 0xFF9FE8FF);
        }
    }

    // A four-pointed white star, where the King appears.
    private static void Sparkle(Cell c)
    {
        c.Fill(7, 1, 2, 14, White);
        c.Fill(1, 7, 14, 2, White);
        c.Fill(6, 5, 4, 6, White);
        c.Fill(5, 6, 6, 4, White);
        c.Line(3, 3, 12, 12, 0xFFCFE8FF);
        c.Line(12, 3, 3, 12, 0xFFCFE8FF);
        c.Fill(7, 7, 2, 2, 0xFFFFF6C8);
    }

    // A pale eyeball, lit from above left and shaded to its rim, so its tints read as a sphere.
    private static void Orb(Cell c)
    {
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                var dx = x + 0.5f - 16f;
                var dy = y + 0.5f - 16f;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                if (r > 15.5f)
                {
                    continue;
                }

                var hx = x + 0.5f - 11f;
                var hy = y + 0.5f - 10f;
                var light = 1f - (MathF.Sqrt((hx * hx) + (hy * hy)) / 26f);
                var shade = (byte)Math.Clamp(130 + (int)(light * 125), 120, 255);
                if (r > 14.5f)
                {
                    shade = 96;
                }

                c.Set(x, y, 0xFF000000u | ((uint)shade << 16) | ((uint)shade << 8) | shade);
            }
        }

        c.Disc(10, 9, 2.2f, White);
    }

    // An iron plate with a bevelled edge and four rivets.
    private static void Shield(Cell c)
    {
        c.Fill(0, 0, 16, 16, IronLight);
        c.Fill(1, 1, 14, 14, Iron);
        c.Fill(1, 14, 14, 1, IronDark);
        c.Fill(14, 1, 1, 14, IronDark);
        c.Fill(3, 7, 10, 2, IronDark);
        foreach (var (x, y) in new[] { (3, 3), (12, 3), (3, 12), (12, 12) })
        {
            c.Fill(x, y, 2, 2, IronLight);
            c.Set(x + 1, y + 1, IronDark);
        }
    }

    // An electromagnet: an iron core wound with copper, pole plates top and bottom.
    private static void Magnet(Cell c)
    {
        c.Fill(0, 0, 16, 3, Iron);
        c.Fill(0, 0, 16, 1, IronLight);
        c.Fill(0, 13, 16, 3, Iron);
        c.Fill(0, 15, 16, 1, IronDark);
        c.Fill(2, 3, 12, 10, Copper);
        for (var y = 4; y < 13; y += 2)
        {
            c.Fill(2, y, 12, 1, CopperDark);
        }

        c.Fill(2, 3, 1, 10, CopperDark);
        c.Fill(13, 3, 1, 10, CopperDark);
        c.Fill(7, 0, 2, 16, IronDark);
    }

    // A narrow iron door, banded and studded.
    private static void Door(Cell c)
    {
        c.Fill(0, 0, 10, 48, IronDark);
        c.Fill(1, 1, 8, 46, Iron);
        c.Fill(1, 1, 1, 46, IronLight);
        for (var y = 6; y < 46; y += 10)
        {
            c.Fill(1, y, 8, 2, IronDark);
            c.Set(3, y, IronLight);
            c.Set(7, y, IronLight);
        }

        c.Fill(6, 24, 2, 3, Gold);
    }
}
