/*
 * Checks how Field pushes charged boxes along its up axis, makes them glow, keeps its list of
 * neighbours and plays its hum. The Field and Box helpers build the two sides; a box enters the
 * trigger while the world runs, is registered as a neighbour and is pushed on later steps.
 * StepAfterEntry isolates one such push, so most force checks compare the velocity before and
 * after a single 0.02 s step. Scene callbacks are called directly rather than through a scene.
 */
using System;
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Audio;
using Brassholm.Magnetism;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class FieldTests : IDisposable
{
    private readonly MagnetWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_negative_field_lifts_a_negative_box_half_inside_at_the_overlap_centroid_so_it_turns()
    {
        Field(size: new Vector2(4, 2));
        // The field spans x −2 to 2 and the box 1.5 to 2.5, so the overlap is the box's left half,
        // with its centroid at 1.75. An upward push 0.25 left of the centre gives a clockwise,
        // negative spin.
        var box = Box("Box", x: 2f, y: 0, Charge.Negative);
        var body = box.Entity.Get<PhysicsBody>()!;

        var before = StepAfterEntry(box);
        var after = body.Velocity;

        // Half of a 1 × 1 box of mass 1: 30 × 0.5 per second for one 0.02 s step.
        Assert.Equal(0.3f, after.Y - before.Y, 3);
        Assert.Equal(0f, after.X, 3);
        Assert.True(body.AngularVelocity < -0.1f, "pushed up left of its centre, the box turns clockwise");
        // The glow rests at 0.5 and gains half the overlapped fraction: 0.5 + 0.5 × 0.5 = 0.75.
        Assert.Equal(0.75f, box.magneticBuffer!.Strength, 3);
    }

    [Theory]
    [InlineData(Charge.Positive, -0.3f, 0.75f)]
    [InlineData(Charge.Neutral, 0f, 0.5f)]
    public void A_negative_field_pulls_a_positive_box_and_leaves_a_neutral_one_and_its_glow_alone(Charge charge, float dv, float glow)
    {
        Field(size: new Vector2(4, 2));
        var box = Box("Box", x: 2f, y: 0, charge);
        var body = box.Entity.Get<PhysicsBody>()!;

        var before = StepAfterEntry(box);

        Assert.Equal(dv, body.Velocity.Y - before.Y, 3);
        Assert.Equal(glow, box.magneticBuffer!.Strength, 3);
    }

    /// <summary>
    /// The 2 × 2 box lies wholly inside: by area the push is 4 × 30 × 0.02 = 2.4, by fraction 1 ×
    /// 30 × 0.02 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(true, 4f * 30f * 0.02f)]
    [InlineData(false, 30f * 0.02f)]
    public void The_push_grows_with_the_overlapped_area_or_with_the_overlapped_fraction(bool areaDependent, float dv)
    {
        Field(size: new Vector2(6, 6), setup: f => f.areaDependentStrength = areaDependent);
        var box = Box("Box", x: 0, y: 0, Charge.Negative, scale: 2f);
        var body = box.Entity.Get<PhysicsBody>()!;

        var before = StepAfterEntry(box);

        // The expected values are impulses, so they are divided by the body's own mass, which is
        // not assumed to be 1 at this scale.
        Assert.Equal(dv / body.Mass, body.Velocity.Y - before.Y, 3);
        Assert.Equal(0f, body.AngularVelocity, 3);
    }

    [Fact]
    public void An_old_fashioned_field_pushes_the_full_amount_at_the_centre_and_glows_fully_whatever_the_overlap()
    {
        Field(size: new Vector2(4, 2), setup: f => f.oldFashionedCollisions = true);
        // The box spans 1.9 to 2.9, so just a tenth of it is inside, yet the push is the full 30 ×
        // 0.02 = 0.6.
        var box = Box("Box", x: 2.4f, y: 0, Charge.Negative);
        var body = box.Entity.Get<PhysicsBody>()!;

        var before = StepAfterEntry(box);

        Assert.Equal(0.6f, body.Velocity.Y - before.Y, 3);
        Assert.Equal(0f, body.AngularVelocity, 3);
        Assert.Equal(1f, box.magneticBuffer!.Strength, 3);
    }

    [Fact]
    public void A_body_leaving_the_trigger_while_its_outline_overlaps_stays_and_an_old_fashioned_field_stops_pushing_it_once_apart()
    {
        var field = Field(size: new Vector2(4, 2), setup: f => f.oldFashionedCollisions = true);
        var box = Box("Box", x: 1.5f, y: 0, Charge.Negative);
        var body = box.Entity.Get<PhysicsBody>()!;
        w.Run(3);
        Assert.NotNull(field.neighbours.Search(box));

        // The collider shrinks out of the field; the outline the entry was taken with still reaches into it.
        box.Entity.Get<BoxShape>()!.size = new Vector2(0.2f, 0.2f);
        // The collider now spans x 2.2 to 2.4, past the field's edge at 2, while the 1 × 1 outline
        // spans 1.8 to 2.8 and still overlaps.
        box.Entity.Position = new Vector3(2.3f, 0, 0);
        body.Velocity = Vector2.Zero;
        w.Run(3);
        Assert.NotNull(field.neighbours.Search(box));

        box.Entity.Position = new Vector3(8f, 0, 0);
        w.Run(1);
        // Clears the speed gained earlier, so that even one push in the next five steps would
        // show.
        body.Velocity = Vector2.Zero;
        w.Run(5);
        Assert.NotNull(field.neighbours.Search(box));
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Fact]
    public void A_field_turned_90_degrees_pushes_sideways_from_its_first_frame()
    {
        // A quarter turn about z carries the up axis (0, 1) to (−1, 0), so the push that lifts a
        // negative box now goes left.
        Field(size: new Vector2(4, 4), setup: f => f.Entity.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        var box = Box("Box", x: 0, y: 0, Charge.Negative);
        var body = box.Entity.Get<PhysicsBody>()!;

        StepAfterEntry(box);

        Assert.True(body.Velocity.X < -0.5f, "its up axis points to the left");
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    [Fact]
    public void At_scene_exit_the_entries_are_set_aside_and_only_those_still_overlapping_return()
    {
        var field = Field(size: new Vector2(4, 2));
        var stays = Box("Stays", x: -1, y: 0, Charge.Negative);
        var leaves = Box("Leaves", x: 1, y: 0, Charge.Negative);
        w.Run(2);
        Assert.Equal(2, field.neighbours.neighbours.Count);

        field.OnSceneExit();
        Assert.False(field.Enabled);
        Assert.True(field.neighbours.Empty());
        Assert.Equal(2, field.hibernatedNeighbours!.Count);
        // No step runs between this move and the scene entry, so the field has to test the overlap
        // anew from the current positions.
        leaves.Entity.Position = new Vector3(9, 0, 0);

        field.OnSceneEnter();
        Assert.True(field.Enabled);
        Assert.Same(stays, Assert.Single(field.neighbours.neighbours).attractor);
        Assert.Empty(field.hibernatedNeighbours);
    }

    [Fact]
    public void A_field_ignoring_its_scene_keeps_running_and_its_entries()
    {
        var field = Field(size: new Vector2(4, 2), setup: f => f.ignoreSceneState = true);
        Box("Box", x: 0, y: 0, Charge.Negative);
        w.Run(2);

        field.OnSceneInit();
        field.OnSceneExit();

        Assert.True(field.Enabled);
        Assert.Single(field.neighbours.neighbours);
    }

    [Fact]
    public void A_body_with_a_zero_scale_gets_no_push_and_no_glow()
    {
        // By fraction, the push depends on the overlap relative to the box's area, and a zero
        // width makes that area 0; the result must still be no push and a resting glow of 0.5, not
        // NaN.
        Field(size: new Vector2(4, 2), setup: f => f.areaDependentStrength = false);
        var box = Box("Box", x: 0, y: 0, Charge.Negative);
        var body = box.Entity.Get<PhysicsBody>()!;
        w.Run(2);
        box.Entity.LocalScale = new Vector3(0, 1, 1);
        body.Velocity = Vector2.Zero;

        w.Run(2);

        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(0.5f, box.magneticBuffer!.Strength, 3);
        // A warning of another kind fails the test; an empty log passes.
        Assert.All(w.Log.At(LogLevel.Warning), e => Assert.StartsWith("Collider left out of the simulation", e.Message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The unit box is scaled along x, so the scale is the field's width. At 7 the two levels add
    /// up to 96, which fits a linear fade from 3 to 12: (12 − 7) / 9 = 5/9 for small and (7 − 3) /
    /// 9 = 4/9 for large.
    /// </summary>
    [Theory]
    [InlineData(2f, 96f, null)]
    [InlineData(7f, 96f * 5f / 9f, 96f * 4f / 9f)]
    [InlineData(12f, null, 96f)]
    public void A_field_hums_small_large_or_both_cross_faded_by_its_scale(float scale, float? small, float? large)
    {
        var table = new ClipTable();
        var frequent = new ObjectFrequentSounds
        {
            fieldSmall = new SoundGroupOne { sound_ref = SoundFixtures.Add(table, "fieldSmall", 30) },
            fieldLarge = new SoundGroupOne { sound_ref = SoundFixtures.Add(table, "fieldLarge", 30) },
        };
        // The config is registered, and the clip store made, before the field wakes, because the
        // hum must already be playing after one step.
        w.World.Resources.Add(SoundConfig.AssetPath, new SoundConfig { otherFrequent = frequent });
        var store = table.CreateStore(w.World, "Clips");
        var field = Field(size: Vector2.One, parent: store.Entity, setup: f =>
        {
            f.usesAudioSources = true;
            f.Entity.LocalScale = new Vector3(scale, 1, 1);
            f.Entity.Add<AudioSourcePool>();
        });
        w.Run(1);

        var sources = field.audioSources!.pool.Where(s => s.IsPlaying).ToList();
        Check("fieldSmall", small);
        Check("fieldLarge", large);

        void Check(string clip, float? level)
        {
            var source = sources.SingleOrDefault(s => s.Clip!.Name == clip);
            // Null means that no source plays the clip at all; one playing at volume 0 would fail.
            if (level is null)
            {
                Assert.Null(source);
                return;
            }

            Assert.NotNull(source);
            Assert.True(source!.Loop);
            Assert.Equal(SoundTool.DecibelToLinear(level.Value), source.Volume, 5);
        }
    }

    [Fact]
    public void A_field_using_sources_without_a_pool_warns_and_gets_one()
    {
        var field = Field(size: Vector2.One, setup: f => f.usesAudioSources = true);

        Assert.NotNull(field.Entity.Get<AudioSourcePool>());
        Assert.Equal("Field is using audioSources, but is missing an audioSourcePool", Assert.Single(w.Log.At(LogLevel.Warning)).Message);
    }

    private Field Field(Vector2 size, Entity? parent = null, Action<Field>? setup = null)
    {
        var entity = w.World.CreateEntity("Field", parent);
        entity.SetActive(false);
        var box = entity.Add<BoxShape>();
        box.size = size;
        var field = entity.Add<Field>();
        setup?.Invoke(field);
        entity.SetActive(true);
        // The helper leaves the trigger flag alone: the field has to set it by the time it is
        // active.
        Assert.True(box.trigger);
        return field;
    }

    private Attractor Box(string name, float x, float y, Charge charge, float scale = 1f) =>
        w.Box(name, x, y, charge, FieldShape.Square, volume: null, setup: a =>
        {
            a.Entity.LocalScale = new Vector3(scale, scale, 1);
            a.Entity.Add<MagneticBuffer>();
        });

    /// <summary>Runs until the field has pushed the box once more after registering it; returns the velocity before that push.</summary>
    private Vector2 StepAfterEntry(Attractor box)
    {
        var body = box.Entity.Get<PhysicsBody>()!;
        // The box is registered during these steps, so the caller's velocity difference holds one
        // push. Angular velocity is not sampled here and holds the sum so far.
        w.Run(2);
        var before = body.Velocity;
        w.Run(1);
        return before;
    }
}
