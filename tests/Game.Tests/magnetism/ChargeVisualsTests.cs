/*
 * Pins how visuals follow an attractor: swapped materials, swapped sprite frames, the flicker of a
 * zap and the tint of a glow. Each test builds its own magnet world, hangs the visual on a box or
 * a parent, then changes the charge or calls the update directly and reads the drawable. Charge
 * changes reach the visual within the call, so most checks need no frame in between.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class ChargeVisualsTests
{
    [Fact]
    public void A_charged_texture_keeps_its_authored_material_until_the_first_change_or_reset()
    {
        using var w = new MagnetWorld();
        var authored = new Material("Authored");
        var red = new Material("Red");
        var blue = new Material("Blue");
        var grey = new Material("Grey");
        MeshDrawable? drawable = null;
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, setup: a =>
        {
            var child = w.World.CreateEntity("Texture", a.Entity);
            drawable = child.Add<MeshDrawable>();
            drawable.SharedMaterial = authored;
            var texture = child.Add<ChargedTexture>();
            texture.positiveMaterial = red;
            texture.negativeMaterial = blue;
            texture.neutralMaterial = grey;
        });
        // The box is positive and a red material is assigned, so three frames without a swap show
        // that start-up alone does not apply it.
        w.Run(3);
        Assert.Same(authored, drawable!.SharedMaterial);

        box.SetCharge(Charge.Negative);
        Assert.Same(blue, drawable.SharedMaterial);
        box.ChargeReset(Charge.Neutral);
        Assert.Same(grey, drawable.SharedMaterial);
        // Leaving the scene takes the box back to its initial positive charge. That counts as a
        // reset, so red appears and not the authored material.
        box.OnSceneExit();
        Assert.Same(red, drawable.SharedMaterial);
    }

    [Theory]
    [InlineData("box_pos", Charge.Negative, "box_neg", "box_pos")]
    [InlineData("box_neg", Charge.Neutral, "box_off", "box_pos")]
    [InlineData("box_off", Charge.Negative, "box_neg", "box_pos")]
    [InlineData("magnet_pos", Charge.Negative, "magnet_neg", "magnet_pos")]
    [InlineData("magnet_off", Charge.Neutral, "magnet_off", "magnet_pos")]
    [InlineData("tile", Charge.Negative, "tile", "tile")]
    public void A_charged_frame_follows_every_charge_change_and_reset_and_other_frames_stay(string shown, Charge next, string expected, string afterReset)
    {
        using var w = new MagnetWorld();
        SpriteDrawable? sprite = null;
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, setup: a =>
        {
            sprite = a.Entity.Add<SpriteDrawable>();
            sprite.FrameName = shown;
        });
        w.Run(1);

        // The ending of the frame name is replaced whatever it was, even where it disagrees with
        // the box's positive charge: box_off becomes box_neg. A name without such an ending, like
        // tile, is left alone.
        box.SetCharge(next);
        Assert.Equal(expected, sprite!.FrameName);
        box.ChargeReset(Charge.Positive);
        Assert.Equal(afterReset, sprite.FrameName);
    }

    [Theory]
    [InlineData(0.5f, false, 0.1061f)]
    [InlineData(1f, true, 0.8f)]
    [InlineData(1f, false, 0.6f)]
    [InlineData(0f, false, 0.06f)]
    [InlineData(0f, true, 0.08f)]
    public void Zap_alpha_follows_the_buffer_and_its_scale_jitters_by_a_tenth_of_it(float strength, bool forced, float alpha)
    {
        using var w = new MagnetWorld();
        var parent = w.World.CreateEntity("Suit");
        var buffer = parent.Add<MagneticBuffer>();
        var zapObject = w.World.CreateEntity("Zap", parent);
        var drawable = zapObject.Add<SpriteDrawable>();
        var zap = zapObject.Add<Zap>();
        zap.isForced = forced;
        // The strength is written straight into the buffer and no frame is run, so nothing
        // recomputes it before the zap reads it.
        buffer.dynamicStrength = strength;

        // The jitter is random, so the bounds are tried 20 times; this also shows that it does not
        // build up from call to call. An alpha of 0.8 allows 0.92 to 1.08. The expected alphas fit
        // 0.6, or 0.8 when forced, times strength to the power 2.5 (0.5 gives 0.1768, hence
        // 0.1061), with a tenth of the full value left at zero strength.
        for (var i = 0; i < 20; i++)
        {
            zap.ColorUpdate();
            Assert.Equal(alpha, drawable.Material.GetColor(Material.TintColorProperty).A, 1e-4f);
            var scale = zapObject.LocalScale;
            Assert.InRange(scale.X, 1f - (alpha / 10f) - 1e-6f, 1f + (alpha / 10f) + 1e-6f);
            Assert.InRange(scale.Y, 1f - (alpha / 10f) - 1e-6f, 1f + (alpha / 10f) + 1e-6f);
            Assert.Equal(1f, scale.Z);
        }
    }

    [Fact]
    public void Glow_alpha_writes_only_changes_of_at_least_a_256th_step()
    {
        using var w = new MagnetWorld();
        // Filled by the setup callback, which has to run before Box returns because glow is
        // dereferenced straight afterwards.
        Glow? glow = null;
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, setup: a =>
        {
            var child = w.World.CreateEntity("Glow", a.Entity);
            child.Add<SpriteDrawable>();
            glow = child.Add<Glow>();
        });
        var material = glow!.Entity.Get<SpriteDrawable>()!.Material;
        var red = ChargeColors.ToColor(w.Colors.positiveColor);

        // 0.501 is 0.001 away from 0.5, less than a 256th (about 0.0039), so the property reads
        // 0.5 and the tint stays at half of the colour's own alpha.
        glow.alpha = 0.501f;
        Assert.Equal(0.5f, glow.alpha);
        Assert.Equal(red.A * 0.5f, material.GetColor(Material.TintColorProperty).A);

        glow.alpha = 0.25f;
        Assert.Equal(red with { A = red.A * 0.25f }, material.GetColor(Material.TintColorProperty));

        // The new charge brings a new colour, but the alpha set earlier must survive and scale the
        // blue as it did the red.
        box.SetCharge(Charge.Negative);
        var blue = ChargeColors.ToColor(w.Colors.negativeColor);
        Assert.Equal(blue with { A = blue.A * 0.25f }, material.GetColor(Material.TintColorProperty));
    }
}
