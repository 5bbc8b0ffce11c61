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
        foreach (var file in Painter.PaintAll(Resources))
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
        var log = new LogCapture();
        using var world = GameWorld.Create(log);
        var painted = Painter.PaintAll(Resources);
        var image = Find(painted, "Sprites/Sample.png").Image!;
        using var document = JsonDocument.Parse(Find(painted, "Sprites/SampleSheet.json").Text!);
        var sheet = SpriteSheet.FromJson(document.RootElement, "Sprites/SampleSheet.json", world.Log)!;

        string[] shared =
        [
            "tile", "disc", "hang", "climbing", "over", "ground", "ground_top", "wall", "decor", "hazard", "hazard_glow",
            "magnet_pos", "magnet_neg", "magnet_off", "box_pos", "box_neg", "box_off", "pickup", "button", "button_down",
            "sign", "door", "checkpoint", "scroll", "secret", "crown", "lever", "spring", "cog", "plate",
        ];
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in shared)
        {
            var index = sheet.IndexOf(name);
            Assert.True(index >= 0, $"the sample sheet lacks the frame {name}");
            var frame = sheet.Frames[index];
            Assert.True(frame.X + frame.Width <= image.Width && frame.Y + frame.Height <= image.Height, $"{name} lies outside the image");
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

    private static bool SamePixels(Texture painted, Texture? committed)
    {
        if (committed is null || committed.Width != painted.Width || committed.Height != painted.Height)
        {
            return false;
        }

        return painted.Pixels.SequenceEqual(committed.Pixels);
    }

    private static string PixelKey(Texture image, SheetFrame frame)
    {
        var key = new System.Text.StringBuilder();
        for (var y = frame.Y; y < frame.Y + frame.Height; y++)
        {
            for (var x = frame.X; x < frame.X + frame.Width; x++)
            {
                var argb = image.GetPixel(x, y).ToArgb();
                key.Append(argb >> 24 == 0 ? "." : argb.ToString("x8", System.Globalization.CultureInfo.InvariantCulture) + ";");
            }
        }

        return key.ToString();
    }
}
