/*
 * Runs the shipped home scene as a whole and checks that gear, lightning, rain and sky work
 * together in it. Player and camera controller must both exist before anything is looked up. The
 * log must end without a warning.
 */
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class SampleWorldDecorTests
{
    [Fact]
    public void In_the_shipped_home_the_gear_turns_a_bolt_strikes_the_rain_falls_on_the_player_and_the_sky_follows_the_rig()
    {
        var capture = new LogCapture();
        using var world = GameWorld.WithContent(capture);
        world.Scenes.Load("101Home");
        world.RunFramesUntil(() => Player.player is not null && CameraController.controller is not null, 20);
        var player = Player.player!;
        player.MakeWeightless();
        var gear = world.Find("/101Home/Gear")!;
        var lightning = world.Find("/101Home/LightningManager")!.Get<LightningManager>()!;
        var sky = world.Find("/101Home/Sky")!;
        var streaks = world.Find("/101Home/RainArea/Streaks")!.Get<SpriteDrawable>()!;
        var start = gear.EulerAngles.Z;

        var struck = false;
        // Stops at the first frame with a bolt showing. The cap of 300 frames, six seconds, makes
        // a silent manager fail the check instead of looping forever.
        for (var i = 0; i < 300 && !struck; i++)
        {
            world.RunFrame();
            struck = lightning.activeLightning.Count > 0;
        }

        Assert.True(struck);
        Assert.NotEqual(start, gear.EulerAngles.Z);
        Assert.True(streaks.Enabled);

        player.Entity.Position = world.Find("/101Home/RainArea")!.Position;
        world.RunFrames(3);
        Assert.True(player.rainy);
        world.RunFrames(60);
        // The sky is compared with the camera's x after the move has had 60 frames to play out.
        Assert.Equal(CameraController.controller!.cam!.Entity.Position.X, sky.Position.X, 4);
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
    }
}
