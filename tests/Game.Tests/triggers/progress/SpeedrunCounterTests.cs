/*
 * Tests the speedrun clock, which counts whole seconds of game time between a start and an end,
 * and the text counter that shows scrolls, time and signature. The clock is used through static
 * members of SpeedrunCounter, while the world made by Clocked supplies its frames and the
 * configured tag. A run goes through StartSpeedrun, some frames and EndSpeedrun, after which
 * result, IsCompleted and Signature are read. Count, Sign and TimeString are also checked
 * directly.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class SpeedrunCounterTests
{
    [Fact]
    public void A_run_of_fifty_nine_and_a_half_seconds_of_game_time_ends_with_fifty_nine_and_pause_is_not_counted()
    {
        using var w = Clocked();
        SpeedrunCounter.StartSpeedrun();
        // At 0.125 seconds a frame, 240 frames make 30 seconds and the later 236 make 29.5. The
        // 200 frames at time scale 0 add nothing, so 59.5 seconds end as 59.
        w.RunFrames(240);
        w.World.Clock.TimeScale = 0;
        w.RunFrames(200);
        w.World.Clock.TimeScale = 1;
        w.RunFrames(236);

        SpeedrunCounter.EndSpeedrun();

        Assert.True(SpeedrunCounter.IsCompleted());
        Assert.Equal(59, SpeedrunCounter.result);
        Assert.Equal(32, SpeedrunCounter.Signature().Length);
    }

    /// <summary>
    /// A second is counted when the cache goes above 1, not when it reaches it, so frames of 1 give
    /// 0 and then 1. Frames of 2.5 count 1 and carry 1.5, then 3. Frames of 0.6 reach 1.2 on the
    /// second call, count 1 and carry 0.2.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0, 1, 2 })]
    [InlineData(2.5f, new[] { 1, 2, 3 })]
    [InlineData(0.6f, new[] { 0, 1, 1 })]
    public void At_most_one_second_is_counted_per_frame_and_the_rest_carries_over(float frame, int[] after)
    {
        var (cache, seconds) = (0f, 0);
        foreach (var expected in after)
        {
            SpeedrunCounter.Count(ref cache, ref seconds, frame);
            Assert.Equal(expected, seconds);
        }
    }

    [Fact]
    public void A_cancelled_run_still_counts_and_ends_not_completed_and_the_counter_shows_no_time()
    {
        using var w = Clocked();
        SpeedrunCounter.StartSpeedrun();
        SpeedrunCounter.CancelSpeedrun();
        w.RunFrames(24);
        SpeedrunCounter.EndSpeedrun();

        var text = Counter(w);

        Assert.False(SpeedrunCounter.IsCompleted());
        // 24 frames are exactly 3 seconds, and the third is reached but not passed, hence 2.
        Assert.Equal(2, SpeedrunCounter.result);
        Assert.Equal("SECRETS:             0/9", text.Text);
    }

    [Fact]
    public void The_counter_shows_the_scrolls_then_the_time_and_signature_of_a_completed_run()
    {
        using var w = Clocked();
        SpeedrunCounter.StartSpeedrun();
        for (var i = 0; i < 3; i++)
        {
            SavedGame.SaveOrbFound((Orb)i);
        }

        w.RunFrames(20);
        SpeedrunCounter.EndSpeedrun();
        var text = Counter(w);
        SpeedrunCounter.StartSpeedrun();
        // Both runs end on 2, the first after 2.5 seconds and this one after exactly 3, so the
        // expected time and signature are the same for either.
        w.RunFrames(24);
        SpeedrunCounter.EndSpeedrun();

        Assert.Equal("SECRETS:             3/9\nTIME:                   00:00:02\n\n50C8536211BF66D7D522D8D4F026DC11", text.Text);
    }

    [Fact]
    public void Passing_the_stopper_twice_repeats_the_result_and_signs_the_later_scroll_count()
    {
        using var w = Clocked();
        SpeedrunCounter.StartSpeedrun();
        w.RunFrames(24);
        SpeedrunCounter.EndSpeedrun();
        var first = SpeedrunCounter.Signature();
        SavedGame.SaveOrbFound(Orb.BarbariansRaiding);
        w.RunFrames(24);
        SpeedrunCounter.EndSpeedrun();

        // The further 24 frames leave the seconds alone, while the signature takes in the scroll
        // saved since the first end.
        Assert.Equal(2, SpeedrunCounter.result);
        Assert.NotEqual(first, SpeedrunCounter.Signature());
        Assert.Equal(SpeedrunCounter.Sign("BRH", 1, 2), SpeedrunCounter.Signature());
    }

    [Fact]
    public void A_fresh_clock_ends_not_completed_with_nothing_counted()
    {
        using var w = Clocked();
        SpeedrunCounter.EndSpeedrun();

        Assert.False(SpeedrunCounter.IsCompleted());
        Assert.Equal(0, SpeedrunCounter.result);
        Assert.Equal(SpeedrunCounter.ObjectName, SpeedrunCounter.instance!.Entity.Name);
    }

    /// <summary>
    /// 3,725 is 3,600 + 120 + 5. 90,000 is one day of 86,400 plus one hour, and the day part
    /// appears only when there is one.
    /// </summary>
    [Theory]
    [InlineData(3_725, "01:02:05")]
    [InlineData(90_000, "1.01:00:00")]
    [InlineData(0, "00:00:00")]
    public void Times_read_as_hours_minutes_and_seconds_with_days_ahead(int seconds, string text) =>
        Assert.Equal(text, SpeedrunCounter.TimeString(seconds));

    [Fact]
    public void The_signature_is_the_upper_case_digest_of_tag_scrolls_and_seconds() =>
        Assert.Equal("0366C9C7A2A7F69235BD924A8CE36627", SpeedrunCounter.Sign("BRH", 12, 59));

    private static TestWorld Clocked()
    {
        // A frame is 0.125 seconds, which binary floating point holds exactly, so sums that land
        // on a whole second carry no rounding error.
        var w = new TestWorld(frameLength: 125_000_000);
        w.WriteResource(GameConfig.AssetPath, """{ "type": "GameConfig", "fields": { "speedrunTag": "BRH" } }""");
        return w;
    }

    private static TextDrawable Counter(TestWorld w)
    {
        var entity = w.World.CreateEntity("Counter");
        var text = entity.Add<TextDrawable>();
        entity.Add<SecretCounter>();
        // The counter needs a frame to write its text.
        w.RunFrames(1);
        return text;
    }
}
