using System.IO;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

[Collection(SdlCollection.Name)]
public sealed class GoldenRenderTests
{
    private static string RenderScene(string name, System.Action<World>? extra = null)
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        var backend = Sdl2GraphicsBackend.CreateOffscreen(320, 180, world.Log);
        Assert.NotNull(backend);
        world.Graphics.UseBackend(backend!);
        DrawingFixtures.BuildGoldenScene(world);
        extra?.Invoke(world);
        world.RunFrame();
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
}
