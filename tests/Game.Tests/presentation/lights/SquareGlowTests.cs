/*
 * Checks the size, pixels and scale of the glow that SquareGlow makes around a box. GlowOn parents
 * the glow to a scaled box, and the tests then call the generating and sizing methods directly,
 * without running a frame. The same proportion runs through them: the margin on each side is 7.5
 * times the box's short side, so the short side of the glow is 16 times that of the box.
 */
using System;
using System.Numerics;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class SquareGlowTests : System.IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(1f, 1f, 64, 64, 4, 4)]
    [InlineData(2f, 1f, 68, 64, 8, 4)]
    [InlineData(1f, 2f, 64, 68, 4, 8)]
    public void A_generated_texture_is_opaque_exactly_over_the_box_and_fades_over_the_margin(float width, float height, int textureWidth, int textureHeight, int coreWidth, int coreHeight)
    {
        // The short side of the box takes 4 pixels and the margin 30 on each side. A 2 by 1 box
        // thus gives 30 + 8 + 30 = 68 by 64.
        var glow = GlowOn(width, height);

        var texture = glow.GenerateTexture();

        Assert.Equal((textureWidth, textureHeight), (texture.Width, texture.Height));
        var opaque = 0;
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                var pixel = texture.GetPixel(x, y);
                Assert.Equal((1f, 1f, 1f), (pixel.R, pixel.G, pixel.B));
                opaque += pixel.A == 1f ? 1 : 0;
            }
        }

        Assert.Equal(coreWidth * coreHeight, opaque);
        // Pixel 30 is the first past the margin, and size minus 31 is the last one before the
        // opposite margin.
        Assert.Equal(1f, texture.GetPixel(30, 30).A);
        Assert.Equal(1f, texture.GetPixel(textureWidth - 31, textureHeight - 31).A);

        // Point-symmetric, and fading from the core outwards to nearly nothing at the edge.
        Assert.Equal(texture.GetPixel(3, 10), texture.GetPixel(textureWidth - 4, textureHeight - 11));
        Assert.True(texture.GetPixel(29, 31).A > texture.GetPixel(15, 31).A);
        Assert.True(texture.GetPixel(15, 31).A > texture.GetPixel(0, 31).A);
        Assert.True(texture.GetPixel(0, 0).A < 0.1f);
    }

    [Theory]
    [InlineData(1f, 1f, 16f, 16f)]
    [InlineData(2f, 1f, 8.5f, 16f)]
    [InlineData(1f, 4f, 16f, 4.75f)]
    public void The_glow_covers_the_box_and_a_margin_of_seven_and_a_half_short_sides(float width, float height, float scaleX, float scaleY)
    {
        var glow = GlowOn(width, height);

        glow.AdaptToNewShape();

        // The scale is relative to the box. For 2 by 1 the glow is 2 + 15 = 17 wide in the world,
        // and 17 / 2 gives 8.5.
        Assert.Equal(new Vector3(scaleX, scaleY, 16f), glow.Entity.LocalScale);
        var world = glow.Entity.LossyScale;
        var shortSide = Math.Min(width, height);
        Assert.Equal(Math.Max(width, height) + (15f * shortSide), Math.Max(world.X, world.Y), 4);
        Assert.Equal(16f * shortSide, Math.Min(world.X, world.Y), 4);
    }

    [Fact]
    public void Size_helpers_give_the_long_side_even_and_keep_the_short_side()
    {
        var glow = GlowOn(3f, 1f);

        // The long side relative to the short one is (3 + 15) / 16 = 1.125, and 64 times that is
        // 72. For 1.1 the result is 10.06, which goes up to the even number 12.
        Assert.Equal(1.125f, SquareGlow.SufficientlyLargerAspect(3f, 1f));
        Assert.Equal(72, SquareGlow.SufficientlyLargerResolution(3f, 1f, 64));
        Assert.Equal(12, SquareGlow.SufficientlyLargerResolution(1.1f, 1f, 10));
        Assert.Equal((72, 64), glow.TextureResolution());
        Assert.Equal((36, 32), glow.SufficientlyLargerSize(32));
        Assert.True(SquareGlow.Wide(new Vector2(2f, 1f)));
        Assert.False(SquareGlow.Wide(new Vector2(1f, 1f)));
    }

    private SquareGlow GlowOn(float width, float height)
    {
        var box = t.World.CreateEntity("Box");
        box.LocalScale = new Vector3(width, height, 1f);
        var glow = t.World.CreateEntity("Glow", box).Add<SquareGlow>();
        return glow;
    }
}
