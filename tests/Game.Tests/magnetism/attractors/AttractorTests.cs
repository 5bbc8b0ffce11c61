/*
 * Checks the attractor itself: which listener calls its charge changes cause, how its kinematic
 * state, corners and size follow from body, collider and scale, and how it behaves without a
 * proximity volume, with a glow and across scene exit. Each test owns a MagnetWorld and makes its
 * attractors with Box, whose setup callback adjusts the entity where a test needs it. Recorder is
 * the listener that writes down each call, so tests can compare whole call sequences in order.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Framework;
using Brassholm.Magnetism;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class AttractorTests
{
    [Fact]
    public void Set_charge_tells_only_real_changes_and_reset_tells_everyone_with_the_new_value_readable()
    {
        using var w = new MagnetWorld();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square);
        var first = new Recorder(box);
        var second = new Recorder(box);
        box.AddListener(first);
        box.AddListener(second);
        // Adding the same listener twice must not double its calls: both recorders are expected to
        // hold the same three entries.
        box.AddListener(first);

        // The box is already positive, so this call leaves no entry. ChargeReset to the current
        // negative charge does leave one, while SetChargeable(true) leaves none because the flag
        // is already true.
        box.SetCharge(Charge.Positive);
        box.SetCharge(Charge.Negative);
        box.ChargeReset(Charge.Negative);
        box.SetChargeable(true);
        box.SetChargeable(false);

        string[] expected = ["change Positive>Negative read Negative", "reset Negative read Negative", "chargeable False"];
        Assert.Equal(expected, first.Calls);
        Assert.Equal(expected, second.Calls);
    }

    [Fact]
    public void Without_a_body_up_the_chain_an_attractor_is_kinematic_with_the_unit_square_and_its_absolute_scale()
    {
        using var w = new MagnetWorld();
        // The null body makes the attractor kinematic, and the scale of -2 by 3 becomes a size of
        // 2 by 3 because the sign is dropped.
        var magnet = w.Box("Magnet", 0f, 0f, Charge.Negative, FieldShape.Circular, body: null, setup: a => a.Entity.LocalScale = new Vector3(-2f, 3f, 1f));

        Assert.True(magnet.isKinematic);
        Assert.False(magnet.useLocalBody);
        // Assert.Same asks for the shared square instance and not an equal copy, so changing these
        // corners in place would reach every other user of it.
        Assert.Same(MathOfPlanes.StandardSquare, magnet.verts);
        Assert.Equal(new Vector2(2f, 3f), magnet.size);
    }

    [Fact]
    public void A_body_takes_its_corners_and_scaled_size_from_its_box_collider()
    {
        using var w = new MagnetWorld();
        var box = w.Box("Box", 0f, 0f, Charge.Negative, FieldShape.Square, setup: a =>
        {
            var shape = a.Entity.Get<BoxShape>()!;
            shape.center = new Vector2(0.5f, 0f);
            shape.size = new Vector2(2f, 1f);
            a.Entity.LocalScale = new Vector3(1.5f, -2f, 1f);
        });

        Assert.False(box.isKinematic);
        // The corners are in local space without the scale: centre 0.5 plus or minus half the
        // width of 2 gives x from -0.5 to 1.5. Only size is scaled, 2 × 1.5 = 3 and 1 × |-2| = 2.
        Assert.Equal(MathOfPlanesTests.Quad((-0.5f, -0.5f), (-0.5f, 0.5f), (1.5f, 0.5f), (1.5f, -0.5f)), box.verts);
        Assert.Equal(new Vector2(3f, 2f), box.size);
    }

    [Fact]
    public void An_attractor_without_a_proximity_volume_says_so_and_still_takes_charges()
    {
        using var w = new MagnetWorld();
        var box = w.Box("Lonely", 0f, 0f, Charge.Positive, FieldShape.Square, volume: null);

        Assert.True(w.Log.Contains("'Lonely' is not connected to an AttractorProximity"));
        Assert.Null(box.neighbours);
        box.SetCharge(Charge.Negative);
        // Stepping with neighbours still null shows that the simulation copes with an attractor
        // that has no list.
        w.Run(2);
        Assert.Equal(Charge.Negative, box.charge);
    }

    [Fact]
    public void A_glow_on_a_child_is_attached_at_wake_with_a_buffer_and_the_charge_colour()
    {
        using var w = new MagnetWorld();
        Glow? glow = null;
        // The callback adds a sprite and a glow to a child but no buffer, so the asserts below
        // cover the attractor finding the glow and having a buffer on its own entity.
        var box = w.Box("Box", 0f, 0f, Charge.Negative, FieldShape.Square, setup: a =>
        {
            var child = w.World.CreateEntity("Glow", a.Entity);
            child.Add<SpriteDrawable>();
            glow = child.Add<Glow>();
        });

        Assert.Same(glow, box.glow);
        Assert.True(box.HasGlow());
        Assert.NotNull(box.magneticBuffer);
        Assert.Same(box.Entity.Get<MagneticBuffer>(), box.magneticBuffer);
        Assert.Contains(glow!, box.listeners);
        var tint = glow!.Entity.Get<SpriteDrawable>()!.Material.GetColor(Material.TintColorProperty);
        var blue = ChargeColors.ToColor(w.Colors.negativeColor);
        // Red, green and blue equal the negative charge colour and only alpha is halved, so an
        // alpha of 1 would become 0.5.
        Assert.Equal(blue with { A = blue.A * 0.5f }, tint);
    }

    [Fact]
    public void A_glow_attached_after_wake_still_gets_a_buffer_the_pair_step_feeds()
    {
        using var w = new MagnetWorld();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, setup: a => a.visualAffectiveness = 1f);
        var point = w.Box("Point", 1.2f, 0f, Charge.Negative, FieldShape.Circular, setup: a => a.visualAffectiveness = 1f);
        box.localBody!.Drag = float.PositiveInfinity;
        point.localBody!.Drag = float.PositiveInfinity;

        // The glow is created after Box has returned, so it has to attach itself to an attractor
        // that is already awake.
        var child = w.World.CreateEntity("Late Glow", box.Entity);
        child.Add<SpriteDrawable>();
        var glow = child.Add<Glow>();
        w.Run(4);

        Assert.Same(glow, box.glow);
        Assert.Same(box.Entity.Get<MagneticBuffer>(), box.magneticBuffer);
        // A buffer with default limits that steps without input reads 0.5. Zero is its lower
        // limit, reached here through the negative amount that the opposite charge 1.2 units away
        // adds.
        Assert.Equal(0f, box.magneticBuffer!.Strength, 1e-5f);
        Assert.Equal(0f, glow.alpha, 1e-5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_scene_restores_the_wake_charge_and_its_listeners_follow(bool ignoreSceneState)
    {
        using var w = new MagnetWorld();
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square, setup: a => a.ignoreSceneState = ignoreSceneState);
        var recorder = new Recorder(box);
        box.AddListener(recorder);
        box.OnSceneInit();
        box.SetCharge(Charge.Negative);

        box.OnSceneExit();

        Assert.Equal(Charge.Positive, box.charge);
        // The charge comes back through a reset and not through an ordinary change, so listeners
        // get OnChargeReset as their last call.
        Assert.Equal("reset Positive read Positive", recorder.Calls[^1]);
        // Scene exit disables the attractor unless it ignores the scene state, yet the charge is
        // restored in both cases. Entering again leaves it enabled either way.
        Assert.Equal(ignoreSceneState, box.Enabled);
        box.OnSceneEnter();
        Assert.True(box.Enabled);
    }

    /// <summary>
    /// Reads the attractor's charge inside the two charge callbacks, which proves that the new
    /// value is stored before listeners are told.
    /// </summary>
    internal sealed class Recorder(Attractor attractor) : IAttractorListener
    {
        public List<string> Calls { get; } = [];

        public void OnChargeChange(Charge oldCharge, Charge newCharge) =>
            Calls.Add("change " + oldCharge + ">" + newCharge + " read " + attractor.charge);

        public void OnChargeReset(Charge charge) => Calls.Add("reset " + charge + " read " + attractor.charge);

        public void OnChargeableChange(bool chargeable) => Calls.Add("chargeable " + chargeable);
    }
}
