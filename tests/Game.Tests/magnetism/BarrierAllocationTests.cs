/*
 * Requires that mechanisms in steady motion allocate no memory per frame. Each test sets up its
 * objects, runs frames until first-use allocations are over, and then measures 50 frames with
 * Allocation. Afterwards it checks that the objects are still active, since idle ones would
 * allocate nothing and prove nothing.
 */
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class BarrierAllocationTests
{
    [Fact]
    public void A_rumbling_barrier_fading_rubble_and_a_lifting_drawbridge_allocate_nothing_per_step()
    {
        using var w = new MechanismWorld();
        // The before step has to run first: it adds the clip player that the other lambda looks
        // up.
        var barrier = w.Object<DebrisBarrier>("Barrier", b => b.rumbleAnim = b.Entity.Get<PropertyClipPlayer>(), before: e =>
        {
            w.World.CreateEntity("Heap", e);
            var clips = e.Add<PropertyClipPlayer>();
            clips.AddClip(new PropertyClip(DebrisBarrier.RumbleClip, [new PropertyBinding("Heap", PropertyTarget.PositionX, HermiteCurve.Linear(0, 0, 1, 1))], null, ClipWrap.Loop, 1));
            e.Add<AudioSourcePool>();
        });
        var piece = w.Object<Debris>("Piece", d => d.timeToWaitBeforeFading = 0, before: e => e.Add<SpriteDrawable>());
        // Assigned in the bridge's before step and read by its configuring lambda, so these stay
        // null if that order changes. The length of 1000 seconds keeps the bridge turning
        // throughout the measurement.
        Entity? chain = null, point = null;
        var bridge = w.Object<Drawbridge>("Bridge", d => (d.rotateCurve, d.lengthInSeconds, d.chainTransform, d.chainConnectionPoint) = (HermiteCurve.Linear(0, 0, 1, 1), 1000, chain, point), before: e =>
        {
            (e.Add<PhysicsBody>().Kind, e.Add<BoxShape>().size) = (BodyKind.Kinematic, new Vector2(4, 0.3f));
            point = w.World.CreateEntity("Connection", e);
            point.LocalPosition = new Vector3(2, 0, 0);
            chain = w.World.CreateEntity("Chain");
            chain.Position = new Vector3(2, 1, 0);
        });
        w.World.RunFrames(5);

        // The barrier rumbles as just after a hit, for good; the rubble fades slowly enough to stay.
        (barrier.activeAnim, barrier.timeOfLastHit) = (true, 1e9);
        barrier.rumbleAnim![DebrisBarrier.RumbleClip]!.Speed = 1;
        piece.FadeOutNow();
        piece.fadeSpeed = 0.0001f;
        bridge.CloseBridge();
        // Lets the rumble, the fade and the lift get going, so that their starting costs stay out
        // of the measurement.
        w.World.RunFrames(60);

        Assert.Equal(0, Allocation.LeastOfThree(() => w.World.RunFrames(50)));
        // All three must still be at work; a finished fade or a closed bridge would make the zero
        // above meaningless.
        Assert.True(barrier.activeAnim && piece.IsAlive && bridge.closeBridge);
        Assert.True(bridge.Entity.EulerAngles.Z < 360 && chain!.EulerAngles.Z > 0);
    }

    [Fact]
    public void A_mirror_turning_a_steady_beam_onto_a_box_allocates_nothing_per_step()
    {
        using var f = MirrorTests.Fixture(out var mirror);
        var box = f.Box(new Vector3(2.8f, 3, 0));
        // The key is never released, so the mirror input stays held while the frames are measured.
        f.World.Input.Feed.KeyDown(KeyCodes.LeftArrow);
        // A negative charge on the box shows that the reflected beam has reached it, so measuring
        // starts with the whole path active.
        f.World.RunFramesUntil(() => box.charge == Charge.Negative, 60, "the reflection charges the box");


        f.World.RunFrames(10);
        Assert.Equal(0, Allocation.LeastOfThree(() => f.World.RunFrames(50)));
        // The beam must still exist after the measurement, otherwise the frames measured would not
        // include it.
        Assert.True(mirror.hasStaff && mirror.currentStaffBeam.Exists());
    }
}
