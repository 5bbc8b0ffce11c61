/*
 * Renders one fixed scene offscreen, with or without camera effects, and compares the result with
 * golden images or counts how often the effects read the target back. Every test goes through
 * RenderScene, which builds the scene, lets the test add effects, runs the frames and returns a
 * screenshot for the test to check and delete.
 */
using System.IO;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

[Collection(SdlCollection.Name)]
public sealed class GoldenRenderTests
{
    /// <summary>
    /// The extra action runs after the scene is built, so it can find the camera, and before the
    /// first frame. The file outlives the world, which is disposed on return.
    /// </summary>
    private static string RenderScene(string name, System.Action<World>? extra = null, int frames = 1, long readBacks = -1)
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        var backend = Sdl2GraphicsBackend.CreateOffscreen(320, 180, world.Log);
        Assert.NotNull(backend);
        world.Graphics.UseBackend(backend!);
        DrawingFixtures.BuildGoldenScene(world);
        extra?.Invoke(world);
        world.RunFrames(frames);
        // A negative count, the default, skips this check. It comes before the screenshot, so
        // nothing done there can enter the count.
        if (readBacks >= 0)
        {
            Assert.Equal(readBacks, backend!.EffectReadBacks);
        }

        var path = DrawingFixtures.TempFile(name);
        Assert.True(world.Graphics.TakeScreenshot(path), capture.Dump());
        Assert.Empty(capture.At(LogLevel.Warning));
        return path;
    }

    [Fact]
    public void Fixed_scene_drawn_offscreen_matches_the_golden_image()
    {
        var path = RenderScene("scene.png");
        GoldenImage.AssertMatches(path, "scene.png");
        File.Delete(path);
    }

    [Fact]
    public void Sepia_and_sun_shafts_on_the_fixed_scene_match_the_golden_image()
    {
        var path = RenderScene("effects.png", world =>
        {
            var camera = world.Find("Camera")!;
            camera.Add<SepiaEffect>().Amount = 0.6f;
            var shafts = camera.Add<SunShaftEffect>();
            shafts.SunPosition = new Vector3(-2f, 1f, 20f);
            shafts.Intensity = 0.4f;
        });
        GoldenImage.AssertMatches(path, "effects.png");
        File.Delete(path);
    }

    /// <summary>
    /// The label picks the sepia case, which ignores the numbers; the other cases set the sun's x
    /// and z and the intensity.
    /// </summary>
    [Theory]
    [InlineData("sepia at 0", 0f, 0f, 0f)]
    [InlineData("the sun behind the camera", -2f, -20f, 0.4f)]
    [InlineData("the sun far beside the view", 400f, 20f, 0.4f)]
    [InlineData("shafts of no intensity", -2f, 20f, 0f)]
    public void Effects_that_change_no_pixel_cost_no_read_back_and_leave_the_image_as_drawn(string effect, float sunX, float sunZ, float intensity)
    {
        var path = RenderScene("unchanged.png", world =>
        {
            var camera = world.Find("Camera")!;
            if (effect == "sepia at 0")
            {
                camera.Add<SepiaEffect>().Amount = 0f;
                return;
            }

            var shafts = camera.Add<SunShaftEffect>();
            shafts.SunPosition = new Vector3(sunX, 1f, sunZ);
            shafts.Intensity = intensity;
        }, frames: 3, readBacks: 0);
        // The golden is the one of the plain scene, so the effects must leave no trace, even after
        // three frames instead of one.
        GoldenImage.AssertMatches(path, "scene.png");
        File.Delete(path);
    }

    [Fact]
    public void An_effect_that_changes_pixels_reads_the_target_back_once_per_frame()
    {
        var path = RenderScene("sepia.png", world =>
        {
            // Two effects over three frames must give three read backs: the one at 0 adds none.
            var camera = world.Find("Camera")!;
            camera.Add<SepiaEffect>().Amount = 0f;
            camera.Add<SepiaEffect>().Amount = 0.5f;
        }, frames: 3, readBacks: 3);
        File.Delete(path);
    }
}
