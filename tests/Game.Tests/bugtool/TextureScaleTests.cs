/*
 * Checks the in-place bilinear scaling of a float texture against values worked out by hand,
 * against its own single-threaded result, and under an allocator that fails. The sources come from
 * Gradient, whose channels depend on the pixel position, so a pixel read from the wrong place
 * shows up as a wrong value.
 */
using System;
using System.Numerics;
using Brassholm.BugTool;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BugTool;

public sealed class TextureScaleTests
{
    private static FloatTexture Gradient(int width, int height)
    {
        var texture = new FloatTexture(width, height);
        var pixels = texture.GetPixels();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                pixels[(y * width) + x] = new Vector4(x * 0.1f, y * 0.25f, (x * y) % 7 / 7f, 1);
            }
        }

        return texture;
    }

    [Fact]
    public void A_5_by_3_image_scaled_to_3_by_2_follows_the_lerp_of_its_ratios()
    {
        var texture = Gradient(5, 3);
        // Bilinear overwrites the texture, so the source pixels are cloned before the call.
        var source = (Vector4[])texture.GetPixels().Clone();
        TextureScale.Bilinear(texture, 3, 2, 1, null);
        Assert.Equal((3, 2), (texture.Width, texture.Height));

        // rx = 1 / (3 / 4), ry = 1 / (2 / 2) = 1: pixel (2, 1) reads columns 2 and 3 of rows 1 and 2 at x weight 2/3.
        var rx = 1f / (3 / 4f);
        var xf = (int)(2 * rx);
        var t = (2 * rx) - xf;
        Vector4 Lerp(Vector4 a, Vector4 b, float w) => a + ((b - a) * w);
        var top = Lerp(source[(1 * 5) + xf], source[(1 * 5) + xf + 1], t);
        var bottom = Lerp(source[(2 * 5) + xf], source[(2 * 5) + xf + 1], t);
        // Row 1 times a ratio of 1 lands exactly on source row 1, so the vertical weight is 0.
        Assert.Equal(Lerp(top, bottom, 0), texture.GetPixels()[(1 * 3) + 2]);
        Assert.Equal(source[0], texture.GetPixels()[0]);
    }

    /// <summary>
    /// Neither 8 nor 3 divides the 29 target rows, and 64 is more than there are rows, so uneven
    /// and surplus shares are both covered.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(3)]
    [InlineData(64)]
    public void The_threaded_result_equals_the_single_threaded_one_bit_for_bit(int processors)
    {
        var threaded = Gradient(97, 41);
        var single = Gradient(97, 41);
        TextureScale.Bilinear(threaded, 61, 29, processors, null);
        TextureScale.Bilinear(single, 61, 29, 1, null);
        Assert.Equal(single.GetPixels(), threaded.GetPixels());
    }

    [Fact]
    public void A_source_one_pixel_wide_or_high_samples_its_edge_pixel()
    {
        // By the ratio used in the first test, one source column gives 1 / (3 / 0f) = 0, so column
        // 0 is read throughout. X is x * 0.1 and must stay 0; a NaN would fail.
        var column = Gradient(1, 4);
        TextureScale.Bilinear(column, 3, 6, 1, null);
        Assert.All(column.GetPixels(), p => Assert.Equal(0, p.X));
        var row = Gradient(4, 1);
        TextureScale.Bilinear(row, 6, 2, 4, null);
        Assert.All(row.GetPixels(), p => Assert.Equal(0, p.Y));
    }

    [Fact]
    public void Running_out_of_memory_scales_once_more_on_the_calling_thread_and_never_starts_over()
    {
        var calls = 0;
        var texture = Gradient(10, 10);
        TextureScale.Bilinear(texture, 5, 5, 4, n => ++calls == 1 ? throw new InsufficientMemoryException() : new Vector4[n]);
        Assert.Equal((2, 5, 5), (calls, texture.Width, texture.Height));
        // The retry is compared with a sample at 0.1, which is 0.5 / 5, the centre of the first
        // target pixel.
        Assert.Equal(FloatTexture.Sample(Gradient(10, 10).GetPixels(), 10, 10, 0.1f, 0.1f), texture.GetPixels()[0]);

        var log = new LogCapture();
        using var world = GameWorld.Create(log);
        calls = 0;
        var stuck = Gradient(10, 10);
        TextureScale.Bilinear(stuck, 5, 5, 4, _ =>
        {
            calls++;
            throw new InsufficientMemoryException();
        });
        // After the second failure the texture keeps its old size, and no third allocation is
        // tried.
        Assert.Equal((2, 10, 10), (calls, stuck.Width, stuck.Height));
        Assert.Single(log.At(LogLevel.Error), e => e.Message.Contains("ran out of memory twice", StringComparison.Ordinal));
        log.Clear();
    }
}
