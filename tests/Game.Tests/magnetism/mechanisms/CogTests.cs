/*
 * Checks Cog, which clicks once per sector of rotation, counts revolutions and drives slave cogs
 * in proportion to their teeth. A test sets the master's z angle through Turn, which also runs a
 * frame, and then reads revolutions, slave angles or the result of Clicks. Cogs are created under
 * the clip store filled in the constructor, and slaves must exist before the master that lists
 * them.
 */
using System;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Game.Tests.Audio;
using Brassholm.Magnetism;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class CogTests : IDisposable
{
    private readonly MechanismWorld w = new();
    private readonly SceneSounds store;

    public CogTests()
    {
        // Clips of 30 s outlast the few seconds of game time a test runs, so a source that clicked
        // is still playing when Clicks counts it.
        var table = new ClipTable();
        w.World.Resources.Add(SoundConfig.AssetPath, new SoundConfig
        {
            cog = new CogSounds
            {
                small = SoundFixtures.Group(table, "small", seconds: 30),
                medium = SoundFixtures.Group(table, "medium", seconds: 30),
                large = SoundFixtures.Group(table, "large", seconds: 30),
            },
        });
        store = table.CreateStore(w.World);
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_six_tooth_cog_turning_once_forwards_clicks_six_times_and_counts_the_turn_as_z_passes_zero()
    {
        var cog = Cog("Master");
        w.World.RunFrame();
        var countBefore = -1;
        for (var z = 2; z <= 361; z += 2)
        {
            if (z == 360)
            {
                // Taken while the cog stands at 358, to show that the count rises on reaching 360
                // and not earlier.
                countBefore = cog.revolutions;
            }

            Turn(cog, z);
        }

        Assert.Equal(0, countBefore);
        Assert.Equal(1, cog.revolutions);
        Assert.Equal(6, Clicks(cog));
        Assert.All(cog.audioSources!.pool, s => Assert.Contains("small", s.Clip!.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void Turning_back_from_the_start_clicks_first_after_one_sector_and_rocking_within_it_never_clicks()
    {
        var cog = Cog("Master");
        w.World.RunFrame();
        // A sector is 360 / 6 = 60°, so these angles stay within one sector either side of the
        // start, and −61 is the first to leave it.
        foreach (var z in new[] { 50f, 0f, -50f, 0f, 59f, -59f })
        {
            Turn(cog, z);
        }

        Assert.Equal(0, Clicks(cog));
        Turn(cog, -61f);
        Assert.Equal(1, Clicks(cog));
    }

    [Fact]
    public void Swinging_across_zero_counts_plus_and_minus_one_and_the_slaves_follow_without_jumps()
    {
        var slave = Cog("Slave", teeth: 12);
        var master = Cog("Master", slaves: [slave]);
        w.World.RunFrame();
        var last = slave.Entity.LocalEulerAngles.Z;
        var counts = new System.Collections.Generic.List<int>();
        for (var i = 0; i < 4; i++)
        {
            for (var z = 0; z <= 40; z += 5)
            {
                // Even passes go from 0 to −40 and odd ones back to 0, so the count drops at the
                // first step below zero and recovers on reaching it.
                Turn(master, (i % 2 == 0) ? -z : z - 40);
                var now = slave.Entity.LocalEulerAngles.Z;
                // Folds the difference into −180 to 180, so going from 359 to 1 counts as 2. A 5°
                // master step moves the slave 5 × 6 / 12 = 2.5°, hence the limit of 2.6.
                var jump = MathF.Abs(((now - last + 540f) % 360f) - 180f);
                Assert.True(jump <= 2.6f, "slave jumped by " + jump);
                last = now;
            }

            counts.Add(master.revolutions);
        }

        Assert.Equal([-1, 0, -1, 0], counts);
    }

    /// <summary>
    /// The slave turns by −masterZ × 6 / 12, read back within 0 to 360: 60 gives −30, hence 330,
    /// and 300 gives −150, hence 210.
    /// </summary>
    [Theory]
    [InlineData(60f, 330f)]
    [InlineData(120f, 300f)]
    [InlineData(300f, 210f)]
    public void A_twelve_tooth_slave_of_a_six_tooth_master_turns_half_as_far_the_other_way(float masterZ, float slaveZ)
    {
        var slave = Cog("Slave", teeth: 12);
        var master = Cog("Master", slaves: [slave]);
        w.World.RunFrame();
        for (var z = 10f; z <= masterZ; z += 10f)
        {
            Turn(master, z);
        }

        Assert.Equal(slaveZ, slave.Entity.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_busy_pool_skips_a_click_for_good()
    {
        var cog = Cog("Master", setup: c => c.Entity.Add<AudioSourcePool>().busyThreshold = 2);
        w.World.RunFrame();
        Turn(cog, 61f);
        Turn(cog, 121f);
        // Two sources are still playing, which reaches the threshold, so the click due at 180 is
        // dropped.
        Turn(cog, 181f);
        Assert.Equal(2, Clicks(cog));

        foreach (var source in cog.audioSources!.pool)
        {
            source.Stop();
        }

        // Still in the sector whose click was dropped: a freed pool must not make up for it.
        // Crossing 240 clicks again.
        Turn(cog, 182f);
        Assert.Equal(0, Clicks(cog));
        Turn(cog, 241f);
        Assert.Equal(1, Clicks(cog));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Scene_exit_puts_the_slaves_back_and_resets_the_count_only_when_asked(bool resets, int count)
    {
        var slave = Cog("Slave", teeth: 12);
        var master = Cog("Master", slaves: [slave], setup: c => c.resets = resets);
        w.World.RunFrame();
        // Passes 360 once, for a count of 1, and leaves the slave at −195, so that putting it back
        // to 0 is visible.
        for (var z = 30f; z <= 390f; z += 30f)
        {
            Turn(master, z);
        }

        master.OnSceneExit();

        Assert.True(master.Enabled);
        Assert.Equal(count, master.revolutions);
        Assert.Equal(0f, slave.Entity.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// With no teeth there is no spacing and no drive. The other two cases would click every 360 /
    /// 400 = 0.9° and 360 / (6 × 61) ≈ 0.98°, both under one degree, yet still turn the slave.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, false)]
    [InlineData(400, 1f, true)]
    [InlineData(6, 61f, true)]
    public void A_cog_without_a_click_spacing_warns_by_name_and_never_clicks(int teeth, float clicksPerTooth, bool drives)
    {
        var slave = Cog("Slave");
        var cog = Cog("Odd", teeth: teeth, slaves: [slave], setup: c => c.cogSoundPerTeeth = clicksPerTooth);
        w.World.RunFrame();
        for (var z = 20f; z < 360f; z += 20f)
        {
            Turn(cog, z);
        }

        Assert.Equal(0, Clicks(cog));
        Assert.Contains(w.Log.At(LogLevel.Warning), e => e.Message.Contains("Cog '/101Home/Odd'", StringComparison.Ordinal));
        Assert.Equal(drives, slave.Entity.LocalEulerAngles.Z != 0f);
    }

    [Fact]
    public void A_cog_without_audio_sources_holds_no_pool_and_never_clicks()
    {
        var cog = Cog("Quiet", setup: c => c.usesAudioSources = false);
        w.World.RunFrame();
        Turn(cog, 90f);

        Assert.Null(cog.Entity.Get<AudioSourcePool>());
        Assert.Null(cog.localSoundConfig);
    }

    private static int Clicks(Cog cog)
    {
        var count = 0;
        foreach (var source in cog.audioSources!.pool)
        {
            count += source.IsPlaying ? 1 : 0;
        }

        return count;
    }

    private void Turn(Cog cog, float z)
    {
        MechanismWorld.SetZ(cog.Entity, z);
        // The new angle takes effect when a frame runs, so each call is one step of movement.
        w.World.RunFrame();
    }

    private Cog Cog(string name, int teeth = 6, Cog[]? slaves = null, Action<Cog>? setup = null) =>
        w.Object<Cog>(
            name,
            c =>
            {
                c.teeth = teeth;
                c.usesAudioSources = true;
                c.slaves = slaves ?? [];
                // Runs last, so that a test can override the values set above.
                setup?.Invoke(c);
            },
            parent: store.Entity);
}
