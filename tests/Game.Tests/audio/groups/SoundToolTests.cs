/*
 * Checks the conversion between a level from 0 to 96 and linear gain, the two ways of
 * interpolating between levels, and a meter that publishes its readings once per batch of samples.
 */
using System;
using Brassholm.Audio;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class SoundToolTests
{
    /// <summary>
    /// Each 6 below 96 halves the gain: 48 is 8 halvings, so 1/256. Zero breaks the curve and must
    /// give exactly 0, as its tolerance is 0 too.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(96f, 1f)]
    [InlineData(90f, 0.5f)]
    [InlineData(48f, 1f / 256f)]
    [InlineData(0.5f, 0.0000162f)]
    public void Level_maps_to_linear_gain_with_96_as_full_and_0_as_silence(float value, float expected) =>
        Assert.Equal(expected, SoundTool.DecibelToLinear(value), expected * 1e-2f);

    [Fact]
    public void Gain_and_level_convert_back_and_forth()
    {
        Assert.Equal(0f, SoundTool.LinearToDecibel(0f));
        Assert.Equal(96f, SoundTool.LinearToDecibel(1f), 1e-4f);
        Assert.Equal(45f, SoundTool.LinearToDecibel(SoundTool.DecibelToLinear(45f)), 1e-4f);
        // Only a gain of 0 maps to level 0; 1/100,000 follows the curve to about -3.7.
        Assert.True(SoundTool.LinearToDecibel(1f / 100_000f) < 0f);
    }

    /// <summary>
    /// Halfway from 90 to 96, the gains 0.5 and 1 average 0.75, while level 93 gives 0.7071.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.75f, 0.7071f)]
    [InlineData(-1f, 0.5f, 0.5f)]
    [InlineData(2f, 1f, 1f)]
    public void Gain_lerp_moves_the_gain_and_level_lerp_the_level_with_t_clamped(float t, float gainLerp, float levelLerp)
    {
        Assert.Equal(gainLerp, SoundTool.DecibelToLinearLerp(t, 90f, 96f), 1e-4f);
        Assert.Equal(levelLerp, SoundTool.DecibelLerpToLinear(t, 90f, 96f), 1e-4f);
    }
}

public sealed class SoundMeterInfoTests
{
    [Fact]
    public void Meter_closes_its_first_batch_after_14400_samples_whatever_the_buffer_sizes_and_measures_the_first_sample_as_0()
    {
        using var world = GameWorld.Create(new Brassholm.Engine.LogCapture());
        var meter = world.CreateEntity("Meter").Add<SoundMeterInfo>();
        var buffer = new float[1000];
        System.Array.Fill(buffer, 0.5f);

        for (var i = 0; i < 14; i++)
        {
            meter.ProcessBuffer(buffer, 2);
        }

        meter.ProcessBuffer(buffer.AsSpan(0, 400), 1);
        Assert.Equal((0f, 14_400), (meter.rms, meter.lengthOfSamples));
        Assert.Equal(0f, meter.sampleBatch[0]);

        // 14 × 1000 + 400 fills the batch, but the next sample is what closes it and publishes the
        // readings.
        meter.ProcessBuffer(buffer.AsSpan(0, 1), 1);
        Assert.Equal(1, meter.lengthOfSamples);
        Assert.Equal(SoundTool.LinearToDecibel(0.5f), meter.rms, 1e-2f);
        Assert.Equal(SoundTool.LinearToDecibel(0.5f), meter.highestPeak, 1e-4f);
    }
}
