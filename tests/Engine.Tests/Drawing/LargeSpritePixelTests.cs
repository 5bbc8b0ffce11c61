using System;
using System.IO;
using System.Numerics;
using StbImageSharp;
using Xunit;

namespace Brassholm.Engine.Tests;

[Collection(SdlCollection.Name)]
public sealed class LargeSpritePixelTests
{
    private const int Width = 320;
    private const int Height = 240;
    private const int Side = 64;

    /// <summary>
    /// A ring far larger than the view, its inner edge through the view's middle, comes out on the software surface
    /// where the texture puts it: every pixel clear of a texel edge is lit inside the ring and dark in its hole.
    /// Magnified this much, pieces cut between texels (by clipping or by halving large triangles) would show their
    /// texture moved by up to a texel, or pairs of them lose theirs, and the ring would tear.
    /// </summary>
    [Theory]
    [InlineData(CameraProjection.Orthographic, 4f, 0f, false)]
    [InlineData(CameraProjection.Orthographic, 40f, 17f, false)]
    [InlineData(CameraProjection.Orthographic, 4000f, 17f, false)]
    [InlineData(CameraProjection.Perspective, 40f, 17f, false)]
    [InlineData(CameraProjection.Perspective, 400f, 0f, false)]
    [InlineData(CameraProjection.Orthographic, 40f, 17f, true)]
    [InlineData(CameraProjection.Orthographic, 4f, 0f, true)]
    [InlineData(CameraProjection.Perspective, 400f, -33f, true)]
    public void A_ring_much_larger_than_the_view_is_drawn_whole(CameraProjection projection, float scale, float degrees, bool mesh)
    {
        var capture = new LogCapture();
        using var world = DrawingFixtures.NewWorld(capture);
        var backend = Sdl2GraphicsBackend.CreateOffscreen(Width, Height, world.Log);
        Assert.NotNull(backend);
        world.Graphics.UseBackend(backend!);
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10), projection);
        camera.OrthographicHalfHeight = 1;

        var texture = new Texture(Side, Side, "ring");
        for (var j = 0; j < Side; j++)
        {
            for (var i = 0; i < Side; i++)
            {
                texture.Pixels[(j * Side) + i] = InRing(i, j) ? ColorRgba.White.ToArgb() : 0u;
            }
        }

        texture.MarkChanged();
        var ring = world.CreateEntity("Ring");
        if (mesh)
        {
            var quad = ring.Add<MeshDrawable>();
            quad.SharedMesh = Mesh.Quad();
            quad.SharedMaterial = new Material("Ring");
            quad.SharedMaterial.SetTexture(Material.MainTextureProperty, texture);

            // Corner colours a hair apart, as meshes carry them.
            quad.Mesh.Colors = [new(1, 1, 1), new(0.99f, 1, 1), new(1, 1, 1), new(1, 0.99f, 1)];
        }
        else
        {
            var sprite = ring.Add<SpriteDrawable>();
            sprite.Frame = SpriteFrame.Whole(texture, "ring");
            sprite.PixelsPerUnit = Side;
        }

        ring.LocalPosition = new Vector3(-0.25f * scale, 0, 0);
        ring.LocalScale = new Vector3(scale, scale, 1);
        ring.LocalEulerAngles = new Vector3(0, 0, degrees);
        world.RunFrame();
        var pixels = Render(world);

        // Texels are sampled a little off their middles, so pixels within half a texel of an edge are left out.
        var texel = Vector3.Distance(camera.View.WorldToScreen(ring.TransformPoint(Vector3.Zero)), camera.View.WorldToScreen(ring.TransformPoint(new Vector3(1f / Side, 0, 0))));
        var margin = (0.5f * texel) + 2f;
        var depth = 10f;
        bool Lit(float x, float y)
        {
            var local = ring.InverseTransformPoint(camera.View.ScreenToWorld(new Vector3(x, Height - y, depth)));
            var i = (int)MathF.Floor((local.X + 0.5f) * Side);
            var j = (int)MathF.Floor((0.5f - local.Y) * Side);
            return i >= 0 && j >= 0 && i < Side && j < Side && InRing(i, j);
        }

        var wrong = 0;
        var first = "";
        for (var y = 0; y < Height; y += 2)
        {
            for (var x = 0; x < Width; x += 2)
            {
                var cx = x + 0.5f;
                var cy = y + 0.5f;
                var lit = Lit(cx, cy);
                if (Lit(cx - margin, cy - margin) != lit || Lit(cx + margin, cy - margin) != lit
                    || Lit(cx - margin, cy + margin) != lit || Lit(cx + margin, cy + margin) != lit)
                {
                    continue;
                }

                if ((pixels[((y * Width) + x) * 4] > 200) != lit)
                {
                    first = wrong++ == 0 ? $"({x}, {y}) should be {(lit ? "lit" : "dark")}" : first;
                }
            }
        }

        Assert.True(wrong == 0, $"{projection} ×{scale} at {degrees}°: {wrong} pixels wrong, first {first}");
        Assert.Empty(capture.At(LogLevel.Warning));
    }

    private static bool InRing(int i, int j)
    {
        var dx = i + 0.5f - (Side / 2f);
        var dy = j + 0.5f - (Side / 2f);
        var r = MathF.Sqrt((dx * dx) + (dy * dy));
        return r < Side / 2f && r > Side / 4f;
    }

    private static byte[] Render(World world)
    {
        var path = DrawingFixtures.TempFile("large-sprite.png");
        Assert.True(world.Graphics.TakeScreenshot(path));
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        File.Delete(path);
        return image.Data;
    }
}
