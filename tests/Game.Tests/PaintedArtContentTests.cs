/*
 * Paints the art in memory and checks it in three ways. The committed files must equal the painted
 * ones, pixel by pixel for images and as text for the rest. Sheets and clips are then parsed as
 * the engine reads them, and frames are compared through PixelKey, which turns a frame's pixels
 * into a string. Last, shipped scene files are walked as raw JSON, without loading a world, to
 * check that hazards and charges are visible.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Brassholm.ArtGen;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>The sprite sheets the art generator paints: the committed files are what it paints now, and read as meant.</summary>
public sealed class PaintedArtContentTests
{
    private static readonly string Resources = Path.Combine(GameWorld.ShippedContent, "resources");

    [Fact]
    public void The_committed_art_is_what_the_generator_paints()
    {
        var stale = new List<string>();
        foreach (var file in Painter.PaintAll())
        {
            var path = Path.Combine(Resources, file.Path);
            if (!File.Exists(path))
            {
                stale.Add(file.Path + " (missing)");
            }
            else if (file.Image is not null)
            {
                if (!SamePixels(file.Image, Texture.Decode(File.ReadAllBytes(path), file.Path)))
                {
                    stale.Add(file.Path);
                }
            }
            else if (File.ReadAllText(path).ReplaceLineEndings("\n") != file.Text)
            {
                stale.Add(file.Path);
            }
        }

        Assert.True(stale.Count == 0, $"Painted art differs from the committed files ({string.Join(", ", stale)}): run scripts/paint-art.sh");
    }

    [Fact]
    public void The_sample_sheet_has_every_shared_frame_each_painted_apart()
    {
        // The world is made only for the log that the sheet parser asks for.
        var log = new LogCapture();
        using var world = GameWorld.Create(log);
        var painted = Painter.PaintAll();
        var image = Find(painted, "Sprites/Sample.png").Image!;
        using var document = JsonDocument.Parse(Find(painted, "Sprites/SampleSheet.json").Text!);
        var sheet = SpriteSheet.FromJson(document.RootElement, "Sprites/SampleSheet.json", world.Log)!;

        string[] shared =
        [
            "tile", "disc", "hang", "climbing", "over", "ground", "ground_top", "wall", "decor", "hazard", "hazard_glow",
            "magnet_pos", "magnet_neg", "magnet_off", "box_pos", "box_neg", "box_off", "pickup", "button", "button_down",
            "sign", "door", "checkpoint", "scroll", "secret", "crown", "lever", "spring", "cog", "plate",
        ];
        // Maps a frame's pixels to the first frame that had them, so a failure can name both
        // twins.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in shared)
        {
            var index = sheet.IndexOf(name);
            Assert.True(index >= 0, $"the sample sheet lacks the frame {name}");
            var frame = sheet.Frames[index];
            Assert.True(frame.X + frame.Width <= image.Width && frame.Y + frame.Height <= image.Height, $"{name} lies outside the image");
            // A frame whose untrimmed width differs from its stored width is checked for its place
            // in the image but not for uniqueness.
            if (frame.UntrimmedWidth != frame.Width)
            {
                continue; // the pose frames reuse the tile's pixels on purpose
            }

            var key = PixelKey(image, frame);
            Assert.False(seen.TryGetValue(key, out var twin), $"{name} is painted like {twin}");
            Assert.Contains(';', key); // at least one opaque pixel: a blank cell would read as nothing
            seen.Add(key, name);
        }
    }

    [Fact]
    public void Every_player_clip_keeps_its_timing_and_shows_frames_of_the_player_sheet()
    {
        var log = new LogCapture();
        using var world = GameWorld.Create(log);
        var painted = Painter.PaintAll();
        using var sheetDocument = JsonDocument.Parse(Find(painted, "Sprites/PlayerSheet.json").Text!);
        var sheet = SpriteSheet.FromJson(sheetDocument.RootElement, "Sprites/PlayerSheet.json", world.Log)!;
        var table = ClipTiming.LoadTable();
        var paintedClips = new HashSet<string>(StringComparer.Ordinal);
        foreach (var timing in table)
        {
            paintedClips.Add($"{timing.Folder}/{timing.Name}");
        }

        // The two loops check opposite directions: here a committed clip without a row in the
        // timing table fails, and below a row for which the painter makes no clip fails inside
        // Find.
        foreach (var folder in (string[])["Player", "PlayerRim", "Glove"])
        {
            foreach (var file in Directory.GetFiles(Path.Combine(Resources, "Animations", folder), "*.json"))
            {
                Assert.Contains($"{folder}/{Path.GetFileNameWithoutExtension(file)}", paintedClips);
            }
        }

        foreach (var timing in table)
        {
            var path = $"Animations/{timing.Folder}/{timing.Name}.json";
            using var document = JsonDocument.Parse(Find(painted, path).Text!);
            var clip = SpriteClip.FromJson(document.RootElement, path, sheet, world.Log)!;
            // The clip must last as long as its table frames together: durations of 0.1, 0.1 and
            // 0.2 call for 0.4 s. The small tolerance allows for floating-point sums.
            var length = 0.0;
            foreach (var frame in timing.Frames)
            {
                length += frame.Duration;
            }

            Assert.Equal(timing.Name, clip.Name);
            Assert.Equal(Enum.Parse<SpriteWrap>(timing.Wrap), clip.Wrap);
            Assert.True(Math.Abs(length - clip.Length) < 1e-9, $"{path} lasts {clip.Length} s, not {length} s");
        }

        // Parsing may log a complaint and still return an object, so the log is checked as well as
        // the results.
        Assert.Empty(log.UnreadProblems());
    }

    [Theory]
    [InlineData("idle_a_left", "idle_a_boots_left")]
    [InlineData("idle_a_boots_left", "idle_a_hood_left")]
    [InlineData("idle_a_hood_left", "idle_a_staff_left")]
    [InlineData("idle_a_left", "idle_a_right")]
    [InlineData("run_a_left", "run_c_left")]
    [InlineData("air_up_a_left", "air_down_a_left")]
    [InlineData("punch_forward_left", "punch_up_left")]
    [InlineData("punch_up_left", "punch_down_left")]
    [InlineData("ledge_hang_left", "ledge_over_left")]
    [InlineData("idle_a_left", "death_down_left")]
    [InlineData("glove_forward_positive", "glove_forward_negative")]
    public void Player_frames_of_different_poses_outfits_and_sides_are_painted_apart(string one, string other)
    {
        var painted = Painter.PaintAll();
        var image = Find(painted, "Sprites/PlayerSheet.png").Image!;
        var sheet = LoadSheet(Find(painted, "Sprites/PlayerSheet.json").Text!);
        // Compares pixels, not frame positions, so two names for separate but identical drawings
        // fail too.
        Assert.NotEqual(PixelKey(image, sheet.Frames[sheet.IndexOf(one)]), PixelKey(image, sheet.Frames[sheet.IndexOf(other)]));
    }

    [Fact]
    public void The_standing_player_is_a_figure_not_a_block()
    {
        var painted = Painter.PaintAll();
        var image = Find(painted, "Sprites/PlayerSheet.png").Image!;
        var sheet = LoadSheet(Find(painted, "Sprites/PlayerSheet.json").Text!);
        var idle = sheet.Frames[sheet.IndexOf("idle_a_left")];
        // Coordinates count from the frame's own top left corner, not the sheet's.
        bool Opaque(int x, int y) => image.GetPixel(idle.X + x, idle.Y + y).A > 0.5f;

        // Clear air beside the head and between the feet; the figure fills well under the whole rectangle.
        Assert.False(Opaque(0, 0) || Opaque(idle.Width - 1, 0) || Opaque(0, 10) || Opaque(idle.Width - 1, 10));
        var opaque = 0;
        for (var y = 0; y < idle.Height; y++)
        {
            for (var x = 0; x < idle.Width; x++)
            {
                opaque += Opaque(x, y) ? 1 : 0;
            }
        }

        // Both ends are allowed: a frame of 30 by 40 has 1200 pixels, so between 400 and 900 of
        // them must be opaque.
        Assert.InRange(opaque, idle.Width * idle.Height / 3, idle.Width * idle.Height * 3 / 4);
    }

    // A crown has its points inside the frame: a flat band of gold on the head reads as a hat.
    [Theory]
    [InlineData("idle_crown_a_left")]
    [InlineData("idle_crown_b_staff_right")]
    [InlineData("walk_crown_a_staff_left")]
    [InlineData("watch_crown_hood_right")]
    public void The_carried_crown_shows_its_points_above_its_band(string frameName)
    {
        var painted = Painter.PaintAll();
        var image = Find(painted, "Sprites/PlayerSheet.png").Image!;
        var sheet = LoadSheet(Find(painted, "Sprites/PlayerSheet.json").Text!);
        var frame = sheet.Frames[sheet.IndexOf(frameName)];
        // Counts a pixel as gold when it is mostly opaque with strong red, fair green and little
        // blue; the crown is recognised by colour alone, so a change of its palette has to keep
        // within these bounds.
        bool Gold(int x, int y) => image.GetPixel(frame.X + x, frame.Y + y) is { A: > 0.5f, R: > 0.85f, G: > 0.6f, B: < 0.4f };

        // Rows are scanned from the top and each is added at most once, thanks to the break, so
        // goldRows[0] is the topmost row with gold.
        var goldRows = new List<int>();
        for (var y = 0; y < frame.Height; y++)
        {
            for (var x = 0; x < frame.Width; x++)
            {
                if (Gold(x, y))
                {
                    goldRows.Add(y);
                    break;
                }
            }
        }

        // Has to come before the count below, which reads goldRows[0] and needs at least one row.
        Assert.True(goldRows.Count >= 2, frameName + " shows no band under the points");
        var points = 0;
        for (var x = 0; x < frame.Width; x++)
        {
            // Counts the starts of gold runs, not gold pixels: a row like G.GG.G gives 3. The x >
            // 0 test keeps the look to the left inside the frame.
            points += Gold(x, goldRows[0]) && !(x > 0 && Gold(x - 1, goldRows[0])) ? 1 : 0;
        }

        Assert.True(points >= 3, $"{frameName}'s crown shows {points} point(s) in its top row");
    }

    /// <summary>
    /// In these levels every kill zone shows warning stripes or glow, and every magnet and charged box shows the
    /// frame of the charge it starts with, so a player reads danger and charge before touching them.
    /// </summary>
    [Theory]
    [InlineData("101Home.json")]
    [InlineData("102Cellar.json")]
    public void Level_hazards_are_striped_and_charged_things_show_their_charge(string scene)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameWorld.ShippedContent, "scenes", scene)));
        var faults = new List<string>();
        Walk(document.RootElement, "", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Visits the entity and then its children, adding a line to the shared fault list instead of
    /// failing, so one run reports the whole scene. The path grows by one name per level, with "?"
    /// for an unnamed entity.
    /// </summary>
    private static void Walk(JsonElement entity, string path, List<string> faults)
    {
        path += "/" + (entity.TryGetProperty("name", out var name) ? name.GetString() : "?");
        var frame = FrameOf(entity);
        // The warning frame may sit on the zone itself or anywhere below it, but one on a parent
        // or sibling does not count.
        if (Component(entity, "KillZone") is not null && !HasHazard(entity))
        {
            faults.Add($"{path}: a kill zone without a hazard or hazard_glow frame on it or its children");
        }

        // Attractors that name no frame are not judged, nor are those with a SpritePlayer
        // component.
        if (Component(entity, "Attractor") is { } attractor && frame is not null && Component(entity, "SpritePlayer") is null)
        {
            // A charge left out of the scene file counts as Neutral. A Positive attractor must
            // show box_pos or magnet_pos; anything but Positive and Negative must show the _off
            // frame.
            var charge = attractor.TryGetProperty("fields", out var fields) && fields.TryGetProperty("charge", out var c) ? c.GetString() : "Neutral";
            var suffix = charge switch { "Positive" => "_pos", "Negative" => "_neg", _ => "_off" };
            if (frame != "box" + suffix && frame != "magnet" + suffix)
            {
                faults.Add($"{path}: a {charge} attractor shows {frame}, not box{suffix} or magnet{suffix}");
            }
        }

        if (entity.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                Walk(child, path, faults);
            }
        }
    }

    /// <summary>
    /// Searches depth first and stops at the first hazard frame, at whatever depth it lies.
    /// </summary>
    private static bool HasHazard(JsonElement entity)
    {
        if (FrameOf(entity) is "hazard" or "hazard_glow")
        {
            return true;
        }

        if (entity.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                if (HasHazard(child))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Gives null when the sprite component, its fields or the frame name is missing, so callers
    /// need no checks of their own.
    /// </summary>
    private static string? FrameOf(JsonElement entity) =>
        Component(entity, "SpriteDrawable") is { } sprite && sprite.TryGetProperty("fields", out var fields) && fields.TryGetProperty("frameName", out var frame)
            ? frame.GetString()
            : null;

    /// <summary>
    /// Returns the first component of the type, or null when there is none. The element is a view
    /// into the parsed document and can be read only until that document is disposed.
    /// </summary>
    private static JsonElement? Component(JsonElement entity, string type)
    {
        if (entity.TryGetProperty("components", out var components))
        {
            foreach (var component in components.EnumerateArray())
            {
                if (component.TryGetProperty("type", out var t) && t.GetString() == type)
                {
                    return component;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The world and the JSON document are disposed on return while callers go on using the sheet,
    /// so the sheet must not depend on either afterwards.
    /// </summary>
    private static SpriteSheet LoadSheet(string json)
    {
        var log = new LogCapture();
        using var world = GameWorld.Create(log);
        using var document = JsonDocument.Parse(json);
        return SpriteSheet.FromJson(document.RootElement, "sheet", world.Log)!;
    }

    /// <summary>
    /// Throws instead of returning null, so a renamed output fails with its path. The match is
    /// exact, with forward slashes and case as the painter writes them.
    /// </summary>
    private static ArtFile Find(IReadOnlyList<ArtFile> files, string path)
    {
        foreach (var file in files)
        {
            if (file.Path == path)
            {
                return file;
            }
        }

        throw new InvalidOperationException($"the generator paints no {path}");
    }

    /// <summary>
    /// Compares the sizes first, since images of 2 by 8 and 4 by 4 hold equally many pixels. A
    /// committed file that decodes to null counts as different.
    /// </summary>
    private static bool SamePixels(Texture painted, Texture? committed)
    {
        if (committed is null || committed.Width != painted.Width || committed.Height != painted.Height)
        {
            return false;
        }

        return painted.Pixels.SequenceEqual(committed.Pixels);
    }

    /// <summary>
    /// Reads the frame row by row into one string that serves for comparison and as a dictionary
    /// key.
    /// </summary>
    private static string PixelKey(Texture image, SheetFrame frame)
    {
        var key = new System.Text.StringBuilder();
        for (var y = frame.Y; y < frame.Y + frame.Height; y++)
        {
            for (var x = frame.X; x < frame.X + frame.Width; x++)
            {
                var argb = image.GetPixel(x, y).ToArgb();
                // Fully transparent pixels become "." whatever colour they carry, so invisible
                // differences do not count. Others become eight hex digits and ";", so opaque red
                // reads "ffff0000;" and a key without a semicolon is a blank frame.
                key.Append(argb >> 24 == 0 ? "." : argb.ToString("x8", System.Globalization.CultureInfo.InvariantCulture) + ";");
            }
        }

        return key.ToString();
    }
}
