/*
 * Paints the popup plates and writes a material beside each. The Pictures table drives it: the
 * public Paint goes through the entries and their key sets, skips a set that is null, and hands
 * the rest to the private Paint, which lays out rim, icon, title and keys from left to right. The
 * icon painters work in a 38 × 38 cell of their own, so their coordinates do not depend on the
 * plate. With the present table, 11 pictures give 26 plates and thus 52 files.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using static Brassholm.ArtGen.Palette;

namespace Brassholm.ArtGen;

/// <summary>
/// The tutorial popup pictures: a brass-rimmed plate per ability and for the map with its picture, its name and the
/// keys that use it, and a plate per control with only its name and keys. Each comes for the keyboard (the standard
/// bindings) and for a gamepad, with a material of its own; the charging ones also for a pad without a shipped
/// mapping, which charges with its triggers.
/// </summary>
internal static class PopupArt
{
    private const int Height = 48;
    private const int AbilityWidth = 100;
    private const int KeysWidth = 72;
    private const int CapHeight = 13;
    /// <summary>
    /// Colours hold opacity in the top byte, then red, green and blue. 0xEE leaves the plate
    /// slightly see-through, while the caps are opaque.
    /// </summary>
    private const uint Plate = 0xEE1E1812;
    private const uint Cap = 0xFFE9E2D0;
    private const uint CapShade = 0xFF9C9381;

    // A key cap: an arrow ("<", ">", "^", "v") or a word, and the charge it gives (+1 red, -1 blue, 0 none).
    private readonly record struct Key(string Label, int Charge = 0);

    /// <summary>
    /// Without an Icon the plate is the narrow one. Cluster arranges the keyboard keys as a block
    /// and needs exactly four of them; PadTriggers left null means no third plate is made.
    /// </summary>
    private sealed record Picture(string Name, string Title, Action<Cell>? Icon, Key[] Keyboard, Key[] Pad, bool Cluster = false, Key[]? PadTriggers = null);

    private static readonly Key[] ChargeKeys = [new(">", 1), new("<", -1)];
    private static readonly Key[] ChargePad = [new("RB", 1), new("LB", -1)];
    private static readonly Key[] ChargeTriggers = [new("RT", 1), new("LT", -1)];

    /// <summary>
    /// Name goes into the file names and Title is what the plate shows, so two entries may share a
    /// title but not a name, or the later files would take the paths of the earlier.
    /// </summary>
    private static readonly Picture[] Pictures =
    [
        new("Glove", "GLOVE", PaintGlove, ChargeKeys, ChargePad, PadTriggers: ChargeTriggers),
        new("Blink", "BLINK", PaintBlink, [new("^")], [new("B")]),
        new("Suit", "CLOAK", PaintCloak, [new("v")], [new("Y")]),
        new("Staff", "STAFF", PaintStaff, ChargeKeys, ChargePad, PadTriggers: ChargeTriggers),
        new("Map", "MAP", PaintMap, [new("TAB")], [new("BACK")]),
        new("MoveKeys", "MOVE", null, [new("W"), new("A"), new("S"), new("D")], [new("STICK")], Cluster: true),
        new("BlinkKeys", "BLINK", null, [new("^")], [new("B")]),
        new("GloveKeys", "PUNCH", null, ChargeKeys, ChargePad, PadTriggers: ChargeTriggers),
        new("StaffKeys", "BEAM", null, ChargeKeys, ChargePad, PadTriggers: ChargeTriggers),
        new("SuitKeys", "CLOAK", null, [new("v")], [new("Y")]),
        new("MapKeys", "MAP", null, [new("TAB")], [new("BACK")]),
    ];

    // Arrow glyphs in the pixel font's 5 × 7 cell.
    private static readonly Dictionary<string, string[]> Arrows = new(StringComparer.Ordinal)
    {
        ["^"] = ["..#..", ".###.", "#.#.#", "..#..", "..#..", "..#..", "..#.."],
        ["v"] = ["..#..", "..#..", "..#..", "..#..", "#.#.#", ".###.", "..#.."],
        ["<"] = [".....", "..#..", ".#...", "#####", ".#...", "..#..", "....."],
        [">"] = [".....", "..#..", "...#.", "#####", "...#.", "..#..", "....."],
    };

    public static void Paint(List<ArtFile> files)
    {
        foreach (var picture in Pictures)
        {
            // The suffix keeps the plates of one picture apart: Glove gives PopupGlove,
            // PopupGlovePad and PopupGlovePadTriggers.
            foreach (var (keys, suffix) in new[] { (picture.Keyboard, ""), (picture.Pad, "Pad"), (picture.PadTriggers, "PadTriggers") })
            {
                if (keys is null)
                {
                    continue;
                }

                var name = "Popup" + picture.Name + suffix;
                // Only the keyboard plate, the one with an empty suffix, can be a cluster; the
                // pad's set for MoveKeys has one key and would fail on the second index.
                var canvas = Paint(picture, keys, picture.Cluster && suffix.Length == 0);
                files.Add(new ArtFile("Sprites/Popups/" + name + ".png", canvas.ToTexture(name), null));
                // The material names its image by this same name, so the two paths must change
                // together.
                files.Add(new ArtFile("Materials/Popups/" + name + ".json", null, Material(name)));
            }
        }
    }

    private static Canvas Paint(Picture picture, Key[] keys, bool cluster)
    {
        // All positions below follow from this width, so both plate sizes share one layout.
        var width = picture.Icon is null ? KeysWidth : AbilityWidth;
        var canvas = new Canvas(width, Height);
        var c = canvas.At(0, 0, width, Height);
        // The fill stops one pixel short of the edge, where the dark outline goes. The lighter
        // outline two pixels in leaves a line of plate between them.
        c.Fill(1, 1, width - 2, Height - 2, Plate);
        c.Outline(0, 0, width, Height, GoldDark);
        c.Outline(2, 2, width - 4, Height - 4, Gold);

        var left = 5;
        if (picture.Icon is { } icon)
        {
            icon(canvas.At(5, 5, 38, 38));
            // The icon ends at x = 42, so the text area starts two pixels clear of it.
            left = 45;
        }

        // Room between the left margin and the right one: 50 pixels beside an icon, 62 without.
        var area = width - left - 5;
        PixelFont.Write(c, left + ((area - PixelFont.Measure(picture.Title, 1)) / 2), 7, picture.Title, 1, GoldLight);
        if (cluster)
        {
            // W above S, with A and D beside it.
            var x = left + ((area - ((3 * 13) + 4)) / 2);
            // Caps of 13 pixels stand 15 apart, so their one-pixel outlines touch without
            // overlapping. On the narrow plate the block is 43 wide and starts at 5 + (62 - 43) /
            // 2 = 14. The lower row's outline ends at y = 44, just above the inner rim at 45.
            PaintKey(c, x + 15, 16, keys[0], 13);
            PaintKey(c, x, 31, keys[1], 13);
            PaintKey(c, x + 15, 31, keys[2], 13);
            PaintKey(c, x + 30, 31, keys[3], 13);
            return canvas;
        }

        // Widths are measured before anything is painted, because the row can only be centred once
        // its total is known. The total starts with the 4-pixel gaps between keys.
        var widths = new int[keys.Length];
        var total = (keys.Length - 1) * 4;
        for (var i = 0; i < keys.Length; i++)
        {
            // An arrow is measured as the letter "A" because its label is only a key into Arrows.
            // Words get 8 pixels of padding, and no cap is narrower than 15.
            widths[i] = Math.Max(15, PixelFont.Measure(Arrows.ContainsKey(keys[i].Label) ? "A" : keys[i].Label, 1) + 8);
            total += widths[i];
        }

        // Two caps of 15 take 34 pixels with their gap; beside an icon they start at 45 + (50 -
        // 34) / 2 = 53 and at 72.
        var at = left + ((area - total) / 2);
        for (var i = 0; i < keys.Length; i++)
        {
            PaintKey(c, at, 20, keys[i], widths[i]);
            PaintCharge(c, at + (widths[i] / 2), 38, keys[i].Charge);
            at += widths[i] + 4;
        }

        return canvas;
    }

    /// <summary>
    /// Here x, y and width are those of the cap without its outline, which reaches one pixel
    /// further on each side; callers must leave that room.
    /// </summary>
    private static void PaintKey(Cell c, int x, int y, Key key, int width)
    {
        // The light face painted next is two rows shorter, so this darker fill shows only as the
        // cap's lower edge.
        c.Fill(x, y + 1, width, CapHeight - 1, CapShade);
        c.Fill(x, y, width, CapHeight - 2, Cap);
        c.Outline(x - 1, y - 1, width + 2, CapHeight + 2, Ink);
        // An arrow is centred by the glyph's width, a word by its measured length. The lookup is
        // case-sensitive: "v" is the down arrow and "V" would be written as a letter.
        var glyphX = x + ((width - (Arrows.ContainsKey(key.Label) ? PixelFont.GlyphWidth : PixelFont.Measure(key.Label, 1))) / 2);
        var glyphY = y + 2;
        if (Arrows.TryGetValue(key.Label, out var rows))
        {
            for (var row = 0; row < rows.Length; row++)
            {
                for (var col = 0; col < rows[row].Length; col++)
                {
                    if (rows[row][col] == '#')
                    {
                        c.Set(glyphX + col, glyphY + row, Ink);
                    }
                }
            }
        }
        else
        {
            PixelFont.Write(c, glyphX, glyphY, key.Label, 1, Ink);
        }
    }

    // A plus in the positive red or a minus in the negative blue under a charging key.
    private static void PaintCharge(Cell c, int centre, int y, int charge)
    {
        if (charge == 0)
        {
            return;
        }

        var color = charge > 0 ? Positive : Negative;
        // The bar belongs to both signs; the upright added for a positive charge turns it into a
        // plus. Seven rows from y = 38 end at 44, inside the inner rim.
        c.Fill(centre - 3, y + 2, 7, 2, color);
        if (charge > 0)
        {
            c.Fill(centre - 1, y, 2, 7, color);
        }
    }

    private static void PaintGlove(Cell c)
    {
        Fist(c, 3, 4, Positive, PositiveDark, true);
        // The fists overlap by a small corner, and the negative one, painted later, lies in front.
        Fist(c, 17, 18, Negative, NegativeDark, false);
        c.Rim(Ink);
    }

    private static void Fist(Cell c, int x, int y, uint body, uint dark, bool plus)
    {
        c.Fill(x, y, 18, 16, body);
        c.Fill(x, y + 13, 18, 3, dark);
        for (var knuckle = 1; knuckle < 4; knuckle++)
        {
            // Gaps between the fingers at 5, 9 and 13 pixels from the fist's left edge.
            c.Fill(x + (knuckle * 4) + 1, y, 1, 6, dark);
        }

        c.Fill(x + 5, y + 8, 8, 2, White);
        if (plus)
        {
            c.Fill(x + 8, y + 5, 2, 8, White);
        }
    }

    private static void PaintBlink(Cell c)
    {
        // The figure's trail fading from where it stood to where it appears.
        for (var i = 0; i < 4; i++)
        {
            // Opacity rises by 0x38 a step, 64, 120, 176 and 232, while the discs grow from radius
            // 3 to 6 and move up to the right. The sum must stay below 256 to fit the top byte.
            var alpha = (uint)(0x40 + (i * 0x38)) << 24;
            c.Disc(8 + (i * 7), 32 - (i * 7), 3 + i, alpha | (VioletLight & 0xFFFFFF));
        }

        c.Disc(30, 9, 7, Violet);
        c.Disc(30, 9, 3, White);
        c.Rim(Ink);
    }

    private static void PaintCloak(Cell c)
    {
        c.Disc(19, 8, 6, Violet);
        for (var row = 0; row < 24; row++)
        {
            // The cloak widens by a pixel on each side every second row, from 12 wide to 34, which
            // still fits the 38-pixel cell. Every sixth row is darker, as a fold.
            var half = 6 + (row / 2);
            c.Fill(19 - half, 12 + row, half * 2, 1, row % 6 == 5 ? 0xFF7A44A8 : Violet);
        }

        c.Fill(9, 22, 7, 2, Positive);
        c.Fill(11, 20, 2, 6, Positive);
        c.Fill(22, 22, 7, 2, Negative);
        c.Rim(Ink);
    }

    private static void PaintStaff(Cell c)
    {
        // The beam comes first, so the staff's knob covers the place where it starts.
        c.Fill(18, 14, 20, 3, Cyan);
        c.Fill(18, 15, 20, 1, White);
        c.ThickLine(4, 35, 14, 15, 3, Wood);
        c.Disc(15.5f, 15.5f, 5, Gold);
        c.Disc(14.5f, 14.5f, 2, GoldLight);
        c.Rim(Ink);
    }

    private static void PaintMap(Cell c)
    {
        c.Fill(3, 7, 32, 26, Parchment);
        // Two folds divide the 32-pixel sheet into three panels of ten.
        c.Fill(13, 7, 1, 26, ParchmentDark);
        c.Fill(24, 7, 1, 26, ParchmentDark);
        for (var step = 0; step < 6; step++)
        {
            c.Fill(7 + (step * 4), 26 - (step * 2), 2, 2, Ink);
        }

        // Each stroke of the cross is drawn again one pixel to the right to make it thicker.
        c.Line(27, 10, 31, 14, Positive);
        c.Line(31, 10, 27, 14, Positive);
        c.Line(28, 10, 32, 14, Positive);
        c.Line(32, 10, 28, 14, Positive);
        c.Rim(Ink);
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only the doubled ones insert the
    /// image name. The blank line at the end gives the text its final newline.
    /// </summary>
    private static string Material(string image) => string.Create(
        CultureInfo.InvariantCulture,
        $$"""
        {
          "type": "Material",
          "shader": "Unlit/Transparent",
          "blend": "Alpha",
          "renderQueue": 3800,
          "colors": { "_Color": [1, 1, 1, 1] },
          "textures": { "_MainTex": { "image": "Sprites/Popups/{{image}}" } }
        }

        """);
}
