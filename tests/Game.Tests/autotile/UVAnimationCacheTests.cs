/*
 * Checks how animated texture coordinates are stepped: a UVAnimation spreads its frames over steps
 * by their duration, and a UVAnimationCache combines one animation per quad into a cycle as long
 * as their least common multiple. Test data carries marks: the six points of a quad share one x
 * value, so a result can be read back as one number per quad. Steps and Frame write those marks;
 * Mark and Marks read them. The cache keeps a current step, which Entry sets directly and next_uvs
 * moves.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using UVAnimation = Brassholm.Autotiling.AutotileAnimation.UVAnimation;
using UVAnimationCache = Brassholm.Autotiling.AutotileAnimation.UVAnimationCache;
using UVFrame = Brassholm.Autotiling.AutotileAnimation.UVFrame;

namespace Brassholm.Game.Tests.Autotiling;

public sealed class UVAnimationCacheTests
{
    [Fact]
    public void Quads_of_four_and_six_steps_give_a_twelve_step_table_whose_entries_hold_each_quads_step()
    {
        using var t = new TestWorld();
        var cache = new UVAnimationCache { animations = [Steps(0, 4), Steps(100, 6)] };

        // The entry is copied before another step is requested, so the check holds even if the
        // cache reuses its list.
        var entry5 = Copy(Entry(cache, 5));

        Assert.Equal(12, cache.lcm);
        // At step 5 the four-step quad is at 5 mod 4 = 1 and the six-step quad at 5 mod 6 = 5,
        // marked 105; step 11 gives 3 and 105.
        Assert.Equal([1, 105], Marks(entry5));
        Assert.Equal([3, 105], Marks(Entry(cache, 11)));
    }

    [Fact]
    public void Equal_quad_animations_share_one_source()
    {
        // The first and third animations are separate objects with equal content, so sharing a
        // source must rest on comparing values, and both map to index 0.
        var cache = new UVAnimationCache { animations = [Steps(0, 2), Steps(10, 2), Steps(0, 2)] };

        Assert.Equal(2, cache._animationSources.Count);
        Assert.Equal([0, 1, 0], cache._animationSourceIndexes);
        Assert.False(cache.dirty);
        Assert.True(new UVAnimationCache().dirty);
    }

    [Fact]
    public void A_frame_of_three_steps_then_one_of_one_shows_the_first_for_steps_zero_to_two()
    {
        var animation = new UVAnimation([Frame(7, 3), Frame(8, 1)]);

        // The durations add up to a cycle of four steps, so step 4 shows mark 7 again.
        Assert.Equal([7, 7, 7, 8, 7], [Mark(animation.singleFrameUVs(0)!), Mark(animation.singleFrameUVs(1)!), Mark(animation.singleFrameUVs(2)!),
            Mark(animation.singleFrameUVs(3)!), Mark(animation.singleFrameUVs(4)!)]);
        // Negative steps count back from the end of the cycle: -2 is step 2, still within the
        // first frame.
        Assert.Equal(7, Mark(animation.singleFrameUVs(-2)!));
        // Unrolling to six steps runs past the cycle of four and starts it again.
        Assert.Equal([7, 7, 7, 8, 7, 7], animation.unrolledUVs(6).ConvertAll(Mark));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stepping_moves_through_the_cycle_both_ways_and_wraps_below_zero(bool bypass)
    {
        using var t = new TestWorld();
        var cache = new UVAnimationCache { animations = [Steps(0, 4), Steps(100, 6)], bypass_cache = bypass };
        cache.current_uvs(null);
        cache.currentFrame = 10;

        // next_uvs returns the step it stands on and moves afterwards: step 10 gives 2 and 104,
        // then 10 + 5 wraps in the twelve-step cycle to 3.
        Assert.Equal([2, 104], Marks(cache.next_uvs(null, 5)!));
        Assert.Equal(3, cache.currentFrame);
        Assert.Equal([3, 103], Marks(cache.next_uvs(null, -5)!));
        // The step may rest below zero; the next call reads -2 as step 10, hence 2 and 104 again.
        Assert.Equal(-2, cache.currentFrame);
        Assert.Equal([2, 104], Marks(cache.next_uvs(null)!));
        // With the bypass on, the same results come without the table being built.
        Assert.Equal(bypass, !cache.built);
    }

    [Fact]
    public void New_animations_keep_the_current_step_and_reduce_it_into_their_cycle()
    {
        using var t = new TestWorld();
        var cache = new UVAnimationCache { animations = [Steps(0, 12)] };
        cache.currentFrame = 10;
        cache.current_uvs(null);

        // The step survives the change of animations: 10 reduced into the new cycle of four is 2,
        // which shows mark 20 + 2.
        cache.animations = [Steps(20, 4)];

        Assert.Equal([22], Marks(cache.current_uvs(null)!));
        Assert.Equal(2, cache.currentFrame);
    }

    [Fact]
    public void A_cycle_too_long_for_an_int_yields_nothing_until_new_animations_come()
    {
        using var t = new TestWorld();
        t.Expect("does not fit in an int");
        // The two durations have no common factor, so the cycle would be their product,
        // 4,295,229,443 steps, beyond the int maximum of 2,147,483,647.
        var cache = new UVAnimationCache { animations = [Steps(0, 1, duration: 65_537), Steps(10, 1, duration: 65_539)] };

        Assert.Null(cache.next_uvs(null));
        Assert.True(cache.failed);

        // Assigning animations clears the failure, so the cache works again without being
        // replaced.
        cache.animations = [Steps(0, 2)];
        Assert.Equal([0], Marks(cache.next_uvs(null)!));
    }

    [Fact]
    public void A_quad_whose_animation_has_no_frames_keeps_six_points()
    {
        using var t = new TestWorld();
        var cache = new UVAnimationCache { animations = [new UVAnimation(), Steps(0, 2)] };

        // Two quads need twelve points even though the first has no frames; dropping its six would
        // shift the second quad's coordinates onto the first.
        Assert.Equal(12, cache.current_uvs(null)!.Count);
    }

    // An animation of n frames whose frame k has all six points at x = first + k.
    private static UVAnimation Steps(int first, int n, int duration = 1)
    {
        var frames = new List<UVFrame?>();
        for (var k = 0; k < n; k++)
        {
            frames.Add(Frame(first + k, duration));
        }

        return new UVAnimation(frames);
    }

    private static UVFrame Frame(int mark, int duration) => new(duration, [.. System.Linq.Enumerable.Repeat(new Vector2(mark, 0), 6)]);

    private static List<Vector2> Entry(UVAnimationCache cache, int step)
    {
        // Setting the step and reading with current_uvs does not advance it, unlike next_uvs.
        cache.currentFrame = step;
        return cache.current_uvs(null)!;
    }

    private static List<Vector2> Copy(List<Vector2> uvs) => [.. uvs];

    /// <summary>
    /// One point is enough, since Frame gives all six the same x.
    /// </summary>
    private static int Mark(List<Vector2> quad) => (int)quad[0].X;

    private static List<int> Marks(List<Vector2> uvs)
    {
        var marks = new List<int>();
        for (var q = 0; q < uvs.Count; q += 6)
        {
            marks.Add((int)uvs[q].X);
        }

        return marks;
    }
}
