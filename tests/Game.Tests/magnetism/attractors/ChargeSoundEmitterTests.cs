/*
 * Checks the sounds driven by magnetism. The first class builds a box with an attractor, a
 * magnetic buffer, a source pool and an emitter, changes the charge, and looks in two places: the
 * pool's shared sources, where receive and loose sounds play, and playingSources, where the
 * maintain loops run on leased sources. The second class throws a body at a wall and checks from
 * what speed, and how loudly, the impact sounds. Both advance 0.02 s a frame, so frame counts in
 * the tests are fixed lengths of time.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Audio;
using Brassholm.Game.Tests.Framework;
using Brassholm.Magnetism;
using Brassholm.SoundSets;
using Xunit;
using Math = Brassholm.Framework.FastMath.Math;

namespace Brassholm.Game.Tests.Magnetism;

/// <summary>A charged box with one attractor-driven group; frames and physics steps both last 0.02 s, a tick 0.1 s.</summary>
public sealed class ChargeSoundEmitterTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly Attractor attractor;
    private readonly AudioSourcePool pool;
    private readonly ChargeSoundEmitter emitter;
    private readonly ClipTable table = new();
    private readonly (SoundGroupPolarized Receive, SoundGroupPolarized Maintain, SoundGroupPolarized Loose) staffGroups;

    public ChargeSoundEmitterTests()
    {
        world = GameWorld.Create(log, frameLengthNanoseconds: 20_000_000);
        var receive = Polarized("receive");
        // Receive and loose clips last 1 s, or 50 frames, so the receive sound is still playing
        // ten frames after a charge. The 30 s loop clip outlasts every run in this class.
        var maintain = Polarized("maintain", 30);
        var loose = Polarized("loose");
        // The staff clips also go into the table before the store is created from it, though only
        // the manual-change test hands these groups to the emitter.
        staffGroups = (Polarized("staffReceive"), Polarized("staffMaintain", 30), Polarized("staffLoose"));
        var store = table.CreateStore(world, "Lab");

        var box = world.CreateEntity("Box", store.Entity);
        // The box stays inactive while its components are added and set, so the emitter wakes with
        // a neutral attractor, a buffer, a pool and an active group 0 in place.
        box.SetActive(false);
        attractor = box.Add<Attractor>();
        attractor.ignoreSceneState = true;
        attractor.charge = Charge.Neutral;
        box.Add<MagneticBuffer>();
        pool = box.Add<AudioSourcePool>();
        emitter = box.Add<ChargeSoundEmitter>();
        emitter.AddChargeSoundTripple(receive, maintain, loose);
        emitter.ActivateGroup(0);
        box.SetActive(true);
        world.RunFrame();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Makes a group whose clip names end in P for positive and N for negative, which lets a test
    /// read from the clip name which charge sounded.
    /// </summary>
    private SoundGroupPolarized Polarized(string name, double seconds = 1) => new()
    {
        positive_ref = SoundFixtures.Add(table, name + "P", seconds),
        negative_ref = SoundFixtures.Add(table, name + "N", seconds),
        config = new SoundGroupConfig { volume = 80f },
    };

    /// <summary>
    /// Lists the clips playing on the shared sources. Loops run on leased sources kept in
    /// managedPool, so maintain clips do not appear in this list.
    /// </summary>
    private List<string> SharedPlaying() =>
        pool.pool.Where(s => s.Exists() && s.IsPlaying).Select(s => s.Clip!.Name).ToList();

    /// <summary>
    /// Charges the neutral box positive and runs ten frames, 0.2 s or two ticks, then returns the
    /// one loop this has started.
    /// </summary>
    private ChargeSoundEmitter.LoopingAudioSource Looping()
    {
        attractor.SetCharge(Charge.Positive);
        world.RunFrames(10);
        return Assert.Single(emitter.playingSources);
    }

    /// <summary>
    /// The rows fit volume = 0.66 + 0.33 × strength with strength capped at 1, and pitch = 2^(1 - 2
    /// × strength) without that cap. Strength 2 therefore keeps the volume at 0.99 but lowers the
    /// pitch to 2^-3 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.825f, 1f)]
    [InlineData(1f, 0.99f, 0.5f)]
    [InlineData(0f, 0.66f, 2f)]
    [InlineData(2f, 0.99f, 0.125f)]
    public void Magnetic_pressure_sets_the_loop_volume_and_pitch_of_a_group_driven_by_the_attractor(float strength, float volume, float pitch)
    {
        var group = emitter.groups[0];
        emitter.Entity.Get<MagneticBuffer>()!.dynamicStrength = strength;
        emitter.AdjustVolumeAndPitch(group);
        Assert.Equal(volume, group.volume, 1e-5f);
        Assert.Equal(pitch, group.pitch, 1e-5f);

        // Once the attractor no longer drives the group, both values must return to 1 instead of
        // keeping the last computed ones.
        group.affectedByAttractor = false;
        emitter.AdjustVolumeAndPitch(group);
        Assert.Equal((1f, 1f), (group.volume, group.pitch));
    }

    [Fact]
    public void Turning_positive_to_negative_fades_the_old_loop_by_six_tenths_a_tick_while_the_new_one_starts_with_its_receive_sound()
    {
        var old = Looping();
        Assert.Equal("maintainP", old.audioSource.Clip!.Name);
        Assert.True(old.audioSource.Loop);
        Assert.Equal(["receiveP"], SharedPlaying());

        attractor.SetCharge(Charge.Negative);
        // No frame has run since the change, so the new receive sound and loop start inside
        // SetCharge, while the old loop is still listed at index 0.
        Assert.Equal(["receiveP", "receiveN"], SharedPlaying());
        Assert.Equal("maintainN", emitter.playingSources[1].audioSource.Clip!.Name);

        // Samples the old loop's target volume once a frame until the emitter drops it from its
        // list.
        var seen = new List<float>();
        while (emitter.playingSources.Contains(old))
        {
            seen.Add(old.targetVolume);
            world.RunFrame();
        }

        // Starting at 0.825 for an idle buffer, the steps are 0.825, 0.495, 0.297 and so on. The
        // 18th value is about 0.00014 and the next would fall below 0.0001, so the fade takes 18
        // ticks, about 1.8 s.
        var expected = new List<float>();
        for (var v = emitter.groups[0].volume; v > 0.0001f; v *= 0.6f)
        {
            expected.Add(v);
        }

        // Counts how many frames each volume lasted. A tick of 0.1 s spans five frames of 0.02 s;
        // the first run is skipped because the charge may change partway through a tick.
        var runs = seen.Select((v, i) => (v, i)).GroupBy(x => x.v).Select(g => g.Count()).ToList();
        Assert.Equal(expected, seen.Distinct());
        Assert.All(runs.Skip(1), count => Assert.Equal(ChargeSoundEmitter.StepsPerTick, count));
        Assert.False(old.audioSource.IsPlaying);
        // Going straight from one charge to the other is not a loss, so no loose sound plays. The
        // one token left belongs to the new loop.
        Assert.DoesNotContain("looseP", SharedPlaying());
        Assert.Single(emitter.loopTokens);
    }

    [Fact]
    public void Losing_the_charge_plays_the_loose_sound_of_the_old_charge_and_gives_the_lease_back()
    {
        var old = Looping();
        // The lease is looked up while the loop still runs, so its spent flag can be checked after
        // the pool has taken the source back.
        var lease = pool.managedPool.Single(m => m.audioSource == old.audioSource);

        attractor.SetCharge(Charge.Neutral);
        Assert.Contains("looseP", SharedPlaying());
        // 120 frames are 2.4 s, longer than the fade of about 1.8 s, after which the loop gives
        // back its source.
        world.RunFrames(120);

        Assert.Empty(emitter.playingSources);
        Assert.Empty(emitter.loopTokens);
        Assert.True(lease.spent);
        Assert.Contains(old.audioSource, pool.unusedAudioSources);
    }

    [Fact]
    public void A_reset_restarts_the_loops_silently_and_an_inactive_group_only_ends_its_loops()
    {
        Looping();
        attractor.ChargeReset(Charge.Positive);
        // The old loop is still fading while its replacement runs, hence two. The only receive
        // sound is the one Looping started, so the reset added none.
        Assert.Equal(2, emitter.playingSources.Count);
        Assert.Equal(["receiveP"], SharedPlaying());

        // With the group inactive, the change to negative fades out the loops already running but
        // starts neither a receive sound nor a new loop.
        emitter.DeactivateGroup(0);
        attractor.SetCharge(Charge.Negative);
        world.RunFrames(120);
        Assert.Empty(emitter.playingSources);
        Assert.DoesNotContain("receiveN", SharedPlaying());
    }

    [Fact]
    public void A_manual_change_between_charges_skips_the_receive_sound_of_the_groups_driven_by_hand()
    {
        var staff = emitter.AddChargeSoundTripple(staffGroups.Receive, staffGroups.Maintain, staffGroups.Loose, useAttractor: false);
        emitter.ActivateGroup(staff);

        emitter.ManualChargeChange(Charge.Neutral, Charge.Positive);
        // Only the step from neutral plays a receive sound here, whereas a group driven by the
        // attractor also plays one when the charge flips. The positive loop stays listed because
        // no frame has run to fade it.
        emitter.ManualChargeChange(Charge.Positive, Charge.Negative);

        Assert.Equal(["staffReceiveP"], SharedPlaying());
        Assert.Equal(["staffMaintainP", "staffMaintainN"], emitter.playingSources.Select(l => l.audioSource.Clip!.Name));
    }

    [Fact]
    public void Pausing_drops_the_loops_to_a_hundredth_at_once_and_a_new_loop_clears_the_mute()
    {
        var loop = Looping();
        var full = loop.audioSource.Volume;

        emitter.PauseLoopingSounds();
        // The factor of 0.01 applies before the decibel conversion: 80 × 0.825 × 0.01 = 0.66 goes
        // into DecibelToLinear. The five frames that follow span a tick, which must not lift the
        // volume again.
        Assert.Equal(SoundTool.DecibelToLinear(80f * 0.825f * 0.01f), loop.audioSource.Volume, 1e-7f);
        world.RunFrames(5);
        Assert.Equal(SoundTool.DecibelToLinear(80f * 0.825f * 0.01f), loop.audioSource.Volume, 1e-7f);
        emitter.UnPauseLoopingSounds();
        Assert.Equal(full, loop.audioSource.Volume);

        emitter.PauseLoopingSounds();
        // The mute flag covers the emitter as a whole, so starting a loop for the new charge has
        // to clear it.
        attractor.SetCharge(Charge.Negative);
        Assert.False(emitter.playingSourcesMuted);
    }

    [Fact]
    public void Loops_fall_silent_from_25_units_away_and_sound_again_nearer()
    {
        var loop = Looping();
        var player = TestPlayer.Create(world, new Vector3(24.9f, 0, 0));
        world.RunFrame();
        Assert.True(loop.audioSource.Enabled);

        // The limit is inclusive, since exactly 25 already silences the loop, and distance along z
        // counts as well as along x.
        player.Entity.Position = new Vector3(0, 0, 25);
        world.RunFrame();
        Assert.False(loop.audioSource.Enabled);

        player.Entity.Position = new Vector3(10, 0, 0);
        world.RunFrame();
        Assert.True(loop.audioSource.Enabled);
        Assert.True(loop.audioSource.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_gives_the_running_loops_leases_back_silent()
    {
        var loop = Looping();
        var lease = pool.managedPool.Single(m => m.audioSource == loop.audioSource);

        // No frame follows, so the loops must end and return their leases within the deactivation
        // itself, without the fade that a lost charge gets.
        emitter.Entity.SetActive(false);

        Assert.Empty(emitter.playingSources);
        Assert.Empty(emitter.loopTokens);
        Assert.True(lease.spent);
        Assert.False(loop.audioSource.IsPlaying);
    }

    [Fact]
    public void No_free_lease_starts_nothing_and_a_missing_loop_clip_returns_the_lease_after_the_receive_sound()
    {
        // A threshold of 0 leaves no lease to take, and then even the receive sound on the shared
        // sources is not played.
        pool.busyThreshold = 0;
        attractor.SetCharge(Charge.Positive);
        Assert.Empty(SharedPlaying());
        Assert.Empty(emitter.loopTokens);

        pool.busyThreshold = 7;
        // The clip for this reference is missing, so the receive sound plays without a loop. The
        // lease taken for the loop is marked spent one frame later instead of staying in use.
        emitter.groups[0].maintain!.negative_ref = SoundFixtures.Ref(9999);
        attractor.SetCharge(Charge.Negative);
        Assert.Equal(["receiveN"], SharedPlaying());
        Assert.Empty(emitter.playingSources);
        world.RunFrame();
        Assert.True(Assert.Single(pool.managedPool).spent);
    }
}

public sealed class MagnetBallImpactSoundTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public MagnetBallImpactSoundTests() => world = GameWorld.Create(log, frameLengthNanoseconds: 20_000_000);

    public void Dispose()
    {
        // The config is static and would otherwise carry over into tests that run after this one.
        SoundConfig.config = null;
        world.Dispose();
    }

    /// <summary>
    /// The velocity (3, 4) has a true speed of 5. A limit of 4.99 still sounds and 5 does not,
    /// because the speed comes from the approximate root and not from an exact one.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0.85f, 1f)]
    [InlineData(4.99f, 0.85f, 1f)]
    [InlineData(5f, 0.85f, 0f)]
    public void A_hit_sounds_from_the_limit_speed_measured_by_the_fast_root(float limitSpeed, float scale, float played)
    {
        var table = new ClipTable();
        SoundConfig.config = new SoundConfig { magnetBall = new MagnetBallSounds { impact = SoundFixtures.Group(table, "impact", volume: 80f) } };
        var store = table.CreateStore(world, "Lab");
        var wall = world.CreateEntity("Ball", store.Entity);
        wall.SetActive(false);
        wall.Position = new Vector3(2, 2, 0);
        wall.Add<BoxShape>();
        var sound = wall.Add<MagnetBallImpactSound>();
        sound.limitSpeed = limitSpeed;
        sound.maxVolSpeed = 10f;
        wall.SetActive(true);
        var hitter = world.CreateEntity("Hitter");
        var body = hitter.Add<PhysicsBody>();
        // Without gravity the hitter keeps its velocity of (3, 4) until it meets the wall.
        body.UseGravity = false;
        hitter.Add<BoxShape>().size = new Vector2(0.5f, 0.5f);
        body.Velocity = new Vector2(3, 4);

        // In 25 frames, 0.5 s, the hitter can cover 2.5 units. The centres start about 2.83 apart,
        // so with the size of both boxes that is enough for contact.
        world.RunFrames(25);

        // A silent hit may leave the pool empty or its source without a clip; both count as not
        // played.
        var source = wall.Get<AudioSourcePool>()!.pool.FirstOrDefault();
        Assert.Equal(played, source?.Clip is null ? 0f : 1f);
        if (source?.Clip is not null)
        {
            // With a limit of 4.9, t is about 0.1 / 5.1 = 0.02, so the scale is about 0.853 and
            // the configured 80 becomes roughly 68.2 before conversion.
            var t = (Math.Frsqrte(25f) - limitSpeed) / (10f - limitSpeed);
            Assert.Equal(SoundTool.DecibelToLinear(80f * (scale + (0.15f * t))), source.Volume, 1e-5f);
        }
    }

    /// <summary>
    /// The scale is 0.85 + 0.15 × (speed - 2) / (10 - 2), held between 0.85 and 1. Speed 6 is
    /// halfway and gives 0.925, while 1 and 40 stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.85f)]
    [InlineData(6f, 0.925f)]
    [InlineData(10f, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(1f, 0.85f)]
    public void The_volume_scale_rises_from_the_limit_to_full_volume_speed(float speed, float scale)
    {
        var sound = world.CreateEntity("Ball").Add<MagnetBallImpactSound>();
        sound.limitSpeed = 2f;
        sound.maxVolSpeed = 10f;
        Assert.Equal(scale, sound.VolumeScale(speed), 1e-6f);

        // With both speeds equal the range has zero width; the result must be full volume and not
        // a division by zero.
        sound.maxVolSpeed = 2f;
        Assert.Equal(1f, sound.VolumeScale(2f));
    }
}
