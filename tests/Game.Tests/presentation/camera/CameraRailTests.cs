/*
 * Checks how a camera rail turns a target position into a camera position, and when the rig picks
 * a rail up or drops it. Each test builds its own CameraWorld, usually adds a rig, makes a rail
 * from child boxes and then reads the rail's point, boxes or membership. The numbers rest on the
 * fixture's lens, whose half view is 16 × 9 at depth 25. Limits bound what the view may show and
 * the camera area bounds the camera's centre, so the two differ by that half view on every side.
 * Depth is positive on the rail and becomes a negative Z in the point.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class CameraRailTests
{
    /// <summary>
    /// The area spans x from -2 to 2 and y from -1 to 1, and the axes are clamped separately, so
    /// (-9, 7) gives (-2, 1) while (1, 0.5) stays put. The target's own Z of -3 has no influence,
    /// since Z comes from the rail's depth.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 1, 0.5f)]
    [InlineData(-9, 7, -2, 1)]
    [InlineData(9, -7, 2, -1)]
    public void The_rail_point_is_the_camera_area_point_closest_to_the_target_at_the_rail_depth(float x, float y, float px, float py)
    {
        using var c = new CameraWorld();
        var rail = c.Rail("Rail", areaSize: new Vector2(4, 2));

        Assert.Equal(new Vector3(px, py, -25), rail.CalculatePoint(new Vector3(x, y, -3)));
    }

    /// <summary>
    /// With no box to clamp to, X and Y pass through however far out they are, and only Z is
    /// replaced, here by -12. The warning is expected because the rail has neither an area nor
    /// limits from which to derive one.
    /// </summary>
    [Fact]
    public void A_rail_without_camera_area_gives_the_target_at_its_depth_and_entering_it_says_the_area_cannot_be_made()
    {
        using var c = new CameraWorld();
        c.AddRig();
        var rail = c.Rail("Bare");
        rail.targetCameraDepth = 12;
        c.World.RunFrame();

        rail.Enter();

        Assert.Equal(new Vector3(30, -4, -12), rail.CalculatePoint(new Vector3(30, -4, 0)));
        Assert.Contains(c.Log.At(LogLevel.Warning), e => e.Message.EndsWith("Cannot produce area without a camera limits", System.StringComparison.Ordinal));
    }

    /// <summary>
    /// The area runs from x -5 to 5 while the depth goes from 25 to 45, which is 2 per unit: x 0
    /// gives 25 + 5 × 2 = 35. Targets at -8 and 8 lie outside and keep the depth of the nearer
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(-5, 25)]
    [InlineData(0, 35)]
    [InlineData(5, 45)]
    [InlineData(-8, 25)]
    [InlineData(8, 45)]
    public void A_horizontal_gradient_runs_from_its_bottom_depth_at_the_left_edge_to_its_top_depth_at_the_right(float x, float depth)
    {
        using var c = new CameraWorld();
        c.AddRig();
        var rail = c.Rail<CameraRailWithHorizontalDepthGradient>("Gradient", areaSize: new Vector2(10, 2));
        c.World.RunFrames(2);

        Assert.Equal(-depth, rail.CalculatePoint(new Vector3(x, 0, 0)).Z, 1e-4f);
    }

    /// <summary>
    /// Depth follows zoomPosition between y -5 and 5, so 0 gives 35, and -7 and 6 are held to the
    /// ends. The target (100, 100) is far outside on purpose: it must not affect the depth.
    /// </summary>
    [Theory]
    [InlineData(-7, 25)]
    [InlineData(0, 35)]
    [InlineData(6, 45)]
    public void A_smooth_zoom_maps_its_zoom_position_across_the_area_height(float zoomPosition, float depth)
    {
        using var c = new CameraWorld();
        c.AddRig();
        var rail = c.Rail<CameraRailSmoothZoom>("Zoom", areaSize: new Vector2(2, 10));
        c.World.RunFrames(2);
        rail.zoomPosition = zoomPosition;

        Assert.Equal(-depth, rail.CalculatePoint(new Vector3(100, 100, 0)).Z, 1e-4f);
    }

    /// <summary>
    /// A zero width or height leaves no span to divide by. The comparison has no tolerance, so a
    /// NaN or infinite depth would fail as well.
    /// </summary>
    [Fact]
    public void A_gradient_over_an_area_of_no_extent_stays_at_its_bottom_depth()
    {
        using var c = new CameraWorld();
        c.AddRig();
        var flat = c.Rail<CameraRailWithHorizontalDepthGradient>("Flat", areaSize: new Vector2(0, 2));
        var low = c.Rail<CameraRailWithVerticalDepthGradient>("Low", areaSize: new Vector2(4, 0));
        c.World.RunFrames(2);

        Assert.Equal(-25, flat.CalculatePoint(new Vector3(3, 0, 0)).Z);
        Assert.Equal(-25, low.CalculatePoint(new Vector3(0, 3, 0)).Z);
    }

    /// <summary>
    /// The view takes 32 off the width and 18 off the height: 40 × 20 leaves 8 × 2. A side smaller
    /// than the view stops at 0 instead of turning negative, as with width 30, where 30 - 32 would
    /// be -2.
    /// </summary>
    [Theory]
    [InlineData(40, 20, 8, 2)]
    [InlineData(30, 20, 0, 2)]
    [InlineData(20, 10, 0, 0)]
    public void Limits_become_a_camera_area_shrunk_by_half_the_view_on_every_side(float width, float height, float areaWidth, float areaHeight)
    {
        using var c = new CameraWorld();
        c.AddRig();
        var rail = c.Rail("Rail", limitsSize: new Vector2(width, height), limitsCentre: new Vector2(3, 1));
        c.World.RunFrames(2);

        Assert.Equal(16, rail.upRightExtension.X, 0.01f);
        Assert.Equal(9, rail.upRightExtension.Y, 0.01f);
        var area = rail.cameraArea!;
        // The fixture calls its own area child "Area" and none was requested here, so this name
        // shows that the rail made the box itself.
        Assert.Equal(("CameraArea", 11), (area.Entity.Name, area.Entity.Layer));
        var size = CameraBoxes.Size(rail.Entity, area.box!);
        Assert.Equal(areaWidth, size.X, 0.01f);
        Assert.Equal(areaHeight, size.Y, 0.01f);
        Assert.Equal(3, area.Entity.Position.X, 1e-4f);
        Assert.Equal(1, area.Entity.Position.Y, 1e-4f);
        // A target far to the right stops at the area's right edge, measured from the limits'
        // centre at 3: width 8 gives 7, and width 0 pins the camera to 3.
        Assert.Equal(3 + (areaWidth / 2), rail.CalculatePoint(new Vector3(50, 50, 0)).X, 0.01f);
    }

    /// <summary>
    /// The limits shrink to x ±4 and y ±1. An area from 1 to 5 is cut to 1 to 4, hence centre 2.5
    /// and width 3. An area from 9 to 11 misses them, and the result is a line of zero width at
    /// 6.5, midway between the facing edges 4 and 9.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 2.5f, 3, false)]
    [InlineData(10, 2, 6.5f, 0, true)]
    public void A_camera_area_is_cut_to_the_shrunk_limits_and_one_beside_them_becomes_a_line_with_a_warning(float areaX, float areaWidth, float x, float width, bool warns)
    {
        using var c = new CameraWorld();
        c.AddRig();
        var rail = c.Rail("Rail", areaCentre: new Vector2(areaX, 0), areaSize: new Vector2(areaWidth, 4), limitsSize: new Vector2(40, 20));
        c.World.RunFrames(2);

        var area = rail.cameraArea!.Entity;
        var size = CameraBoxes.Size(rail.Entity, rail.cameraArea.box!);
        Assert.Equal(x, area.Position.X, 0.01f);
        Assert.Equal(width, size.X, 0.01f);
        Assert.Equal(2, size.Y, 0.01f);
        var warnings = c.Log.At(LogLevel.Warning);
        Assert.Equal(warns, warnings.Count == 1 && warnings[0].Message.StartsWith("/Rail: the camera area and the camera limits do not overlap", System.StringComparison.Ordinal));
    }

    [Fact]
    public void The_view_is_measured_again_every_second_while_the_rail_is_active()
    {
        using var c = new CameraWorld(20_000_000);
        c.AddRig();
        var rail = c.Rail("Rail", areaSize: Vector2.One);
        c.World.RunFrames(2);
        Assert.Equal(9, rail.upRightExtension.Y, 0.01f);

        // Half the view height is depth × tan(half the field of view), so 25 × tan 30° = 14.434.
        // At 20 ms a frame, 52 frames last 1.04 s, just enough to contain one measurement.
        c.Lens.FieldOfView = 60;
        c.World.RunFrames(52);
        Assert.Equal(14.434f, rail.upRightExtension.Y, 0.01f);

        rail.Entity.SetActive(false);
        c.Lens.FieldOfView = CameraWorld.FieldOfView;
        // These 2.2 s would hold two more measurements if the inactive rail still took them, so an
        // unchanged value proves that it stopped.
        c.World.RunFrames(110);
        Assert.Equal(14.434f, rail.upRightExtension.Y, 0.01f);
    }

    [Fact]
    public void Limits_and_area_give_the_allowed_region_and_an_area_grows_back_into_limits()
    {
        using var c = new CameraWorld();
        c.AddRig();
        var rail = c.Rail("Rail", areaSize: new Vector2(8, 2));
        c.World.RunFrames(2);

        rail.UpdateLimits();
        Assert.True(rail.limitsAvailable);
        // The half area plus the half view gives the limit: 4 + 16 = 20 to the right and -(1 + 9)
        // = -10 at the bottom.
        Assert.Equal(20, rail.upRightLimit.X, 0.01f);
        Assert.Equal(-10, rail.lowLeftLimit.Y, 0.01f);

        rail.AreaToLimits();
        var size = CameraBoxes.Size(rail.Entity, rail.cameraLimits!.box!);
        Assert.Equal(40, size.X, 0.01f);
        Assert.Equal(20, size.Y, 0.01f);

        rail.targetCameraDepth = 30;
        rail.UpdateLimits();
        Assert.False(rail.limitsAvailable);
    }

    [Fact]
    public void Destroying_the_current_rail_leaves_it()
    {
        using var c = new CameraWorld();
        c.AddPlayer(0, 0);
        var rig = c.AddRig();
        var rail = c.Rail("Rail", areaSize: Vector2.One);
        c.World.RunFrame();
        CameraController.EnterRail(rail);

        rail.Entity.Destroy();
        c.World.RunFrame();

        Assert.Null(rig.currentRail);
        Assert.Empty(rig.rails);
        // The list is static and so outlives this world; a destroyed rail left in it would still
        // be seen by later code.
        Assert.DoesNotContain(rail, CameraRail.allRails);
    }

    [Fact]
    public void The_player_entering_the_rail_player_area_enters_the_rail_and_leaving_it_leaves()
    {
        using var c = new CameraWorld(20_000_000);
        var player = c.AddPlayer(-20, 0, kinematic: true);
        var rig = c.AddRig();
        var rail = c.Rail("Rail", areaSize: new Vector2(2, 2), playerArea: new Vector2(6, 6));
        c.World.RunFrames(3);
        Assert.Null(rig.currentRail);

        // The player area reaches 3 units from the origin on each axis, so this move puts the
        // player's box well inside it, while -20 before and 20 afterwards are clear of it.
        player.Entity.Position = Vector3.Zero;
        c.World.RunFrames(2);
        Assert.Same(rail, rig.currentRail);

        player.Entity.Position = new Vector3(20, 0, 0);
        c.World.RunFrames(8);
        Assert.Null(rig.currentRail);
    }

    [Fact]
    public void A_rig_made_after_the_player_entered_a_rail_player_area_follows_that_rail_and_not_one_the_player_is_outside()
    {
        using var c = new CameraWorld(20_000_000);
        var player = c.AddPlayer(0, 0, kinematic: true);
        var rail = c.Rail("Rail", areaSize: new Vector2(2, 2), playerArea: new Vector2(6, 6));
        c.Rail("Elsewhere", areaSize: new Vector2(2, 2), playerArea: new Vector2(6, 6)).Entity.Position = new Vector3(40, 0, 0);
        c.World.RunFrames(3);
        Assert.Contains(player, rail.cameraPlayerArea!.players);

        // The rig starts at x 30, nearer to "Elsewhere" at 40 than to the rail at 0, so choosing
        // by distance would pick the wrong one. The choice has to come from the players recorded
        // in the player areas before the rig existed.
        var rig = c.AddRig(x: 30);
        c.World.RunFrame();

        Assert.Same(rail, rig.currentRail);
        Assert.Equal([rail], rig.rails);
        // Equality after a single frame means the new rig jumps straight to the rail's point
        // instead of easing over from x 30.
        Assert.Equal(rail.CalculatePoint(player.CameraTrackingPosition), rig.Entity.Position);
    }
}
