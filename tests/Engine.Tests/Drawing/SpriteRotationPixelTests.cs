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

    /// <summary>
    /// A quad mesh longer than it is wide, turned by exactly a right angle, lies on the screen as two upright
    /// half-rectangles whose texture runs across them turned, which the software renderer would copy unturned.
    /// </summary>
    [Theory]
    [InlineData(90f, 0.8f)]
    [InlineData(-90f, 0.8f)]
    [InlineData(90f, 0.5f)]
    public void A_long_quad_mesh_turned_by_a_right_angle_keeps_its_turn(float degrees, float width)
    {
        Check(degrees, false, CameraProjection.Orthographic, 8, meshWidth: width);
        Check(degrees, false, CameraProjection.Orthographic, 64, meshWidth: width);
    }

    // With a mesh width, a unit-high quad mesh of that width stands in for the sprite.
    private static void Check(float degrees, bool flipX, CameraProjection projection, int side, float? meshWidth = null)
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        var backend = Sdl2GraphicsBackend.CreateOffscreen(Size, Size, world.Log);
        Assert.NotNull(backend);
        world.Graphics.UseBackend(backend!);
        // Away from the origin the turn's rounding vanishes and the quad's edges lie exactly upright on the screen.
        var at = meshWidth is null ? Vector3.Zero : new Vector3(87.3f, -0.6f, 0);
        var camera = DrawingFixtures.AddCamera(world, at + new Vector3(0, 0, -10), projection);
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
        Entity drawn;
        if (meshWidth is { } w)
        {
            drawn = world.CreateEntity("Quarters");
            drawn.Position = at;
            var mesh = drawn.Add<MeshDrawable>();
            mesh.SharedMesh = Mesh.Quad();
            mesh.SharedMaterial = new Material("Quarters");
            mesh.SharedMaterial.SetTexture(Material.MainTextureProperty, texture);
            drawn.LocalScale = new Vector3(w, 1, 1);
        }
        else
        {
            var sprite = DrawingFixtures.AddSprite(world, "Quarters", texture, Vector3.Zero, ColorRgba.White);
            sprite.PixelsPerUnit = side;
            sprite.FlipX = flipX;
            drawn = sprite.Entity;
        }

        if (projection == CameraProjection.Perspective)
        {
            drawn.LocalScale = new Vector3(8, 8, 1);
        }

        drawn.LocalEulerAngles = new Vector3(0, 0, degrees);
        world.RunFrame();
        var pixels = Render(world);

        // Sample each quarter's middle where the turn carries it, through the same maths as the rest of the game.
        for (var q = 0; q < 4; q++)
        {
            var local = new Vector3(q % 2 == 0 ? -0.25f : 0.25f, q < 2 ? 0.25f : -0.25f, 0);
            var screen = camera.View.WorldToScreen(drawn.TransformPoint(local));
            var px = (int)MathF.Floor(screen.X);
            var py = (int)MathF.Floor(Size - screen.Y);
            var index = ((py * Size) + px) * 4;
            var expected = Quarters[flipX ? q ^ 1 : q];
            var got = new ColorRgba(pixels[index] / 255f, pixels[index + 1] / 255f, pixels[index + 2] / 255f);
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
