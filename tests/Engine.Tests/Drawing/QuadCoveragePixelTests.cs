using System;
using System.IO;
using System.Numerics;
using StbImageSharp;
using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>
/// A quad drawn as two triangles covers each pixel once: a half-transparent black quad over white shows one grey
/// wherever it lies, with no pixel of the triangles' shared edge left white or blended twice.
/// </summary>
[Collection(SdlCollection.Name)]
public sealed class QuadCoveragePixelTests
{
    private const int Width = 320;
    private const int Height = 180;

    /// <summary>
    /// A screen-filling quad in front of the camera, as a fade screen lies, reaches far past the clipping band: both
    /// triangles are clipped, and their shared diagonal must come out of both clips alike.
    /// </summary>
    [Theory]
    [InlineData(CameraProjection.Perspective, 0f, false)]
    [InlineData(CameraProjection.Perspective, 7.5f, false)]
    [InlineData(CameraProjection.Perspective, 15f, false)]
    [InlineData(CameraProjection.Perspective, 30f, false)]
    [InlineData(CameraProjection.Orthographic, 22.5f, false)]
    [InlineData(CameraProjection.Orthographic, 90f, false)]
    [InlineData(CameraProjection.Orthographic, 270f, true)]
    [InlineData(CameraProjection.Perspective, 90f, true)]
    public void A_half_transparent_screen_filling_quad_leaves_every_pixel_one_grey(CameraProjection projection, float degrees, bool textured)
    {
        var pixels = Draw(projection, 4f, degrees, textured, out _);
        var grey = pixels[0];
        Assert.InRange(grey & 0xFF, 126, 129);
        for (var i = 0; i < pixels.Length; i++)
        {
            Assert.True(pixels[i] == grey, $"pixel ({i % Width}, {i / Width}) is {pixels[i]:X6}, not the fade's {grey:X6}");
        }
    }

    /// <summary>A turned quad within the view is one grey inside, and no pixel is darker than one blend.</summary>
    [Theory]
    [InlineData(CameraProjection.Perspective, 20f, false)]
    [InlineData(CameraProjection.Orthographic, 33.75f, false)]
    [InlineData(CameraProjection.Orthographic, 123.75f, true)]
    [InlineData(CameraProjection.Perspective, 270f, true)]
    public void A_turned_quad_is_one_grey_inside(CameraProjection projection, float degrees, bool textured)
    {
        var pixels = Draw(projection, 0.31f, degrees, textured, out var corners);
        var inside = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = pixels[(y * Width) + x];
                var centre = new Vector2(x + 0.5f, Height - (y + 0.5f));
                if (Inside(corners, centre, 1.5f))
                {
                    inside++;
                    Assert.True(Math.Abs((p & 0xFF) - 127) <= 1 && p == (p & 0xFF) * 0x010101, $"inner pixel ({x}, {y}) is {p:X6}");
                }
                else
                {
                    Assert.True(p == 0xFFFFFF || Math.Abs((p & 0xFF) - 127) <= 1, $"edge pixel ({x}, {y}) is {p:X6}, blended twice");
                }
            }
        }

        Assert.True(inside > 2000, $"only {inside} pixels lie inside the quad");
    }

    // Draws a black quad of the given half size at half alpha, one unit before a camera turned about its axis, over
    // white; returns the pixels as 0xRRGGBB from the top row down, and the quad's corners on the screen (y up).
    private static int[] Draw(CameraProjection projection, float half, float degrees, bool textured, out Vector2[] corners)
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        var backend = Sdl2GraphicsBackend.CreateOffscreen(Width, Height, world.Log);
        Assert.NotNull(backend);
        world.Graphics.UseBackend(backend!);
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0.01f, 0.003f, -12), projection);
        camera.FieldOfView = 39.6f;
        camera.OrthographicHalfHeight = 1;
        camera.ClearColor = ColorRgba.White;

        var quad = world.CreateEntity("Fade");
        quad.SetParent(camera.Entity, keepWorldPose: false);
        quad.LocalPosition = new Vector3(0, 0, 1);
        quad.LocalEulerAngles = new Vector3(0, 0, degrees);
        var mesh = quad.Add<MeshDrawable>();
        mesh.SharedMesh = Mesh.Quad(2 * half, 2 * half);
        mesh.SharedMaterial = new Material("Fade") { Color = new ColorRgba(0, 0, 0, 0.5f) };
        if (textured)
        {
            mesh.SharedMaterial.MainTexture = DrawingFixtures.Checker(64, ColorRgba.White, ColorRgba.White);
        }

        world.RunFrame();
        corners = new Vector2[4];
        for (var k = 0; k < 4; k++)
        {
            var local = new Vector3(k is 1 or 2 ? half : -half, k < 2 ? -half : half, 0);
            var screen = camera.View.WorldToScreen(quad.TransformPoint(local));
            corners[k] = new Vector2(screen.X, screen.Y);
        }

        var path = DrawingFixtures.TempFile("coverage.png");
        Assert.True(world.Graphics.TakeScreenshot(path));
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        File.Delete(path);
        Assert.Empty(capture.At(LogLevel.Warning));
        var pixels = new int[Width * Height];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (image.Data[i * 4] << 16) | (image.Data[(i * 4) + 1] << 8) | image.Data[(i * 4) + 2];
        }

        return pixels;
    }

    // True if p lies within the convex quad by at least the margin (corners in either winding).
    private static bool Inside(Vector2[] corners, Vector2 p, float margin)
    {
        var d1 = corners[1] - corners[0];
        var d2 = corners[2] - corners[0];
        var sign = MathF.Sign((d1.X * d2.Y) - (d1.Y * d2.X));
        for (var k = 0; k < 4; k++)
        {
            var a = corners[k];
            var edge = Vector2.Normalize(corners[(k + 1) % 4] - a);
            var cross = (edge.X * (p.Y - a.Y)) - (edge.Y * (p.X - a.X));
            if (cross * sign < margin)
            {
                return false;
            }
        }

        return true;
    }
}
