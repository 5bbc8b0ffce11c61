/*
 * Checks the behaviours that change a material's or a camera effect's strength over time, and the
 * area that fades and holds a player. xUnit builds a new instance for each test, so each gets its
 * own world, where a frame is one step of 0.02 s and expected values come from speed × 0.02 ×
 * frames. The helpers at the end build an entity while it is inactive, since the fades take their
 * starting values when they wake. A test then starts a fade, runs frames and reads the material.
 * The area tests use the world of an AreaFixture instead.
 */
using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Triggers;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class FadeTests : IDisposable
{
    private readonly LogCapture capture = new();
    private readonly World world;

    // Frames of 0.02 s, one physics step each.
    public FadeTests() => world = GameWorld.Create(capture, frameLengthNanoseconds: 20_000_000);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_never_faded_fade_told_to_fade_out_dips_below_zero_and_stops_in_that_frame(bool destroy)
    {
        // The material starts at alpha 1, but the fade counts from its own currentAlpha, which is
        // still 0 here. One step at the default speed takes 0.5 × 0.02 = 0.01 off, so the material
        // jumps from 1 to -0.01 and is not clamped to 0.
        var (fade, material) = Faded("Screen", new ColorRgba(1f, 1f, 1f, 1f));
        world.RunFrame();

        if (destroy)
        {
            fade.FadeOutAndDestroy();
        }
        else
        {
            fade.FadeOut();
        }

        world.RunFrame();

        Assert.Equal(-0.01f, material.Color.A, 1e-6f);
        Assert.False(fade.fadeOut);
        // Only the destroying variant removes the entity, in the same frame that ends the fade.
        Assert.Equal(!destroy, fade.Entity.IsAlive);
    }

    [Fact]
    public void A_covered_screen_set_opaque_clears_in_one_over_the_speed_and_is_removed()
    {
        var (fade, material) = Faded("Screen", new ColorRgba(0f, 0f, 0f, 1f));
        fade.fadeSpeed = 2f;
        // Without this the fade would start from 0 and end in its first frame. From 1, each step
        // takes 2 × 0.02 = 0.04: 24 steps leave 0.04 and the entity alive, and the 25th reaches 0
        // and destroys it.
        fade.SetCurrentAlpha(1f);
        fade.FadeOutAndDestroy();

        world.RunFrames(24);
        Assert.True(fade.Entity.IsAlive);
        Assert.Equal(0.04f, material.Color.A, 1e-5f);

        world.RunFrame();
        Assert.False(fade.Entity.IsAlive);
        Assert.Equal(0f, material.Color.A, 1e-5f);
    }

    [Fact]
    public void A_fade_in_stops_at_the_first_step_reaching_the_wake_alpha()
    {
        // maxAlpha is taken from the alpha the material has when the fade wakes, and is the level
        // at which a fade in ends.
        var (fade, material) = Faded("Sign", new ColorRgba(0.2f, 0.4f, 0.6f, 0.6f));
        Assert.Equal(0.6f, fade.maxAlpha);
        fade.FadeInn(1f);

        var before = 0f;
        // At speed 1 a step adds 0.02, so 0.6 takes about 30 frames; the limit of 40 keeps a fade
        // that does not end from looping for ever. The value before the last step shows that no
        // earlier step had reached 0.6.
        for (var frame = 0; frame < 40 && fade.fadeInn; frame++)
        {
            before = material.Color.A;
            world.RunFrame();
        }

        Assert.False(fade.fadeInn);
        Assert.True(before < 0.6f);
        // Allows an overshoot of one step, as rounding in the sum decides whether the 30th step
        // already counts as reaching 0.6.
        Assert.InRange(material.Color.A, 0.6f, 0.62f);
        Assert.Equal((0.2f, 0.4f, 0.6f), (material.Color.R, material.Color.G, material.Color.B));
        world.RunFrames(5);
        Assert.Equal(fade.currentAlpha, material.Color.A);
    }

    [Fact]
    public void With_both_flags_set_the_fade_out_runs()
    {
        var (fade, material) = Faded("Sign", ColorRgba.White);
        // 0.5 leaves room both ways: five steps of 0.01 give 0.45 if only the fade out runs, 0.55
        // for the fade in, and 0.5 if both ran.
        fade.currentAlpha = 0.5f;
        fade.fadeInn = true;
        fade.fadeOut = true;

        world.RunFrames(5);

        Assert.Equal(0.45f, material.Color.A, 1e-5f);
    }

    [Fact]
    public void Flags_stored_with_a_fade_are_cleared_when_it_wakes_and_a_zero_start_hides_it_before_its_first_frame()
    {
        var entity = world.CreateEntity("Stored");
        // The fields are set while the entity is inactive, so that waking meets them as stored
        // values. Setting the flags after activation would start real fades.
        entity.SetActive(false);
        var drawable = entity.Add<SpriteDrawable>();
        drawable.Material.SetColor(Material.TintColorProperty, new ColorRgba(0.1f, 0.2f, 0.3f, 0.9f));
        var fade = entity.Add<Fade>();
        fade.mode = FadeMode.TintColor;
        fade.startAsZeroAlpha = true;
        fade.fadeInn = true;
        fade.fadeOut = true;
        entity.SetActive(true);

        // Hidden in the activation itself: an object made during a frame is drawn in that frame, before its start.
        Assert.False(fade.fadeInn || fade.fadeOut);
        // The maximum is still the 0.9 from before the hiding, so waking has to read the alpha
        // before it writes 0.
        Assert.Equal(0.9f, fade.maxAlpha);
        Assert.Equal(new ColorRgba(0.1f, 0.2f, 0.3f, 0f), drawable.Material.GetColor(Material.TintColorProperty));
        // Had either flag survived waking, this frame would move the alpha by a step.
        world.RunFrame();
        Assert.Equal(new ColorRgba(0.1f, 0.2f, 0.3f, 0f), drawable.Material.GetColor(Material.TintColorProperty));
        // 0.5 × 0.02 = 0.01: the fade in starts from the hidden alpha of 0, and red, green and
        // blue stay as they were.
        fade.FadeInn(0.5f);
        world.RunFrame();
        Assert.Equal(new ColorRgba(0.1f, 0.2f, 0.3f, 0.01f), drawable.Material.GetColor(Material.TintColorProperty));
    }

    [Fact]
    public void A_pause_holds_every_fade()
    {
        var (fade, material) = Faded("Sign", ColorRgba.White);
        var sepia = Sepia(0f);
        var colour = Colored(ColorRgba.White, f => { });
        fade.FadeInn();
        sepia.FadeInn();
        colour.Fade(new ColorRgba(0f, 0f, 0f, 1f));
        // Three frames get the fades under way first, so that the pause is tested on values in
        // motion.
        world.RunFrames(3);
        var held = (material.Color.A, sepia.target!.Amount, colour.mat!.Color);

        world.Clock.TimeScale = 0;
        world.RunFrames(20);

        // Compared without a tolerance, as a time scale of 0 must make the 20 frames add exactly
        // nothing.
        Assert.Equal(held, (material.Color.A, sepia.target!.Amount, colour.mat!.Color));
    }

    [Fact]
    public void Fading_one_object_leaves_another_that_shares_its_material_alone()
    {
        var shared = new Material("Sign");
        var a = world.CreateEntity("A");
        a.Add<SpriteDrawable>().SharedMaterial = shared;
        var fade = a.Add<Fade>();
        var b = world.CreateEntity("B");
        var other = b.Add<SpriteDrawable>();
        other.SharedMaterial = shared;
        fade.FadeOut();
        // Called after FadeOut here but before the fade out in the clearing test: what counts is
        // the alpha at the next step. Ten steps of 0.01 then bring 1 down to 0.9, in the copy of
        // the material that belongs to A.
        fade.SetCurrentAlpha(1f);

        world.RunFrames(10);

        Assert.Equal(1f, shared.Color.A);
        Assert.False(other.HasOwnMaterial);
        Assert.Equal(0.9f, a.Get<SpriteDrawable>()!.Material.Color.A, 1e-5f);
    }

    [Fact]
    public void A_sepia_fade_rises_to_its_maximum_and_falls_to_zero()
    {
        var sepia = Sepia(0.2f);
        // The counter starts at the amount the effect has at wake, not at 0. The remaining 0.4 to
        // the maximum takes 20 of the 25 frames at 0.02 a step.
        Assert.Equal(0.2f, sepia.currentSepia);
        sepia.maxSepia = 0.6f;
        sepia.FadeInn(1f);
        world.RunFrames(25);
        Assert.False(sepia.fadeInn);
        Assert.Equal(0.6f, sepia.target!.Amount, 1e-5f);

        sepia.FadeOut();
        world.RunFrames(40);
        Assert.False(sepia.fadeOut);
        // Unlike Fade, which may end below zero, the sepia amount has to stop between 0 and the
        // threshold.
        Assert.InRange(sepia.target.Amount, 0f, Fade.FadeOutThreshold);
    }

    [Theory]
    [InlineData(false, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(true, 0f, 0f, 1f, 0f)]
    public void A_colour_fader_blends_from_the_wake_colour_or_from_the_transparent_target(bool transparencyOnly, float r, float g, float b, float a)
    {
        var fader = Colored(new ColorRgba(0.5f, 0.5f, 0.5f, 1f), f => f.transparencyOnly = transparencyOnly);
        var target = new ColorRgba(0f, 0f, 1f, 1f);

        // With transparencyOnly the blend starts from the target colour at alpha 0, so only the
        // opacity changes; otherwise it starts from the colour at wake. Either start is fixed
        // within the call, before a frame runs.
        fader.Fade(target);
        Assert.Equal(new ColorRgba(r, g, b, a), fader.fromColor);
        // Each frame moves the blend by 0.06, so eight give 0.48. In the first case the red tells,
        // going from 0.5 to 0.5 × 0.52 = 0.26 while alpha stays 1; in the second the alpha does,
        // going from 0 to 0.48 while red stays 0.
        world.RunFrames(8);
        var halfway = ColorRgba.Lerp(fader.fromColor, target, 0.48f);
        Assert.Equal(halfway.A, fader.mat!.Color.A, 1e-5f);
        Assert.Equal(halfway.R, fader.mat.Color.R, 1e-5f);

        // That makes 17 frames: 16 reach 0.96 and the 17th passes 1. It must write the exact
        // target, clear the flag and put the counter back to 0 for the next fade.
        world.RunFrames(9);
        Assert.Equal((target, false, 0f), (fader.mat.Color, fader.fading, fader.colorFadeCounter));
    }

    [Fact]
    public void A_colour_fader_in_tint_mode_sets_and_resets_the_tint()
    {
        var fader = Colored(ColorRgba.White, f => f.tintColorMode = true, tint: new ColorRgba(0.2f, 0.2f, 0.2f, 1f));
        var red = new ColorRgba(1f, 0f, 0f, 1f);
        fader.SetColor(red);
        Assert.Equal(red, fader.mat!.GetColor(Material.TintColorProperty));
        Assert.Equal(ColorRgba.White, fader.mat.Color);

        fader.Fade(new ColorRgba(0f, 1f, 0f, 1f));
        world.RunFrames(4);
        // Reset comes at 4 × 0.06 = 0.24 of the blend to green. Four more frames are too few for a
        // fade back, so the tint must have jumped to its wake value, and they would expose a blend
        // that went on.
        fader.Reset();
        world.RunFrames(4);

        Assert.Equal((new ColorRgba(0.2f, 0.2f, 0.2f, 1f), false), (fader.mat.GetColor(Material.TintColorProperty), fader.fading));
    }

    [Fact]
    public void A_material_fader_writes_only_changes_and_only_to_the_renderers_it_found_at_wake()
    {
        var root = world.CreateEntity("Ruins");
        // Inactive until the tree is built, so that the fader wakes with Hidden switched off and
        // Late not yet made. That leaves two materials, those of the root and Pillar.
        root.SetActive(false);
        var own = root.Add<MeshDrawable>();
        var child = world.CreateEntity("Pillar", root).Add<MeshDrawable>();
        var hidden = world.CreateEntity("Hidden", root);
        hidden.SetActive(false);
        var hiddenMesh = hidden.Add<MeshDrawable>();
        var fader = root.Add<MaterialFader>();
        root.SetActive(true);
        Assert.Equal(2, fader.materials.Length);

        var late = world.CreateEntity("Late", root).Add<MeshDrawable>();
        hidden.SetActive(true);
        // A colour written from outside survives as long as the fader's alpha stays the same.
        own.Material.Color = new ColorRgba(0.3f, 0.4f, 0.5f, 0.7f);
        world.RunFrames(3);
        Assert.Equal(0.7f, own.Material.Color.A);

        // The change replaces the alpha but keeps the red, green and blue set in the meantime. The
        // two renderers missed at wake stay at 1, though both are active below the root by now.
        fader.alpha = 0.25f;
        world.RunFrame();

        Assert.Equal(new ColorRgba(0.3f, 0.4f, 0.5f, 0.25f), own.Material.Color);
        Assert.Equal(0.25f, child.Material.Color.A);
        Assert.Equal((1f, 1f), (late.Material.Color.A, hiddenMesh.Material.Color.A));
    }

    [Fact]
    public void A_fade_area_fades_in_and_holds_the_player_then_fades_out_and_releases_on_escape()
    {
        using var fixture = new AreaFixture();
        var (fade, material) = Faded(fixture.World, "Sign", ColorRgba.White);
        fade.fadeSpeed = 2f;
        var holder = fixture.Object("Area", active: false);
        holder.LocalScale = new System.Numerics.Vector3(4, 4, 1);
        holder.Add<BoxShape>().trigger = true;
        holder.Add<FadeArea>().fade = fade;
        holder.SetActive(true);
        var player = fixture.Body<Player>("P", 0);
        var input = player.Entity.Add<PlayerInputController>();
        player.buttons = input;

        // At speed 2, 0.3 s can add at most 0.6; the lower bound leaves 0.05 s for the area to
        // notice the player.
        fixture.World.RunFramesUntil(0.3);
        Assert.True(input.blocked);
        Assert.InRange(material.Color.A, 0.5f, 0.6f);

        fixture.Play("move P 10 0; at 0.4");
        Assert.False(input.blocked);
        Assert.True(fade.fadeOut);
        // At most 0.8 can have built up by 0.4 s, and speed 2 clears that in another 0.4 s. A
        // finished fade out may lie below 0, so only an upper bound is checked.
        fixture.World.RunFramesUntil(1.0);
        Assert.False(fade.fadeOut);
        Assert.True(material.Color.A <= 0f);
        Assert.Empty(fixture.Capture.At(LogLevel.Error));
    }

    [Fact]
    public void A_fade_area_without_a_fade_names_its_object_and_still_holds_the_player()
    {
        using var fixture = new AreaFixture();
        // No fade is assigned, so the area logs an error with its own path. Holding the input must
        // not depend on the fade.
        fixture.Area<FadeArea>("Bare");
        var player = fixture.Body<Player>("P", 0);
        player.buttons = player.Entity.Add<PlayerInputController>();
        fixture.World.RunFramesUntil(0.1);
        Assert.True(player.buttons.blocked);
        Assert.Contains(fixture.Capture.At(LogLevel.Error), e => e.Message.Contains("/Bare", StringComparison.Ordinal));
    }

    private (Fade Fade, Material Material) Faded(string name, ColorRgba color) => Faded(world, name, color);

    private static (Fade Fade, Material Material) Faded(World w, string name, ColorRgba color)
    {
        var entity = w.CreateEntity(name);
        entity.SetActive(false);
        var drawable = entity.Add<SpriteDrawable>();
        // Set before activation, because waking reads the maximum alpha from this colour.
        drawable.Material.Color = color;
        var fade = entity.Add<Fade>();
        entity.SetActive(true);
        return (fade, drawable.Material);
    }

    private SepiaFade Sepia(float amount)
    {
        var camera = world.CreateEntity("Camera");
        camera.SetActive(false);
        var effect = camera.Add<SepiaEffect>();
        effect.Amount = amount;
        var sepia = camera.Add<SepiaFade>();
        // The target and its amount must be there before waking, which copies the amount into
        // currentSepia.
        sepia.target = effect;
        camera.SetActive(true);
        return sepia;
    }

    private ColorFader Colored(ColorRgba main, Action<ColorFader> setup, ColorRgba? tint = null)
    {
        var entity = world.CreateEntity("Tinted");
        entity.SetActive(false);
        var drawable = entity.Add<MeshDrawable>();
        drawable.Material.Color = main;
        if (tint is { } t)
        {
            drawable.Material.SetColor(Material.TintColorProperty, t);
        }

        var fader = entity.Add<ColorFader>();
        // Runs before activation, so that the mode it sets already decides which colour is
        // remembered at wake, such as the tint that Reset returns to.
        setup(fader);
        entity.SetActive(true);
        return fader;
    }
}
