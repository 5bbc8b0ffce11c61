/*
 * Checks how a glow sprite follows its attractor: the charge picks a configured colour, and the
 * sprite's tint is that colour with its alpha multiplied by the glow's own alpha. Tests build a
 * box with a glow below it, change one of them, and compare currentColor with the tint in the
 * material. GlowChild prepares a glow while it is inactive because it attaches and takes its
 * colour on waking. The authoring test builds a second world and takes only the colour
 * configuration from the field w.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Magnetism;
using Brassholm.Magnetism;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class GlowTests : IDisposable
{
    private static readonly ColorRgba Sentinel = new(0.3f, 0.3f, 0.3f, 0.3f);

    private readonly MagnetWorld w = new();

    public GlowTests()
    {
        // The three colours differ in alpha too, so that a mixed-up charge or a missing alpha
        // factor shows in the tint.
        w.Colors.positiveColor = new Vector4(0.9f, 0.2f, 0.1f, 0.8f);
        w.Colors.negativeColor = new Vector4(0.1f, 0.3f, 0.9f, 1f);
        w.Colors.neutralColor = new Vector4(0.7f, 0.7f, 0.6f, 0.5f);
    }

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(Charge.Positive)]
    [InlineData(Charge.Negative)]
    [InlineData(Charge.Neutral)]
    public void A_reset_shows_the_configured_colour_of_the_charge_whatever_came_before(Charge charge)
    {
        var (box, glow) = GlowingBox(Charge.Positive);
        // Moved to negative first, so that the positive case also has to change something.
        box.SetCharge(Charge.Negative);

        box.ChargeReset(charge);

        var expected = ChargeColors.ToColor(charge switch
        {
            Charge.Positive => w.Colors.positiveColor,
            Charge.Negative => w.Colors.negativeColor,
            _ => w.Colors.neutralColor,
        });
        Assert.Equal(expected, glow.currentColor);
        // currentColor keeps the configured alpha and just the tint carries the factor, here the
        // glow's starting alpha of 0.5. For positive that is 0.8 × 0.5 = 0.4.
        Assert.Equal(expected with { A = expected.A * 0.5f }, Tint(glow));
    }

    [Theory]
    [InlineData(0.503f, false)]
    [InlineData(0.504f, true)]
    [InlineData(0.4999f, true)]
    public void Alpha_writes_the_tint_only_when_it_moves_into_another_256th(float value, bool writes)
    {
        var (_, glow) = GlowingBox(Charge.Positive);
        Assert.Equal(0.5f, glow.alpha);
        // 0.5 is 128/256. 0.503 is 128.8 of them and stays in the same 256th, while 0.504 is
        // 129.02 and 0.4999 is 127.97, so both cross a boundary. The sentinel goes straight into
        // the material, so a write by the setter replaces it.
        glow.renderer!.Material.SetColor(Material.TintColorProperty, Sentinel);

        glow.alpha = value;

        // A change that is too small is dropped altogether: the property still reads 0.5.
        Assert.Equal(writes ? value : 0.5f, glow.alpha);
        Assert.Equal(writes, Tint(glow) != Sentinel);
        if (writes)
        {
            Assert.Equal(glow.currentColor.A * value, Tint(glow).A, 1e-6f);
        }
    }

    [Fact]
    public void Making_the_attractor_unchargeable_leaves_the_glow_as_it_was()
    {
        var (box, glow) = GlowingBox(Charge.Negative);
        var before = (glow.currentColor, Tint(glow));

        box.SetChargeable(false);

        Assert.Equal(before, (glow.currentColor, Tint(glow)));
    }

    [Fact]
    public void Each_glow_tints_its_own_copy_of_a_shared_material()
    {
        var shared = new Material("GlowShared");
        // A glow that wrote to the shared material would overwrite this sentinel, and both glows
        // would show the colour written last.
        shared.SetColor(Material.TintColorProperty, Sentinel);
        var (_, red) = GlowingBox(Charge.Positive, shared);
        var (_, blue) = GlowingBox(Charge.Negative, shared);

        Assert.Equal(Sentinel, shared.GetColor(Material.TintColorProperty));
        Assert.NotEqual(Tint(red), Tint(blue));
    }

    [Fact]
    public void A_refreshed_glow_replaces_the_attractors_glow_and_a_preset_one_attaches_only_to_a_glowless_attractor()
    {
        var (box, first) = GlowingBox(Charge.Positive);
        var other = w.Box("Other", 5f, 0f, Charge.Negative, FieldShape.Square);

        // This glow hangs below Other but is aimed at box, which already has one: it keeps its
        // preset target, yet box keeps its first glow.
        var preset = GlowChild(other.Entity, "Preset", target: box);
        Assert.Same(first, box.glow);
        Assert.Same(box, preset.targetAttractor);

        // With no target, the glow finds the attractor above it and takes the place of the glow
        // already there. Refreshing the first one takes the place back, so the last to refresh
        // wins.
        var second = GlowChild(box.Entity, "Second", target: null);
        Assert.Same(second, box.glow);

        first.Refresh();
        Assert.Same(first, box.glow);

        var glowless = w.Box("Glowless", -5f, 0f, Charge.Negative, FieldShape.Square);
        // The preset target beats the parent: the glow sits below the positive box but attaches to
        // the negative one and takes its colour.
        var aimed = GlowChild(box.Entity, "Aimed", target: glowless);
        Assert.Same(aimed, glowless.glow);
        Assert.Same(first, box.glow);
        var blue = ChargeColors.ToColor(w.Colors.negativeColor);
        Assert.Equal(blue, aimed.currentColor);
    }

    [Fact]
    public void A_glow_with_no_attractor_above_it_stays_unattached_and_leaves_its_material_alone()
    {
        var loose = w.World.CreateEntity("Loose");
        var drawable = loose.Add<SpriteDrawable>();
        var glow = loose.Add<Glow>();

        // A refresh must cope with finding no attractor, and must not give the drawable a material
        // of its own.
        glow.Refresh();

        Assert.Null(glow.targetAttractor);
        Assert.False(drawable.HasOwnMaterial);
    }

    [Fact]
    public void The_physics_step_drives_the_alpha_from_the_magnetic_buffer()
    {
        var (box, glow) = GlowingBox(Charge.Positive);
        // The physics step passes the idle strength on as the glow's alpha; the tint's alpha is
        // then 0.8 × 0.25 = 0.2.
        box.magneticBuffer!.idleStrength = 0.25f;
        w.Run(2);
        Assert.Equal(0.25f, glow.alpha, 1e-6f);
        Assert.Equal(glow.currentColor.A * 0.25f, Tint(glow).A, 1e-6f);
    }

    [Fact]
    public void While_authoring_a_charge_tints_the_shared_material()
    {
        using var authoring = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), Authoring = true });
        // This world is separate from the one in w, so the colours have to be added to its
        // resources too.
        authoring.Resources.Add(ColorConfig.AssetPath, w.Colors);
        var shared = new Material("GlowShared");
        var entity = authoring.CreateEntity("Glow");
        var sprite = entity.Add<SpriteDrawable>();
        sprite.SharedMaterial = shared;
        var glow = entity.Add<Glow>();

        // No attractor is involved: setting the charge recolours at once, without a frame. In play
        // the tint goes to the sprite's own copy, but while authoring it goes to the shared
        // material.
        glow.charge = Charge.Negative;

        var blue = ChargeColors.ToColor(w.Colors.negativeColor);
        Assert.Equal(blue with { A = blue.A * 0.5f }, shared.GetColor(Material.TintColorProperty));
        Assert.False(sprite.HasOwnMaterial);
    }

    private static ColorRgba Tint(Glow glow) => glow.renderer!.Material.GetColor(Material.TintColorProperty);

    private (Attractor Box, Glow Glow) GlowingBox(Charge charge, Material? shared = null)
    {
        Glow? glow = null;
        // The result relies on w.Box calling the setup before it returns; otherwise glow would
        // still be null.
        var box = w.Box("Box", 0f, 0f, charge, FieldShape.Square, setup: a => glow = GlowChild(a.Entity, "Glow", null, shared));
        return (box, glow!);
    }

    private Glow GlowChild(Entity parent, string name, Attractor? target, Material? shared = null)
    {
        var child = w.World.CreateEntity(name, parent);
        // Inactive until the material and target are set, as waking uses both. A null target makes
        // the glow look for an attractor above it.
        child.SetActive(false);
        var sprite = child.Add<SpriteDrawable>();
        sprite.SharedMaterial = shared;
        var glow = child.Add<Glow>();
        glow.targetAttractor = target;
        child.SetActive(true);
        return glow;
    }
}
