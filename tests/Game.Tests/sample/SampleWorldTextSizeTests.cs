using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The words placed in the route's levels read at 1280x720: every line is at least 12 px tall from the camera.</summary>
public sealed class SampleWorldTextSizeTests
{
    private const float ScreenHeight = 720;
    private const float MinimumPixels = 12;

    // The rig's vertical field of view, and the farthest a route rail holds the camera from the level.
    private const float FieldOfViewDegrees = 39.6f;
    private const float CameraDepth = 16;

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
        var pixelsPerUnit = ScreenHeight / (2 * CameraDepth * MathF.Tan(FieldOfViewDegrees * MathF.PI / 360));
        var small = new List<string>();
        foreach (var text in texts)
        {
            var half = text.FontSize * text.CharacterSize / 200f;
            var height = Vector3.Distance(text.Entity.TransformPoint(new Vector3(0, half, 0)), text.Entity.TransformPoint(new Vector3(0, -half, 0)));
            if (!string.IsNullOrWhiteSpace(text.Text) && height * pixelsPerUnit < MinimumPixels - 0.05f)
            {
                small.Add($"{text.Entity.Path} \"{text.Text}\": {height * pixelsPerUnit:0.0} px");
            }
        }

        Assert.True(small.Count == 0, "Texts under 12 px at 1280x720 in content/scenes/" + scene + ".json:\n" + string.Join("\n", small));
    }
}
