/*
 * Exercises the camera rig in small worlds built by CameraWorld: how it follows the player, how
 * rails steer it, and how fades, loading pauses, death, respawn and quakes act on it. Most
 * requests go through static CameraController methods, which act on the rig added to the world,
 * while the tests read the outcome from the rig's own fields. A frame is run after AddRig and
 * before the first request. Timed tests use frames of 20 ms, so 50 frames make a second.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class CameraControllerTests
{
    private static readonly ColorRgba Red = new(1, 0, 0, 1);

    [Theory]
    [InlineData(16_666_667, 0.85f)]
    [InlineData(33_333_333, 0.7225f)]
    public void Each_steady_frame_keeps_the_keep_share_per_sixtieth_of_a_second_and_adds_the_rest_of_the_target(long frame, float keep)
    {
        using var c = new CameraWorld(frame);
        var player = c.AddPlayer(0, 0);
        var rig = c.AddRig(x: 7, y: 7);
        // The rig is added at (7, 7) and has to be settled on the player first, so that the shares
        // below are measured from zero.
        c.World.RunFrames(3);
        Assert.Equal(new Vector3(0, 0, -25), rig.Entity.Position);

        player.Entity.Position = new Vector3(10, 4, 0);
        c.World.RunFrame();
        var once = rig.Entity.Position;
        c.World.RunFrame();
        var twice = rig.Entity.Position;

        // With a target of 10 and a keep of 0.85, one frame reaches 1.5 and leaves 8.5. A frame
        // twice as long keeps 0.85 times 0.85, or 0.7225, so the speed does not depend on the
        // frame rate.
        Assert.Equal(keep, (10 - once.X) / 10, 1e-4f);
        Assert.Equal(keep, (4 - once.Y) / 4, 1e-4f);
        Assert.Equal(keep * keep, (10 - twice.X) / 10, 1e-4f);
        Assert.Equal(-25, twice.Z);
    }

    [Fact]
    public void A_tight_rail_sits_the_rig_on_its_point_plus_the_offsets_every_frame()
    {
        using var c = new CameraWorld();
        var player = c.AddPlayer(10, 0);
        var rig = c.AddRig();
        var rail = c.Rail("Rail", areaSize: new Vector2(4, 2));
        rail.tightCameraMode = true;
        rail.targetDisplacement = new Vector2(1, -1);
        rig.specialOffset = new Vector3(0, 0.5f, 0);
        c.World.RunFrame();

        CameraController.EnterRail(rail);
        Assert.Same(rail, rig.currentRail);
        // Entering places the rig on the bare rail point: the player's x of 10 is held to the
        // area's edge at 2. The offsets join in only with the next frame.
        Assert.Equal(new Vector3(2, 0, -25), rig.Entity.Position);
        c.World.RunFrame();
        // The point (2, 0) plus the displacement (1, -1) plus the special offset (0, 0.5) gives
        // (3, -0.5).
        Assert.Equal(new Vector3(3, -0.5f, -25), rig.Entity.Position);

        player.Entity.Position = new Vector3(-10, 5, 0);
        c.World.RunFrame();
        // The player at (-10, 5) is held to the corner (-2, 1), and the same offsets bring that to
        // (-1, 0.5).
        Assert.Equal(new Vector3(-1, 0.5f, -25), rig.Entity.Position);
    }

    [Theory]
    [InlineData(true, 0.1)]
    [InlineData(false, 1.0)]
    public void A_rail_becoming_current_sets_the_springs_the_global_light_and_the_sun_shafts(bool fastLightFade, double fadeSeconds)
    {
        using var c = new CameraWorld();
        c.AddPlayer(0, 0);
        var rig = c.AddRig();
        var rail = c.Rail("Rail", areaSize: new Vector2(4, 2));
        (rail.willSetCameraTightness, rail.cameraTightness) = (true, 0.3f);
        (rail.useGlobalLight, rail.targetColor, rail.targetIntensity, rail.fastLightFade) = (true, Red, 1.5f, fastLightFade);
        rail.activatesSunShafts = true;
        // The shaft caster sits on a child of the rail, and entering the rail must make that child
        // the effect's sun.
        var sun = c.World.CreateEntity("Sun", rail.Entity);
        sun.Add<ShaftCaster>();
        var shafts = c.Lens.Entity.Get<SunShaftEffect>()!;
        c.World.RunFrame();

        CameraController.EnterRail(rail);

        // The tightness becomes the forward spring and 1 minus it the backward one, for both the
        // base and the current values.
        Assert.Equal((0.3f, 0.7f, 0.3f, 0.7f), (rig.springForceForward, rig.springForceBackward, rig.springForceForwardCurrent, rig.springForceBackwardCurrent));
        var light = GlobalLight.instance!;
        Assert.Equal((Red, 1.5f), (light.targetColor, light.targetIntensity));
        Assert.Equal(fadeSeconds, light.targetTime - c.World.Clock.GameTime, 6);
        Assert.True(shafts.Enabled);
        Assert.Same(sun, shafts.Sun);

        CameraController.LeaveRail(rail);

        Assert.Null(rig.currentRail);
        Assert.Equal((0.15f, 0.85f, 0.85f), (rig.springForceForward, rig.springForceBackward, rig.springForceBackwardCurrent));
        Assert.False(shafts.Enabled);
        // Leaving restores the springs and turns the shafts off, but the light keeps the last
        // rail's intensity.
        Assert.Equal(1.5f, light.targetIntensity);
    }

    [Fact]
    public void A_rail_without_global_light_dims_it_to_zero_and_one_without_shafts_switches_them_off()
    {
        using var c = new CameraWorld();
        c.AddPlayer(0, 0);
        c.AddRig();
        var lit = c.Rail("Lit", areaSize: new Vector2(4, 2));
        (lit.useGlobalLight, lit.targetIntensity, lit.activatesSunShafts) = (true, 2f, true);
        var plain = c.Rail("Plain", areaSize: new Vector2(4, 2));
        c.World.RunFrame();

        CameraController.EnterRail(lit);
        // The plain rail is only queued here, because the lit one is still followed. Its settings
        // take hold when the lit rail is left.
        CameraController.EnterRail(plain);
        CameraController.LeaveRail(lit);

        Assert.Equal(0f, GlobalLight.instance!.targetIntensity);
        Assert.False(c.Lens.Entity.Get<SunShaftEffect>()!.Enabled);
    }

    [Fact]
    public void A_blocking_fade_in_rises_at_its_speed_and_blocks_the_player_for_the_rest_of_its_seconds()
    {
        using var c = new CameraWorld(20_000_000);
        c.Screens();
        var player = c.AddPlayer(0, 0);
        var rig = c.AddRig();
        c.World.RunFrames(60);
        Assert.False(player.buttons!.blocked);

        // The first argument is the seconds of blocking and the second the speed of the fade.
        CameraController.FadeIn(1, 2, true);
        var screen = CameraController.FadeScreen!;
        Assert.Same(rig.Entity, screen.Parent);
        Assert.Equal(new Vector3(0, 0, 1), screen.LocalPosition);
        c.World.RunFrames(10);

        // Ten frames are 0.2 s, and at a speed of 2 the alpha reaches 0.4.
        Assert.Equal(0.4f, screen.Get<MeshDrawable>()!.Material.Color.A, 1e-4f);
        Assert.True(player.buttons.blocked);
        // The block still holds at 45 frames, or 0.9 s, and must be gone at 55 frames, or 1.1 s.
        // The screen stays, since only a fade out removes it.
        c.World.RunFrames(35);
        Assert.True(player.buttons.blocked);
        c.World.RunFrames(10);
        Assert.False(player.buttons.blocked);
        Assert.True(screen.IsAlive);
    }

    [Theory]
    [InlineData(0.5, true)]
    [InlineData(1.4, false)]
    public void A_movement_block_asked_before_a_player_exists_applies_only_for_what_is_left_of_its_seconds(double wait, bool blocks)
    {
        using var c = new CameraWorld(20_000_000);
        var rig = c.AddRig();
        c.World.RunFrame();
        // The block asked for lasts 1 second from this call, with no player to receive it yet.
        // After a wait of 0.5 s half of it is left, and after 1.4 s nothing is.
        CameraController.FadeIn(1, 2, true);
        c.World.RunFrames((int)(wait / 0.02));

        var player = c.AddPlayer(0, 0);
        c.World.RunFrame();
        // Any block the player already has is cleared, so one seen after the next frame must come
        // from the rig's pending request.
        player.StopRoutine(nameof(Player.BlockMovementForSeconds));
        player.UnBlockMovement();
        Assert.True(rig.waitingForPlayerToBlock);
        c.World.RunFrame();

        Assert.False(rig.waitingForPlayerToBlock);
        Assert.Equal(blocks, player.buttons!.blocked);
    }

    [Fact]
    public void While_the_smoothed_frame_time_is_zero_the_rig_holds_and_a_pending_block_waits()
    {
        using var c = new CameraWorld(20_000_000);
        var player = c.AddPlayer(0, 0);
        var rig = c.AddRig();
        c.World.RunFrames(60);
        player.Entity.Position = new Vector3(5, 0, 0);
        // Stopped time makes the smoothed frame time zero, and neither the spring nor the block
        // may act on that.
        c.World.Clock.TimeScale = 0;
        CameraController.FadeIn(1, 2, true);

        c.World.RunFrames(5);
        Assert.Equal(Vector3.Zero with { Z = -25 }, rig.Entity.Position);
        Assert.True(rig.waitingForPlayerToBlock);
        Assert.False(player.buttons!.blocked);

        c.World.Clock.TimeScale = 1;
        // One frame of running time is enough for the waiting block to be applied and for the rig
        // to start toward the player.
        c.World.RunFrame();
        Assert.True(player.buttons.blocked);
        Assert.True(rig.Entity.Position.X > 0);
    }

    [Fact]
    public void A_second_fade_in_keeps_the_first_screen_and_the_fade_out_clears_and_removes_both()
    {
        using var c = new CameraWorld(20_000_000);
        c.Screens();
        var rig = c.AddRig();
        c.World.RunFrame();
        CameraController.FadeIn(1, 5, false);
        var first = CameraController.FadeScreen!;
        // At a speed of 5 the fade is complete after 0.2 s, so the first screen is already opaque
        // when the second is asked for.
        c.World.RunFrames(30);
        CameraController.FadeIn(1, 5, false);
        var second = CameraController.FadeScreen!;
        c.World.RunFrames(30);
        Assert.NotSame(first, second);
        Assert.True(first.IsAlive);

        CameraController.FadeOut();
        c.World.RunFrames(30);

        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
        // A single child under the rig shows that no fade screen was left attached to it.
        Assert.Single(rig.Entity.Children);
    }

    [Fact]
    public void Nested_loading_pauses_show_one_spinner_that_stops_only_when_every_pause_is_matched()
    {
        using var c = new CameraWorld();
        c.Screens();
        var rig = c.AddRig();
        c.World.RunFrame();

        CameraController.LoadingPause();
        var spinner = CameraController.LoadingSpinner!;
        CameraController.LoadingPause();
        Assert.Same(spinner, CameraController.LoadingSpinner);
        Assert.Equal(new Vector3(0, 0, 1), spinner.LocalPosition);
        Assert.Same(rig.Entity, spinner.Parent);

        var wheel = spinner.GetInChildren<LoadingAnimation>()!;
        // Pauses are counted, so the first unpause only brings the count from 2 to 1 and the wheel
        // must keep turning.
        CameraController.LoadingUnpause();
        Assert.False(wheel.stopped);
        CameraController.LoadingUnpause();
        Assert.True(wheel.stopped);
        Assert.Equal(0, CameraController.LoadingPauseCount);
    }

    [Fact]
    public void The_first_rail_entered_is_followed_and_a_switch_happens_only_when_one_rail_or_none_is_left()
    {
        using var c = new CameraWorld();
        c.AddPlayer(0, 0);
        var rig = c.AddRig();
        var a = c.Rail("A", areaSize: Vector2.One);
        var b = c.Rail("B", areaSize: Vector2.One);
        var d = c.Rail("C", areaSize: Vector2.One);
        c.World.RunFrame();

        CameraController.EnterRail(a);
        CameraController.EnterRail(b);
        Assert.Same(a, rig.currentRail);
        CameraController.LeaveRail(a);
        Assert.Same(b, rig.currentRail);

        // The list is now B, A, C with B followed. Leaving B still leaves two rails, so the rig
        // stays on B although it is no longer listed. Leaving C then leaves A alone, and the rig
        // switches to it.
        CameraController.EnterRail(a);
        CameraController.EnterRail(d);
        CameraController.LeaveRail(b);
        Assert.Same(b, rig.currentRail);
        CameraController.LeaveRail(d);
        Assert.Same(a, rig.currentRail);
        // C was already left, and a repeated leave must change nothing.
        CameraController.LeaveRail(d);
        CameraController.LeaveRail(a);
        Assert.Null(rig.currentRail);
        Assert.Empty(rig.rails);
    }

    [Fact]
    public void An_armed_warp_freezes_the_rig_until_the_next_rail_change_which_it_reaches_in_one_snap_without_the_fixed_blend()
    {
        using var c = new CameraWorld();
        var player = c.AddPlayer(0, 0);
        var rig = c.AddRig();
        var rail = c.Rail("Rail", areaCentre: new Vector2(20, 0), areaSize: new Vector2(2, 2));
        c.World.RunFrames(40);
        // Marking the first placement as done keeps the rail entered below from counting as the
        // rig's first, which would place it at once.
        rig.positionInitialized = true;
        // A constant curve of 1 gives the fixed position its full weight, so any frame that
        // applies the blend pulls the rig visibly toward y = 50.
        rig.fixedPosTransition = HermiteCurve.Constant(1);
        rig.FixToPosition(new Vector3(0, 50, -25), 0);

        rig.WarpAfterNextCameraRailChange();
        player.Entity.Position = new Vector3(5, 0, 0);
        c.World.RunFrames(10);
        Assert.Equal(new Vector3(0, 0, -25), rig.Entity.Position);

        CameraController.EnterRail(rail);
        c.World.RunFrame();
        // The area spans 19 to 21, so the player at x = 5 gives a point at 19. A y of 0 shows that
        // the fixed blend was left out of the snap, and the frame after it must bring the blend
        // back.
        Assert.Equal(new Vector3(19, 0, -25), rig.Entity.Position);
        c.World.RunFrame();
        Assert.True(rig.Entity.Position.Y > 1);
    }

    [Fact]
    public void A_fixed_position_of_no_duration_blends_with_the_curve_at_zero_until_released()
    {
        using var c = new CameraWorld();
        c.AddPlayer(4, 0);
        var rig = c.AddRig();
        var rail = c.Rail("Rail", areaSize: new Vector2(100, 100));
        rail.tightCameraMode = true;
        // The curve starts at 0.5, so a duration of zero has to read that start and not the end
        // value of 1.
        rig.fixedPosTransition = HermiteCurve.Linear(0, 0.5f, 1, 1);
        c.World.RunFrame();
        CameraController.EnterRail(rail);

        rig.FixToPosition(new Vector3(0, 10, -25), 0);
        c.World.RunFrames(30);
        // This is halfway between the rail point (4, 0) and the fixed position (0, 10). The tight
        // rail removes the spring, so the numbers are exact.
        Assert.Equal(new Vector3(2, 5, -25), rig.Entity.Position);

        rig.Release();
        c.World.RunFrame();
        Assert.Equal(new Vector3(4, 0, -25), rig.Entity.Position);
    }

    [Fact]
    public void A_death_tightens_the_springs_under_a_death_screen_and_the_respawn_ends_the_quakes_restores_them_and_fades_the_screen()
    {
        using var c = new CameraWorld(20_000_000);
        c.Screens();
        c.AddPlayer(0, 0);
        var rig = c.AddRig();
        var touch = c.World.CreateEntity("Touch").Add<TouchMobileController>();
        c.World.RunFrame();

        CameraController.Death();
        var screen = Assert.Single(rig.deathScreens);
        // The death screen lies 0.01 farther from the rig than the fade screen and spinner, which
        // sit at 1, so the two do not share a depth.
        Assert.Equal(new Vector3(0, 0, 1.01f), screen.Entity.LocalPosition);
        Assert.Equal((0.25f, 0.75f), (rig.springForceForward, rig.springForceBackward));
        CameraController.StartShakeScreen();
        Assert.True(c.Clips.IsPlayingClip("Quake"));

        CameraController.Spawn(0.5f);
        Assert.False(c.Clips.IsPlaying);
        // The delay of 0.5 s is 25 frames, so the springs are still tight after 24 and back to
        // normal after 26. The quake does not wait and ends in the call itself.
        c.World.RunFrames(24);
        Assert.Equal(0.75f, rig.springForceBackward);
        c.World.RunFrames(2);
        Assert.Equal(0.85f, rig.springForceBackward);

        c.World.RunFramesUntil(() => !screen.IsAlive, 80);
        Assert.True(touch.touchOverlayEnabled);
        // The faded screen's entity is gone but its entry stays in the list until the next Spawn
        // clears it out.
        Assert.Single(rig.deathScreens);
        CameraController.Spawn(0);
        c.World.RunFrame();
        Assert.Empty(rig.deathScreens);
    }

    [Fact]
    public void The_quakes_stop_the_other_camera_clips_and_the_barrier_quake_is_its_own_clip()
    {
        using var c = new CameraWorld();
        c.AddRig();
        c.World.RunFrame();

        CameraController.StartShakeScreenBarrier();
        // Starting one quake has to stop the other, so the barrier clip is started first to give
        // it something to stop.
        CameraController.StartShakeScreen();
        Assert.Equal((true, false), (c.Clips.IsPlayingClip("Quake"), c.Clips.IsPlayingClip("QuakeBarrier")));
        CameraController.StopShakeScreen();
        Assert.False(c.Clips.IsPlaying);
    }

    [Fact]
    public void Without_a_rail_the_first_placement_comes_half_a_second_after_a_player_is_first_seen_and_a_first_rail_then_springs()
    {
        using var c = new CameraWorld(20_000_000);
        var rig = c.AddRig();
        var rail = c.Rail("Rail", areaCentre: new Vector2(20, 0), areaSize: Vector2.One);
        c.World.RunFrame();
        c.AddPlayer(0, 0);
        c.World.RunFrame();
        Assert.True(rig.canInitializePositionWithPlayer);

        // Half a second is 25 frames from the one that saw the player, so the placement is still
        // due after 24 and done after 26.
        c.World.RunFrames(24);
        Assert.False(rig.positionInitialized);
        c.World.RunFrames(2);
        Assert.True(rig.positionInitialized);

        CameraController.EnterRail(rail);
        // The rail's area lies around x = 20, but the rig has had its first placement, so entering
        // leaves it at 0 to spring there over later frames.
        Assert.Equal(0, rig.Entity.Position.X);
    }

    [Fact]
    public void The_first_rail_entered_before_the_first_placement_places_the_rig_on_its_point_at_once()
    {
        using var c = new CameraWorld();
        c.AddPlayer(0, 3);
        // The rendering path is static and set before the rig exists, so the rig has to apply it
        // to the lens when it starts.
        CameraController.currentRenderPath = CameraRenderingPath.VertexLit;
        var rig = c.AddRig();
        var rail = c.Rail("Rail", areaCentre: new Vector2(20, 0), areaSize: Vector2.One);
        rail.targetCameraDepth = 30;
        c.World.RunFrame();
        Assert.Equal(CameraRenderingPath.VertexLit, c.Lens.RenderingPath);

        CameraController.EnterRail(rail);

        Assert.True(rig.positionInitialized);
        // The player at (0, 3) is held to the area's corner at (19.5, 0.5), and the rail's depth
        // of 30 replaces the usual 25. Nothing has been placed yet, so the rig goes there without
        // a spring or a further frame.
        Assert.Equal(new Vector3(19.5f, 0.5f, -30), rig.Entity.Position);
    }

    [Fact]
    public void Placed_afresh_on_a_player_moved_far_the_rig_drops_the_rails_it_was_on_and_enters_the_one_whose_area_holds_the_player()
    {
        using var c = new CameraWorld();
        var player = c.AddPlayer(0, 0);
        var rig = c.AddRig();
        var here = c.Rail("Here", areaSize: new Vector2(4, 2), playerArea: new Vector2(10, 10));
        var there = c.Rail("There", areaSize: new Vector2(4, 2), playerArea: new Vector2(10, 10));
        there.Entity.Position = new Vector3(100, 0, 0);
        c.World.RunFrame();
        CameraController.EnterRail(here);
        Assert.Same(here, rig.currentRail);

        // The jump to (101, 1) leaves the player area of the first rail and falls inside the one
        // around x = 100. LeaveRail and EnterRail are not called for it, so PlaceAfresh has to
        // sort out the rails itself.
        player.Entity.Position = new Vector3(101, 1, 0);
        rig.PlaceAfresh(player);

        Assert.Same(there, rig.currentRail);
        Assert.Equal([there], rig.rails);
        Assert.Equal(there.CalculatePoint(player.CameraTrackingPosition), rig.Entity.Position);
    }
}
