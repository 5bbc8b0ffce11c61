/*
 * Turns the clip table into clip documents and packs the pictures they name into one sheet. Paint
 * picks a painter by each clip's folder and gets back, for each table frame, the names of the
 * pictures to show; ClipDocument joins those names to the table's timings. All clips share one
 * SheetPacker, and a name it already holds is not added again, so clips with equal poses share a
 * picture. Clip documents refer to pictures by name alone, so they can be written before the
 * layout is known, but Build has to follow the last clip.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Brassholm.ArtGen;

/// <summary>
/// The player's sheet (Sprites/PlayerSheet) and its clips: the body's frames at 20 pixels per unit, their drawn
/// rectangle 12 × 28 pixels (0.6 × 1.4 units, the player's collider, which the ledge moves make follow it), the cloak's
/// rim frames two pixels larger all round, and the glove's fists. Each clip keeps the timing of the clip table; a frame
/// that shows two poses splits its time in halves, its events on the first.
/// </summary>
internal static class PlayerSheet
{
    public const string Image = "Sprites/PlayerSheet";
    /// <summary>
    /// Pixels added on each side, so a rim frame is four wider and four taller than the body frame
    /// it surrounds.
    /// </summary>
    private const int RimMargin = 2;
    private const int GloveSize = 8;

    /// <summary>
    /// The first matching ending wins, so the outfit endings must stand before the bare "_left" and
    /// "_right". With "_left" first, a name ending in "_boots_left" would be read as a plain outfit
    /// and keep "_boots" in its pose name.
    /// </summary>
    private static readonly (string Suffix, Outfit Outfit, string Side)[] Suffixes =
    [
        ("_boots_left", Outfit.Boots, "left"),
        ("_boots_right", Outfit.Boots, "right"),
        ("_hood_left", Outfit.Hood, "left"),
        ("_hood_right", Outfit.Hood, "right"),
        ("_staff_left", Outfit.Staff, "left"),
        ("_staff_right", Outfit.Staff, "right"),
        ("_left", Outfit.Plain, "left"),
        ("_right", Outfit.Plain, "right"),
        ("_none", Outfit.Plain, "left"),
    ];

    /// <summary>
    /// Adds the clip documents in table order, then the sheet's image and its document. Nothing
    /// goes to disk here; the caller gets the files through the list.
    /// </summary>
    public static void Paint(List<ArtFile> files)
    {
        var packer = new SheetPacker(384);
        var clips = new StringBuilder();
        foreach (var clip in ClipTiming.LoadTable())
        {
            // A folder without a painter stops the run, because its clip would otherwise have no
            // pictures to name.
            var frames = clip.Folder switch
            {
                "Player" => BodyFrames(packer, clip, rim: false),
                "PlayerRim" => BodyFrames(packer, clip, rim: true),
                "Glove" => GloveFrames(packer, clip),
                _ => throw new InvalidOperationException($"The clip table names an unknown folder {clip.Folder}"),
            };
            // A file holds either an image or a text. Program writes the image when there is one
            // and the text otherwise, so the unused one must be null.
            files.Add(new ArtFile($"Animations/{clip.Folder}/{clip.Name}.json", null, ClipDocument(clip, frames)));
        }

        var (image, entries) = packer.Build();
        files.Add(new ArtFile(Image + ".png", image.ToTexture(Image), null));
        files.Add(new ArtFile(Image + ".json", null, SheetDocument.Write(Image, entries)));
    }

    /// <summary>The frame each painted pose of a body or rim clip shows, one list a frame of the clip's table entry.</summary>
    private static List<string[]> BodyFrames(SheetPacker packer, ClipTiming clip, bool rim)
    {
        // The folder is not part of the lookup key: a body clip and a rim clip of the same name
        // take their poses from the same entry and differ only in the pictures made from them.
        var (name, outfit, side) = Split(clip.Name);
        if (!PlayerPoses.Clips.TryGetValue(name, out var groups))
        {
            throw new InvalidOperationException($"No poses are given for the player's clip {clip.Folder}/{clip.Name}");
        }

        var outfitName = outfit switch
        {
            Outfit.Boots => "_boots",
            Outfit.Hood => "_hood",
            Outfit.Staff => "_staff",
            _ => "",
        };
        var result = new List<string[]>();
        for (var f = 0; f < clip.Frames.Length; f++)
        {
            // Lines the pose groups up with the end of the clip. With 6 groups and 4 frames the
            // frames take groups 2 to 5; with 2 groups and 4 frames the index is held at 0, giving
            // groups 0, 0, 0, 1. Equal lengths match one to one.
            var group = groups[Math.Max(0, groups.Length - clip.Frames.Length + f)];
            var names = new string[group.Length];
            for (var p = 0; p < group.Length; p++)
            {
                // The name carries all that changes the picture: pose, outfit, side and rim.
                // Anything new that alters the painting must enter the name too, or the check
                // below would reuse the wrong picture.
                var body = group[p] + outfitName + "_" + side;
                names[p] = rim ? "rim_" + body : body;
                if (!packer.Has(names[p]))
                {
                    AddBody(packer, names[p], group[p], outfit, side, rim);
                }
            }

            result.Add(names);
        }

        return result;
    }

    /// <summary>
    /// Adds one picture under a name the packer does not hold yet; BodyFrames checks that first.
    /// </summary>
    private static void AddBody(SheetPacker packer, string frameName, string poseName, Outfit outfit, string side, bool rim)
    {
        var pose = PlayerPoses.Poses[poseName];

        // The clip named for the right side is drawn for a player facing left, whose whole object is mirrored; its
        // light is painted on the other side so that on screen the light falls from one side for both facings.
        var litFront = side == "right";
        // Size of the larger rectangle the figure belongs to, then the figure's offset in it. By
        // the 12 × 28 figure, Hang places it at (0, 28) in 24 × 56, so it fills the lower half of
        // the height. Poses of other kinds use the figure's own size and no offset.
        var (untrimmedW, untrimmedH, offsetX, offsetY) = pose.Frame switch
        {
            PoseFrame.Hang => (24, 56, 0, 28),
            PoseFrame.Climbing => (24, 56, 9, 14),
            PoseFrame.Over => (36, 56, 21, 0),
            _ => (PlayerFigure.Width, PlayerFigure.Height, 0, 0),
        };
        if (!rim)
        {
            packer.Add(
                frameName,
                PlayerFigure.Width,
                PlayerFigure.Height,
                c => PlayerFigure.Paint(c, pose, outfit, litFront),
                new FrameEntry(frameName, 0, 0, 0, 0, untrimmedW, untrimmedH, offsetX, offsetY));
            return;
        }

        // The rim grows the figure's rectangle on every side, so it stays centred where the figure is.
        packer.Add(
            frameName,
            PlayerFigure.Width + (2 * RimMargin),
            PlayerFigure.Height + (2 * RimMargin),
            c =>
            {
                // The figure is painted on a canvas of its own, since PaintRim needs it only as
                // the shape to go round and the body must not land in the rim's cell.
                var figure = new Canvas(PlayerFigure.Width, PlayerFigure.Height);
                PlayerFigure.Paint(figure.At(0, 0, PlayerFigure.Width, PlayerFigure.Height), pose, outfit, litFront);
                PlayerFigure.PaintRim(c, figure.At(0, 0, PlayerFigure.Width, PlayerFigure.Height), RimMargin);
            },
            new FrameEntry(frameName, 0, 0, 0, 0, untrimmedW + (2 * RimMargin), untrimmedH + (2 * RimMargin), offsetX, offsetY));
    }

    /// <summary>
    /// Gives each frame of the clip the same single fist, so only the timings and events differ
    /// between frames. The side and the optional "air" do not enter the picture's name, and clips
    /// differing only in those share one fist.
    /// </summary>
    private static List<string[]> GloveFrames(SheetPacker packer, ClipTiming clip)
    {
        // glove_[air_]punch_<direction>_<charge>_<side>
        var parts = clip.Name.Split('_');
        // The shortest valid name, without "air", has five parts.
        if (parts.Length < 5)
        {
            throw new InvalidOperationException($"The glove clip {clip.Name} does not name a direction and a charge");
        }

        // Counted from the end, so the optional "air" does not shift it.
        // glove_air_punch_up_positive_left and glove_punch_up_positive_left both give "up",
        // "positive" and the picture glove_up_positive.
        var direction = parts[^3];
        var positive = parts[^2] == "positive";
        var name = $"glove_{direction}_{parts[^2]}";
        if (!packer.Has(name))
        {
            packer.Add(name, GloveSize, GloveSize, c => GloveArt.Paint(c, direction, positive), new FrameEntry(name, 0, 0, 0, 0));
        }

        var result = new List<string[]>();
        foreach (var _ in clip.Frames)
        {
            result.Add([name]);
        }

        return result;
    }

    /// <summary>
    /// Cuts the ending off a clip name and returns what is left as the key for the pose table. A
    /// name ending in "_none" counts as plain and left.
    /// </summary>
    private static (string Name, Outfit Outfit, string Side) Split(string clip)
    {
        foreach (var (suffix, outfit, side) in Suffixes)
        {
            if (clip.EndsWith(suffix, StringComparison.Ordinal))
            {
                return (clip[..^suffix.Length], outfit, side);
            }
        }

        throw new InvalidOperationException($"The player's clip {clip} names no outfit and side");
    }

    /// <summary>
    /// Expects one list of names for each table frame, in the same order, as both lists are read
    /// with the same index.
    /// </summary>
    private static string ClipDocument(ClipTiming clip, List<string[]> frames)
    {
        var text = new StringBuilder();
        text.Append("{\n  \"type\": \"SpriteClip\",\n");
        text.Append(CultureInfo.InvariantCulture, $"  \"name\": \"{clip.Name}\",\n  \"sheet\": \"{Image}\",\n  \"wrap\": \"{clip.Wrap}\",\n");
        text.Append("  \"frames\": [\n");
        // Kept across both loops, so the comma falls between any two entries, whether they are
        // halves of one frame or separate frames.
        var first = true;
        for (var f = 0; f < clip.Frames.Length; f++)
        {
            var timing = clip.Frames[f];
            var poses = frames[f];
            if (poses.Length > 2)
            {
                throw new InvalidOperationException($"{clip.Name}: a frame splits into halves only");
            }

            // Two poses share the frame's time equally, which keeps the clip's length: 0.2 becomes
            // 0.1 and 0.1.
            var duration = poses.Length == 1 ? timing.Duration : timing.Duration / 2;
            for (var p = 0; p < poses.Length; p++)
            {
                text.Append(first ? "" : ",\n");
                first = false;
                text.Append(CultureInfo.InvariantCulture, $"    {{\n      \"frame\": \"{poses[p]}\",\n      \"duration\": {duration.ToString("R", CultureInfo.InvariantCulture)}");
                // Events go on the first pose only; on both halves they would be listed twice for
                // one table frame.
                if (p == 0 && timing.Events.Length > 0)
                {
                    text.Append(",\n      \"events\": [\n");
                    for (var e = 0; e < timing.Events.Length; e++)
                    {
                        text.Append(CultureInfo.InvariantCulture, $"        {{\n          \"operation\": \"{timing.Events[e]}\"\n        }}");
                        text.Append(e + 1 < timing.Events.Length ? ",\n" : "\n");
                    }

                    text.Append("      ]");
                }

                text.Append("\n    }");
            }
        }

        text.Append("\n  ]\n}\n");
        return text.ToString();
    }
}
