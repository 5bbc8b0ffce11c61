using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The words placed in the route's levels read at 1280x720: every line is at least 12 px tall from the camera.</summary>
public sealed class SampleWorldTextSizeTests
{
    private const float ScreenHeight = 720;
    private const float MinimumPixels = 12;

    // A level's name is a heading: larger than the smallest readable line.
    private const float ReadableNamePixels = 18;

    // The rig's vertical field of view, and the farthest a route rail holds the camera from the level.
    private const float FieldOfViewDegrees = 39.6f;
    private const float CameraDepth = 16;

    private static float PixelsPerUnit => ScreenHeight / (2 * CameraDepth * MathF.Tan(FieldOfViewDegrees * MathF.PI / 360));

    [Theory]
    [InlineData("101Home")]
    [InlineData("102Cellar")]
    [InlineData("103Garden")]
    [InlineData("103GardenChallenge")]
    [InlineData("104Well")]
    [InlineData("105Keep")]
    [InlineData("601Foundry")]
    public void Every_text_of_a_route_level_is_at_least_12_px_tall_at_1280x720(string scene)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Scenes.Load(scene);
        world.RunFrame();
        var texts = new List<TextDrawable>();
        world.Find("/" + scene)!.GetAllInChildren(texts, includeInactive: true);
        var small = new List<string>();
        foreach (var text in texts)
        {
            var pixels = LinePixels(text);
            if (!string.IsNullOrWhiteSpace(text.Text) && pixels < MinimumPixels - 0.05f)
            {
                small.Add($"{text.Entity.Path} \"{text.Text}\": {pixels:0.0} px");
            }
        }

        Assert.True(small.Count == 0, "Texts under 12 px at 1280x720 in content/scenes/" + scene + ".json:\n" + string.Join("\n", small));
    }

    [Fact]
    public void The_challenge_levels_name_signs_are_drawn_at_one_readable_size()
    {
        // Each challenge level's arena and the sign in it that names it, as the scene register does.
        (string Scene, string Sign)[] signs =
        [
            ("103GardenChallenge", "Geometry/Sign"), ("301Furnace", "Arena/Sign"), ("501Aviary", "Aviary/Sign"), ("708Moat", "Sign"),
            ("801Battlements", "Battlements/Sign"), ("912OrbShaft", "Sign"), ("950Throne", "Sign"),
        ];
        var sizes = new List<(string Sign, float Pixels)>();
        foreach (var (scene, sign) in signs)
        {
            using var world = GameWorld.WithContent(new LogCapture());
            world.Scenes.Load(scene);
            world.RunFrame();
            var text = world.Find("/" + scene + "/" + sign)!.Get<TextDrawable>()!;
            Assert.StartsWith(SceneIndexRegister.GetName(SceneIndexRegister.GetIndex(scene)), text.Text, StringComparison.OrdinalIgnoreCase);
            sizes.Add((scene + "/" + sign, LinePixels(text)));
        }

        var described = string.Join(", ", sizes.ConvertAll(s => $"{s.Sign} {s.Pixels:0.0} px"));
        Assert.True(sizes.TrueForAll(s => MathF.Abs(s.Pixels - sizes[0].Pixels) < 0.05f && s.Pixels >= ReadableNamePixels), "The names are drawn at " + described);
    }

    // A line's height at the rig's depth, in pixels of a 720 pixel high screen.
    private static float LinePixels(TextDrawable text)
    {
        var half = text.FontSize * text.CharacterSize / 200f;
        return Vector3.Distance(text.Entity.TransformPoint(new Vector3(0, half, 0)), text.Entity.TransformPoint(new Vector3(0, -half, 0))) * PixelsPerUnit;
    }
}
