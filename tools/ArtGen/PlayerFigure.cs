using System;

namespace Brassholm.ArtGen;

/// <summary>What the player wears in a clip: each later outfit keeps the earlier ones' pieces.</summary>
internal enum Outfit
{
    Plain,
    Boots,
    Hood,
    Staff,
}

/// <summary>
/// Paints the player's figure: a head with hair and an eye, a teal tunic, dark trousers and shoes, arms and legs as
/// two-pixel strokes, outlined in ink so it reads against any ground. The boots glow pale blue, the hood and cape are
/// violet, the staff is a wooden rod with a bright tip. The light falls on the back or, for mirrored clips, the front.
/// </summary>
internal static class PlayerFigure
{
    public const int Width = 12;
    public const int Height = 28;

    private const uint Ink = 0xFF15110E;
    private const uint Hair = 0xFF5A3620;
    private const uint Skin = 0xFFF2C49A;
    private const uint SkinShade = 0xFFD49E74;
    private const uint Eye = 0xFF1B1410;
    private const uint Tunic = 0xFF2BA88A;
    private const uint TunicLit = 0xFF5FD6B4;
    private const uint TunicShade = 0xFF1C7461;
    private const uint Sleeve = 0xFF4CC7A6;
    private const uint Belt = 0xFF4A3020;
    private const uint Trousers = 0xFF30365A;
    private const uint TrousersBack = 0xFF22273F;
    private const uint Shoe = 0xFF4A2E1C;
    private const uint BootGlow = 0xFFCDEFFF;
    private const uint BootBand = 0xFF4FC8F0;
    private const uint Cloak = 0xFF55377E;
    private const uint CloakShade = 0xFF3A2358;
    private const uint CloakLit = 0xFF7A58A8;
    private const uint StaffWood = 0xFFA8743C;
    private const uint StaffTip = 0xFFE8FCFF;
    private const uint CrownGold = 0xFFF0C040;
    private const uint CrownShade = 0xFFB88A22;
    private const uint CrownRuby = 0xFFD0283C;
    private const uint ZapWhite = 0xFFF4FAFF;

    public static void Paint(Cell c, in PlayerPose pose, Outfit outfit, bool litFront)
    {
        var top = 1 + pose.Crouch;
        var hipY = 16 + pose.Crouch;
        var shoulderX = 5 + pose.Lean;
        var shoulderY = top + 7;
        var hipX = 5;
        var hooded = outfit >= Outfit.Hood;

        // A hand raised above the shoulder passes in front of the face, clear of it.
        var frontHandX = pose.FrontHandY <= -5 ? Math.Max(pose.FrontHandX, 3) : pose.FrontHandX;

        if (hooded)
        {
            // The cape hangs from the shoulders behind the body and swings back as the player moves.
            var capeBottom = Math.Min(hipY + 5, 25);
            for (var y = shoulderY; y <= capeBottom; y++)
            {
                var t = (y - shoulderY) / (float)Math.Max(1, capeBottom - shoulderY);
                var back = (int)MathF.Round(t * (1 + pose.Cape));
                c.Fill(Math.Max(0, shoulderX - 3 - back), y, 3, 1, y == capeBottom ? CloakShade : Cloak);
            }
        }

        // Back limbs first, in darker cloth, so the near ones read over them.
        Limb(c, shoulderX - 1, shoulderY + 1, shoulderX - 1 + pose.BackHandX, shoulderY + 1 + pose.BackHandY, TunicShade, SkinShade);
        Leg(c, hipX, hipY, hipX + pose.BackFootX, 26 + pose.BackFootY, pose.Knees, TrousersBack, outfit);

        // Torso and belt.
        for (var y = shoulderY; y <= hipY; y++)
        {
            var lean = (int)MathF.Round(pose.Lean * (1 - ((y - shoulderY) / (float)Math.Max(1, hipY - shoulderY))));
            c.Fill(hipX - 2 + lean, y, 5, 1, Tunic);
            c.Set(litFront ? hipX + 2 + lean : hipX - 2 + lean, y, TunicLit);
        }

        c.Fill(hipX - 2, hipY - 1, 5, 1, Belt);
        Leg(c, hipX + 1, hipY, hipX + 1 + pose.FrontFootX, 26 + pose.FrontFootY, pose.Knees, Trousers, outfit);

        Head(c, shoulderX - 2, top, pose, hooded, litFront);
        if (outfit >= Outfit.Staff)
        {
            Staff(c, shoulderX + 1 + frontHandX, shoulderY + 1 + pose.FrontHandY, pose);
        }

        Limb(c, shoulderX + 1, shoulderY + 1, shoulderX + 1 + frontHandX, shoulderY + 1 + pose.FrontHandY, Sleeve, Skin);
        if (pose.Extra == PoseExtra.Crown)
        {
            // The crown sits on the hair, its band over the head's top two rows and its points in the row above, so
            // all of it stays inside the frame, which starts one row above the head.
            var left = shoulderX - 2;
            c.Fill(left, top, 6, 1, CrownGold);
            c.Fill(left, top + 1, 6, 1, CrownShade);
            c.Fill(left + 2, top, 2, 1, CrownRuby);
            c.Set(left, top - 1, CrownGold);
            c.Fill(left + 2, top - 1, 2, 1, CrownGold);
            c.Set(left + 5, top - 1, CrownGold);
        }

        if (pose.Extra == PoseExtra.Zapped)
        {
            Whiten(c);
        }

        c.Rim(Ink);
    }

