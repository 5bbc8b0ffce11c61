/*
 * Runs the sample home scene with its real content and checks two push-driven pieces, the floor
 * button and the chime. Both tests load the scene, run a frame so that its objects can be found,
 * and watch the result over further frames. Each ends by requiring a log without warnings.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class SampleWorldButtonTests
{
    [Fact]
    public void The_player_stepping_on_the_home_floor_button_presses_it_and_lights_the_lamp()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Scenes.Load("101Home");
        world.RunFrame();
        var button = world.Find("/101Home/FloorButton")!;
        var lamp = world.Find("/101Home")!.FindChild("ButtonLamp")!;

        // The scene's own player, held weightless away from the button until it is put there.
        world.RunFramesUntil(() => Player.player is not null, 10);
        var player = Player.player!;
        // Without this, gravity would pull the player away from the place it is put, and it could
        // fall onto the button by itself.
        player.MakeWeightless();
        var body = player.Entity;
        body.Position = button.Position + new Vector3(0, 8, 0);
        world.RunFrames(5);
        // Guards the later check: the lamp has to be dark while the player is 8 units above, or
        // its being lit would prove nothing.
        Assert.False(lamp.ActiveSelf);

        body.Position = button.Position;
        world.RunFrames(3);

        Assert.Equal(11, button.Layer);
        Assert.True(lamp.ActiveSelf);
        Assert.True(button.FindChild("Cap")!.Get<PropertyClipPlayer>()!.IsPlayingClip("PushDown"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_home_chime_swings_at_random_times()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        world.Scenes.Load("101Home");
        world.RunFrame();
        var chime = world.Find("/101Home/Chime")!;
        var clips = chime.Get<PropertyClipPlayer>()!;
        var swings = 0;
        var wasPlaying = false;

        for (var frame = 0; frame < 60 * 30; frame++)
        {
            world.RunFrame();
            // Counts the change from still to playing, so a swing lasting many frames counts once.
            if (clips.IsPlaying && !wasPlaying)
            {
                swings++;
            }

            wasPlaying = clips.IsPlaying;
        }

        // The waits are random, so only a range can be asked for: over 1800 frames, 30 s at 60
        // frames a second, 5 to 15 swings mean one every 2 to 6 s on average.
        Assert.InRange(swings, 5, 15);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
