/*
 * Checks how a resetter puts its listed attractors back to their starting charge and pose when a
 * player enters, and how it holds their bodies with a temporary drag for a few steps. The
 * constructor builds a box, a resetter that lists it, an activator that targets the resetter, and
 * a player. A player at the activator arms the resetter, and only then does a player at the
 * resetter restore anything. Disturb takes the box out of its starting state first, so that a
 * restore can be seen.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class AttractorResetterTests : IDisposable
{
    private readonly MagnetWorld w = new();
    private readonly Attractor box;
    private readonly PhysicsBody body;
    private readonly AttractorResetter resetter;
    private readonly AttractorResetterActivator activator;
    private readonly Player player;

    public AttractorResetterTests()
    {
        // The linear and angular drags differ, 0.3 and 0.7, so a restore that mixed them up would
        // fail the tests.
        box = w.Box("Box", 1, 0, Charge.Positive, FieldShape.Square, volume: null, setup: a =>
        {
            var b = a.Entity.Get<PhysicsBody>()!;
            b.Drag = 0.3f;
            b.AngularDrag = 0.7f;
        });
        body = box.Entity.Get<PhysicsBody>()!;
        var resetterObject = w.World.CreateEntity("Resetter");
        // The resetter stays inactive until its list is filled, so it wakes with the box already
        // listed.
        resetterObject.SetActive(false);
        resetter = resetterObject.Add<AttractorResetter>();
        resetter.attractors = [box];
        resetterObject.SetActive(true);
        activator = w.World.CreateEntity("Activator").Add<AttractorResetterActivator>();
        activator.target = resetter;
        player = PlayerFixture.Player(w.World, new Vector3(0, 10, 0));
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void Before_the_activator_nothing_is_restored_and_other_colliders_do_nothing()
    {
        Disturb();
        resetter.Entered(player.Entity);
        Assert.Equal(Charge.Negative, box.charge);

        // The dirty flag is the armed state. The box leaves it false at the activator, and once
        // the player has set it, the box still triggers no restore at the resetter.
        activator.Entered(box.Entity);
        Assert.False(resetter.dirty);
        activator.Entered(player.Entity);
        resetter.Entered(box.Entity);
        Assert.Equal(Charge.Negative, box.charge);
        Assert.Equal(0.3f, body.Drag);
    }

    [Fact]
    public void Each_player_entry_once_armed_restores_charge_and_pose_and_holds_the_body_five_steps()
    {
        activator.Entered(player.Entity);
        // The second pass shows that one use does not disarm the resetter, and that the second
        // hold also ends at 0.3 and 0.7 rather than at the hold drag.
        for (var entry = 0; entry < 2; entry++)
        {
            Disturb();
            resetter.Entered(player.Entity);

            Assert.Equal(Charge.Positive, box.charge);
            Assert.Equal(new Vector3(1, 0, 0), box.Entity.Position);
            Assert.Equal(Quaternion.Identity, box.Entity.Rotation);
            Assert.Equal(AttractorResetter.HoldDrag, body.Drag);
            Assert.Equal(AttractorResetter.HoldDrag, body.AngularDrag);

            // The physics library moves a body by its old velocity before the drag slows it, so the first held
            // step still carries it a little way; after that it stays put.
            w.Run(1);
            var held = body.StepPosition;
            Assert.True(Vector3.Distance(held, new Vector3(1, 0, 0)) < 0.1f);
            w.Run(3);
            Assert.True(Vector3.Distance(held, body.StepPosition) < 0.005f, "held in place");
            Assert.Equal(AttractorResetter.HoldDrag, body.Drag);

            // Four steps have run with the hold drag still set; after the sixth the old drags are
            // back, which brackets the end of the five-step hold.
            w.Run(2);
            Assert.Equal(0.3f, body.Drag);
            Assert.Equal(0.7f, body.AngularDrag);
        }
    }

    [Fact]
    public void A_hold_cut_short_by_the_resetter_going_inactive_still_gives_the_bodies_their_drags_back()
    {
        activator.Entered(player.Entity);
        Disturb();
        resetter.Entered(player.Entity);
        w.Run(2);
        Assert.Equal(AttractorResetter.HoldDrag, body.Drag);

        // No step runs between this call and the asserts, so the deactivation itself has to give
        // the drags back.
        resetter.Entity.SetActive(false);

        Assert.Equal(0.3f, body.Drag);
        Assert.Equal(0.7f, body.AngularDrag);
    }

    [Fact]
    public void A_missing_listed_attractor_is_named_in_a_warning_and_the_others_are_still_restored()
    {
        var other = w.World.CreateEntity("Other");
        other.SetActive(false);
        var second = other.Add<AttractorResetter>();
        second.attractors = [null, box];
        other.SetActive(true);
        Assert.Equal("AttractorResetter '/Other' lists a missing attractor at index 0", Assert.Single(w.Log.At(LogLevel.Warning)).Message);
        // The fixture's activator targets the other resetter, so this one is armed directly.
        second.dirty = true;
        Disturb();

        second.Entered(player.Entity);

        Assert.Equal(Charge.Positive, box.charge);
        Assert.Equal(new Vector3(1, 0, 0), box.Entity.Position);
    }

    /// <summary>
    /// Changes charge, position, rotation and velocity, then lets one step pass, so a restore has
    /// to undo a state the simulation has already worked with.
    /// </summary>
    private void Disturb()
    {
        box.SetCharge(Charge.Negative);
        box.Entity.Position = new Vector3(4, 2, 0);
        box.Entity.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        body.Velocity = new Vector2(3, 1);
        w.Run(1);
    }
}
