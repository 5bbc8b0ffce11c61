/*
 * Runs a world frame by frame to check how a mirror answers the player's staff beam: it sends out
 * a reflection whose tip charges what it meets, changes colour with the incoming charge, and goes
 * when the beam stops or the scene exits. Each test builds its mirror with Fixture, puts a box
 * above the impact point, presses a charge key and waits for the box to be charged before reading
 * the mirror's fields. The reflection's beam and tip are kept in locals, because the tests check
 * those same objects again after they should have been removed.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class MirrorTests
{
    private const int Negative = KeyCodes.LeftArrow;

    [Fact]
    public void A_negative_beam_on_the_mirror_turns_up_onto_a_box_and_charges_it_and_the_reflection_goes_the_frame_after_the_player_stops()
    {
        using var f = Fixture(out var mirror);
        // The mirror's solid has its left face at x = 2.8, which is where the staff's beam stops,
        // so a box at that x lies straight above the impact and in the reflection's way.
        var box = f.Box(new Vector3(2.8f, 3, 0));
        f.World.Press(Negative);
        f.World.RunFramesUntil(() => box.charge == Charge.Negative, 60, "the reflection charges the box");

        var beam = mirror.currentStaffBeam!;
        var tip = mirror.staffChargeHand!;
        Assert.Equal("StaffChargeHand", tip.Entity.Name);
        Assert.Equal(Player.StaffChargeHandLayer, tip.Entity.Layer);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), tip.Entity.LocalScale);
        Assert.Same(mirror.Entity, tip.Entity.Parent);
        Assert.Equal(Charge.Negative, tip.charge);
        Assert.Equal(2.75f, tip.Entity.Position.Y, 2);
        Assert.Equal(mirror.currentImpactPosition.X, tip.Entity.Position.X, 3);
        Assert.Equal(f.Player.staffChargeHand!.Entity.Position.X, mirror.currentImpactPosition.X, 1);
        Assert.Equal("StaffBeamBlue", beam.beamAnimationRend!.SharedMaterial!.Name);

        // Positive as well turns the staff's beam red; the next touch of its tip turns the reflection and its tip red.
        f.World.Press(KeyCodes.RightArrow);
        f.World.RunFramesUntil(() => box.charge == Charge.Positive, 30, "the reflection turns positive");
        Assert.Equal(Charge.Positive, tip.charge);
        Assert.Equal("StaffBeamRed", beam.beamAnimationRend.SharedMaterial!.Name);

        f.World.Release(KeyCodes.RightArrow);
        f.World.Release(Negative);
        // Releasing the keys has not yet removed anything; the single frame that follows must
        // clear the beam, the tip and hasStaff together.
        Assert.True(beam.IsAlive);
        f.World.RunFrame();
        Assert.False(beam.IsAlive);
        Assert.False(tip.IsAlive);
        Assert.False(mirror.hasStaff);
    }

    [Fact]
    public void A_reflection_that_hits_nothing_leaves_its_tip_where_it_was_and_the_scene_exit_removes_it()
    {
        using var f = Fixture(out var mirror);
        var box = f.Box(new Vector3(2.8f, 3, 0));
        f.World.Press(Negative);
        f.World.RunFramesUntil(() => box.charge == Charge.Negative, 60, "the reflection charges the box");
        var tip = mirror.staffChargeHand!;
        var last = tip.Entity.Position;

        // With the box gone the reflection runs on far beyond y = 40, while the tip, still the
        // same object, keeps the place of its last hit.
        box.Entity.Destroy();
        f.World.RunFrames(10);
        Assert.Same(tip, mirror.staffChargeHand);
        Assert.Equal(last, tip.Entity.Position);
        Assert.Equal(last.X, mirror.currentStaffBeam!.target.X, 2);
        Assert.True(mirror.currentStaffBeam.target.Y > 40);

        var beam = mirror.currentStaffBeam;
        mirror.OnSceneExit();
        Assert.True(mirror.Enabled);
        f.World.RunFrame();
        Assert.False(beam.IsAlive);
        Assert.False(tip.IsAlive);
    }

    [Fact]
    public void A_reflection_ending_inside_the_mirrors_own_volume_still_goes_when_the_player_stops()
    {
        using var f = Fixture(out var mirror);
        // The box spans y = 1.15 to 1.45, so the reflection ends at its underside, below the top
        // of the mirror's trigger volume.
        var box = f.Box(new Vector3(2.8f, 1.3f, 0), size: 0.3f);
        f.World.Press(Negative);
        f.World.RunFramesUntil(() => box.charge == Charge.Negative, 60, "the reflection charges the box");
        var tip = mirror.staffChargeHand!;
        f.World.RunFrames(10);
        // The tip sits under the box, inside the mirror's trigger volume, which reaches up to 1.6.
        Assert.InRange(tip.Entity.Position.Y, 1, 1.6f);
        // The mirror must not take its own tip for the incoming one, or the reflection could keep
        // itself going after the release.
        Assert.NotSame(tip, mirror.incomingStaffHand);

        f.World.Release(Negative);
        f.World.RunFrames(2);
        Assert.False(mirror.hasStaff);
        Assert.False(tip.IsAlive);
    }

    // The staff player at the origin facing a mirror at x = 3 whose outgoing direction points up; the mirror's solid
    // stops the beam inside its slightly larger trigger volume.
    internal static AbilityFixture Fixture(out Mirror mirror)
    {
        var f = new AbilityFixture(staff: true);
        f.BeamSets();
        var entity = f.World.CreateEntity("Mirror");
        entity.SetActive(false);
        entity.Position = new Vector3(3, 0.5f, 0);
        // The solid reaches from x = 2.8 to 3.2 and the trigger from 2.6 to 3.4, so a beam from
        // the left that stops at the solid ends 0.2 inside the trigger.
        entity.Add<BoxShape>().size = new Vector2(0.4f, 2);
        var volume = entity.Add<BoxShape>();
        (volume.size, volume.trigger) = (new Vector2(0.8f, 2.2f), true);
        var origin = f.World.CreateEntity("Origin", entity);
        origin.LocalEulerAngles = new Vector3(0, 0, -90);
        mirror = entity.Add<Mirror>();
        mirror.staffOriginPoint = origin;
        entity.SetActive(true);
        return f;
    }
}
