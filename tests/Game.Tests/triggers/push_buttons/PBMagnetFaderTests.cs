/*
 * Tests a fader that, on a push, moves a magnet's strength and its buffer's two strengths up or
 * down by a common factor in timed steps. The constructor builds magnet and fader for each test,
 * and Applied runs frames and collects the factors until the strength rests. The tests cover the
 * full course of a fade, a restart, a jump to the end and a stop on leaving the scene.
 */
using System;
using System.Collections.Generic;
using Brassholm.Magnetism;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

/// <summary>A magnet fader over a magnet of strength 2 with a buffer (idle 0.5, max 1), on 0.01 s frames.</summary>
public sealed class PBMagnetFaderTests : IDisposable
{
    private readonly AreaFixture fixture = new(frameLength: 10_000_000);
    private readonly Attractor magnet;
    private readonly MagneticBuffer buffer;
    private readonly PBMagnetFader fader;

    public PBMagnetFaderTests()
    {
        // Both objects stay inactive until their components and fields are set, so waking finds
        // the strength of 2 and the target in place.
        var entity = fixture.Object("Magnet", active: false);
        buffer = entity.Add<MagneticBuffer>();
        magnet = entity.Add<Attractor>();
        magnet.strength = 2;
        entity.SetActive(true);
        var holder = fixture.Object("Fader", active: false);
        fader = holder.Add<PBMagnetFader>();
        fader.target = magnet;
        holder.SetActive(true);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>The factors applied, one per change of the magnet's strength, until it has been still for 0.2 s.</summary>
    private List<float> Applied()
    {
        // The first entry is the strength on entry, so the push has to come before this call for
        // the start value to be included.
        var factors = new List<float> { magnet.strength / 2 };
        var still = 0;
        // Twenty still frames are 0.2 seconds, four times the 0.05 between steps, so the pause
        // between two steps is not taken for the end.
        while (still < 20)
        {
            fixture.World.RunFrame();
            var factor = magnet.strength / 2;
            if (factor == factors[^1])
            {
                still++;
                continue;
            }

            Assert.Equal(0.5f * factor, buffer.idleStrength, 5);
            Assert.Equal(factor, buffer.maxStrength, 5);
            factors.Add(factor);
            still = 0;
        }

        return factors;
    }

    /// <summary>
    /// At speed 1 a step is 0.05, so fading in gives the 20 values 0 to 0.95 and fading out 1 to
    /// 0.05. Speed 2 doubles the step to 0.1 and leaves 10 values, 0 to 0.9.
    /// </summary>
    [Theory]
    [InlineData(PBMagnetFader.FadeType.FadeIn, 1, 20, 0f, 0.95f)]
    [InlineData(PBMagnetFader.FadeType.FadeIn, 2, 10, 0f, 0.9f)]
    [InlineData(PBMagnetFader.FadeType.FadeOut, 1, 20, 1f, 0.05f)]
    public void A_fade_steps_every_twentieth_of_a_second_and_stops_one_step_short_of_its_end(PBMagnetFader.FadeType type, float speed, int count, float first, float last)
    {
        (fader.type, fader.speed) = (type, speed);

        fader.OnPushButton();
        var factors = Applied();

        Assert.Equal(count, factors.Count);
        Assert.Equal(first, factors[0], 5);
        Assert.Equal(last, factors[^1], 5);
        Assert.Equal(speed * 0.05f, Math.Abs(factors[1] - factors[0]), 5);
    }

    [Fact]
    public void A_push_during_a_fade_restarts_it_from_its_start_value()
    {
        fader.OnPushButton();
        fixture.World.RunFramesUntil(0.3);
        Assert.True(magnet.strength > 0.4f);

        fader.OnPushButton();

        // Read before another frame runs, so the push itself sets the start value. The full 20
        // factors then show that nothing of the first fade is left running.
        Assert.Equal(0, magnet.strength);
        Assert.Equal(20, Applied().Count);
    }

    [Theory]
    [InlineData(PBMagnetFader.FadeType.FadeIn, 2f)]
    [InlineData(PBMagnetFader.FadeType.FadeOut, 0f)]
    public void Skipping_to_the_end_applies_the_end_value_exactly_at_once(PBMagnetFader.FadeType type, float strength)
    {
        (fader.type, fader.skipToEnd) = (type, true);
        // A strength that lies on neither end, so the result cannot come from where the magnet
        // stood.
        magnet.strength = 1.234f;

        fader.OnPushButton();

        Assert.Equal(strength, magnet.strength);
        Assert.Equal(strength / 2, buffer.maxStrength);
    }

    [Fact]
    public void Leaving_the_scene_stops_the_fade_where_it_is()
    {
        fader.OnPushButton();
        fixture.World.RunFramesUntil(0.3);
        fader.OnSceneExit();
        var held = magnet.strength;
        // Runs past the one second a whole fade would take; the range below shows that the fade
        // was stopped midway.
        fixture.World.RunFramesUntil(1.5);

        Assert.Equal(held, magnet.strength);
        Assert.InRange(held, 0.4f, 1.4f);
    }
}
