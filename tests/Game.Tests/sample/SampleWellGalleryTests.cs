/*
 * Checks the gallery below the well: the pipes in and out, its camera rails, rain, lights, flash
 * booth and drum, the decor that moves with the camera, and how the rain behaves when the scene
 * wakes under the menu. The first two tests resume a saved game through SampleWellGalleryFixture
 * and steer the player with its Hold, which keeps a key down until a condition is met. Those
 * conditions often record samples as well, for the asserts that follow. The last test loads the
 * scene into a bare SaveWorld, without booting the game.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

public sealed class SampleWellGalleryTests
{
    /// <summary>
    /// One continuous walk from west to east: each stage starts where the one before left the
    /// player, so stages cannot be reordered or taken out on their own.
    /// </summary>
    [Fact]
    public void A_blink_up_into_the_pipe_leads_through_the_gallery_and_its_return_pipe_back_onto_the_route()
    {
        using var well = new SampleWellGalleryFixture();
        var world = well.World;

        // Walking and jumping under the pipe's mouth leaves the player in the well.
        well.Hold('d', () => well.Player.Entity.Position.X > well.Gallery("EntryPipe/Mouth").Position.X + 1, 300, "the walk under the pipe", jumping: true);
        // Still being on the well's own rail shows that the jumps did not get the player into the
        // pipe.
        Assert.Equal("Lookout", CameraController.controller!.currentRail?.Entity.Name);
        well.Hold('a', () => well.Player.Entity.Position.X < well.Gallery("Markers/BeforeEntry").Position.X, 300, "the walk back");
        // The walk back leaves the player west of the marker and facing west, so a few steps east
        // turn it round before the blink.
        well.Hold('d', () => well.Player.Entity.Position.X > well.Gallery("Markers/BeforeEntry").Position.X, 60, "the turn towards the pipe");
        world.RunFramesUntil(() => well.Player.contactAwareBody!.IsGrounded(), 60, "the player standing");

        // A blink draws the player into the mouth, then down the shaft, whose rail brings the camera nearer as it falls.
        var depths = new List<float>();
        // The ability comes from the gear the fixture saved. Checked here, its absence is reported
        // as such and not as a timeout waiting for the rail.
        Assert.True(well.Player.haveBlink, "the resumed player cannot blink");
        world.Input.Feed.KeyDown(KeyCodes.UpArrow);
        world.RunFramesUntil(() => CameraController.controller!.currentRail?.Entity.Name == "Drop", 60, "the drop shaft's rail");
        world.Input.Feed.KeyUp(KeyCodes.UpArrow);
        // Depth is the negated camera Z, so a camera at -14 gives 14. Sampling happens inside the
        // condition, which covers the whole fall; the assert below then wants a spread of more
        // than 2 between the extremes.
        world.RunFramesUntil(() => { depths.Add(-CameraController.controller!.Entity.Position.Z); return well.Player.contactAwareBody!.IsGrounded(); }, 300, "the landing at the shaft's foot");
        Assert.True(depths.Max() - depths.Min() > 2, "the shaft's depth stayed at " + depths.Min());
        // The gallery belongs to the well's scene, so the scene has to stay active while the
        // player is down here.
        Assert.True(world.Find("/" + SampleWellGalleryFixture.Scene) is { ActiveInHierarchy: true }, "the well went with the player in its gallery");

        // East along the rainy street: the player is rained on and the camera pulls back as it goes.
        var street = new List<float>();
        // Sticky, because the player need not be in the rain on the last poll.
        var rained = false;
        well.Hold('d', () =>
        {
            rained |= well.Player.rainy;
            // Samples from other rails would distort the first and last values compared below.
            if (CameraController.controller!.currentRail?.Entity.Name == "Street")
            {
                street.Add(-CameraController.controller.Entity.Position.Z);
            }

            return well.Player.Entity.Position.X > well.Gallery("Markers/StreetEast").Position.X;
        }, 900, "the walk along the street");
        Assert.True(rained, "the street's rain never reached the player");
        Assert.True(well.Gallery("Rain/Sheet").ActiveSelf, "the rain sheet is not over the street");
        // Last less first, so direction matters here: from 10 to 13 passes with 3, while 13 to 10
        // gives -3 and fails.
        Assert.True(street[^1] - street[0] > 2, "the street's camera depth went from " + street[0] + " to " + street[^1]);

        // Into the dark lamp room: both lamps come up.
        var lamps = new[] { well.Gallery("Lamps/West/Light").Get<DimmableLight>()!, well.Gallery("Lamps/East/Light").Get<DimmableLight>()! };
        well.Hold('d', () => well.Player.Entity.Position.X > well.Gallery("Markers/LampRoom").Position.X, 300, "the walk into the lamp room");
        // Waits until both lamps have reached an intensity of 1, since they need not come on
        // together.
        world.RunFramesUntil(() => lamps.All(static l => l.currentIntensity >= 1), 120, "the lamps coming on");
        Assert.False(well.Player.rainy);
        Assert.True(well.Gallery("Lamps/West/Glow").ActiveSelf && well.Gallery("Lamps/East/Glow").ActiveSelf, "the lamps' glow does not show");

        // The room's rail dims the gallery's own global light and blacks out the ambient light.
        Assert.Same(well.Gallery("Lamps/[GlobalLight]").Get<GlobalLight>(), GlobalLight.instance);
        world.RunFramesUntil(() => world.Graphics.AmbientColor == ColorRgba.Black, 120, "the ambient light going black");
        Assert.Equal(0.3f, well.Gallery("Lamps/[GlobalLight]").Get<Light>()!.Intensity, 3);

        // Over the booth's plate: the flash renders the booth's camera while it lasts and goes two seconds later.
        well.Hold('d', () => well.Gallery("Booth/Flash").ActiveSelf, 300, "the flash");
        // The fixture's Find throws when a path is missing, so the booth is found first and
        // FindChild then gives null once the flash is gone. An inactive flash would still be
        // found, so the wait asks for its removal.
        world.RunFramesUntil(() => well.Find("Gallery/Booth").FindChild("Flash") is null, 60 * 3, "the flash going");
        Assert.True(well.Log.At(LogLevel.Info).Count(static e => e.Message == "Rendering") >= 3, "the booth's camera was not rendered while the flash lasted");
        Assert.True(world.Find("/" + SampleWellGalleryFixture.Scene + "/Gallery/Booth/Lens")!.Get<Camera>()!.TransparencySortMode == TransparencySortMode.Orthographic);
        // Both lamps must be back at zero, not merely dimmed.
        world.RunFramesUntil(() => !lamps.Any(static l => l.currentIntensity > 0), 120, "the lamps going out behind the player");

        // Under the drum its bead keeps to the rim on the player's side, the counterweight opposite.
        well.Hold('d', () => well.Player.Entity.Position.X > well.Gallery("Markers/Drum").Position.X, 300, "the walk under the drum");
        world.RunFrames(2);
        var drum = well.Gallery("Drum");
        var bead = well.Gallery("Drum/Bead").LocalPosition;
        // A unit vector from the drum's centre to the player. It is compared with the bead's local
        // position, which presumes that the drum itself is not rotated.
        var toPlayer = Vector3.Normalize(well.Player.Entity.Position - drum.Position);
        Assert.Equal(2.515f, bead.Length(), 2);
        // For unit vectors the dot product is the cosine of the angle between them, so above 0.9
        // means within about 26 degrees of the player's direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(bead), toPlayer) > 0.9f, "the bead points away from the player: " + bead);
        Assert.Equal(-bead, well.Gallery("Drum/Counterweight").LocalPosition);

        // The return pipe at the east end sets the player back on the well's floor beside the alcove.
        well.Hold('d', () => well.Player.Entity.Position.Y > -2, 600, "the return pipe");
        world.RunFrames(60);
        Assert.InRange(well.Player.Entity.Position.X, well.Gallery("Markers/BackOnRoute").Position.X - 1.5f, well.Gallery("Markers/BackOnRoute").Position.X + 1.5f);
        Assert.True(Player.player is { } p && p == well.Player, "the player did not survive the way back");
        Assert.NotEqual("Drop", CameraController.controller!.currentRail?.Entity.Name);
    }

    [Fact]
    public void The_city_decor_follows_the_camera_by_its_formulas_and_stays_in_the_gallery()
    {
        using var well = new SampleWellGalleryFixture();
        well.StandAt("StreetWest");
        well.Hold('d', () => well.Player.Entity.Position.X > well.Gallery("Markers/StreetEast").Position.X - 8, 600, "the walk along the street");
        // Read once after the walk has stopped, and used as the input of the four formulas. With
        // cx at 360, the sky's X is 360 - 82.25 + 90 = 367.75, the far tower's X is 60, the
        // tower's Z is 90 - 108 = -18 and the turning tower's angle is 36 - 250 = -214.
        var cx = CameraController.controller!.cam!.Entity.Position.X;
        Assert.Equal(cx + -82.25f + (0.25f * cx), well.Gallery("City/Sky").Position.X, 3);
        Assert.Equal(cx / 6, well.Gallery("City/FarTower").Position.X, 2);
        Assert.Equal(90 - (0.3f * cx), well.Gallery("City/Tower").Position.Z, 2);
        Assert.Equal((cx / 10) - 250, NormalisedY(well.Gallery("City/TurningTower").EulerAngles.Y, (cx / 10) - 250), 1);
        // The moving parents can be far from the gallery, as the far tower at X 60 shows, so it is
        // the art below them that has to stand between 300 and 400 and in front of nothing nearer
        // than Z 0.
        foreach (var art in new[] { "City/Sky/Clouds", "City/FarTower/Art", "City/Tower/Art", "City/TurningTower/Art" })
        {
            var p = well.Gallery(art).Position;
            Assert.True(p.X is > 300 and < 400 && p.Z > 0, art + " stands at " + p);
            Assert.True(well.Gallery(art).Get<SpriteDrawable>() is { IsActiveAndEnabled: true }, art + " is not drawn in the gallery");
        }
    }

    // The rain stops itself only in a scene woken under the main menu, whose scene is live then; in play it keeps on.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gallery_woken_while_the_menu_scene_is_live_hides_its_rain_and_stops_its_lightning(bool underMenu)
    {
        using var saves = new SaveWorld();
        var world = saves.World;
        if (underMenu)
        {
            // The menu scene has to be there, with a frame run, before the well is loaded, because
            // the rain decides when it wakes.
            world.CreateEntity(RainAutoStop.MenuScene).Add<Brassholm.Framework.Scene>();
            world.RunFrame();
        }

        world.Scenes.Load(SampleWellGalleryFixture.Scene, SceneLoadMode.Additive);
        world.RunFramesUntil(() => world.Find("/" + SampleWellGalleryFixture.Scene) is not null, 300, "the well loaded");
        var gallery = world.Find("/" + SampleWellGalleryFixture.Scene + "/Gallery")!;
        var streak = gallery.FindChild("Rain/Sheet/Streak0")!.Get<SpriteDrawable>()!;
        // Under the menu the streak is hidden through its material's alpha, so its object is still
        // there to be found; the lightning is switched off as an object.
        Assert.Equal(underMenu ? 0f : 1f, streak.Material.Color.A);
        Assert.Equal(!underMenu, gallery.FindChild("Rain/Lightning")!.ActiveSelf);
        Assert.Equal(underMenu ? 13 : 0, saves.Log.At(LogLevel.Info).Count(static e => e.Message == "Disabled Rain!"));
    }

    /// <summary>
    /// Shifts an angle by whole turns until it is within 180 degrees of near, because an engine may
    /// report the same heading a turn away from the formula's value. For example 146 near -214 is
    /// 360 too high and becomes -214, and 10 near 725 goes through 370 to 730.
    /// </summary>
    private static float NormalisedY(float degrees, float near)
    {
        while (degrees - near > 180)
        {
            degrees -= 360;
        }

        while (near - degrees > 180)
        {
            degrees += 360;
        }

        return degrees;
    }
}
