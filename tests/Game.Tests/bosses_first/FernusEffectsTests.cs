/*
 * Checks single effects of the furnace boss apart from a whole fight: beams cleared by a coal, a
 * fading explosion, field projections built from a spec, the beam's matrix and the moving flames.
 * Except for the matrix check, each test puts a FurnaceRig on a BossWorld and runs 0.1 s so that
 * the furnace has started, then calls a Fernus method or starts one of its routines directly.
 * Routines advance as the world runs frames, so their results are read after Run or RunUntil.
 */
using System;
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

public sealed class FernusEffectsTests : IDisposable
{
    private readonly BossWorld boss = new();

    public void Dispose() => boss.Dispose();

    [Fact]
    public void Eating_a_coal_while_a_beam_exists_removes_it_and_hides_the_cone_at_once()
    {
        var rig = new FurnaceRig(boss);
        boss.Run(0.1);
        rig.Fernus.FernusBegin();
        boss.RunUntil(() => rig.Fernus.fieldProjections.Count == 1, 8.1, "the first beam");
        var beam = rig.Fernus.fieldProjections[0];
        Assert.True(rig.Cone.ActiveSelf);
        Assert.Same(rig.Fernus.fieldSource, beam.Parent);
        Assert.Equal(Fernus.BeamLocalPosition, beam.LocalPosition);
        Assert.Equal(Fernus.BeamPostTransformation, beam.Get<FieldProjection>()!.customPostTransformation);

        // No frame runs between the kill and the checks below, so list, cone and mouth must change
        // within this call; the beam entity is only marked for destruction by then.
        rig.Zone.Kill(boss.Box());

        Assert.Empty(rig.Fernus.fieldProjections);
        Assert.False(rig.Cone.ActiveSelf);
        Assert.True(beam.IsPendingDestruction);
        Assert.False(rig.Fernus.mouth!.Enabled);
        // Stops just short of the roughly 3 s that chewing lasts, so the furnace must still be
        // eating without a new beam.
        boss.Run(2.9);
        Assert.Empty(rig.Fernus.fieldProjections);
        Assert.True(rig.Fernus.eating);
    }

    /// <summary>
    /// Forty rounds have thirty-nine waits between them: 39 × 0.1 = 3.9 s and 39 × 0.25 = 9.75 s.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 3.9)]
    [InlineData(0.25f, 9.75)]
    public void An_explosion_fade_ends_at_its_fortieth_round(float delay, double seconds)
    {
        // Frames of 0.01 s, so that both delays are whole frames.
        using var boss = new BossWorld(10_000_000);
        var rig = new FurnaceRig(boss);
        var sprite = boss.World.CreateEntity("Explosion");
        var drawable = sprite.Add<SpriteDrawable>();
        rig.Fernus.mouthExplosions = [sprite.Add<SpritePlayer>()];
        boss.Run(0.1);
        var start = boss.Now;

        rig.Fernus.StartRoutine(rig.Fernus.FadeMouthExplosion(delay));
        // The threshold is half of 1/40 instead of zero, so a rounding remainder in the alpha
        // cannot keep the loop waiting.
        boss.RunUntil(() => drawable.Material.GetColor(Material.TintColorProperty).A <= 0.0125f, seconds + 1, "the fade's end");
        var ended = boss.Now - start;
        boss.Run(1);

        // The tolerance is half a 0.01 s frame, so a fade that ends one frame early or late fails.
        Assert.InRange(ended, seconds - 0.005, seconds + 0.005);
        Assert.Equal(0f, drawable.Material.GetColor(Material.TintColorProperty).A, 4);
    }

    [Fact]
    public void A_spec_with_the_identity_keeps_the_copys_own_post_transformation_and_any_other_replaces_it()
    {
        var rig = new FurnaceRig(boss);
        boss.Run(0.1);

        var kept = rig.Fernus.Create(new Fernus.FieldSpec())!;
        var bent = rig.Fernus.Create(new Fernus.FieldSpec { custom_post_transformation = Fernus.BeamPostTransformation })!;
        // The lambda ignores its argument, so the 3f passed to it below is arbitrary; getting the
        // identity back shows that the spec's function took the place of Sway.
        var timed = rig.Fernus.Create(new Fernus.FieldSpec { base_transformation = static _ => Matrix4x4.Identity })!;

        // A copy comes with its type's own post-transformation and time-driven sway.
        Assert.Equal(Matrix4x4.Identity, kept.customPostTransformation);
        Assert.Same(FieldProjection.Sway, kept.baseTransformation);
        Assert.Equal(Fernus.BeamPostTransformation, bent.customPostTransformation);
        Assert.Equal(Matrix4x4.Identity, timed.baseTransformation(3f));
        Assert.True(kept.Entity.ActiveSelf);
        Assert.Equal(3, rig.Fernus.fieldProjections.Count);
        Assert.True(rig.Cone.ActiveSelf);

        rig.Fernus.CleanUpAll();
        boss.RunFrame();
        Assert.False(kept.IsAlive || bent.IsAlive || timed.IsAlive);
        Assert.False(rig.Cone.ActiveSelf);
    }

    [Fact]
    public void The_post_transformation_bends_points_as_the_rows_say_with_the_perspective_divide()
    {
        // System.Numerics multiplies a row vector by the matrix, so X gathers M11, M21 and M41:
        // the rows named below are the matrix's columns. The result is still homogeneous; X =
        // -0.46 over W = 2.02 gives about -0.23 once divided.
        var p = Vector4.Transform(new Vector4(1f, 1f, 0f, 1f), Fernus.BeamPostTransformation);

        // Row 0 · (1, 1, 0, 1) = 1.01 - 1.4 - 0.07, row 3 · (1, 1, 0, 1) = 0.87 + 1.15.
        Assert.Equal(1.01f - 1.4f - 0.07f, p.X, 5);
        Assert.Equal(1.02f, p.Y, 5);
        Assert.Equal(0.87f + 1.15f, p.W, 5);
    }

    [Fact]
    public void The_mouth_flame_grows_seven_steps_and_the_back_flames_rise_and_sink_a_tenth_per_step()
    {
        var rig = new FurnaceRig(boss);
        var flame = boss.World.CreateEntity("MouthFlame");
        var back = boss.World.CreateEntity("BackFlames");
        rig.Fernus.mouthFlames = flame;
        rig.Fernus.backFlames = back;
        rig.Fernus.ExtinguishMouthFlames();
        boss.Run(0.1);

        rig.Fernus.StartRoutine(rig.Fernus.ExpandMouthFlame(7, 0f));
        rig.Fernus.StartRoutine(rig.Fernus.RaiseBackFlames(50));
        // All 50 rising steps must be done within these 6 s, or the sinking routine would move the
        // same entity while it still rose. The final height is -1.66831 + 5 - 2 = 1.33169.
        boss.Run(6);
        rig.Fernus.StartRoutine(rig.Fernus.ExtinguishBackFlames(20));
        boss.Run(3);

        Assert.Equal(7 * 3.87459e-5f, flame.LocalScale.X, 7);
        Assert.Equal(7 * 2.9662944e-5f, flame.LocalScale.Y, 7);
        // From the resting height the furnace's start gave them: 50 tenths up, 20 down.
        Assert.Equal(-1.66831f + 5f - 2f, back.Position.Y, 3);
    }
}
