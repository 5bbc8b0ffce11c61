using System;
using System.IO;
using System.Numerics;
using StbImageSharp;
using Xunit;

namespace Brassholm.Engine.Tests;

[Collection(SdlCollection.Name)]
public sealed class SpriteRotationPixelTests
{
    private const int Size = 64;

    // Quarters of the sprite as it lies unturned: red top left, green top right, blue bottom left, white bottom right.
    private static readonly ColorRgba[] Quarters = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), ColorRgba.White];

    /// <summary>
    /// A sprite turned by a right angle comes out turned like one turned by a hair more or less, never mirrored: a
    /// renderer that took its two triangles for an upright rectangle copy would lose the turn of the texture.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, false)]
    [InlineData(-90f, false)]
    [InlineData(180f, false)]
    [InlineData(-180f, false)]
    [InlineData(270f, false)]
    [InlineData(89.5f, false)]
    [InlineData(-89.5f, false)]
    [InlineData(-90.5f, false)]
    [InlineData(179.5f, false)]
    [InlineData(0f, true)]
    [InlineData(90f, true)]
    [InlineData(-90f, true)]
    [InlineData(180f, true)]
    [InlineData(-89.5f, true)]
    public void A_turned_sprite_shows_its_quarters_where_the_turn_puts_them(float degrees, bool flipX)
    {
        Check(degrees, flipX, CameraProjection.Orthographic, 8);
        Check(degrees, flipX, CameraProjection.Perspective, 8);
        Check(degrees, flipX, CameraProjection.Orthographic, 64);
    }

    private static void Check(float degrees, bool flipX, CameraProjection projection, int side)
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        var backend = Sdl2GraphicsBackend.CreateOffscreen(Size, Size, world.Log);
        Assert.NotNull(backend);
        world.Graphics.UseBackend(backend!);
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10), projection);
        camera.OrthographicHalfHeight = 1;

        var texture = new Texture(side, side, "quarters");
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                texture.Pixels[(y * side) + x] = Quarters[((y / (side / 2)) * 2) + (x / (side / 2))].ToArgb();
            }
        }

        texture.MarkChanged();
        var sprite = DrawingFixtures.AddSprite(world, "Quarters", texture, Vector3.Zero, ColorRgba.White);
        sprite.PixelsPerUnit = side;
        sprite.FlipX = flipX;
        if (projection == CameraProjection.Perspective)
        {
            sprite.Entity.LocalScale = new Vector3(8, 8, 1);
        }

        sprite.Entity.LocalEulerAngles = new Vector3(0, 0, degrees);
        world.RunFrame();
        var pixels = Render(world);

        // Sample each quarter's middle where the turn carries it, through the same maths as the rest of the game.
        for (var q = 0; q < 4; q++)
        {
            var local = new Vector3(q % 2 == 0 ? -0.25f : 0.25f, q < 2 ? 0.25f : -0.25f, 0);
            var screen = camera.View.WorldToScreen(sprite.Entity.TransformPoint(local));
            var px = (int)MathF.Floor(screen.X);
            var py = (int)MathF.Floor(Size - screen.Y);
            var at = ((py * Size) + px) * 4;
            var expected = Quarters[flipX ? q ^ 1 : q];
            var got = new ColorRgba(pixels[at] / 255f, pixels[at + 1] / 255f, pixels[at + 2] / 255f);
            Assert.True(
                MathF.Abs(got.R - expected.R) < 0.1f && MathF.Abs(got.G - expected.G) < 0.1f && MathF.Abs(got.B - expected.B) < 0.1f,
                $"{projection} {side}, flipped {flipX}: at {degrees}°, quarter {q} at ({px}, {py}) is {got}, not {expected}");
        }

        Assert.Empty(capture.At(LogLevel.Warning));
    }

    private static byte[] Render(World world)
    {
        var path = DrawingFixtures.TempFile("rotation.png");
        Assert.True(world.Graphics.TakeScreenshot(path));
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        File.Delete(path);
        return image.Data;
    }
}
