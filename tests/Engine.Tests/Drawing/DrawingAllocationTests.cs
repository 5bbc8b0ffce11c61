/*
 * Checks how drawing behaves over whole frames: that a settled scene allocates nothing, that a
 * broken mesh is reported once, and that geometry behind the camera stays off the picture. Each
 * test builds its own world, and those that need real pixels or mesh drawing switch it to an
 * offscreen backend before the first frame. Log captures show which warnings came up on the way.
 */
using System;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these stay apart from
/// other tests in the same collection.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class DrawingAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drawing_a_steady_scene_allocates_nothing_per_frame(bool offscreen)
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        if (offscreen)
        {
            world.Graphics.UseBackend(Sdl2GraphicsBackend.CreateOffscreen(320, 180, world.Log)!);
        }

        DrawingFixtures.BuildGoldenScene(world);

        // Far larger than the view behind everything: drawn in whole-texel cells on the software renderer.
        var backdrop = DrawingFixtures.AddSprite(world, "Backdrop", DrawingFixtures.Checker(16, ColorRgba.White, ColorRgba.Black), new Vector3(3, 1, 30), ColorRgba.White);
        backdrop.Entity.LocalScale = new Vector3(400, 400, 1);
        backdrop.Entity.LocalEulerAngles = new Vector3(0, 0, 17);
        var camera = world.Find("Camera")!;
        camera.Add<SepiaEffect>();
        // The sun lies in front of the camera at z = -10. Behind it the shafts would vanish and
        // the effect would have no work to measure.
        camera.Add<SunShaftEffect>().SunPosition = new Vector3(0, 0, 30);
        // The warm-up lets buffers and caches reach their final size first, since the measurement
        // below demands exactly zero over 300 frames.
        for (var i = 0; i < 120; i++)
        {
            world.RunFrame();
        }

        Assert.Equal(0, AllocationCounter.Measure(() => world.RunFrames(300)));
        Assert.Empty(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void A_mesh_with_a_bad_index_warns_once_and_draws_nothing()
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        world.Graphics.UseBackend(Sdl2GraphicsBackend.CreateOffscreen(64, 64, world.Log)!);
        DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));
        var mesh = world.CreateEntity("Broken").Add<MeshDrawable>();
        mesh.Mesh.Vertices = [new(-1, -1, 0), new(1, -1, 0), new(0, 1, 0)];
        // Three vertices allow indices 0 to 2, so 7 is out of range. Running three frames then
        // shows that the warning is not repeated per frame.
        mesh.Mesh.Triangles = [0, 1, 7];

        world.RunFrames(3);

        var warning = Assert.Single(capture.At(LogLevel.Warning));
        Assert.Contains("triangle index 7", warning.Message, StringComparison.Ordinal);

        mesh.Mesh.Triangles = [0, 1, 2];
        world.RunFrame();
        Assert.Single(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void Geometry_behind_and_across_the_near_plane_is_clipped_not_drawn_mirrored()
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        world.Graphics.UseBackend(Sdl2GraphicsBackend.CreateOffscreen(64, 64, world.Log)!);
        var camera = DrawingFixtures.AddCamera(world, Vector3.Zero);
        camera.ClearColor = ColorRgba.Black;
        var white = Texture.Solid(4, 4, ColorRgba.White);

        // Wholly behind the camera: it would appear mirrored on screen if it were projected.
        DrawingFixtures.AddSprite(world, "Behind", white, new Vector3(0, 0, -5), ColorRgba.White).Entity.LocalScale = new Vector3(100, 100, 1);

        // A wall from behind the camera to in front of it on the right: only the part in front may show.
        var wall = world.CreateEntity("Wall").Add<MeshDrawable>();
        // The wall lies in the plane x = 1. Its far end at depth 5 projects to about pixel 43 of
        // 64 and nearer parts move right, so it covers pixel 60; an unclipped rear part would land
        // on the left, around pixel 10.
        wall.Mesh.Vertices = [new(1, -1, -5), new(1, -1, 5), new(1, 1, 5), new(1, 1, -5)];
        wall.Mesh.Triangles = [0, 1, 2, 0, 2, 3];

        world.RunFrame();
        var path = DrawingFixtures.TempFile("clip.png");
        Assert.True(world.Graphics.TakeScreenshot(path));
        var image = GoldenImage.Load(path);
        // Deleting the file before the pixel checks means a failing one leaves nothing behind.
        System.IO.File.Delete(path);

        int Red(int x, int y) => image.Data[((y * 64) + x) * 4];
        Assert.Equal(0, Red(10, 32));
        Assert.Equal(255, Red(60, 32));
        Assert.Empty(capture.At(LogLevel.Warning));
    }
}
