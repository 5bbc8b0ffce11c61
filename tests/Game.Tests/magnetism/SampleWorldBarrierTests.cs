/*
 * Plays through part of the home scene in the full game world, finding entities by their paths.
 * The first test is one long sequence in which each stage needs the one before: the bridge rises,
 * the player stands and takes the pipe to the gallery, breaks the barrier there, and then a charge
 * is reflected from the mirror. The second loads the scene with the barrier already saved as open.
 * Waits are bounded by a number of frames, so a stage that never comes fails under its own
 * description.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class SampleWorldBarrierTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the log holds the entries of one world.
    /// </summary>
    private readonly LogCapture log = new();

    [Fact]
    public void The_home_pipe_leads_to_the_gallery_whose_bridge_rises_whose_barrier_the_staff_breaks_for_good_and_whose_mirror_charges_the_box()
    {
        using var world = GameWorld.WithContent(log);

        // The shipped player finds the staff on the ability trail; here it starts with it.
        world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!.haveStaff = true;
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => world.Find("/101Home/Gallery/Drawbridge") is not null, 300, "the home scene");
        var bridge = world.Find("/101Home/Gallery/Drawbridge")!.Get<Drawbridge>()!;

        // The bridge's clip raises it on its own: halfway through the lift it stands at −45°.
        world.RunFramesUntil(() => bridge.closeBridge, 300, "the clip raises the bridge");
        var lift = bridge.startTime;
        world.RunFramesUntil(() => world.Clock.GameTime >= lift + 2.5, 200, "half the lift");
        // Angles read back as 0 to 360, so -45 shows as 315. The wait ends on the first frame at
        // or past the 2.5 s mark, which the tolerance of 1.5 degrees allows for.
        Assert.Equal(315, bridge.Entity.EulerAngles.Z, 1.5);

        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var player = Player.player!;
        world.RunFrames(30);
        player.Entity.Position = world.Find("/101Home/GalleryPipes/GalleryPipe")!.Position;
        // The gallery's left wall serves as the border: a grounded player to the right of it has
        // come through the pipe.
        var gallery = world.Find("/101Home/Gallery/LeftWall")!.Position.X;
        world.RunFramesUntil(() => player.Entity.Position.X > gallery && player.Grounded, 60, "the pipe leads to the gallery");
        world.RunFrames(30);
        Assert.True(player.IsAlive);
        Assert.Same(world.Find("/101Home/Gallery/CameraRail")!.Get<CameraRail>(), CameraController.controller!.currentRail);

        // Firing at the heap: the hand's pulse enters it every 0.2 s, and the fifth entry breaks it.
        var barrier = world.Find("/101Home/Gallery/DebrisBarrier")!.Get<DebrisBarrier>()!;
        world.Input.Feed.KeyDown(KeyCodes.RightArrow);
        // An entry takes 10 from the health, which therefore runs 40, 30, 20, 10, 0. The key stays
        // down until the fifth.
        world.RunFramesUntil(() => barrier.health == 40, 60, "the first entry");
        Assert.True(barrier.hittable);
        world.RunFramesUntil(() => !barrier.hittable, 60, "the fifth entry");
        world.Input.Feed.KeyUp(KeyCodes.RightArrow);
        Assert.Equal(0, barrier.health);
        // Starting from 0 makes the check fail if the callback does not run or the barrier was not
        // saved.
        Barrier saved = 0;
        SavedGame.Load(s => saved = s.openBarriers);
        Assert.Equal(Brassholm.Persistence.Barrier.Drill1, saved);
        // The heap outlives the moment it breaks: it stops being hittable first and is destroyed
        // some frames later.
        world.RunFramesUntil(() => !barrier.IsAlive, 300, "the broken heap goes");

        // A negative tip on the mirror's face: the reflection goes up and to the left onto the box and charges it.
        var mirror = world.Find("/101Home/Gallery/Mirror")!.Get<Mirror>()!;
        var box = world.Find("/101Home/Gallery/MirrorTarget")!.Get<Attractor>()!;
        var tip = world.CreateEntity("StaffChargeHand");
        // The tip is built inactive so that its layer, shape and charge are all in place when the
        // mirror first meets it.
        tip.SetActive(false);
        tip.Layer = Player.StaffChargeHandLayer;
        tip.Position = new Vector3(mirror.Entity.Position.X - 0.2f, -1.8f, 0);
        tip.LocalScale = new Vector3(0.5f, 0.5f, 1);
        tip.Add<BoxShape>();
        tip.Add<StaffChargeHand>().charge = Charge.Negative;
        tip.SetActive(true);
        world.RunFramesUntil(() => box.charge == Charge.Negative, 30, "the reflection charges the box");
        tip.Destroy();
        // Once the tip is destroyed the mirror must let go of both the beam and the hand, or it
        // would keep hold of a dead object.
        world.RunFrames(2);
        Assert.Null(mirror.currentStaffBeam);
        Assert.Null(mirror.staffChargeHand);

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void With_its_bit_saved_the_gallery_heap_is_gone_after_the_first_frame_and_its_dust_is_inactive()
    {
        using var world = GameWorld.WithContent(log);
        // The save has to come before the scene loads, because the heap's fate is settled in the
        // first frames.
        SavedGame.SaveBarrierOpen(Brassholm.Persistence.Barrier.Drill1);
        world.Scenes.Load("101Home");
        world.RunFrames(2);

        // The gallery is checked first, since a scene that failed to load would also have no heap.
        Assert.NotNull(world.Find("/101Home/Gallery"));
        Assert.Null(world.Find("/101Home/Gallery/DebrisBarrier"));
        Assert.False(world.Find("/101Home/Gallery")!.FindChild("Dust")!.ActiveSelf);
        // The call above accounts for the single entry, so loading a scene with the barrier
        // already open does not save it again.
        Assert.Single(log.Entries, e => e.Message.StartsWith("SaveBarrierOpen", StringComparison.Ordinal));
    }
}
