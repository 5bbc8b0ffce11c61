/*
 * Checks how sprite frames of uneven length are resampled at a steady interval. Sampled takes the
 * frames' end times, lengths and values, places nodes in time and fills a result list; LastNodes
 * exposes those nodes. Built from a clip, the object is instead walked as a cursor with MoveNext,
 * GetPosition and GetSize.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class FrameInterpolationTests : IDisposable
{
    private static readonly Vector2 A = new(1, 2);
    private static readonly Vector2 B = new(5, 10);

    // Resampling works in a scratch list of the current world.
    private readonly World world = GameWorld.Create(new LogCapture());

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The 0.3 s frame is cut into four parts of 0.075 s, which leaves three inner nodes; the other
    /// two get only their middle.
    /// </summary>
    [Theory]
    [InlineData(0.08, new[] { 0.04 })]
    [InlineData(0.1, new[] { 0.05 })]
    [InlineData(0.3, new[] { 0.075, 0.15, 0.225 })]
    public void A_long_frame_gets_a_node_at_each_inner_cut_and_a_short_one_a_node_at_its_middle(double length, double[] inner)
    {
        var samples = new FrameInterpolation((SpriteClip?)null, 0.02f, Vector2.One, Vector2.Zero);
        // With a single frame, its end time and its length are the same number.
        samples.Sampled([length], [length], [A], []);

        var times = new List<double>();
        foreach (var node in FrameInterpolation.LastNodes)
        {
            times.Add(node.time);
        }

        Assert.Equal([0, .. inner, length], times, new Near(1e-6));
    }

    [Fact]
    public void Two_frames_sampled_at_half_their_length_hold_each_value_and_meet_halfway()
    {
        // The interval is half of a 0.125 s frame, so samples fall at 0, 0.0625, 0.125, 0.1875 and
        // 0.25. The third lies on the border and gives the mean, (3, 6). These fractions are exact
        // in binary, so no tolerance is needed.
        var samples = new FrameInterpolation((SpriteClip?)null, 0.0625f, Vector2.One, Vector2.Zero);
        var result = new List<Vector2>();
        samples.Sampled([0.125, 0.25], [0.125, 0.125], [A, B], result);

        Assert.Equal([A, A, (A + B) / 2, B, B], result);
    }

    [Fact]
    public void A_clip_frame_is_sampled_from_its_trimmed_rectangle_and_the_cursor_walks_its_samples_once()
    {
        var sheet = new SpriteSheet("Sprites/None");
        sheet.Add(new SheetFrame("whole", 0, 0, 40, 20, 40, 20, Vector2.Zero, new Vector2(0.5f, 0.5f)));
        sheet.Add(new SheetFrame("corner", 0, 0, 10, 10, 40, 20, Vector2.Zero, new Vector2(0.5f, 0.5f)));
        var whole = new SpriteClip("w", sheet, [new SpriteClipFrame(0, 0.05)]);

        var samples = new FrameInterpolation(whole, 0.02f, Vector2.One, Vector2.Zero);
        Assert.Equal(3, samples.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(samples.MoveNext());
            Assert.Equal((Vector2.Zero, new Vector2(40, 20)), (samples.GetPosition(), samples.GetSize()));
        }

        Assert.False(samples.MoveNext());

        // The top-left 10 × 10 of a 40 × 20 image lies 15 left and 5 up of its centre.
        var corner = new FrameInterpolation(new SpriteClip("c", sheet, [new SpriteClipFrame(1, 0.05)]), 0.02f, new Vector2(2, 1), new Vector2(1, 1));
        Assert.True(corner.MoveNext());
        // The centre (-15, 5) is scaled by (2, 1) to (-30, 5), then moved by (1, 1) to (-29, 6).
        // The size is scaled but not moved.
        Assert.Equal((new Vector2(-29, 6), new Vector2(20, 10)), (corner.GetPosition(), corner.GetSize()));
    }

    private sealed class Near(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, so all get the same
        /// one.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}
