/*
 * Draws one two-coloured sprite through an offscreen SDL renderer and reads back a single pixel to
 * tell stretching from tiling. Each row of the theory sets the tiling, the x scale and a world
 * point; the camera maps that point to the screen, and the screenshot's colour there is named red,
 * blue or none. Render goes through a PNG file, so the check covers what was really drawn.
 */
using System;
using System.IO;
using System.Numerics;
using StbImageSharp;
using Xunit;

namespace Brassholm.Engine.Tests;

[Collection(SdlCollection.Name)]
public sealed class SpriteTilingPixelTests
{
    private const int Size = 64;
    private static readonly ColorRgba Red = new(1, 0, 0);
    private static readonly ColorRgba Blue = new(0, 0, 1);

    /// <summary>
    /// A frame red on its left half and blue on its right, one unit wide, on an object scaled along x: stretched it
    /// shows one red and one blue half; tiled it repeats once a unit from the left, the last repeat cut off.
    /// </summary>
    [Theory]
    [InlineData(SpriteTiling.None, 3f, -0.75f, 0f, "red")]
    [InlineData(SpriteTiling.None, 3f, 0.75f, 0f, "blue")]
    [InlineData(SpriteTiling.Horizontal, 3f, -0.75f, 0f, "blue")]
    [InlineData(SpriteTiling.Horizontal, 3f, 0.75f, 0f, "red")]
    [InlineData(SpriteTiling.Horizontal, 2.5f, 1.1f, 0f, "red")]
    [InlineData(SpriteTiling.Horizontal, 2.5f, 1.4f, 0f, "none")]
    [InlineData(SpriteTiling.Vertical, 3f, -0.75f, 0f, "red")]
    [InlineData(SpriteTiling.Both, 3f, -0.75f, 0.3f, "blue")]
    public void A_tiled_sprite_repeats_its_frame_along_the_tiled_axes(SpriteTiling tiling, float scaleX, float x, float y, string expected)
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        var backend = Sdl2GraphicsBackend.CreateOffscreen(Size, Size, world.Log);
        Assert.NotNull(backend);
        world.Graphics.UseBackend(backend!);
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10), CameraProjection.Orthographic);
        camera.OrthographicHalfHeight = 2;

        var texture = new Texture(4, 4, "halves");
        for (var i = 0; i < 16; i++)
        {
            texture.Pixels[i] = (i % 4 < 2 ? Red : Blue).ToArgb();
        }

        texture.MarkChanged();
        var sprite = DrawingFixtures.AddSprite(world, "Halves", texture, Vector3.Zero, ColorRgba.White);
        // Four pixels at 4 per unit make the frame one unit wide, the repeat length the expected
        // colours rely on.
        sprite.PixelsPerUnit = 4;
        sprite.Tiling = tiling;
        sprite.Entity.LocalScale = new Vector3(scaleX, tiling == SpriteTiling.None ? 1 : 1.5f, 1);
        world.RunFrame();

        var pixels = Render(world);
        var screen = camera.View.WorldToScreen(new Vector3(x, y, 0));
        // Screen y grows upwards but image rows run down, hence Size − y. With 16 pixels a unit, y
        // = 0.3 gives screen y 36.8 and row 27. Each pixel has 4 bytes.
        var index = (((int)MathF.Floor(Size - screen.Y) * Size) + (int)MathF.Floor(screen.X)) * 4;
        var got = pixels[index] > 200 ? "red" : pixels[index + 2] > 200 ? "blue" : "none";
        Assert.True(expected == got, $"{tiling} at scale {scaleX}: ({x}, {y}) shows {got}, not {expected}");
        Assert.Empty(capture.At(LogLevel.Warning));
    }

    private static byte[] Render(World world)
    {
        var path = DrawingFixtures.TempFile("tiling.png");
        Assert.True(world.Graphics.TakeScreenshot(path));
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        File.Delete(path);
        return image.Data;
    }
}
