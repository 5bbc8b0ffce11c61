/*
 * Checks how a test world's resource store turns a path without an extension into an object, and
 * what it logs when it can't. The usual path through a test is to write files with WriteResource,
 * declare the expected log text with Expect, call Load with a type, then check both the result and
 * the number of log lines. Two rules recur: repeated loads of a path give the same instance, and a
 * failure gives null with one log line however often it is met. Each test makes its own TestWorld,
 * so cached objects and messages don't carry over between tests.
 */
using System;
using System.IO;
using System.Numerics;
using System.Text.Json;
using StbImageWriteSharp;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class ResourceTests
{
    /// <summary>
    /// The spark field refers to another resource by path, so loading this asset also brings in the
    /// Spark template below.
    /// </summary>
    private const string Config = """
        { "type": "TestAsset", "fields": { "label": "x", "tint": [1, 0, 0, 1], "entries": [ { "gain": 2 } ],
                                           "spark": { "asset": "Templates/Spark" } } }
        """;

    /// <summary>
    /// HookRecorder is there to betray a template that comes alive: if its hooks ran, they would
    /// show up in t.Hooks().
    /// </summary>
    private const string Spark = """{ "name": "Spark", "components": [ { "type": "HookRecorder", "fields": { "label": "spark" } } ] }""";

    [Fact]
    public void Data_asset_loads_its_fields_once_and_every_request_gets_the_same_object()
    {
        using var t = new TestWorld();
        t.WriteResource("Config/Test", Config);
        t.WriteResource("Templates/Spark", Spark);

        var asset = t.Resources.Load<TestAsset>("Config/Test")!;
        Assert.Equal(("x", new Vector4(1, 0, 0, 1), 2f), (asset.label, asset.tint, asset.entries[0].gain));
        Assert.Equal("Config/Test", asset.ResourcePath);
        Assert.Same(asset, t.Resources.Load<TestAsset>("Config/Test"));
        // Asking by the base type must reach the object already loaded and not build a second one.
        Assert.Same(asset, t.Resources.Load<DataAsset>("Config/Test"));

        // The template it names is the one every other request gets; it is dormant, outside the scenes.
        Assert.Same(asset.spark, t.Resources.Load<Entity>("Templates/Spark"));
        Assert.Equal("Spark", asset.spark!.Name);
        Assert.Null(t.World.Find("Spark"));
        Assert.DoesNotContain(asset.spark, t.World.Roots);
        // Two frames give a wrongly live template the chance to run its hooks, so the empty list
        // below means something.
        t.RunFrames(2);
        Assert.Empty(t.Hooks());
    }

    [Fact]
    public void Missing_resource_is_null_logged_once_and_found_once_it_exists()
    {
        using var t = new TestWorld();
        t.Expect("Resource Late/One: not found");
        Assert.Null(t.Resources.Load<TestAsset>("Late/One"));
        // The second miss must add no second error, which the Single check below depends on.
        Assert.Null(t.Resources.Load<TestAsset>("Late/One"));
        Assert.Single(t.Messages(LogLevel.Error));

        // A miss is remembered for logging but not as the answer: once the file exists, the same
        // path loads without any reset.
        t.WriteResource("Late/One", """{ "type": "TestAsset", "fields": { "label": "late" } }""");
        Assert.Equal("late", t.Resources.Load<TestAsset>("Late/One")!.label);
    }

    [Fact]
    public void Resource_of_another_type_is_null_and_logged()
    {
        using var t = new TestWorld();
        t.Expect("Resource Config/Test: is a TestAsset, not a OtherAsset");
        t.WriteResource("Config/Test", """{ "type": "TestAsset" }""");

        // The wrong type is asked for first, so the next line also proves that a refused request
        // doesn't spoil the path for a request with the right type.
        Assert.Null(t.Resources.Load<OtherAsset>("Config/Test"));
        Assert.NotNull(t.Resources.Load<TestAsset>("Config/Test"));
    }

    /// <summary>
    /// The rows cover a rooted path, a parent step at the start and in the middle, a backslash, an
    /// empty segment and an empty path. Each is one warning, whereas a well-formed path with no
    /// file behind it is an error.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../secrets")]
    [InlineData("Config/../../x")]
    [InlineData("Config\\Test")]
    [InlineData("Config//Test")]
    [InlineData("")]
    public void Absolute_parent_and_backslash_paths_are_refused(string path)
    {
        using var t = new TestWorld();
        t.Expect("refused");
        Assert.Null(t.Resources.Load<TestAsset>(path));
        Assert.Single(t.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Malformed_or_unknown_data_assets_are_null_with_their_file_named()
    {
        using var t = new TestWorld();
        t.Expect("content/resources/Bad/Json.json: malformed JSON at line 1");
        t.Expect("content/resources/Bad/Kind.json: $.type: unknown data-asset type Nothing");
        // Gives just the start of a message, so it fits the line logged for either of the two bad
        // resources.
        t.Expect("Resource Bad/");
        t.WriteResource("Bad/Json", "{ \"type\": ");
        t.WriteResource("Bad/Kind", """{ "type": "Nothing" }""");

        Assert.Null(t.Resources.Load<TestAsset>("Bad/Json"));
        Assert.Null(t.Resources.Load<TestAsset>("Bad/Kind"));
    }

    /// <summary>
    /// One row is valid JSON of the wrong shape, the other is not JSON at all; both must lead to
    /// the same number of errors.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{ \"type\": ", "malformed JSON")]
    public void A_damaged_sprite_sheet_is_reported_once_however_many_refer_to_it(string damaged, string reason)
    {
        using var t = new TestWorld();
        t.WriteResource("Sprites/Bad", damaged);
        for (var i = 0; i < 3; i++)
        {
            // With two dollar signs, single braces are plain JSON and {{i}} is the inserted
            // number, giving clips named c0, c1 and c2.
            t.WriteResource("Clips/Clip" + i, $$"""{ "type": "SpriteClip", "name": "c{{i}}", "sheet": "Sprites/Bad", "frames": [] }""");
            t.WriteResource("Templates/Sprite" + i, """{ "components": [ { "type": "SpriteDrawable", "fields": { "sheet": { "asset": "Sprites/Bad" }, "frameName": "disc" } } ] }""");
        }

        t.ExpectAnyProblem();
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(t.Resources.Load<SpriteSheet>("Sprites/Bad"));
            // A clip or template whose sheet is damaged still loads; the sheet alone is null.
            Assert.NotNull(t.Resources.Load<SpriteClip>("Clips/Clip" + i));
            Assert.NotNull(t.Resources.Load<Entity>("Templates/Sprite" + i));
        }

        var errors = t.Capture.At(LogLevel.Error);
        Assert.Single(errors, e => e.Message.Contains(reason, StringComparison.Ordinal));
        Assert.Single(errors, e => e.Message.Contains("exists but could not be read", StringComparison.Ordinal));
        Assert.Single(errors, e => e.Message.Contains("the clip's sprite sheet", StringComparison.Ordinal));
        // Nine loads touch the damaged sheet, yet there are three errors: the reason, the
        // unreadable resource and the clip's missing sheet. The total rules out a further line per
        // clip or per template.
        Assert.Equal(3, errors.Count);
    }

    [Fact]
    public void Sprites_asking_a_sheet_for_a_frame_it_lacks_are_reported_once_per_frame_name()
    {
        using var t = new TestWorld();
        t.WriteResource("Sprites/Empty", """{ "type": "SpriteSheet", "image": "Sprites/None", "frames": [] }""");
        var sheet = t.Resources.Load<SpriteSheet>("Sprites/Empty");
        for (var i = 0; i < 5; i++)
        {
            var sprite = t.World.CreateEntity("Sprite" + i).Add<SpriteDrawable>();
            sprite.Sheet = sheet;
            // Sprites 0 to 3 ask for "disc" and sprite 4 for "tile", so two names are missing
            // among five sprites.
            sprite.FrameName = i < 4 ? "disc" : "tile";
        }

        t.Expect("has no frame");
        t.World.RunFrames(3);

        // One warning per missing name gives 2; one per sprite would give 5, and one per sprite
        // and frame 15.
        Assert.Equal(2, t.Capture.At(LogLevel.Warning).Count);
    }

    [Fact]
    public void Png_resources_decode_to_rgba_pixels()
    {
        using var t = new TestWorld();
        using var png = new MemoryStream();
        // Two pixels in one row, four bytes each: opaque red, then blue with alpha 128. The
        // half-transparent one shows that decoding leaves colour unscaled by alpha.
        new ImageWriter().WritePng(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, 2, 1, ColorComponents.RedGreenBlueAlpha, png);
        t.WriteResource("Images/Dot", png.ToArray(), ".png");

        var image = t.Resources.Load<ImageData>("Images/Dot")!;
        Assert.Equal((2, 1), (image.Width, image.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, image.Pixels);
        Assert.Same(image, t.Resources.Load<ImageData>("Images/Dot"));
    }

    [Theory]
    [InlineData("truncated", "the data is truncated or damaged")]
    [InlineData("too wide", "16385×1 refused: images are at most 16384 pixels on a side")]
    public void A_png_that_exists_but_cannot_be_decoded_is_one_error_naming_the_file_and_the_reason(string damage, string reason)
    {
        using var t = new TestWorld();
        t.Expect("Images/Bad.png");
        using var png = new MemoryStream();
        new ImageWriter().WritePng(new byte[] { 255, 0, 0, 255 }, 1, 1, ColorComponents.RedGreenBlueAlpha, png);
        var bytes = png.ToArray();
        if (damage == "truncated")
        {
            // The signature takes 8 bytes and the header chunk 25, so 40 bytes keep the 1×1 size
            // readable but cut off the pixel data.
            bytes = bytes[..40];
        }
        else
        {
            // The width in the header chunk, big-endian at byte 16.
            new byte[] { 0, 0, 0x40, 0x01 }.CopyTo(bytes, 16);
        }

        // The new width is 0x4001, or 16385, one above the limit, while the height stays 1. The
        // header's checksum is not updated, so the size has to be the reason reported even though
        // the checksum no longer matches.
        t.WriteResource("Images/Bad", bytes, ".png");

        Assert.Null(t.Resources.Load<ImageData>("Images/Bad"));

        var error = Assert.Single(t.Messages(LogLevel.Error));
        Assert.Contains("Images/Bad.png: ", error, System.StringComparison.Ordinal);
        // Passing the error as the message shows the whole text when the reason is missing from
        // it.
        Assert.True(error.Contains(reason, System.StringComparison.Ordinal), error);
        Assert.DoesNotContain("not found", error, System.StringComparison.Ordinal);
        Assert.DoesNotContain("\0", error, System.StringComparison.Ordinal);
    }

    [Fact]
    public void Modules_register_loaders_for_a_json_type_a_file_extension_and_a_value_type()
    {
        using var t = new TestWorld();
        // The three registrations come before any load and work together: "type": "Palette" picks
        // this loader, BindFields fills the object, and its Shade field goes through the value
        // reader registered below.
        t.Resources.RegisterJsonType("Palette", typeof(Palette), request =>
        {
            var palette = new Palette();
            // The last argument is the JSON path of the bound element, the form in which problems
            // name a place, as in "$.type" above.
            request.Document.BindFields(palette, request.Json.GetProperty("fields"), "$.fields");
            return palette;
        });
        t.Resources.RegisterFileType(".txt", typeof(string), request => File.ReadAllText(request.FilePath));
        t.Resources.RegisterValueReader(typeof(Shade), (JsonElement value, DocumentContext ctx, string path, out object? result) =>
        {
            result = new Shade(value.GetString()!);
            return true;
        });
        t.WriteResource("Looks/Warm", """{ "type": "Palette", "fields": { "main": "amber", "count": 3 } }""");
        t.WriteResource("Notes/Hello", "hello", ".txt");

        var palette = t.Resources.Load<Palette>("Looks/Warm")!;
        Assert.Equal((new Shade("amber"), 3), (palette.main, palette.count));
        Assert.Equal("hello", t.Resources.Load<string>("Notes/Hello"));
    }

    [Fact]
    public void Resources_made_in_code_are_found_by_path()
    {
        using var t = new TestWorld();
        var asset = new OtherAsset();
        // No file is written here, so Add alone must make the path loadable and set the asset's
        // ResourcePath.
        t.Resources.Add("Made/InCode", asset);

        Assert.Same(asset, t.Resources.Load<OtherAsset>("Made/InCode"));
        Assert.Equal("Made/InCode", asset.ResourcePath);
    }

    /// <summary>
    /// Record equality compares the name, which lets the tuple assertion match a Shade read from
    /// JSON with a new one.
    /// </summary>
    public readonly record struct Shade(string Name);

    public sealed class Palette
    {
        /// <summary>
        /// Field names must match the JSON keys "main" and "count", since BindFields fills them
        /// from there.
        /// </summary>
        public Shade main;

        public int count;
    }
}
