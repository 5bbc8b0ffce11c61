/*
 * Checks a platform that is present for 3 s and absent for 2 s in turn, by switching its renderer
 * and collider together. RunTo steps the world to a game time, and the tests look just before and
 * just after each expected change.
 */
using System;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class ExistenceOscillatorTests : IDisposable
{
    private readonly MechanismWorld m = new();
    private readonly ExistenceOscillator oscillator;

    public ExistenceOscillatorTests() =>
        oscillator = m.Object<ExistenceOscillator>("Platform", before: e =>
        {
            e.Add<BoxShape>();
            e.Add<SpriteDrawable>();
        });

    public void Dispose() => m.Dispose();

    /// <summary>
    /// Present and Absent are not opposites: with just one of the two parts on, both are false, so
    /// a half-switched platform fails either check.
    /// </summary>
    private bool Present => oscillator.OurRenderer!.Enabled && oscillator.OurCollider!.Enabled;

    private bool Absent => !oscillator.OurRenderer!.Enabled && !oscillator.OurCollider!.Enabled;

    private void RunTo(double time)
    {
        // The small slack keeps rounding in the summed clock from costing an extra frame.
        while (m.World.Clock.GameTime < time - 1e-9)
        {
            m.World.RunFrame();
        }
    }

    [Fact]
    public void With_the_defaults_it_is_present_for_three_seconds_then_absent_for_two_then_present_again()
    {
        RunTo(2.96);
        Assert.True(Present);
        RunTo(3.06);
        Assert.True(Absent);
        RunTo(4.96);
        Assert.True(Absent);
        RunTo(5.06);
        Assert.True(Present);
        RunTo(8.06);
        Assert.True(Absent);
    }

    [Fact]
    public void At_time_scale_zero_its_rhythm_stops()
    {
        RunTo(3.5);
        m.World.Clock.TimeScale = 0;
        // Game time stays at 3.5 through these frames, so the platform still returns at 5.
        m.World.RunFrames(300);
        Assert.True(Absent);

        m.World.Clock.TimeScale = 1;
        RunTo(5.06);
        Assert.True(Present);
    }

    [Fact]
    public void An_object_revived_while_absent_starts_a_fresh_cycle_present_first_with_only_one_cycle_running()
    {
        RunTo(3.5);
        oscillator.Entity.SetActive(false);
        RunTo(4);
        oscillator.Entity.SetActive(true);
        Assert.True(Present);

        RunTo(5.5);
        // Restarts the cycle at 5.5: present until 8.5, absent until 10.5. The cycle begun at 4
        // would have switched off at 7 and failed the next check.
        oscillator.Enabled = false;
        oscillator.Enabled = true;
        RunTo(8.46);
        Assert.True(Present);
        RunTo(8.56);
        Assert.True(Absent);
        RunTo(10.46);
        Assert.True(Absent);
        RunTo(10.56);
        Assert.True(Present);
    }
}
