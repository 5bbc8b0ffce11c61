/*
 * Runs a drawbridge, the volume that resets it and a door in a simulated world, and reads their
 * state between frames. Each test gets a new world, and the sound fixture is built on that world,
 * so it is disposed first. Bridge() supplies a plank with a chain, which the tests raise with
 * CloseBridge, lower with ResetBridge or through the resetter's volume, and measure against the
 * bridge's own start time.
 */
using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Game.Tests.Players;
using Brassholm.Game.Tests.Triggers;
using Brassholm.Magnetism;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class DrawbridgeTests : IDisposable
{
    private readonly MechanismWorld w = new();
    private readonly PlayerSoundsFixture sounds;

    public DrawbridgeTests() => sounds = new PlayerSoundsFixture(w.World, new DoorSounds());

    public void Dispose()
    {
        sounds.Dispose();
        w.Dispose();
    }

    [Fact]
    public void A_linear_lift_is_at_minus_45_halfway_ends_just_short_of_minus_90_with_the_chain_turned_5_degrees_and_a_reset_restores_both_exactly()
    {
        var bridge = Bridge();
        var chain = bridge.chainTransform!;
        var point = bridge.chainConnectionPoint!;
        var chainStart = (chain.Position, chain.Rotation);
        // Starting at 0.5 s gives the lift a start time other than zero, so the later times must
        // be counted from startTime and not from the world's beginning.
        w.World.RunFramesUntil(0.5);
        bridge.CloseBridge();
        var start = bridge.startTime;
        w.World.RunFramesUntil(start + 2.5);
        // Half of the 5 s linear lift is -45 degrees, which the Euler angle reports as 360 - 45 =
        // 315. At 18 degrees per second a 0.02 s frame turns the plank 0.36 degrees, within the
        // tolerance.
        Assert.Equal(315, bridge.Entity.EulerAngles.Z, 0.5);
        Assert.Equal(point.Position + bridge.offset, chain.Position);

        // A second call during the lift must keep startTime, or the movement would begin again.
        bridge.CloseBridge();
        Assert.Equal(start, bridge.startTime);
        w.World.RunFramesUntil(start + 5.1);
        Assert.True(bridge.bridgeUp);
        Assert.False(bridge.closeBridge);
        var end = bridge.Entity.EulerAngles.Z;
        // The lower bound leaves out 270 itself: the plank has to stop a little short of upright.
        Assert.InRange(end, 270.01f, 270.5f);
        Assert.Equal(5, Degrees(bridge.originalOffset, bridge.offset), 0.1);
        Assert.Equal(5, chain.EulerAngles.Z, 0.1);
        Assert.Equal(point.Position + bridge.offset, chain.Position);

        w.World.RunFramesUntil(start + 6);
        // Exact equality shows that the plank no longer moves once the lift is over.
        Assert.Equal(end, bridge.Entity.EulerAngles.Z);
        bridge.CloseBridge();
        Assert.True(bridge.bridgeUp);
        Assert.False(bridge.closeBridge);

        // The result tells whether there was anything to lower: true here, false for the second
        // call below, when the bridge is already down.
        Assert.True(bridge.ResetBridge());
        // Compared without a tolerance, so rounding left over from turning the chain back step by
        // step would fail.
        Assert.Equal(chainStart, (chain.Position, chain.Rotation));
        Assert.Equal(Quaternion.Identity, bridge.Entity.Rotation);
        Assert.False(bridge.ResetBridge());
    }

    [Fact]
    public void The_resetter_lowers_a_raised_bridge_and_signals_its_receivers_once_and_a_second_entry_changes_nothing()
    {
        var bridge = Bridge();
        var resetter = w.Volume<DrawbridgeResetter>("Resetter", 10, 0.5f, 1, r => r.drawbridge = bridge);
        var counter = resetter.Entity.Add<PushCounter>();
        var player = PlayerFixture.Player(w.World, new Vector3(-5, 0.5f, 0));
        w.World.RunFramesUntil(0.5);

        // Entering while the bridge is down must not signal the receivers.
        player.Entity.Position = resetter.Entity.Position;
        w.World.RunFrames(3);
        Assert.Equal(0, counter.Pushes);

        // The player has to leave first, otherwise the next move into the volume would not count
        // as a new entry.
        player.Entity.Position = new Vector3(-5, 0.5f, 0);
        bridge.CloseBridge();
        // One second is a fifth of the lift, so the reset meets a bridge that is still moving and
        // must also cancel closeBridge.
        w.World.RunFramesUntil(w.Now + 1);
        player.Entity.Position = resetter.Entity.Position;
        w.World.RunFrames(3);
        Assert.False(bridge.closeBridge);
        Assert.Equal(Quaternion.Identity, bridge.Entity.Rotation);
        Assert.Equal(1, counter.Pushes);

        player.Entity.Position = new Vector3(-5, 0.5f, 0);
        w.World.RunFrames(3);
        player.Entity.Position = resetter.Entity.Position;
        w.World.RunFrames(3);
        Assert.Equal(1, counter.Pushes);
    }

    [Fact]
    public void A_door_plays_its_opening_on_an_idle_source_ranked_as_a_nearby_object()
    {
        var door = w.Object<Door>("Door");
        w.World.RunFrame();
        door.open();
        Assert.Equal(["open"], PlayerSoundsFixture.Played(door.audioSources!));
        Assert.Equal(SoundPriority.NearbyObject(door.Entity.Position), door.audioSources!.pool[0].Priority);

        // Opening again straight away adds a second play and does not replace the first.
        door.open();
        Assert.Equal(["open", "open"], PlayerSoundsFixture.Played(door.audioSources));
    }

    // A 4 × 0.3 kinematic plank hinged at the origin, lifted by a linear curve over 5 s; its chain hangs 1 above the
    // connection point at the plank's far end.
    private Drawbridge Bridge()
    {
        // Both locals are filled by the "before" callback and read by the configuring one, so that
        // callback has to run first.
        Entity? chain = null, point = null;
        return w.Object<Drawbridge>(
            "Bridge",
            d => (d.rotateCurve, d.chainTransform, d.chainConnectionPoint) = (HermiteCurve.Linear(0, 0, 1, 1), chain, point),
            before: e =>
            {
                var body = e.Add<PhysicsBody>();
                (body.Kind, body.UseGravity) = (BodyKind.Kinematic, false);
                var box = e.Add<BoxShape>();
                (box.center, box.size) = (new Vector2(2, 0), new Vector2(4, 0.3f));
                point = w.World.CreateEntity("Connection", e);
                // As a child of the plank this point swings with it, while the chain below has no
                // parent and moves only when the bridge places it.
                point.LocalPosition = new Vector3(4, 0, 0);
                chain = w.World.CreateEntity("Chain");
                chain.Position = new Vector3(4, 1, 0);
            });
    }

    /// <summary>
    /// Signed angle in the XY plane, counterclockwise positive. It is not wrapped: from (0, 1) at
    /// 90 degrees to 95 gives 5, but a turn across 180 would be off by 360.
    /// </summary>
    private static float Degrees(Vector3 from, Vector3 to) =>
        (MathF.Atan2(to.Y, to.X) - MathF.Atan2(from.Y, from.X)) * (180 / MathF.PI);
}