    /// <summary>The cloak's rim: the figure's silhouette grown by two pixels in white, which the game tints by charge.</summary>
    public static void PaintRim(Cell c, Cell figure, int margin)
    {
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                var best = int.MaxValue;
                for (var dy = -margin; dy <= margin; dy++)
                {
                    for (var dx = -margin; dx <= margin; dx++)
                    {
                        if ((figure.Get(x - margin + dx, y - margin + dy) >> 24) != 0)
                        {
                            best = Math.Min(best, (dx * dx) + (dy * dy));
                        }
                    }
                }

                if (best <= margin * margin)
                {
                    c.Set(x, y, best <= 1 ? 0xFFFFFFFF : 0x99FFFFFF);
                }
            }
        }
    }

    private static void Head(Cell c, int left, int top, in PlayerPose pose, bool hooded, bool litFront)
    {
        c.Fill(left, top, 6, 6, Skin);
        c.Fill(left, top, 6, 2, Hair);
        c.Fill(left, top, 2, 4, Hair);
        if (pose.Back)
        {
            c.Fill(left, top, 6, 5, Hair);
        }
        else
        {
            c.Set(left + 4, top + 3 + pose.Look, Eye);
            c.Set(left + 5, top + 4, SkinShade);
        }

        if (hooded)
        {
            // The hood covers the crown and the back of the head and leaves the face open.
            c.Fill(left - 1, top - 1, 6, 2, Cloak);
            c.Fill(left - 1, top, 2, 6, Cloak);
            c.Set(litFront ? left + 4 : left - 1, top - 1, CloakLit);
            c.Fill(left - 1, top + 5, 3, 1, CloakShade);
        }
    }

    private static void Limb(Cell c, int x0, int y0, int x1, int y1, uint sleeve, uint hand)
    {
        // The sleeve runs to the wrist so an arm raised past the face still reads; the hand is the last two pixels.
        c.ThickLine(x0, y0, x1, y1, 2, sleeve);
        c.Fill(x1, y1, 2, 2, hand);
    }

    private static void Leg(Cell c, int x0, int y0, int x1, int y1, int knees, uint cloth, Outfit outfit)
    {
        var kx = ((x0 + x1) / 2) + knees;
        var ky = (y0 + y1) / 2;
        c.ThickLine(x0, y0, kx, ky, 2, cloth);
        c.ThickLine(kx, ky, x1, y1 - 1, 2, cloth);
        if (outfit >= Outfit.Boots)
        {
            c.Fill(x1, y1 - 3, 2, 3, BootGlow);
            c.Fill(x1, y1 - 3, 2, 1, BootBand);
            c.Fill(x1 + 2, y1 - 1, 1, 2, BootGlow);
            c.Set(x1, y1, BootBand);
            c.Set(x1 + 1, y1, BootBand);
        }
        else
        {
            c.Fill(x1, y1 - 1, 3, 2, Shoe);
        }
    }

    private static void Staff(Cell c, int handX, int handY, in PlayerPose pose)
    {
        if (pose.StaffForward)
        {
            // Pointed along the arm, the tip past the hand.
            var dx = Math.Sign(pose.FrontHandX);
            var dy = Math.Sign(pose.FrontHandY - 3);
            c.ThickLine(handX - (dx * 4), handY - (dy * 4), handX + (dx * 3), handY + (dy * 3), 1, StaffWood);
            c.Fill(handX + (dx * 3), handY + (dy * 3), 2, 2, StaffTip);
            return;
        }

        c.Line(handX + 1, Math.Max(0, handY - 10), handX + 1, Math.Min(26, handY + 6), StaffWood);
        c.Fill(handX, Math.Max(0, handY - 11), 3, 2, StaffTip);
    }

    private static void Whiten(Cell c)
    {
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                if ((c.Get(x, y) >> 24) != 0 && (x + y) % 3 != 0)
                {
                    c.Set(x, y, ZapWhite);
                }
            }
        }
    }
}
