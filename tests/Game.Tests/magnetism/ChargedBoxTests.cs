/*
 * Covers charged boxes from size class and texture to charge spreading, sparks, impact sounds,
 * death and flicker, along with the box base and the texture database. A BoxRig supplies the
 * world, sound groups and spark templates, and each case gets a new one. Tests act on a box
 * through its attractor or its own methods, then read materials, playing sources, sparks or the
 * log. Frames last 0.02 seconds, and the frame counts are picked to land just before or just after
 * a limit.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class ChargedBoxTests : IDisposable
{
    private readonly BoxRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(1f, 5f, SizeClassification.Long)]
    [InlineData(5f, 1f, SizeClassification.Long)]
    [InlineData(1f, 4f, SizeClassification.Medium)]
    [InlineData(4f, 1f, SizeClassification.Medium)]
    [InlineData(1.5f, 1.5f, SizeClassification.Medium)]
    [InlineData(2.5f, 2.5f, SizeClassification.Large)]
    [InlineData(1f, 1f, SizeClassification.Small)]
    [InlineData(-1.4f, 1.4f, SizeClassification.Small)]
    public void A_box_is_classified_by_its_ratio_and_area_with_the_bounds_in_the_larger_class(float w, float h, SizeClassification expected)
    {
        // The ratio is looked at before the area: 1 by 5 has an area of 5, which would be Medium,
        // yet counts as Long. Squares go by area, so 1.5 by 1.5 (2.25) is already Medium and 2.5
        // by 2.5 (6.25) already Large. A negative scale is a mirrored box and does not alter the
        // class.
        var box = rig.Box("Box", scale: new Vector3(w, h, 1));

        Assert.Equal(expected, box.classification);
    }

    [Fact]
    public void A_box_without_a_box_collider_warns_from_a_blank_stays_automatic_and_sounds_with_the_long_groups()
    {
        // Built by hand because this box must have an attractor but no box shape, and inactive so
        // that the class is worked out with the parts in place.
        var entity = rig.World.CreateEntity("Crate");
        entity.SetActive(false);
        entity.Add<Attractor>();
        var box = entity.Add<BasicAttractor>();
        entity.SetActive(true);

        Assert.Equal(SizeClassification.Auto, box.classification);
        Assert.Equal("Crate is missing its BoxCollider, and can not be classified automatically.", Assert.Single(rig.Log.At(LogLevel.Warning)).Message);
        var group = Assert.Single(entity.Get<ChargeSoundEmitter>()!.groups);
        Assert.Same(rig.Sounds.receiveLongCharge, group.receive);
        Assert.True(group.active);
    }

    [Theory]
    [InlineData(2.5f, 1f, "2x1")]
    [InlineData(3.5f, 1f, "4x1")]
    [InlineData(-2f, 1f, "2x1")]
    [InlineData(2f, -1.5f, "2x2")]
    public void The_texture_key_rounds_the_scale_half_to_even_and_ignores_its_sign(float x, float y, string key)
    {
        var sets = Database("2x1", "4x1", "2x2");
        var box = rig.Box("Box", scale: new Vector3(x, y, 1));

        // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4. The sign is dropped,
        // so -1.5 ends as 2. The database has to be registered before this call looks the key up.
        box.Refresh();

        Assert.Same(sets[key].positive, box.Entity.Get<Drawable>()!.SharedMaterial);
    }

    [Fact]
    public void A_size_missing_from_the_database_keeps_the_set_applied_last_and_nothing_changes_without_one()
    {
        var sets = Database("2x1");
        var box = rig.Box("Box", scale: new Vector3(2, 1, 1));
        box.Refresh();
        var renderer = box.Entity.Get<Drawable>()!;

        box.Entity.LocalScale = new Vector3(3, 1, 1);
        // 3x1 is not in the database, but this box already has a set to fall back on. The call
        // therefore succeeds, and the applied size stays at 2 by 1, the size of the set really
        // shown.
        Assert.True(box.TryTexture(3, 1));
        Assert.Same(sets["2x1"].positive, renderer.SharedMaterial);
        Assert.Equal((2, 1), (box.applied_texture_x, box.applied_texture_y));

        var other = rig.Box("Other", x: 3, scale: new Vector3(5, 1, 1));
        // This box has never had a set, so there is nothing to keep: the call fails and the
        // material stays null.
        Assert.False(other.TryTexture(5, 1));
        Assert.Null(other.Entity.Get<Drawable>()!.SharedMaterial);
        Assert.False(other.TryTexture(1, 1), "the size applied last, with nothing to force it, does nothing");
    }

    [Fact]
    public void The_box_shows_plain_or_locked_materials_by_chargeability_and_follows_changes_and_resets()
    {
        var set = Database("2x1")["2x1"];
        var box = rig.Box("Box", scale: new Vector3(2, 1, 1));
        var renderer = box.Entity.Get<Drawable>()!;
        box.Refresh();
        Assert.Same(set.positive, renderer.SharedMaterial);

        box.attractor!.SetCharge(Charge.Negative);
        Assert.Same(set.negative, renderer.SharedMaterial);

        box.attractor.SetChargeable(false);
        Assert.Same(set.negative_locked, renderer.SharedMaterial);

        // A reset changes the charge but not the lock, so the locked neutral material is expected
        // until the box is made chargeable again.
        box.attractor.ChargeReset(Charge.Neutral);
        Assert.Same(set.neutral_locked, renderer.SharedMaterial);

        box.attractor.SetChargeable(true);
        Assert.Same(set.neutral, renderer.SharedMaterial);
    }

    [Fact]
    public void A_box_without_an_attractor_says_so_and_shows_nothing()
    {
        Database("2x1");
        var entity = rig.World.CreateEntity("Loose");
        entity.SetActive(false);
        entity.LocalScale = new Vector3(2, 1, 1);
        entity.Add<BoxShape>();
        entity.Add<SpriteDrawable>();
        var box = entity.Add<BasicAttractor>();
        // Switched off while the entity is still inactive, so the box does not set up sound when
        // it wakes.
        box.usesAudioSources = false;
        entity.SetActive(true);

        Assert.False(box.TryTexture(2, 1));

        Assert.Null(entity.Get<Drawable>()!.SharedMaterial);
        Assert.True(rig.Log.Contains("'Loose' needs to have an Attractor script"));
    }

    [Fact]
    public void A_box_with_special_materials_keeps_its_own_and_a_charge_without_one_keeps_the_material_shown()
    {
        Database("2x1");
        var own = new Material("own");
        // Just the positive charge has a material of its own. The database does hold a 2x1 set
        // matching this scale, so showing one of its materials would mean that the special ones
        // were bypassed.
        var box = rig.Box("Box", charge: Charge.Negative, scale: new Vector3(2, 1, 1), setup: b =>
        {
            b.useSpecialMaterials = true;
            b.positiveMaterial = own;
        });

        box.Refresh();
        box.attractor!.SetCharge(Charge.Positive);
        box.attractor.SetCharge(Charge.Negative);

        Assert.Same(own, box.Entity.Get<Drawable>()!.SharedMaterial);
    }

    [Fact]
    public void Two_boxes_following_each_other_recharge_once_each_with_one_radio_sound_and_one_wave()
    {
        PlayerFixture.Player(rig.World, new Vector3(0, 10, 0));
        var a = rig.Box("A");
        var b = rig.Box("B", x: 3);
        a.followers.Add(b.attractor);
        b.followers.Add(a.attractor);
        // The recorders are added after the boxes have begun listening, so the box can pass the
        // charge on before its own recorder hears of it. The names are therefore sorted before
        // they are compared.
        var changes = Changes(a, b);

        // The charge goes from A to B and back towards A, where the loop must stop; otherwise the
        // change would recurse or be recorded twice.
        a.attractor!.SetCharge(Charge.Negative);

        Assert.Equal(["A", "B"], changes.Order());
        Assert.Equal(Charge.Negative, b.attractor!.charge);
        // The sum is checked because one radio sound is allowed for the whole spread, not one for
        // each box. The two sparks on A are the first pair, started within the same call.
        Assert.Equal(1, BoxRig.Playing(a, "radio") + BoxRig.Playing(b, "radio"));
        Assert.Equal(2, BoxRig.Sparks(a, rig.NegativeWave).Length);
        Assert.Empty(BoxRig.Sparks(b, rig.NegativeWave));
        Assert.False(BasicAttractor.wavesRunning);
    }

    [Fact]
    public void In_a_chain_only_the_first_box_plays_the_radio_and_sends_one_wave_to_the_second()
    {
        PlayerFixture.Player(rig.World, new Vector3(0, 10, 0));
        var a = rig.Box("A");
        var b = rig.Box("B", x: 3);
        var c = rig.Box("C", x: 6);
        a.followers.Add(b.attractor);
        b.followers.Add(c.attractor);

        a.attractor!.SetCharge(Charge.Negative);

        Assert.Equal(Charge.Negative, c.attractor!.charge);
        Assert.Equal(1, BoxRig.Playing(a, "radio"));
        Assert.Equal(0, BoxRig.Playing(b, "radio"));
        var sparks = BoxRig.Sparks(a, rig.NegativeWave);
        Assert.Equal(2, sparks.Length);
        // The wave aims at B's position with the depth replaced by WaveDepth. B passes the charge
        // on to C but starts no wave, so its wave parent is never created.
        Assert.Contains(a._waveParent!.waves, w => w.target == new Vector3(3, 0, ChargeWave.WaveDepth));
        Assert.Null(b._waveParent);
    }

    [Fact]
    public void Silent_followers_are_recharged_without_radio_or_waves_and_a_missing_follower_warns_and_is_skipped()
    {
        PlayerFixture.Player(rig.World, new Vector3(0, 10, 0));
        var a = rig.Box("A", setup: x => x.silentFollowers = true);
        var gone = rig.Box("Gone", x: 3);
        var b = rig.Box("B", x: 6);
        a.followers.Add(gone.attractor);
        a.followers.Add(b.attractor);
        // Destroyed at once, so the follower list keeps an entry whose object is dead. It comes
        // before B on purpose: B being recharged shows that the loop goes on past it.
        gone.Entity.DestroyImmediate();

        a.attractor!.SetCharge(Charge.Neutral);

        Assert.Equal(Charge.Neutral, b.attractor!.charge);
        Assert.Equal(0, BoxRig.Playing(a, "radio"));
        Assert.Null(a._waveParent);
        Assert.Equal("A is missing a follower", Assert.Single(rig.Log.At(LogLevel.Warning)).Message);
    }

    [Fact]
    public void A_failing_follower_listener_does_not_silence_later_propagations()
    {
        PlayerFixture.Player(rig.World, new Vector3(0, 10, 0));
        var a = rig.Box("A");
        var b = rig.Box("B", x: 3);
        a.followers.Add(b.attractor);
        b.attractor!.AddListener(new ThrowingListener());

        // The exception comes out through A's SetCharge. The flags must be cleared on that path
        // too: wavesRunning is static, so left set it would mute the spreading of other boxes, as
        // the second pair would then show.
        Assert.Throws<InvalidOperationException>(() => a.attractor!.SetCharge(Charge.Negative));
        Assert.False(BasicAttractor.wavesRunning);
        Assert.False(a.changingCharge);

        var c = rig.Box("C", x: 6);
        var d = rig.Box("D", x: 9);
        c.followers.Add(d.attractor);
        c.attractor!.SetCharge(Charge.Negative);

        Assert.Equal(1, BoxRig.Playing(c, "radio"));
        Assert.Equal(2, BoxRig.Sparks(c, rig.NegativeWave).Length);
    }

    [Fact]
    public void A_neutral_wave_draws_negative_sparks_in_three_pairs_started_0_15_s_apart_each_living_1_8_s()
    {
        var a = rig.Box("A");
        var b = rig.Box("B", x: 3);
        a.followers.Add(b.attractor);
        var counts = new List<(double Time, int Sparks)>();
        // Spark times are measured from here. Pairs start at 0, 0.15 and 0.3 seconds and live 1.8
        // seconds each, so the count climbs 2, 4, 6 and falls back the same way.
        var start = rig.World.Clock.GameTime;

        a.attractor!.SetCharge(Charge.Neutral);
        for (var frame = 0; frame < 110; frame++)
        {
            // The sample is taken before the frame runs, so the first one shows the pair started
            // inside SetCharge at time 0. 110 samples reach 2.18 seconds, past the end of the last
            // pair.
            counts.Add((rig.World.Clock.GameTime - start, BoxRig.Sparks(a, rig.NegativeWave).Length));
            Assert.Empty(BoxRig.Sparks(a, rig.PositiveWave));
            rig.World.RunFrame();
        }

        // Gives the count of the latest sample at or before t; the small margin absorbs rounding
        // in the summed frame times. Starts and ends fall on whole frames, so the second pair is
        // seen at 0.16 and the last one lasts until 2.12.
        int At(double t) => counts.Last(c => c.Time <= t + 1e-6).Sparks;
        Assert.Equal(2, At(0));
        Assert.Equal(2, At(0.14));
        Assert.Equal(4, At(0.16));
        Assert.Equal(6, At(0.32));
        Assert.Equal(6, At(1.78));
        Assert.Equal(4, At(1.82));
        Assert.Equal(2, At(1.98));
        Assert.Equal(2, At(2.12));
        Assert.Equal(0, At(2.14));
        Assert.Empty(a._waveParent!.waves);
    }

    [Fact]
    public void Sparks_grow_and_move_toward_their_targets_at_the_move_speed()
    {
        var wave = ChargeWave.WaveParent(rig.World.CreateEntity("Holder"));
        var spark = ChargeWave.StartWave(wave.Entity, Vector3.Zero, new Vector3(0, 10, 0), Charge.Positive);
        // StartWave does not register the spark; it moves and grows once it is in the parent's
        // list.
        wave.waves.Add(spark);
        // The spark's up axis must point along its path, here straight up.
        Assert.Equal(0f, spark.transform!.Up.X, 5);
        Assert.Equal(1f, spark.transform.Up.Y, 5);

        rig.World.RunFrames(50);

        // 50 frames are one second, so the spark has covered 3 of its 10 units and grown by a
        // factor of 2.1, compared to one decimal.
        Assert.Equal(3f, spark.transform.Position.Y, 1);
        Assert.Equal(MathF.Pow(2.1f, 1f), spark.transform.LocalScale.X, 1);
    }

    [Fact]
    public void Without_the_preload_the_spark_templates_are_loaded_on_the_spot_with_an_error()
    {
        using var fresh = new BoxRig(preloadWaves: false);

        Assert.Same(fresh.PositiveWave, ChargeWave.positiveWavePrefab);
        // The second read must find the template stored by the first, so that the error is logged
        // once and not on each access.
        Assert.Same(fresh.PositiveWave, ChargeWave.positiveWavePrefab);

        Assert.Equal(ChargeWave.DirectLoadError, Assert.Single(fresh.Log.At(LogLevel.Error)).Message);
    }

    [Theory]
    [InlineData(0.1f, false, SizeClassification.Small, null, 0f)]
    [InlineData(0.2f, false, SizeClassification.Small, "impactGroundSmall", 0.5f)]
    [InlineData(0.3f, false, SizeClassification.Small, "impactGroundSmall", 0.5f)]
    [InlineData(0.5f, true, SizeClassification.Small, "impactPlayerSmall", 1f)]
    [InlineData(0.7f, true, SizeClassification.Medium, "impactPlayerMedium", 1f)]
    [InlineData(1f, false, SizeClassification.Large, "impactGroundLarge", 2f)]
    [InlineData(5f, true, SizeClassification.Long, "impactPlayerLong", 2f)]
    [InlineData(0.3f, false, SizeClassification.Auto, "impactGroundLong", 0.5f)]
    [InlineData(5f, false, SizeClassification.Small, null, 0f, ImpactCase.SourcesOff)]
    [InlineData(5f, false, SizeClassification.Small, null, 0f, ImpactCase.BusyPool)]
    [InlineData(0.3f, false, SizeClassification.Small, null, 0f, ImpactCase.StoredThresholds)]
    [InlineData(0.4f, false, SizeClassification.Small, "impactGroundSmall", 0.25f, ImpactCase.StoredThresholds)]
    public void Impacts_sound_by_speed_from_the_player_or_ground_set_by_size_class(
        float speed, bool byPlayer, SizeClassification size, string? clip, float scale, ImpactCase impactCase = ImpactCase.Plain)
    {
        var box = rig.Box("Box");
        var other = byPlayer ? PlayerFixture.Player(rig.World, new Vector3(0, 10, 0)).Entity : rig.World.CreateEntity("Ground");
        // 26 frames are 0.52 seconds, past the opening half second in which impacts are silent.
        rig.World.RunFrames(26);
        Assert.True(box.canPlayCollisionSound);

        // Set after the wake, so that an automatic class stays unresolved and the asset's values change after the box read any.
        box._classification = size;
        var pool = box.audioSources!;
        switch (impactCase)
        {
            case ImpactCase.SourcesOff:
                box.usesAudioSources = false;
                break;
            case ImpactCase.BusyPool:
                // With a threshold of 0 the pool counts as busy before anything plays, so even a
                // fast impact is dropped.
                pool.busyThreshold = 0;
                break;
            case ImpactCase.StoredThresholds:
                // Edits the loaded configuration in place. A no-sound speed of 0.4 silences the
                // impact at 0.3, which is heard with the plain values, and lets the one at exactly
                // 0.4 through at the low scale of 0.25.
                var stored = SoundConfig.config!.globalConfig.box;
                stored.noSpeed = 0.4f;
                stored.impactLowSound = 0.25f;
                break;
        }

        // Remembers the pool's size and current source, because a silent impact must not claim or
        // add a source either.
        var taken = (pool.pool.Count, pool.currentSource);
        box.ImpactSound(speed, other);

        // Filtered by clip name so that other sounds of the box do not count as impacts.
        var playing = pool.pool.Where(s => s.IsPlaying && s.Clip?.Name.StartsWith("impact", StringComparison.Ordinal) == true).ToList();
        if (clip is null)
        {
            Assert.Empty(playing);
            Assert.Equal(taken, (pool.pool.Count, pool.currentSource));
            return;
        }

        var source = Assert.Single(playing);
        Assert.Equal(clip, source.Clip!.Name);
        // The scale multiplies a level of 96 decibels, which is then turned into a linear volume;
        // faster impacts step up through 0.5, 1 and 2.
        Assert.Equal(SoundTool.DecibelToLinear(96f * scale), source.Volume, 4);
    }

    [Fact]
    public void Impacts_are_silent_for_the_first_half_second()
    {
        var box = rig.Box("Box");
        var ground = rig.World.CreateEntity("Ground");
        // 24 frames are 0.48 seconds, still silent; two more make 0.52, and the same impact is
        // heard.
        rig.World.RunFrames(24);

        box.ImpactSound(3f, ground);
        Assert.Equal(0, BoxRig.Playing(box, "impactGroundSmall"));

        rig.World.RunFrames(2);
        box.ImpactSound(3f, ground);
        Assert.Equal(1, BoxRig.Playing(box, "impactGroundSmall"));
    }

    [Fact]
    public void Dying_plays_the_destruction_once_returns_true_and_removes_the_box_after_the_longer_clip()
    {
        var box = DyingBox(destructLength: 0.4, smokeLength: 0.6);

        Assert.True(box.Die(CauseOfDeath.Hit));
        // A second death while the first is under way still reports success, so a caller cannot
        // tell it from the first.
        Assert.True(box.Die(CauseOfDeath.Hit, true));
        Assert.True(box.destruction!.IsPlayingClip(BasicAttractor.DestructClip));
        Assert.True(box.smoke!.IsPlayingClip(BasicAttractor.SmokeClip));
        // The box's own sprite is hidden at once, while the entity lives on to carry the two
        // animations.
        Assert.False(box.Entity.Get<SpriteDrawable>()!.Enabled);

        // The longer clip lasts 0.6 seconds: at 0.58 the box is still there, at 0.62 it is gone.
        // The shorter clip of 0.4 does not decide.
        rig.World.RunFrames(29);
        Assert.True(box.Entity.IsAlive);
        rig.World.RunFrames(2);
        Assert.False(box.Entity.IsAlive);
    }

    [Fact]
    public void An_eaten_box_skips_the_smoke_moves_to_its_eating_depth_and_still_waits_the_longer_clip()
    {
        var box = DyingBox(destructLength: 0.2, smokeLength: 0.6, eatingZ: 2.5f);

        box.Die(CauseOfDeath.Eaten);

        Assert.False(box.smoke!.IsPlaying);
        Assert.Equal(new Vector3(0, 0, 2.5f), box.Entity.Position);
        // The smoke never plays, yet its 0.6 seconds still set the wait, for the destruction clip
        // would have ended after 0.2.
        rig.World.RunFrames(29);
        Assert.True(box.Entity.IsAlive);
        rig.World.RunFrames(2);
        Assert.False(box.Entity.IsAlive);
    }

    [Fact]
    public void A_box_without_both_animations_goes_at_the_end_of_the_frame()
    {
        var box = rig.Box("Box");

        Assert.True(box.Die(CauseOfDeath.KillZone));

        Assert.True(box.Entity.IsAlive);
        // With no animation to wait for, the entity is marked at once but stays alive until the
        // frame has run.
        Assert.True(box.Entity.IsPendingDestruction);
        rig.World.RunFrame();
        Assert.False(box.Entity.IsAlive);
    }

    [Theory]
    [InlineData(0.48, true, 1f)]
    [InlineData(0.50, false, 1f)]
    [InlineData(0.52, false, 0.6f)]
    [InlineData(0.54, false, 0.2f)]
    [InlineData(0.56, false, 0f)]
    [InlineData(0.98, false, 0f)]
    [InlineData(1.00, true, 0f)]
    [InlineData(1.02, true, 0.4f)]
    [InlineData(1.04, true, 0.8f)]
    [InlineData(1.06, true, 1f)]
    [InlineData(1.48, true, 1f)]
    [InlineData(1.50, false, 1f)]
    public void A_flickering_box_is_on_and_off_for_half_a_second_each_ramping_strength_and_buffer_over_0_05_s(double time, bool on, float effect)
    {
        // Durations are 0.5 seconds and the ramp takes 0.05, so a frame of 0.02 moves the effect
        // by 0.4. At 0.50 the box is off but still at 1, then come 0.6, 0.2 and 0, held there
        // instead of going to -0.2.
        var box = Flicker(on: true, effect: 1f);

        rig.World.RunFramesUntil(() => rig.World.Clock.GameTime >= time - 1e-6, 200);

        Assert.Equal(on, box.on);
        Assert.Equal(effect, box.effect, 4);
        // The box was built with strength 4, so the attractor follows at four times the effect
        // while the buffer takes the effect as it is.
        Assert.Equal(4f * effect, box.attractor!.strength, 4);
        Assert.Equal(effect, box.magneticBuffer!.malfunctionFactor, 4);
    }

    [Fact]
    public void A_flickering_box_without_a_ramp_time_switches_at_once_even_in_a_paused_frame()
    {
        var box = Flicker(on: true, effect: 1f, turningTime: 0f);
        rig.World.RunFramesUntil(() => !box.on, 40);

        // A paused frame has no elapsed time, and with no ramp time either a plain division would
        // be 0 by 0. The effect must come out as exactly 0 and not as NaN.
        rig.World.Clock.TimeScale = 0;
        rig.World.RunFrame();

        Assert.Equal(0f, box.effect);
        Assert.Equal(0f, box.attractor!.strength);
        Assert.Equal(0f, box.magneticBuffer!.malfunctionFactor);
    }

    [Fact]
    public void A_flickering_box_runs_one_loop_at_a_time_restarted_from_the_first_duration_when_enabled()
    {
        var box = Flicker(on: true, effect: 1f, sequence: [0.5f, 1f]);
        rig.World.RunFrames(10);
        box.Enabled = false;
        rig.World.RunFrames(40);
        // By now more than 0.5 seconds have passed since the start, so a loop still running would
        // have switched the box off.
        Assert.True(box.on, "a disabled box does not switch");

        // Toggled twice in a row: if disabling left an old loop alive, two loops would run side by
        // side and add switches to the list below.
        box.Enabled = true;
        box.Enabled = false;
        box.Enabled = true;
        var switches = new List<double>();
        var start = rig.World.Clock.GameTime;
        var last = box.on;
        for (var frame = 0; frame < 100; frame++)
        {
            rig.World.RunFrame();
            if (box.on != last)
            {
                last = box.on;
                switches.Add(Math.Round(rig.World.Clock.GameTime - start, 2));
            }
        }

        // Counted from the restart, the first duration ends at 0.5, the second a full second later
        // at 1.5, and then the sequence begins again, giving 2.0 in the last of the 100 frames.
        Assert.Equal([0.5, 1.5, 2.0], switches);
    }

    [Fact]
    public void Entering_the_scene_restores_the_flicker_state_and_applies_its_effect_at_once()
    {
        var box = Flicker(on: true, effect: 1f);
        // Including the frame run by the helper this is 0.62 seconds, past both the switch at 0.5
        // and the ramp, so the box is fully off.
        rig.World.RunFrames(30);
        Assert.False(box.on);
        Assert.Equal(0f, box.attractor!.strength);

        box.OnSceneExit();
        // No frame runs after this, so strength and buffer must be written by the call itself and
        // not left to the next update.
        box.OnSceneEnter();

        Assert.True(box.on);
        Assert.Equal(1f, box.effect);
        Assert.Equal(4f, box.attractor.strength);
        Assert.Equal(1f, box.magneticBuffer!.malfunctionFactor);
    }

    [Fact]
    public void The_box_base_puts_the_box_back_when_the_player_touches_its_button_and_rearms_it_after_2_5_s()
    {
        var player = PlayerFixture.Player(rig.World, new Vector3(0, 10, 0));
        var box = rig.Box("Box", x: 7);
        var baseObject = rig.World.CreateEntity("Base");
        baseObject.Position = new Vector3(2, 1, 0);
        var boxBase = baseObject.Add<BoxBase>();
        boxBase.target = box.Entity;
        boxBase.offset = new Vector3(0, 0.5f, 0);
        var buttonObject = rig.World.CreateEntity("Button");
        var clips = buttonObject.Add<SpritePlayer>();
        clips.AddClip(new SpriteClip(BoxBaseButton.PushClip, null, [new SpriteClipFrame(0, 0.1), new SpriteClipFrame(0, 0.1)], SpriteWrap.Once));
        var button = buttonObject.Add<BoxBaseButton>();
        button.boxBase = boxBase;

        // Anything other than the player leaves the button ready, so a crate cannot use up the
        // push.
        button.Touch(rig.World.CreateEntity("Crate"));
        Assert.False(button.resting);

        button.Touch(player.Entity);
        // The base at (2, 1, 0) plus the offset of 0.5 upwards gives (2, 1.5, 0).
        Assert.Equal(new Vector3(2, 1.5f, 0), box.Entity.Position);
        Assert.True(button.resting);
        Assert.True(clips.IsPlayingClip(BoxBaseButton.PushClip));

        // Moved away again, the box must stay there, since a touch does nothing while the button
        // rests.
        box.Entity.Position = new Vector3(7, 0, 0);
        button.Touch(player.Entity);
        Assert.Equal(new Vector3(7, 0, 0), box.Entity.Position);

        // 126 frames are 2.52 seconds, just over the pause of 2.5. Button and base are then ready
        // again, and the push clip is stopped and back on its first frame.
        rig.World.RunFrames(126);
        Assert.False(button.resting);
        Assert.False(boxBase.resting);
        Assert.False(clips.IsPlaying);
        Assert.Equal(0, clips.State!.Frame);
        Assert.Equal(-0.501f, boxBase.Depth());
    }

    [Fact]
    public void The_texture_database_reads_writes_removes_and_enumerates_by_key()
    {
        var first = new BasicAttractorTextureSet();
        var second = new BasicAttractorTextureSet();
        var third = new BasicAttractorTextureSet();
        // Keys and values are two parallel lists matched by index, so each operation has to keep
        // them in step.
        var database = new BasicAttractorTextureDatabase { keys = ["1x1", "2x1"], values = [first, second] };

        Assert.True(database.TryGetValue("2x1", out var found));
        Assert.Same(second, found);
        Assert.False(database.TryGetValue("3x1", out _));
        Assert.Throws<KeyNotFoundException>(() => database["3x1"]);

        // Writing an existing key replaces the value in its place, while a new key is appended to
        // both lists, as the order in the next checks shows.
        database["1x1"] = third;
        database["3x1"] = first;
        Assert.Same(third, database["1x1"]);
        Assert.Equal(["1x1", "2x1", "3x1"], database.keys);
        Assert.Equal([third, second, first], database.values);

        // The first call takes the entry out of both lists at the same index; the second finds
        // nothing and returns false instead of throwing.
        Assert.True(database.Remove("2x1"));
        Assert.False(database.Remove("2x1"));
        Assert.Equal(["1x1", "3x1"], database.keys);
        Assert.Equal([third, first], database.values);
        Assert.Equal(["1x1", "3x1"], database.Select(p => p.Key));
        // The cast goes through the non-generic enumerator, which is a separate member from the
        // one used by Select.
        Assert.Equal(2, ((System.Collections.IEnumerable)database).Cast<object>().Count());
    }

    /// <summary>What differs from a plain impact; stored thresholds are a no-sound speed of 0.4 and a low scale of 0.25.</summary>
    public enum ImpactCase
    {
        Plain,
        SourcesOff,
        BusyPool,
        StoredThresholds,
    }

    /// <summary>
    /// Registers a texture configuration with one set for each key and returns those same set
    /// objects. The six materials of a set are separate instances, so a test can tell by reference
    /// which one a box shows. Call it before the box looks up its texture.
    /// </summary>
    private Dictionary<string, BasicAttractorTextureSet> Database(params string[] keys)
    {
        var sets = keys.ToDictionary(k => k, k => new BasicAttractorTextureSet
        {
            positive = new Material(k + " positive"),
            positive_locked = new Material(k + " positive locked"),
            neutral = new Material(k + " neutral"),
            neutral_locked = new Material(k + " neutral locked"),
            negative = new Material(k + " negative"),
            negative_locked = new Material(k + " negative locked"),
        });
        var config = new TextureConfig();
        foreach (var key in keys)
        {
            config.database[key] = sets[key];
        }

        rig.World.Resources.Add(TextureConfig.AssetPath, config);
        return sets;
    }

    /// <summary>
    /// The recorders write to one shared list, so it holds a name once for each change that box
    /// heard.
    /// </summary>
    private List<string> Changes(params BasicAttractor[] boxes)
    {
        var changes = new List<string>();
        foreach (var box in boxes)
        {
            box.attractor!.AddListener(new ChargeRecorder(box.Entity.Name, changes));
        }

        return changes;
    }

    /// <summary>
    /// Makes a box with both death animations as children. Each clip is a single frame shown once
    /// for the given length, so that length is the whole playing time.
    /// </summary>
    private BasicAttractor DyingBox(double destructLength, double smokeLength, float eatingZ = 0)
    {
        return rig.Box("Box", setup: b =>
        {
            b.eatingZPos = eatingZ;
            b.destruction = Animation(b.Entity, "Destruction", BasicAttractor.DestructClip, destructLength);
            b.smoke = Animation(b.Entity, "Smoke", BasicAttractor.SmokeClip, smokeLength);
        });

        SpritePlayer Animation(Entity parent, string name, string clip, double length)
        {
            var player = rig.World.CreateEntity(name, parent).Add<SpritePlayer>();
            player.AddClip(new SpriteClip(clip, null, [new SpriteClipFrame(0, length)], SpriteWrap.Once));
            return player;
        }
    }

    /// <summary>
    /// Makes a flickering box of strength 4 with a buffer. State and timing are set in the setup
    /// callback, and one frame is run before the box is returned, so 0.02 seconds of the first
    /// duration are already spent.
    /// </summary>
    private FlickingAttractor Flicker(bool on, float effect, List<float>? sequence = null, float turningTime = 0.05f)
    {
        FlickingAttractor? box = null;
        rig.Magnets.Box("Flicker", 0, 0, Charge.Positive, FieldShape.Square, volume: null, strength: 4f, setup: a =>
        {
            a.Entity.Add<MagneticBuffer>();
            box = a.Entity.Add<FlickingAttractor>();
            box.on = on;
            box.effect = effect;
            box.sequence = sequence ?? [0.5f];
            box.turningTime = turningTime;
        });
        rig.World.RunFrame();
        return box!;
    }

    /// <summary>
    /// Fails on a charge change but accepts resets and lock changes, so the exception comes from
    /// the spreading of a charge.
    /// </summary>
    private sealed class ThrowingListener : IAttractorListener
    {
        public void OnChargeChange(Charge oldCharge, Charge newCharge) => throw new InvalidOperationException("listener failed");

        public void OnChargeReset(Charge charge)
        {
        }

        public void OnChargeableChange(bool chargeable)
        {
        }
    }
}
