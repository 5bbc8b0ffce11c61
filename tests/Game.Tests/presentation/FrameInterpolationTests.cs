/*
 * Samples a sprite clip over time with FrameInterpolation and checks the positions and sizes it
 * yields. The caller steps with Advance and reads the current sample after each true result, until
 * Advance returns false.
 */
using System.Numerics;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class FrameInterpolationTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void Short_frames_are_sampled_as_they_are_and_long_ones_glide_toward_the_next_frame()
    {
        var sheet = new SpriteSheet("Sprites/None");
        sheet.Add(new SheetFrame("a", 0, 0, 10, 10, 10, 10, Vector2.Zero, Centre));
        sheet.Add(new SheetFrame("b", 0, 0, 10, 20, 30, 20, new Vector2(20, 0), Centre));
        var clip = new SpriteClip("c", sheet, [new SpriteClipFrame(0, 0.04), new SpriteClipFrame(1, 0.16), new SpriteClipFrame(0, 0.04)]);

        // Scale 2 and offset (1, 0): "a" is centred at (1, 0) with size (0.2, 0.2), "b" at (1.2, 0) with size (0.2, 0.4).
        var samples = new FrameInterpolation(clip, 0, 0.04f, new Vector2(2, 2), new Vector2(1, 0), 100);
        var xs = new float[samples.Count];
        var heights = new float[samples.Count];
        for (var i = 0; samples.Advance(); i++)
        {
            xs[i] = samples.GetPosition().X;
            heights[i] = samples.GetSize().Y;
        }

        // With a step of 0.04, each short frame gives one sample. The frame of 0.16 gives four,
        // moving from 1.2 toward the next frame's 1 by 0.05 each, and the height falls from 0.4
        // toward 0.2 in the same way. That makes six in all.
        Assert.Equal([1f, 1.2f, 1.15f, 1.1f, 1.05f, 1f], xs, new FloatNear(1e-4f));
        Assert.Equal([0.2f, 0.4f, 0.35f, 0.3f, 0.25f, 0.2f], heights, new FloatNear(1e-4f));
        Assert.False(samples.Advance());
    }

    [Fact]
    public void A_clip_without_a_sheet_gives_no_samples()
    {
        var clip = new SpriteClip("c", null, [new SpriteClipFrame(0, 0.2)]);
        var samples = new FrameInterpolation(clip, 0, 0.02f, Vector2.One, Vector2.Zero, 100);

        Assert.Equal(0, samples.Count);
        Assert.False(samples.Advance());
    }

    private sealed class FloatNear(float tolerance) : System.Collections.Generic.IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => System.MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant can promise.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
